/*
 * Init-only snapshot of a remote-config fetch: LocalAnalytics publishes a new instance for each
 * outcome instead of editing one.
 */
namespace IslandLegions.Game.Ads;

/// <summary>What the last remote-config fetch did.</summary>
public sealed class FetchInfo
{
    public LastFetchStatus LastFetchStatus { get; init; } = LastFetchStatus.Pending;
    public FetchFailureReason LastFetchFailureReason { get; init; }
    public DateTime FetchTime { get; init; }
    public DateTime ThrottledEndTime { get; init; }
}
