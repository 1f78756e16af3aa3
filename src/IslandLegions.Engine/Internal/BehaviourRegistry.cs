namespace IslandLegions.Engine.Internal;

/// <summary>
/// The running behaviours of every loaded scene, in the order they were enabled. New entries are
/// appended (and skipped until they have started); entries that stopped running are compacted out
/// once a frame, at its end.
/// </summary>
internal static class BehaviourRegistry
{
    static readonly List<Behaviour> _all = new();
    static readonly List<Behaviour> _fixed = new();
    static readonly List<Behaviour> _update = new();
    static readonly List<Behaviour> _late = new();
    static readonly List<Behaviour> _pendingStart = new();

    public static int RunningCount
    {
        get { int n = 0; foreach (var b in _all) if (b.running) n++; return n; }
    }

    public static int ListedCount => _all.Count;

    public static void Add(Behaviour b)
    {
        if (!b.started) _pendingStart.Add(b);
        if (b.inLists) return;
        b.inLists = true;
        b.hooks = BehaviourHooks.For(b.GetType());
        _all.Add(b);
        if (b.hooks.fixedUpdate) _fixed.Add(b);
        if (b.hooks.update) _update.Add(b);
        if (b.hooks.lateUpdate) _late.Add(b);
    }

    /// <summary>Runs Start for every behaviour enabled since the last call; Starts may enable more.</summary>
    public static void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.running && !b.started) b.CallStart();
        }
        _pendingStart.Clear();
    }

    public static void FixedUpdate()
    {
        for (int i = 0; i < _fixed.Count; i++)
        {
            var b = _fixed[i];
            if (b.running && b.started) b.CallFixedUpdate();
        }
    }

    public static void Update()
    {
        for (int i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (b.running && b.started) b.CallUpdate();
        }
    }

    public static void LateUpdate()
    {
        for (int i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (b.running && b.started) b.CallLateUpdate();
        }
    }

    public static void ApplicationPause(bool paused)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (!b.running) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name}.OnApplicationPause: {e}"); }
        }
    }

    public static void ApplicationQuit()
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (!b.running) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name}.OnApplicationQuit: {e}"); }
        }
    }

    /// <summary>Set when a behaviour stops running: only then has <see cref="Compact()"/> anything to drop.</summary>
    internal static bool stopped;

    /// <summary>Drops entries that stopped running. Called once a frame, after deferred destroys.</summary>
    public static void Compact()
    {
        if (!stopped) return;
        stopped = false;
        Compact(_fixed);
        Compact(_update);
        Compact(_late);
        int w = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (b.running) _all[w++] = b;
            else b.inLists = false;
        }
        _all.RemoveRange(w, _all.Count - w);
    }

    static void Compact(List<Behaviour> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].running) list[w++] = list[i];
        list.RemoveRange(w, list.Count - w);
    }

    internal static void Reset()
    {
        _all.Clear(); _fixed.Clear(); _update.Clear(); _late.Clear(); _pendingStart.Clear();
        stopped = false;
    }
}
