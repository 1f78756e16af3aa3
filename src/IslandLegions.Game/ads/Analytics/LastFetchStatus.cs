/*
 * Names the state of a fetch; an unset value reads as Success.
 */
namespace IslandLegions.Game.Ads;

public enum LastFetchStatus { Success = 0, Failure = 1, Pending = 2 }
