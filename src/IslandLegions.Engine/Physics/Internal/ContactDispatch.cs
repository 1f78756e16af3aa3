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
        int kind = enter ? ContactListeners.TriggerEnter : ContactListeners.TriggerExit;
        Send(go, self.listeners.Of(go, kind), kind, other, null, null);
        var bodyGo = self.body?.gameObject;
        if (bodyGo is not null && !ReferenceEquals(bodyGo, go)) Send(bodyGo, ContactListeners.Everyone, kind, other, null, null);
    }

    public static void DeliverControllerHit(CharacterController cc, ControllerColliderHit hit)
    {
        deliveries++;
        var go = cc.gameObject;
        Send(go, cc.listeners.Of(go, ContactListeners.ControllerHit), ContactListeners.ControllerHit, null, hit, null);
    }

    public static void DeliverCollision(GameObject go, Collision collision)
    {
        deliveries++;
        Send(go, ContactListeners.Everyone, ContactListeners.Collision, null, null, collision);
    }

    /// <summary>
    /// To each running behaviour of <paramref name="go"/>, in component order, among those at
    /// <paramref name="places"/> (see <see cref="ContactListeners.Of"/>; the others' handlers do nothing).
    /// Should a handler add or remove a component, the rest of the list is asked as it now stands, from the
    /// place after that handler's.
    /// </summary>
    static void Send(GameObject go, ulong places, int kind, Collider other, ControllerColliderHit hit, Collision collision)
    {
        if (places == ContactListeners.Everyone) { SendFrom(go, 0, kind, other, hit, collision); return; }
        var comps = go.components;
        int version = go.componentsVersion;
        for (; places != 0; places >>= 8)
        {
            int i = (int)(places & 0xFF) - 1;
            var b = (Behaviour)comps[i];
            if (b.running) Call(go, b, kind, other, hit, collision);
            if (go.componentsVersion != version) { SendFrom(go, i + 1, kind, other, hit, collision); return; }
        }
    }

    static void SendFrom(GameObject go, int start, int kind, Collider other, ControllerColliderHit hit, Collision collision)
    {
        var comps = go.components;
        for (int i = start; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.running) Call(go, b, kind, other, hit, collision);
    }

    static void Call(GameObject go, Behaviour b, int kind, Collider other, ControllerColliderHit hit, Collision collision)
    {
        try
        {
            switch (kind)
            {
                case ContactListeners.ControllerHit: b.OnControllerColliderHit(hit); break;
                case ContactListeners.TriggerEnter: b.OnTriggerEnter(other); break;
                case ContactListeners.TriggerExit: b.OnTriggerExit(other); break;
                default: b.OnCollisionEnter(collision); break;
            }
        }
        catch (Exception e) { Debug.LogError($"{b.GetType().Name}.{ContactListeners.Message(kind)} on '{go.name}': {e}"); }
    }
}
