using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>
/// Ad, consent and analytics settings: shipped in <c>content/ads.json</c>, overridable key by key by
/// <c>ads.json</c> in the data folder. The SDK key and unit ids are secrets of the build: nothing
/// writes them to a log or an analytics event.
/// </summary>
[Serializable]
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    public string sdkKey = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";
    public string bannerAdUnitId = "";
    public string mrecAdUnitId = "ENTER_MREC_AD_UNIT_ID_HERE";
    public string[] openAdIDs = Array.Empty<string>();
    public bool testAds;
    public bool dontShowForTest;
    public bool trackingEnabled = true;
    public NetworkSettings network = new();
    public FailureSettings failures = new();
    public PresentationSettings presentation = new();
    public ConsentSettings consent = new();
    public AnalyticsSettings analytics = new();

    [Serializable]
    public sealed class NetworkSettings
    {
        public double initLatencySeconds = 0.3;
        public double loadLatencySeconds = 0.5;
        /// <summary>Chance in [0, 1] that a load is filled, per format.</summary>
        public FormatValues fillRate = new();
        public RevenueRanges revenueUsd = new();
        public double bannerRefreshSeconds = 30;
        /// <summary>Seed of the fill and revenue draws; 0 takes the run's seed headless and the clock in a window.</summary>
        public int seed;
    }

    [Serializable]
    public sealed class FormatValues
    {
        public double interstitial = 1, rewarded = 1, banner = 1, mrec = 1, appOpen = 1;

        public double For(AdFormat format) => format switch
        {
            AdFormat.Interstitial => interstitial,
            AdFormat.Rewarded => rewarded,
            AdFormat.Banner => banner,
            AdFormat.MRec => mrec,
            _ => appOpen,
        };
    }

    [Serializable]
    public sealed class RevenueRanges
    {
        public double[] interstitial = { 0.004, 0.02 };
        public double[] rewarded = { 0.01, 0.04 };
        public double[] banner = { 0.0001, 0.0006 };
        public double[] mrec = { 0.0005, 0.002 };
        public double[] appOpen = { 0.002, 0.01 };

        public (double min, double max) For(AdFormat format)
        {
            double[] r = format switch
            {
                AdFormat.Interstitial => interstitial,
                AdFormat.Rewarded => rewarded,
                AdFormat.Banner => banner,
                AdFormat.MRec => mrec,
                _ => appOpen,
            };
            if (r == null || r.Length == 0) return (0, 0);
            double lo = Math.Max(0, r[0]), hi = r.Length > 1 ? Math.Max(lo, r[1]) : lo;
            return (lo, hi);
        }
    }

    /// <summary>Faults to inject, for testing the game's handling of a misbehaving SDK.</summary>
    [Serializable]
    public sealed class FailureSettings
    {
        /// <summary>Every load comes back unfilled.</summary>
        public bool noFill;
        /// <summary>Every full-screen show fails to display.</summary>
        public bool displayFailure;
        /// <summary>No internet: loads are skipped or fail, the consent update and the fetch fail.</summary>
        public bool offline;
        /// <summary>SDK calls that throw: any of "init", "load", "show", "view", "appOpen", "consent", "analytics".</summary>
        public string[] throwInCalls = Array.Empty<string>();
        /// <summary>Outcome of the remote-config fetch: "none" (success), "throttled", "error", "pending", "canceled".</summary>
        public string fetch = "none";
        /// <summary>The analytics dependency check reports unavailable.</summary>
        public bool analyticsUnavailable;

        public bool Throws(string call) => throwInCalls != null && Array.IndexOf(throwInCalls, call) >= 0;
    }

    [Serializable]
    public sealed class PresentationSettings
    {
        /// <summary>Interstitial countdown before its close button appears.</summary>
        public float interstitialSeconds = 5;
        /// <summary>Length of a rewarded video; the reward needs all of it.</summary>
        public float rewardedSeconds = 6;
        public float appOpenSeconds = 3;
    }

    [Serializable]
    public sealed class ConsentSettings
    {
        /// <summary>The player's region needs a consent answer before ads may be personalised.</summary>
        public bool required = true;
        public string file = "consent.json";
    }

    [Serializable]
    public sealed class AnalyticsSettings
    {
        public double latencySeconds = 0.2;
        /// <summary>How long a throttled fetch stays throttled.</summary>
        public double throttleSeconds = 3600;
        public string eventsFile = "analytics.jsonl";
        public string attributionFile = "attribution.jsonl";
        public string remoteConfigFile = "remote_config.json";
    }

    /// <summary>
    /// Shipped settings with the data folder's file laid over them, key by key. A file that is
    /// broken or holds a value of the wrong kind is reported and left out; nothing shipped is lost.
    /// </summary>
    public static AdSettings Load(string contentFolder, string dataFolder)
    {
        string shippedPath = contentFolder == null ? null : Path.Combine(contentFolder, FileName);
        string overPath = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        string shipped = ReadText(shippedPath), over = ReadText(overPath);
        if (shipped != null && TryApply(shippedPath, shipped) == null) shipped = null;
        if (over != null)
        {
            var result = TryApply(overPath, shipped, over);
            if (result != null) return result;
        }
        return TryApply(shippedPath, shipped) ?? new AdSettings();
    }

    /// <summary>Fresh defaults with the texts laid on in turn; null (reported against <paramref name="path"/>) if the last fails.</summary>
    static AdSettings TryApply(string path, params string[] texts)
    {
        var settings = new AdSettings();
        foreach (string text in texts)
        {
            if (text == null) continue;
            try
            {
                if (!text.TrimStart().StartsWith('{')) throw new FormatException("not a JSON object");
                JsonUtility.FromJsonOverwrite(text, settings);
            }
            catch (Exception e) when (e is JsonFormatException or FormatException)
            {
                Debug.LogError($"Zarvik: ad settings file '{path}' cannot be used ({e.Message}); it is left out.");
                return null;
            }
        }
        return settings;
    }

    static string ReadText(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Zarvik: ad settings file '{path}' cannot be read ({e.Message}); it is left out.");
            return null;
        }
    }
}
