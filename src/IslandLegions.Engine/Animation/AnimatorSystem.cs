namespace IslandLegions.Engine;

/// <summary>
/// Evaluates every enabled animator and legacy clip player once a frame, after the tweens and before
/// LateUpdate, in the order they were enabled. Those enabled during the pass wait for the next frame;
/// those disabled during it are skipped. With many animators, the first half of each animator's step
/// (clock, cross-fades, transitions) runs ahead on several threads; the rest (pose, curves, events)
/// still runs in order, and an animator reached before its turn settles back first, so the results
/// are the same whatever the number of threads. The poses worked out in order are then written to the
/// bones together, on several threads, at the end of the pass or before a receiver, curve or clip
/// player runs, so each reads and moves the bones as it would one by one.
/// </summary>
public static class AnimatorSystem
{
    static readonly List<IAnimated> _items = new(256);
    static bool _updating, _holes;

    /// <summary>From this many animators on, the parallel pass runs (when more than one thread may be used).</summary>
    public const int ParallelFrom = 256;
    static float _aheadScaled, _aheadUnscaled;
    // Numbers the passes that advanced ahead; the item in its turn now; per item, advanced ahead with nothing left to do.
    internal static int pass;
    static int _cursor;
    static bool[] _quiet = new bool[256];
    // Poses worked out in their turn and left to the end of the pass; the item in its turn may leave its own.
    static AnimatorPlayback[] _posed = new AnimatorPlayback[256];
    static int _posedCount;
    static bool _mayDefer;
    const int PosesPerSlice = 32;
    static readonly Action<int, int> ApplyPosed = static (start, end) =>
    {
        for (int i = start; i < end; i++) _posed[i].ApplyPose();
    };

    static readonly Action<int, int> AdvanceAhead = static (start, end) =>
    {
        for (int i = start; i < end; i++)
        {
            bool quiet = false;
            if (_items[i] is Animator a) a.AdvanceAhead(_aheadScaled, _aheadUnscaled, pass, out quiet);
            _quiet[i] = quiet;
        }
    };

    /// <summary>Whether the item at <paramref name="index"/> is still to take its turn in the running pass.</summary>
    internal static bool Pending(int index) => _updating && index > _cursor;

    /// <summary>An item settled back before its turn steps in full.</summary>
    internal static void NotQuiet(int index)
    {
        if (index >= 0 && index < _quiet.Length) _quiet[index] = false;
    }

    /// <summary>How many animators and clip players are being evaluated.</summary>
    public static int count
    {
        get
        {
            int n = 0;
            foreach (var i in _items) if (i != null) n++;
            return n;
        }
    }

    internal static void Register(IAnimated item)
    {
        if (item.systemIndex >= 0 && item.systemIndex < _items.Count && ReferenceEquals(_items[item.systemIndex], item)) return;
        item.systemIndex = _items.Count;
        _items.Add(item);
    }

    internal static void Unregister(IAnimated item)
    {
        int i = item.systemIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        item.systemIndex = -1;
        if (_updating) { _items[i] = null; _holes = true; return; }
        int last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            if (_items[i] != null) _items[i].systemIndex = i;
        }
        _items.RemoveAt(last);
    }

    internal static void Update(float deltaTime)
    {
        float unscaled = Time.unscaledDeltaTime;
        int n = _items.Count;
        _updating = true;
        _cursor = -1;
        // A new number every frame: a mark left by an earlier pass never counts.
        pass++;
        try
        {
            bool ahead = n >= ParallelFrom && ParallelWork.threads > 1;
            if (ahead)
            {
                if (_quiet.Length < n) _quiet = new bool[Math.Max(n, _quiet.Length * 2)];
                _aheadScaled = deltaTime;
                _aheadUnscaled = unscaled;
                ParallelWork.For(n, 64, AdvanceAhead);
            }
            for (int i = 0; i < n; i++)
            {
                _cursor = i;
                if (ahead && _quiet[i]) continue;
                var item = _items[i];
                if (item == null) continue;
                // A clip player may move the same bones: what waits goes first.
                if (item is Animator) _mayDefer = ahead;
                else ApplyPoses();
                try { item.Step(deltaTime, unscaled); }
                catch (Exception e) { Debug.LogError($"Animation on '{(item as Component)?.gameObject?.name}': {e}"); }
                finally { _mayDefer = false; }
            }
        }
        finally
        {
            _updating = false;
            try { ApplyPoses(); }
            finally { if (_holes) Compact(); }
        }
    }

    /// <summary>
    /// Whether the playback in its turn leaves writing its pose to the end of the pass (many animators,
    /// several threads); asked once a step, before any receiver runs.
    /// </summary>
    internal static bool DeferPose(AnimatorPlayback playback)
    {
        if (!_mayDefer) return false;
        _mayDefer = false;
        // Only a figure's bones are surely its own (another animator's curves could reach under it).
        if (!playback.binding.isFigure) return false;
        if (_posedCount == _posed.Length) Array.Resize(ref _posed, _posed.Length * 2);
        _posed[_posedCount++] = playback;
        return true;
    }

    /// <summary>
    /// Writes every pose left waiting, before anything else of the pass runs that may read or move bones
    /// (receivers, curves, clip players). Each figure's bones are its own, so they are written on several
    /// threads; a change takes the pass's stamp.
    /// </summary>
    internal static void ApplyPoses()
    {
        int n = _posedCount;
        if (n == 0) return;
        try
        {
            if (n >= 2 * PosesPerSlice)
            {
                Transform.BeginParallelChanges();
                try { ParallelWork.For(n, PosesPerSlice, ApplyPosed); }
                finally { Transform.EndParallelChanges(); }
            }
            else ApplyPosed(0, n);
        }
        catch (Exception e) { Debug.LogError($"Animation poses: {e}"); }
        finally
        {
            Array.Clear(_posed, 0, n);
            _posedCount = 0;
        }
    }

    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item == null) continue;
            item.systemIndex = w;
            _items[w++] = item;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }

    internal static void Reset()
    {
        foreach (var i in _items) if (i != null) i.systemIndex = -1;
        _items.Clear();
        Array.Clear(_posed, 0, _posedCount);
        _posedCount = 0;
        _updating = _holes = _mayDefer = false;
    }
}
