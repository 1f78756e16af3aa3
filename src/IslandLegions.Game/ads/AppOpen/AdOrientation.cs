/*
 * Screen orientation a caller passes to IAppOpenAdService.Load.
 */
namespace IslandLegions.Game.Ads;

public enum AdOrientation { Portrait, Landscape }
