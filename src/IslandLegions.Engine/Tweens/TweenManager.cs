namespace IslandLegions.Engine;

/// <summary>
/// Runs every live tween once a frame, in the tween phase. Ended tweens stay in the list, marked dead,
/// until the end of the pass; then their cores go back to the pool. Tweens created during the pass
/// (from a completion step) start playing next frame.
/// </summary>
internal static class TweenManager
{
    static readonly List<TweenCore> _active = new(64);
    static readonly Stack<TweenCore> _free = new(64);
    static int _live;
    static int _dead;

    static TweenManager() => Internal.GameObjectEvents.Deactivated += OnDeactivated;

    internal static int Count => _live;

    internal static Tween Create(TweenKind kind, Transform subject, float seconds)
    {
        var core = _free.Count > 0 ? _free.Pop() : new TweenCore();
        core.Begin(kind, subject, seconds);
        _active.Add(core);
        _live++;
        return new Tween(core);
    }

    /// <summary>Ends a tween without its completion steps. Every handle issued for it goes inert at once.</summary>
    internal static void Release(TweenCore core)
    {
        if (!core.alive) return;
        core.alive = false;
        core.version++;
        _live--;
        _dead++;
    }

    internal static void Update(float deltaTime, float unscaledDeltaTime)
    {
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c.alive) c.Advance(c.unscaled ? unscaledDeltaTime : deltaTime);
        }
        Compact();
    }

    static void Compact()
    {
        if (_dead == 0) return;
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.alive) { _active[w++] = c; continue; }
            c.Clear();
            _free.Push(c);
        }
        _active.RemoveRange(w, _active.Count - w);
        _dead = 0;
    }

    /// <summary>Kills (or completes) every tween whose target is <paramref name="target"/>; a GameObject and its
    /// transform count as the same target. Returns how many ended.</summary>
    internal static int Kill(object target, bool complete)
    {
        if (target is null) return 0;
        int n = _active.Count, count = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (!c.alive || !SameTarget(c.target, target)) continue;
            count++;
            if (complete) c.Finish();
            else Release(c);
        }
        return count;
    }

    internal static int KillAll(bool complete)
    {
        int n = _active.Count, count = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i];
            if (!c.alive) continue;
            count++;
            if (complete) c.Finish();
            else Release(c);
        }
        return count;
    }

    static bool SameTarget(object a, object b) =>
        ReferenceEquals(a, b)
        || (b is GameObject g && ReferenceEquals(a, g.transform))
        || (b is Transform t && ReferenceEquals(a, t.gameObject));

    /// <summary>An object left the active world: its tweens, and those of everything under it, stop without completing.</summary>
    static void OnDeactivated(GameObject go)
    {
        if (_live == 0 || go is null) return;
        var root = go.transform;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            var t = c.targetTransform;
            if (!c.alive || t is null) continue;
            if (t.gameObject.activeInHierarchy && !t.destroyed) continue;
            if (IsUnder(t, root)) Release(c);
        }
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.parent)
            if (ReferenceEquals(x, root)) return true;
        return false;
    }

    internal static void Reset()
    {
        foreach (var c in _active)
        {
            if (c.alive) { c.alive = false; c.version++; }
            c.Clear();
        }
        _active.Clear();
        _free.Clear();
        _live = 0;
        _dead = 0;
    }
}
