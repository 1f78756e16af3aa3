/*
 * Each read asks the system for the current UTC time; nothing is cached.
 */
namespace IslandLegions.Game.Ads;

public sealed class SystemAdClock : IAdClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
