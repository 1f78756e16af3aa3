/*
 * Outcome of IAnalyticsService.CheckDependenciesAsync; LocalAnalytics reports just Available or
 * UnavailableOther.
 */
namespace IslandLegions.Game.Ads;

public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}
