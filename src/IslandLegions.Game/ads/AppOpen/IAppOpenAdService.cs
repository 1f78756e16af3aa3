namespace IslandLegions.Game.Ads;

/// <summary>The app-open ad SDK. Completions are delivered on the game thread.</summary>
public interface IAppOpenAdService
{
    /// <summary>The network's published test unit for app-open ads.</summary>
    string TestUnitId { get; }
    void Initialize(Action onComplete);
    /// <summary>Exactly one of the ad and the error is set in the completion.</summary>
    void Load(string adUnitId, AdOrientation orientation, AppOpenAdRequest request, Action<IAppOpenAd, AppOpenAdError> onComplete);
}
