namespace IslandLegions.Engine;

/// <summary>
/// The network the game talks to: the system's by default; tests put a <see cref="FakeNetwork"/> in
/// <see cref="current"/>. Game code on the main thread waits on <see cref="Head"/> from a coroutine.
/// </summary>
public static class Network
{
    static INetwork _current;

    /// <summary>The network in use; setting null goes back to the system's.</summary>
    public static INetwork current
    {
        get => _current ??= new SystemNetwork();
        set => _current = value;
    }

    public static NetworkReachability reachability
    {
        get
        {
            try { return current.reachability; }
            catch (Exception e)
            {
                Debug.LogWarning($"Network: reachability unknown ({e.Message}); reporting none.");
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary><see cref="INetwork.HeadAsync"/> of <see cref="current"/>, with any fault of the implementation turned into −1.</summary>
    public static async Task<int> HeadAsync(string url, TimeSpan timeout, CancellationToken ct = default)
    {
        try { return await current.HeadAsync(url, timeout, ct).ConfigureAwait(false); }
        catch (OperationCanceledException) { return -1; }
        catch (Exception e)
        {
            Debug.LogWarning($"Network: HEAD {url} failed: {e.Message}");
            return -1;
        }
    }

    /// <summary>Starts a HEAD request that a coroutine can yield; read <see cref="NetworkRequest.statusCode"/> after.</summary>
    public static NetworkRequest Head(string url, TimeSpan timeout) => new(HeadAsync(url, timeout));

    /// <summary>Accepts absolute http and https addresses only; anything else is logged and refused.</summary>
    internal static bool TryWebAddress(string url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return true;
        Debug.LogWarning($"Network: refused '{url}': only http and https addresses are requested.");
        uri = null;
        return false;
    }

    internal static void Reset() => _current = null;
}
