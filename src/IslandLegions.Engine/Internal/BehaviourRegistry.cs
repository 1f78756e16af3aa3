namespace IslandLegions.Engine.Internal;

/// <summary>
/// The running behaviours of every loaded scene, in the order they were enabled. New entries are
/// appended (and skipped until they have started); entries that stopped running are dropped once a
/// frame, at its end (cleared to null, and the lists packed now and then).
/// </summary>
internal static class BehaviourRegistry
{
    static readonly List<Behaviour> _all = new();
    static readonly List<Behaviour> _fixed = new();
    static readonly List<Behaviour> _update = new();
    static readonly List<Behaviour> _late = new();
    static readonly List<Behaviour> _parallel = new();
    static readonly List<Behaviour> _parallelLate = new();
    static readonly List<Behaviour> _parallelFixed = new();
    static readonly List<Behaviour> _parallelEarly = new();
    static readonly List<Behaviour> _pendingStart = new();

    public static int RunningCount
    {
        get { int n = 0; foreach (var b in _all) if (b is not null && b.running) n++; return n; }
    }

    public static int ListedCount => _all.Count - _allHoles;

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
        if (b.hooks.parallelUpdate) { b.parallelSlot = _parallel.Count; _parallel.Add(b); }
        if (b.hooks.parallelLateUpdate) { b.parallelLateSlot = _parallelLate.Count; _parallelLate.Add(b); }
        if (b.hooks.parallelFixedUpdate) { b.parallelFixedSlot = _parallelFixed.Count; _parallelFixed.Add(b); }
        if (b.hooks.parallelEarlyUpdate) { b.parallelEarlySlot = _parallelEarly.Count; _parallelEarly.Add(b); }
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
            if (b is not null && b.running && b.started) b.CallFixedUpdate();
        }
    }

    public static void Update()
    {
        for (int i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (b is not null && b.running && b.started) b.CallUpdate();
        }
    }

    // The body of a parallel pass over one list: each running, started entry of the slice takes its step.
    sealed class Pass(string name, List<Behaviour> list, Action<Behaviour> step)
    {
        public void Run(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                var b = list[i];
                if (b is not null && b.running && b.started) step(b);
            }
        }

        // How benchmarks that time the passes call it.
        public override string ToString() => name;
    }
    static readonly Action<int, int> RunParallel = new Pass("ParallelUpdate", _parallel, static b => b.CallParallelUpdate()).Run;
    static readonly Action<int, int> RunParallelFixed = new Pass("ParallelFixedUpdate", _parallelFixed, static b => b.CallParallelFixedUpdate()).Run;
    static readonly Action<int, int> RunParallelEarly = new Pass("ParallelEarlyUpdate", _parallelEarly, static b => b.CallParallelEarlyUpdate()).Run;
    static readonly Action<int, int> RunParallelLate = new Pass("ParallelLateUpdate", _parallelLate, static b => b.CallParallelLateUpdate()).Run;
    static readonly List<(int slot, Behaviour b, Exception e)> _parallelFaults = new();
    static readonly List<(int slot, Behaviour b, Exception e)> _followUps = new();
    static readonly Comparison<(int slot, Behaviour b, Exception e)> BySlot = static (x, y) => x.slot.CompareTo(y.slot);

    /// <summary>Every running behaviour's ParallelFixedUpdate, spread over <see cref="ParallelWork.threads"/>, before the step's FixedUpdates.</summary>
    public static void ParallelFixedUpdate() => RunPass(_parallelFixed, RunParallelFixed);

    /// <summary>Every running behaviour's ParallelEarlyUpdate, spread over <see cref="ParallelWork.threads"/>, before the frame's Updates.</summary>
    public static void ParallelEarlyUpdate() => RunPass(_parallelEarly, RunParallelEarly);

    /// <summary>Every running behaviour's ParallelUpdate, spread over <see cref="ParallelWork.threads"/>; faults are logged afterwards in list order.</summary>
    public static void ParallelUpdate() => RunPass(_parallel, RunParallel);

    /// <summary>Every running behaviour's ParallelLateUpdate, then on this thread, in list order, the follow-ups they asked for.</summary>
    public static void ParallelLateUpdate()
    {
        RunPass(_parallelLate, RunParallelLate);
        if (_followUps.Count == 0) return;
        _followUps.Sort(BySlot);
        for (int i = 0; i < _followUps.Count; i++) _followUps[i].b.CallAfterParallelLateUpdate();
        _followUps.Clear();
    }

    static void RunPass(List<Behaviour> list, Action<int, int> body)
    {
        if (list.Count == 0) return;
        Transform.BeginParallelChanges();
        try { ParallelWork.For(list.Count, 64, body); }
        finally { Transform.EndParallelChanges(); }
        if (_parallelFaults.Count == 0) return;
        _parallelFaults.Sort(BySlot);
        foreach (var (_, b, e) in _parallelFaults) b.LogFault(e);
        _parallelFaults.Clear();
    }

    internal static void ParallelFault(int slot, Behaviour b, Exception e)
    {
        lock (_parallelFaults) _parallelFaults.Add((slot, b, e));
    }

    internal static void FollowUp(Behaviour b)
    {
        lock (_followUps) _followUps.Add((b.parallelLateSlot, b, null));
    }

    public static void LateUpdate()
    {
        for (int i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (b is not null && b.running && b.started) b.CallLateUpdate();
        }
    }

    public static void ApplicationPause(bool paused)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (b is null || !b.running) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name}.OnApplicationPause: {e}"); }
        }
    }

    public static void ApplicationQuit()
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (b is null || !b.running) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name}.OnApplicationQuit: {e}"); }
        }
    }

    // Behaviours that stopped since the last compaction (a behaviour may appear more than once).
    static readonly List<Behaviour> _stopped = new();
    // Entries cleared to null by compaction, per list; a list is packed once they pile up.
    static int _allHoles, _fixedHoles, _updateHoles, _lateHoles, _parallelHoles, _parallelLateHoles, _parallelFixedHoles, _parallelEarlyHoles;

    /// <summary>A behaviour stops running: its entries are dropped at the next <see cref="Compact()"/>.</summary>
    internal static void Stopped(Behaviour b)
    {
        if (b.inLists) _stopped.Add(b);
    }

    /// <summary>
    /// Drops entries that stopped running, keeping the others in order. Called once a frame, after
    /// deferred destroys. Each stopped entry is cleared in place; a list is packed only when its holes
    /// reach half of it, so a frame costs what stopped in it, not the length of the lists.
    /// </summary>
    public static void Compact()
    {
        if (_stopped.Count == 0) return;
        for (int i = 0; i < _stopped.Count; i++)
        {
            var b = _stopped[i];
            if (!b.inLists || b.running) continue;
            b.inLists = false;
            _all[b.allSlot] = null; _allHoles++;
            if (b.hooks.fixedUpdate) { _fixed[b.fixedSlot] = null; _fixedHoles++; }
            if (b.hooks.update) { _update[b.updateSlot] = null; _updateHoles++; }
            if (b.hooks.lateUpdate) { _late[b.lateSlot] = null; _lateHoles++; }
            if (b.hooks.parallelUpdate) { _parallel[b.parallelSlot] = null; _parallelHoles++; }
            if (b.hooks.parallelLateUpdate) { _parallelLate[b.parallelLateSlot] = null; _parallelLateHoles++; }
            if (b.hooks.parallelFixedUpdate) { _parallelFixed[b.parallelFixedSlot] = null; _parallelFixedHoles++; }
            if (b.hooks.parallelEarlyUpdate) { _parallelEarly[b.parallelEarlySlot] = null; _parallelEarlyHoles++; }
        }
        _stopped.Clear();
        Pack(_all, ref _allHoles, Slot.All);
        Pack(_fixed, ref _fixedHoles, Slot.Fixed);
        Pack(_update, ref _updateHoles, Slot.Update);
        Pack(_late, ref _lateHoles, Slot.Late);
        Pack(_parallel, ref _parallelHoles, Slot.Parallel);
        Pack(_parallelLate, ref _parallelLateHoles, Slot.ParallelLate);
        Pack(_parallelFixed, ref _parallelFixedHoles, Slot.ParallelFixed);
        Pack(_parallelEarly, ref _parallelEarlyHoles, Slot.ParallelEarly);
    }

    enum Slot { All, Fixed, Update, Late, Parallel, ParallelLate, ParallelFixed, ParallelEarly }

    static void Pack(List<Behaviour> list, ref int holes, Slot slot)
    {
        if (holes == 0 || holes * 2 < list.Count) return;
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null) continue;
            list[w] = b;
            switch (slot)
            {
                case Slot.All: b.allSlot = w; break;
                case Slot.Fixed: b.fixedSlot = w; break;
                case Slot.Update: b.updateSlot = w; break;
                case Slot.Parallel: b.parallelSlot = w; break;
                case Slot.ParallelLate: b.parallelLateSlot = w; break;
                case Slot.ParallelFixed: b.parallelFixedSlot = w; break;
                case Slot.ParallelEarly: b.parallelEarlySlot = w; break;
                default: b.lateSlot = w; break;
            }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    internal static void Reset()
    {
        _all.Clear(); _fixed.Clear(); _update.Clear(); _late.Clear(); _parallel.Clear(); _parallelLate.Clear(); _parallelFixed.Clear(); _parallelEarly.Clear(); _pendingStart.Clear(); _stopped.Clear();
        _parallelFaults.Clear(); _followUps.Clear();
        _allHoles = _fixedHoles = _updateHoles = _lateHoles = _parallelHoles = _parallelLateHoles = _parallelFixedHoles = _parallelEarlyHoles = 0;
    }
}
