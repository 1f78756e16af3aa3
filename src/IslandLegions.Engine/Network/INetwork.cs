namespace IslandLegions.Engine;

/// <summary>The device's network, behind an interface so tests can stand in for it.</summary>
public interface INetwork
{
    NetworkReachability reachability { get; }

    /// <summary>Sends a HEAD request and returns the HTTP status code, or −1 on a time-out, a failure,
    /// a cancellation or an address that is not http/https. Never throws.</summary>
    Task<int> HeadAsync(string url, TimeSpan timeout, CancellationToken ct);
}
