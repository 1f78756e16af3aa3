namespace IslandLegions.Engine;

/// <summary>
/// A network for tests: settable reachability, a status per address, an optional answer delay that the
/// time-out cuts short, and held requests that a test answers or times out when it chooses. The
/// reachability does not affect requests, as on a real device.
/// </summary>
public sealed class FakeNetwork : INetwork
{
    readonly object _lock = new();
    readonly Dictionary<string, int> _status = new(StringComparer.Ordinal);
    readonly List<string> _requests = new();
    readonly List<(string url, TaskCompletionSource<int> answer)> _held = new();

    public NetworkReachability reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The status of an address that has none of its own; −1 (no answer) unless set.</summary>
    public int defaultStatus { get; set; } = -1;

    /// <summary>How long an answer takes. An answer slower than the request's time-out becomes −1 at the time-out.</summary>
    public TimeSpan delay { get; set; } = TimeSpan.Zero;

    /// <summary>While true, requests wait for <see cref="Answer"/> or <see cref="TimeOutHeld"/> (or their own time-out).</summary>
    public bool holdRequests { get; set; }

    public void SetStatus(string url, int status)
    {
        lock (_lock) _status[url] = status;
    }

    /// <summary>Every address requested so far, in order (refused addresses included).</summary>
    public IReadOnlyList<string> requests
    {
        get { lock (_lock) return _requests.ToArray(); }
    }

    public int heldCount
    {
        get { lock (_lock) return _held.Count; }
    }

    public async Task<int> HeadAsync(string url, TimeSpan timeout, CancellationToken ct)
    {
        lock (_lock) _requests.Add(url);
        if (!Network.TryWebAddress(url, out _)) return -1;
        int status = StatusOf(url);
        bool limited = timeout != Timeout.InfiniteTimeSpan;
        if (limited && timeout < TimeSpan.Zero) return -1;
        try
        {
            if (holdRequests)
            {
                var answer = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
                lock (_lock) _held.Add((url, answer));
                var waitLimit = limited ? Task.Delay(timeout, ct) : Task.Delay(Timeout.Infinite, ct);
                var first = await Task.WhenAny(answer.Task, waitLimit).ConfigureAwait(false);
                lock (_lock) _held.RemoveAll(h => h.answer == answer);
                return first == answer.Task ? answer.Task.Result : -1;
            }
            if (delay > TimeSpan.Zero)
            {
                if (limited && delay >= timeout)
                {
                    await Task.Delay(timeout, ct).ConfigureAwait(false);
                    return -1;
                }
                await Task.Delay(delay, ct).ConfigureAwait(false);
            }
            return status;
        }
        catch (OperationCanceledException)
        {
            return -1;
        }
    }

    /// <summary>Answers held requests (all, or those for <paramref name="url"/>) with <paramref name="status"/>,
    /// or with each address's configured status when none is given. Returns how many were answered.</summary>
    public int Answer(string url = null, int? status = null)
    {
        List<(string url, TaskCompletionSource<int> answer)> picked;
        lock (_lock)
        {
            picked = _held.FindAll(h => url == null || h.url == url);
            _held.RemoveAll(h => url == null || h.url == url);
        }
        foreach (var h in picked) h.answer.TrySetResult(status ?? StatusOf(h.url));
        return picked.Count;
    }

    /// <summary>Ends every held request as a time-out (−1).</summary>
    public int TimeOutHeld() => Answer(null, -1);

    int StatusOf(string url)
    {
        lock (_lock) return _status.TryGetValue(url, out int s) ? s : defaultStatus;
    }
}
