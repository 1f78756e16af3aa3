namespace IslandLegions.Engine.Internal;

/// <summary>
/// Wakes behaviours. Inside a batch (a scene build, an Instantiate, a tree activation) wake-ups are
/// queued and run together when the outermost batch closes, so objects created together can find
/// each other in Awake.
/// </summary>
internal static class Activation
{
    static int _depth;
    static readonly List<Behaviour> _deferred = new();
    static readonly Stack<List<Behaviour>> _spare = new();

    public static bool Deferring => _depth > 0;

    public static BatchScope Batch()
    {
        _depth++;
        return new BatchScope();
    }

    public readonly struct BatchScope : IDisposable
    {
        public void Dispose()
        {
            if (--_depth > 0) return;
            // Copy out: wake-ups may start new batches of their own. The copies are reused.
            if (_deferred.Count == 0) return;
            var pending = _spare.Count > 0 ? _spare.Pop() : new List<Behaviour>();
            pending.AddRange(_deferred);
            _deferred.Clear();
            try
            {
                for (int i = 0; i < pending.Count; i++) Apply(pending[i]);
            }
            finally
            {
                pending.Clear();
                _spare.Push(pending);
            }
        }
    }

    public static void Defer(Behaviour b) => _deferred.Add(b);

    /// <summary>Brings a behaviour's running state in line with its object and flag.</summary>
    public static void Apply(Behaviour b)
    {
        var go = b.gameObject;
        if (b.destroyed || go is null || go.destroyed) return;
        if (go.activeInHierarchy && !b.awoken)
        {
            b.CallAwake();
            if (b.destroyed || go.destroyed) return;
        }
        bool want = go.activeInHierarchy && b.enabled && b.awoken;
        if (want && !b.running)
        {
            b.running = true;
            BehaviourRegistry.Add(b);
            b.CallOnEnable();
        }
        else if (!want && b.running)
        {
            b.running = false;
            b.CallOnDisable();
        }
    }

    internal static void Reset()
    {
        _depth = 0;
        _deferred.Clear();
    }
}
