namespace IslandLegions.Engine.Internal;

/// <summary>Objects waiting for the end of the frame (or for a delay) to be destroyed.</summary>
internal static class DestroyQueue
{
    static readonly List<EngineObject> _queue = new();
    static readonly List<(EngineObject obj, float at)> _delayed = new();
    static readonly List<Behaviour> _scratch = new();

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
            case Transform t: DestroyGameObject(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    static void DestroyGameObject(GameObject go)
    {
        if (go.destroyed) return;
        _scratch.Clear();
        go.GetComponentsInChildren(_scratch, includeInactive: true);
        var behaviours = _scratch.ToArray();
        _scratch.Clear();
        bool wasActive = go.activeInHierarchy;
        foreach (var b in behaviours)
            if (b.running) { b.running = false; b.CallOnDisable(); }
        foreach (var b in behaviours)
            if (b.awoken && !b.destroyed) b.CallOnDestroy();
        go.DetachForDestroy();
        go.MarkDestroyedTree();
        if (wasActive) GameObjectEvents.RaiseDeactivated(go);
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
