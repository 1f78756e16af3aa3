/*
 * Selects an ad's events, fill rate, revenue range and screen time.
 */
namespace IslandLegions.Game.Ads;

public enum AdFormat { Interstitial, Rewarded, Banner, MRec, AppOpen }
