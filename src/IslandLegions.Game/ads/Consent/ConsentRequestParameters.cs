/*
 * Carries the under-age tag, which makes LocalConsentService.Update report NotRequired when no
 * answer is stored.
 */
namespace IslandLegions.Game.Ads;

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent;
}
