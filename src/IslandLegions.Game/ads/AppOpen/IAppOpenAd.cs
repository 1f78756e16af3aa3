namespace IslandLegions.Game.Ads;

/// <summary>A loaded app-open ad. Its events arrive on the game thread.</summary>
public interface IAppOpenAd
{
    event Action Closed;
    event Action<AppOpenAdError> FailedToPresent;
    event Action Opened;
    event Action ImpressionRecorded;
    event Action<AdValue> Paid;

    void Show();
    void Destroy();
}
