using System.Collections.Concurrent;
using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>
/// Work handed to the game thread from any thread. The ad surface drains it once per frame;
/// work posted while draining waits for the next frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    public void Post(Action work)
    {
        if (work != null) _queue.Enqueue(work);
    }

    public void Drain()
    {
        // Most frames hand nothing over; counting a concurrent queue costs more than asking whether it is empty.
        if (_queue.IsEmpty) return;
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { Debug.LogError("Zarvik: main-thread ad work failed: " + e.Message); }
        }
    }
}
