namespace IslandLegions.Game.Ads;

/// <summary>The analytics service's standard event, parameter and property names.</summary>
public static class AnalyticsNames
{
    public const string AdImpression = "ad_impression";
    public const string AdPlatform = "ad_platform";
    public const string AdUnitName = "ad_unit_name";
    public const string AdFormat = "ad_format";
    public const string Value = "value";
    public const string Currency = "currency";
    public const string AdSource = "ad_source";
    /// <summary>The user property that allows ad personalisation signals ("YES" / "NO").</summary>
    public const string AllowAdPersonalizationSignals = "allow_personalized_ads";
}
