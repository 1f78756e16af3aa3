namespace IslandLegions.Game.Ads;

/// <summary>Wall-clock time for the ad layer's date rules (ad age, fetch and consent times).</summary>
public interface IAdClock
{
    DateTime UtcNow { get; }
}
