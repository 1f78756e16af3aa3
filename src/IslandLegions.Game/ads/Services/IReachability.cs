namespace IslandLegions.Game.Ads;

/// <summary>Whether the device believes it can reach the internet.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}
