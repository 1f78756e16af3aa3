/*
 * Describes what a watched ad grants, one "reward" by default.
 */
namespace IslandLegions.Game.Ads;

public sealed class AdReward
{
    public string Label { get; init; } = "reward";
    public int Amount { get; init; } = 1;
}
