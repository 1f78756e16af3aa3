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
        b.allSlot = _all.Count;
        _all.Add(b);
        if (b.hooks.fixedUpdate) { b.fixedSlot = _fixed.Count; _fixed.Add(b); }
        if (b.hooks.update) { b.updateSlot = _update.Count; _update.Add(b); }
        if (b.hooks.lateUpdate) { b.lateSlot = _late.Count; _late.Add(b); }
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

    // The first slot of each list that may hold a behaviour that stopped running since the last
    // compaction: only from there on has Compact anything to drop (pooled effects stop near the end).
    const int Clean = int.MaxValue;
    static int _allFrom = Clean, _fixedFrom = Clean, _updateFrom = Clean, _lateFrom = Clean;

    /// <summary>A behaviour stops running: its entries are dropped at the next <see cref="Compact()"/>.</summary>
    internal static void Stopped(Behaviour b)
    {
        if (!b.inLists) return;
        _allFrom = Math.Min(_allFrom, b.allSlot);
        if (b.hooks.fixedUpdate) _fixedFrom = Math.Min(_fixedFrom, b.fixedSlot);
        if (b.hooks.update) _updateFrom = Math.Min(_updateFrom, b.updateSlot);
        if (b.hooks.lateUpdate) _lateFrom = Math.Min(_lateFrom, b.lateSlot);
    }

    /// <summary>Drops entries that stopped running, keeping the others in order. Called once a frame, after deferred destroys.</summary>
    public static void Compact()
    {
        if (_allFrom == Clean) return;
        Compact(_fixed, ref _fixedFrom, static (b, i) => b.fixedSlot = i);
        Compact(_update, ref _updateFrom, static (b, i) => b.updateSlot = i);
        Compact(_late, ref _lateFrom, static (b, i) => b.lateSlot = i);
        int w = _allFrom;
        for (int i = _allFrom; i < _all.Count; i++)
        {
            var b = _all[i];
            if (b.running) { _all[w] = b; b.allSlot = w++; }
            else b.inLists = false;
        }
        _all.RemoveRange(w, _all.Count - w);
        _allFrom = Clean;
    }

    static void Compact(List<Behaviour> list, ref int from, Action<Behaviour, int> slot)
    {
        if (from == Clean) return;
        int w = from;
        for (int i = from; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.running) continue;
            list[w] = b;
            slot(b, w++);
        }
        list.RemoveRange(w, list.Count - w);
        from = Clean;
    }

    internal static void Reset()
    {
        _all.Clear(); _fixed.Clear(); _update.Clear(); _late.Clear(); _pendingStart.Clear();
        _allFrom = _fixedFrom = _updateFrom = _lateFrom = Clean;
    }
}
