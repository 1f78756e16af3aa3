/*
 * Ends the life of engine objects in a batch. Add marks and queues an object, AddDelayed holds one
 * until its time comes, and Flush moves the due ones into the queue and then destroys the queue in
 * order. DestroyNow picks the routine by the object's type, and that routine runs the disable and
 * destroy steps before unlinking the object. The destroyPending flag keeps an object from being
 * queued twice, and destroyed lets entries already torn down be skipped.
 */
namespace IslandLegions.Engine.Internal;

/// <summary>Objects waiting for the end of the frame (or for a delay) to be destroyed.</summary>
internal static class DestroyQueue
{
    static readonly List<EngineObject> _queue = new();
    static readonly List<(EngineObject obj, float at)> _delayed = new();
    static readonly Stack<List<Behaviour>> _lists = new();

    public static void Add(EngineObject obj)
    {
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        _queue.Add(obj);
    }

    public static void AddDelayed(EngineObject obj, float delay) => _delayed.Add((obj, Time.time + delay));

    public static int Count => _queue.Count;

    /// <summary>Destroys everything queued; OnDestroy steps may queue more, which go in the same pass.</summary>
    public static void Flush()
    {
        // Backwards, so RemoveAt shifts only entries already checked. Delays added while the queue
        // below runs wait for the next Flush, even a delay of zero.
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].at > Time.time) continue;
            var obj = _delayed[i].obj;
            _delayed.RemoveAt(i);
            if (obj is not null && !obj.destroyed) Add(obj);
        }
        for (int i = 0; i < _queue.Count; i++)
        {
            var obj = _queue[i];
            if (!obj.destroyed) DestroyNow(obj);
        }
        _queue.Clear();
    }

    public static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            // A transform takes its whole object with it, so this case must come before Component,
            // which would also match it.
            case Transform t: DestroyGameObject(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    static void DestroyGameObject(GameObject go)
    {
        if (go.destroyed) return;
        // The tree's behaviours are listed before any of them runs; what they destroy in turn takes a list of its own.
        var behaviours = _lists.Count > 0 ? _lists.Pop() : new List<Behaviour>();
        try
        {
            go.CollectInChildren(behaviours, includeInactive: true);
            bool wasActive = go.activeInHierarchy;
            for (int i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                // Cleared before the call, so that a nested destruction started by OnDisable does
                // not disable this behaviour again.
                if (b.running) { b.running = false; b.CallOnDisable(); }
            }
            for (int i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (b.awoken && !b.destroyed) b.CallOnDestroy();
            }
            go.DetachForDestroy();
            go.MarkDestroyedTree();
            if (wasActive) GameObjectEvents.RaiseDeactivated(go);
        }
        finally
        {
            behaviours.Clear();
            _lists.Push(behaviours);
        }
    }

    static void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.running) { b.running = false; b.CallOnDisable(); }
            if (b.awoken) b.CallOnDestroy();
        }
        c.gameObject?.RemoveComponentEntry(c);
        c.DestroyComponent();
    }

    internal static void Reset()
    {
        _queue.Clear();
        _delayed.Clear();
    }
}
