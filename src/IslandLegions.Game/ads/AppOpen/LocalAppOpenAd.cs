/*
 * Show settles the outcome at once but posts the events to the main queue, so they arrive after it
 * has returned. A refused ad raises just FailedToPresent. Otherwise an overlay session begins,
 * Opened, ImpressionRecorded and Paid follow in that order, and the session's end raises Closed.
 */
namespace IslandLegions.Game.Ads;

/// <summary>One loaded splash ad of <see cref="LocalAppOpenAds"/>. Shown once; events on the game thread.</summary>
public sealed class LocalAppOpenAd : IAppOpenAd
{
    readonly LocalAppOpenAds _sdk;
    bool _used, _destroyed;

    internal LocalAppOpenAd(LocalAppOpenAds sdk, AdInfo info)
    {
        _sdk = sdk;
        Info = info;
    }

    public AdInfo Info { get; }

    public event Action Closed;
    public event Action<AppOpenAdError> FailedToPresent;
    public event Action Opened;
    public event Action ImpressionRecorded;
    public event Action<AdValue> Paid;

    public void Show()
    {
        if (_sdk.settings.failures.Throws("appOpen")) throw new InvalidOperationException("Injected failure in the 'appOpen' call.");
        AppOpenAdError error = null;
        if (_destroyed) error = new AppOpenAdError("The ad was destroyed.");
        else if (_used) error = new AppOpenAdError("The ad was already shown.");
        else if (_sdk.settings.failures.displayFailure) error = new AppOpenAdError("The ad could not be displayed.");
        // Set even when the display fails, so a failed ad cannot be retried and a new one must be
        // loaded.
        _used = true;
        if (error != null)
        {
            _sdk.main.Post(() => FailedToPresent?.Invoke(error));
            return;
        }
        var session = new AdSession(AdFormat.AppOpen, Info, _sdk.settings.presentation.appOpenSeconds);
        _sdk.main.Post(() =>
        {
            _sdk.overlay.Begin(session, _ => Closed?.Invoke());
            Opened?.Invoke();
            ImpressionRecorded?.Invoke();
            // Converts revenue to millionths: 0.0125 becomes 12500.
            Paid?.Invoke(new AdValue("USD", (long)Math.Round(Info.Revenue * 1_000_000)));
        });
    }

    public void Destroy() => _destroyed = true;
}
