using System.Diagnostics;
using Debug = IslandLegions.Engine.Debug;
using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>
/// The ad SDKs' own thread: work runs there in due order, after an optional delay in real seconds.
/// Events the local ad network raises come from this thread, as a real SDK's may.
/// </summary>
public sealed class AdWorker : IDisposable
{
    readonly object _lock = new();
    readonly List<(long due, long seq, Action work)> _items = new();
    readonly Thread _thread;
    long _seq;
    bool _busy, _stopped;

    public AdWorker(string name = "ad-worker")
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public void Post(Action work, double delaySeconds = 0)
    {
        if (work == null) return;
        long due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delaySeconds) * Stopwatch.Frequency);
        lock (_lock)
        {
            if (_stopped) return;
            _items.Add((due, _seq++, work));
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Blocks until nothing is running and nothing is due (delayed work stays queued). For tests and the bot.</summary>
    public bool WaitIdle(int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        lock (_lock)
        {
            while (_busy || HasDue(Stopwatch.GetTimestamp()))
            {
                int left = timeoutMs - (int)clock.ElapsedMilliseconds;
                if (left <= 0 || _stopped) return false;
                Monitor.Wait(_lock, Math.Min(left, 20));
            }
            return true;
        }
    }

    bool HasDue(long now)
    {
        foreach (var item in _items) if (item.due <= now) return true;
        return false;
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
                    int next = Earliest();
                    if (next < 0) { Monitor.Wait(_lock); continue; }
                    long wait = _items[next].due - Stopwatch.GetTimestamp();
                    if (wait > 0)
                    {
                        Monitor.Wait(_lock, (int)Math.Clamp(wait * 1000 / Stopwatch.Frequency + 1, 1, 1000));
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

    int Earliest()
    {
        int best = -1;
        for (int i = 0; i < _items.Count; i++)
        {
            if (best < 0 || _items[i].due < _items[best].due ||
                (_items[i].due == _items[best].due && _items[i].seq < _items[best].seq)) best = i;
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
