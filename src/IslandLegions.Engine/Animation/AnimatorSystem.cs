namespace IslandLegions.Engine;

/// <summary>
/// Evaluates every enabled animator and legacy clip player once a frame, after the tweens and before
/// LateUpdate, in the order they were enabled. Those enabled during the pass wait for the next frame;
/// those disabled during it are skipped. With many animators, the first half of each animator's step
/// (clock, cross-fades, transitions) runs ahead on several threads; the rest (pose, curves, events)
/// still runs in order, and an animator reached before its turn settles back first, so the results
/// are the same whatever the number of threads.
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
                try { item.Step(deltaTime, unscaled); }
                catch (Exception e) { Debug.LogError($"Animation on '{(item as Component)?.gameObject?.name}': {e}"); }
            }
        }
        finally
        {
            _updating = false;
            if (_holes) Compact();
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
        _updating = _holes = false;
    }
}
