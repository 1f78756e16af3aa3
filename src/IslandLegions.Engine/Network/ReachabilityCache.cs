using Stopwatch = System.Diagnostics.Stopwatch;

namespace IslandLegions.Engine;

/// <summary>
/// The last answer of a slow reachability probe (the system's reads a dozen files and takes about half a
/// millisecond), asked again on a worker thread once it is older than <see cref="refreshSeconds"/>, so a
/// read on the main thread returns at once. Only the very first read waits for an answer.
/// </summary>
internal sealed class ReachabilityCache
{
    readonly Func<bool> _probe;
    readonly Func<long> _now;
    readonly object _gate = new();
    Task _refresh;
    bool _known, _reachable;
    long _at;

    public float refreshSeconds { get; }

    /// <param name="probe">True when a network is there; a throw counts as none.</param>
    /// <param name="now">The clock in <see cref="Stopwatch"/> ticks (tests step their own).</param>
    public ReachabilityCache(Func<bool> probe, float refreshSeconds = 2f, Func<long> now = null)
    {
        _probe = probe ?? throw new ArgumentNullException(nameof(probe));
        this.refreshSeconds = refreshSeconds;
        _now = now ?? Stopwatch.GetTimestamp;
    }

    /// <summary>Asks the probe on a worker thread unless it is being asked already (start-up warms the answer this way).</summary>
    public void RefreshInBackground()
    {
        lock (_gate)
        {
            if (_refresh is { IsCompleted: false }) return;
            _refresh = Task.Run(Refresh);
        }
    }

    /// <summary>The latest answer; a stale one starts a refresh and is returned meanwhile.</summary>
    public bool Read()
    {
        Task pending;
        lock (_gate)
        {
            if (_known)
            {
                if (_now() - _at > (long)(refreshSeconds * Stopwatch.Frequency) && _refresh is not { IsCompleted: false })
                    _refresh = Task.Run(Refresh);
                return _reachable;
            }
            pending = _refresh;
        }
        // Nothing known yet: wait for the warm-up if one runs, else ask here.
        if (pending != null) pending.Wait();
        else Refresh();
        lock (_gate) return _reachable;
    }

    void Refresh()
    {
        bool reachable;
        try { reachable = _probe(); }
        catch (Exception) { reachable = false; }
        lock (_gate)
        {
            _reachable = reachable;
            _known = true;
            _at = _now();
        }
    }
}
