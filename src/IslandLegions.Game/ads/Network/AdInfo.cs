namespace IslandLegions.Game.Ads;

/// <summary>What the network tells about one served ad.</summary>
public sealed class AdInfo
{
    public string AdUnitIdentifier { get; init; }
    /// <summary>The network's format name: "INTER", "REWARDED", "BANNER", "MREC", "APPOPEN".</summary>
    public string AdFormat { get; init; }
    public string NetworkName { get; init; }
    /// <summary>Revenue of the impression in US dollars.</summary>
    public double Revenue { get; init; }
    /// <summary>False when the player refused consent: the ad was chosen without personal data.</summary>
    public bool Personalised { get; init; }
    /// <summary>Which house ad this is, for the presenter to draw.</summary>
    public int Creative { get; init; }

    public static string FormatName(Ads.AdFormat format) => format switch
    {
        Ads.AdFormat.Interstitial => "INTER",
        Ads.AdFormat.Rewarded => "REWARDED",
        Ads.AdFormat.Banner => "BANNER",
        Ads.AdFormat.MRec => "MREC",
        _ => "APPOPEN",
    };
}
