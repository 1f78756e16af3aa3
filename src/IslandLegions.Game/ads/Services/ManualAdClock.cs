namespace IslandLegions.Game.Ads;

/// <summary>A clock that moves only when told to (tests, replays).</summary>
public sealed class ManualAdClock : IAdClock
{
    public DateTime UtcNow { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;
}
