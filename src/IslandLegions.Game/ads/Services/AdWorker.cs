using System.Diagnostics;
using Debug = IslandLegions.Engine.Debug;

namespace IslandLegions.Game.Ads;

/// <summary>
/// The ad SDKs' own thread: work runs there in due order, after an optional delay. Events the local
/// ad network raises come from this thread, as a real SDK's may.
/// Free-running, delays are real seconds. Frame-locked (headless runs, tests), delays are seconds of
/// the given clock and work runs only inside <see cref="Pump"/>, which the game thread calls once a
/// frame and which returns when the due work is done: the same seed gives the same run.
/// </summary>
public sealed class AdWorker : IDisposable
{
    readonly object _lock = new();
    readonly List<(double due, long seq, Action work)> _items = new();
    readonly Thread _thread;
    readonly Func<double> _frameClock;
    double _released = double.NegativeInfinity;
    long _seq;
    bool _busy, _stopped;
    // Frame-locked: the game thread is waiting in WaitIdle, so due work may run (and only then).
    bool _waiting;

    public AdWorker(Func<double> frameClock = null, string name = "ad-worker")
    {
        _frameClock = frameClock;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;
    public bool IsFrameLocked => _frameClock != null;

    double Now => _frameClock != null ? _released : Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public void Post(Action work, double delaySeconds = 0)
    {
        if (work == null) return;
        double start = _frameClock != null ? Math.Max(_released, _frameClock()) : Now;
        double due = start + Math.Max(0, delaySeconds);
        lock (_lock)
        {
            if (_stopped) return;
            _items.Add((due, _seq++, work));
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Frame-locked: releases the work due by now and waits for it, and for what it posts that is due too.</summary>
    public void Pump()
    {
        if (_frameClock == null) return;
        lock (_lock)
        {
            _released = Math.Max(_released, _frameClock());
            // Nothing due: the worker has nothing to wake for.
            if (!_busy && Earliest(_released) < 0) return;
            Monitor.PulseAll(_lock);
        }
        WaitIdle();
    }

    /// <summary>Blocks until nothing is running and nothing is due (later work stays queued).</summary>
    public bool WaitIdle(int timeoutMs = 5000)
    {
        long start = Stopwatch.GetTimestamp();
        lock (_lock)
        {
            _waiting = true;
            Monitor.PulseAll(_lock);
            try
            {
                while (_busy || Earliest(Now) >= 0)
                {
                    int left = timeoutMs - (int)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    if (left <= 0 || _stopped) return false;
                    Monitor.Wait(_lock, Math.Min(left, 20));
                }
                return true;
            }
            finally { _waiting = false; }
        }
    }

    void Loop()
    {
        while (true)
        {
            Action work;
            lock (_lock)
            {
                while (true)
                {
                    if (_stopped) return;
                    // Work posted after this frame's pump, due at the same clock time, waits for the
                    // next pump: it must not run beside the game thread.
                    if (_frameClock != null && !_waiting) { Monitor.Wait(_lock); continue; }
                    int next = Earliest(double.PositiveInfinity);
                    if (next < 0) { Monitor.Wait(_lock); continue; }
                    double wait = _items[next].due - Now;
                    if (wait > 0)
                    {
                        Monitor.Wait(_lock, _frameClock != null ? 1000 : (int)Math.Clamp(wait * 1000 + 1, 1, 1000));
                        continue;
                    }
                    work = _items[next].work;
                    _items.RemoveAt(next);
                    _busy = true;
                    break;
                }
            }
            try { work(); }
            catch (Exception e) { Debug.LogError("Zarvik: ad worker task failed: " + e.Message); }
            lock (_lock)
            {
                _busy = false;
                Monitor.PulseAll(_lock);
            }
        }
    }

    /// <summary>The first item due by <paramref name="by"/>, earliest and oldest first; −1 if none.</summary>
    int Earliest(double by)
    {
        int best = -1;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.due > by) continue;
            if (best < 0 || item.due < _items[best].due || (item.due == _items[best].due && item.seq < _items[best].seq)) best = i;
        }
        return best;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stopped = true;
            _items.Clear();
            Monitor.PulseAll(_lock);
        }
    }
}
