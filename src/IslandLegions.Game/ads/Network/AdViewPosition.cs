/*
 * Tells CreateView where a banner or MREC view should sit.
 */
namespace IslandLegions.Game.Ads;

public enum AdViewPosition { BottomCenter, TopCenter, Centered }
