namespace IslandLegions.Engine;

/// <summary>
/// Evaluates every enabled animator and legacy clip player once a frame, after the tweens and before
/// LateUpdate, in the order they were enabled. Those enabled during the pass wait for the next frame;
/// those disabled during it are skipped.
/// </summary>
public static class AnimatorSystem
{
    static readonly List<IAnimated> _items = new(256);
    static bool _updating, _holes;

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
        try
        {
            for (int i = 0; i < n; i++)
            {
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
