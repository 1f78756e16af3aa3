using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>
/// The mediation network the ad adapter talks to. Every operation is by ad unit id; events arrive on
/// the network's own thread. Calls may throw (the adapter catches).
/// </summary>
public interface IAdNetwork
{
    /// <summary>Name sent as the ad platform with revenue.</summary>
    string MediationName { get; }
    /// <summary>The attribution sink's code for this mediation platform.</summary>
    string AttributionCode { get; }
    bool IsInitialized { get; }
    event Action Initialized;

    void SetSdkKey(string sdkKey);
    /// <summary>Starts initialising; <see cref="Initialized"/> follows.</summary>
    void Initialize();

    FullscreenAdEvents Interstitial { get; }
    FullscreenAdEvents Rewarded { get; }
    AdViewEvents Banner { get; }
    AdViewEvents MRec { get; }

    bool IsReady(AdFormat format, string adUnitId);
    void Load(AdFormat format, string adUnitId);
    void Show(AdFormat format, string adUnitId);

    /// <summary>Creates a banner or MREC view, hidden, and starts loading it.</summary>
    void CreateView(AdFormat format, string adUnitId, AdViewPosition position);
    void SetViewExtraParameter(string adUnitId, string key, string value);
    void SetViewBackgroundColor(string adUnitId, Color color);
    void ShowView(string adUnitId);
    void HideView(string adUnitId);
}
