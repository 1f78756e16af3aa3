using System.Net.Http;
using System.Net.NetworkInformation;

namespace IslandLegions.Engine;

/// <summary>The machine's network: reachability from the network interfaces (kept fresh off the main thread), requests through one shared HttpClient.</summary>
public sealed class SystemNetwork : INetwork
{
    // One client for the process: a client per request would leave sockets behind.
    static readonly HttpClient _client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request carries its own
    };

    static readonly TimeSpan _longest = TimeSpan.FromDays(1);

    // Asked from the first use on, off the main thread: the system's answer costs about half a millisecond.
    readonly ReachabilityCache _reachability = new(NetworkInterface.GetIsNetworkAvailable);

    public SystemNetwork() => _reachability.RefreshInBackground();

    /// <summary>
    /// From the network interfaces, at most a couple of seconds old. Unknown counts as none: callers then
    /// ask the network itself with a request.
    /// </summary>
    public NetworkReachability reachability =>
        _reachability.Read() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public async Task<int> HeadAsync(string url, TimeSpan timeout, CancellationToken ct)
    {
        if (!Network.TryWebAddress(url, out var uri)) return -1;
        if (timeout < TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan)
        {
            Debug.LogWarning($"Network: HEAD {url} refused: negative time-out {timeout}.");
            return -1;
        }
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        if (timeout != Timeout.InfiniteTimeSpan) cts.CancelAfter(timeout < _longest ? timeout : _longest);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, uri);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            return (int)response.StatusCode;
        }
        catch (OperationCanceledException)
        {
            if (!ct.IsCancellationRequested) Debug.LogWarning($"Network: HEAD {url} timed out after {timeout.TotalSeconds:0.###} s.");
            return -1;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Network: HEAD {url} failed: {e.Message}");
            return -1;
        }
    }
}
