namespace IslandLegions.Engine.Internal;

/// <summary>Hands contacts to the running behaviours of the objects involved; a failing handler is logged and skipped.</summary>
internal static class ContactDispatch
{
    /// <summary>Counts every hand-off to behaviours: while it stands still, no handler can have moved anything.</summary>
    public static long deliveries;

    public static void SendTrigger(Collider self, Collider other, bool enter)
    {
        deliveries++;
        DeliverTrigger(self, other, enter);
        if (other.registered && self.registered) DeliverTrigger(other, self, enter);
    }

    /// <summary>Tells the behaviours on <paramref name="self"/>'s object (and on its body's object) about <paramref name="other"/>.</summary>
    static void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        var go = self.gameObject;
        DeliverTriggerTo(go, other, enter);
        var bodyGo = self.body?.gameObject;
        if (bodyGo is not null && !ReferenceEquals(bodyGo, go)) DeliverTriggerTo(bodyGo, other, enter);
    }

    static void DeliverTriggerTo(GameObject go, Collider other, bool enter)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.running) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other); else b.OnTriggerExit(other);
            }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{go.name}': {e}"); }
        }
    }

    public static void DeliverControllerHit(GameObject go, ControllerColliderHit hit)
    {
        deliveries++;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.running) continue;
            try { b.OnControllerColliderHit(hit); }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name}.OnControllerColliderHit on '{go.name}': {e}"); }
        }
    }

    public static void DeliverCollision(GameObject go, Collision collision)
    {
        deliveries++;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.running) continue;
            try { b.OnCollisionEnter(collision); }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name}.OnCollisionEnter on '{go.name}': {e}"); }
        }
    }
}
