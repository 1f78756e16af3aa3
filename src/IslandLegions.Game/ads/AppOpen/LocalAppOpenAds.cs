/*
 * Simulates an app-open ad network inside the game. Load posts a delayed job to the worker, which
 * picks an error or a LocalAppOpenAd from the settings, the reachability and a random draw, then
 * hands the result to the dispatcher for the callback. Initialize takes the same route from worker
 * to dispatcher with only a latency. Both calls run Throw first, so an injected failure reaches
 * the caller as an exception and not through the callback.
 */
namespace IslandLegions.Game.Ads;

/// <summary>
/// Our own app-open ad SDK: a full-screen splash drawn in the window. Loads wait the network latency
/// on the worker thread and complete on the game thread.
/// </summary>
public sealed class LocalAppOpenAds : IAppOpenAdService
{
    public const string TestUnit = "test-app-open";

    readonly AdSettings _settings;
    readonly AdWorker _worker;
    readonly MainThreadDispatcher _main;
    readonly AdOverlay _overlay;
    readonly IReachability _reachability;
    readonly Func<bool> _personalisedAllowed;
    /// <summary>
    /// Random is not thread-safe, so the load job locks it around each draw.
    /// </summary>
    readonly Random _random;

    public LocalAppOpenAds(AdSettings settings, AdWorker worker, MainThreadDispatcher main, AdOverlay overlay,
        IReachability reachability, Func<bool> personalisedAllowed, int? seed = null)
    {
        _settings = settings;
        _worker = worker;
        _main = main;
        _overlay = overlay;
        _reachability = reachability;
        _personalisedAllowed = personalisedAllowed ?? (() => true);
        _random = seed is int fixedSeed ? new Random(fixedSeed) : new Random();
    }

    public string TestUnitId => TestUnit;

    internal AdSettings settings => _settings;
    internal MainThreadDispatcher main => _main;
    internal AdOverlay overlay => _overlay;

    public void Initialize(Action onComplete)
    {
        Throw();
        _worker.Post(() => _main.Post(onComplete), _settings.network.initLatencySeconds);
    }

    public void Load(string adUnitId, AdOrientation orientation, AppOpenAdRequest request, Action<IAppOpenAd, AppOpenAdError> onComplete)
    {
        Throw();
        _worker.Post(() =>
        {
            AppOpenAdError error = null;
            double draw;
            // Drawn before the checks, so every load uses up this number even when it fails for
            // another reason.
            lock (_random) draw = _random.NextDouble();
            // The first matching check wins, so being offline hides a bad unit id. The draw lies
            // in [0, 1): with a fill rate of 0.8, a draw of 0.79 fills and 0.80 does not.
            if (!_reachability.IsReachable || _settings.failures.offline) error = new AppOpenAdError("No internet connection.");
            else if (adUnitId != TestUnit && !LocalAdNetwork.IsValidUnitId(adUnitId)) error = new AppOpenAdError("The ad unit id is not valid.");
            else if (_settings.failures.noFill || draw >= _settings.network.fillRate.appOpen) error = new AppOpenAdError("No fill.");
            LocalAppOpenAd ad = null;
            if (error == null)
            {
                var (min, max) = _settings.network.revenueUsd.For(AdFormat.AppOpen);
                double revenue;
                // Scales a draw to the configured range: with min 0.01, max 0.05 and a draw of 0.5
                // the revenue is 0.03.
                lock (_random) revenue = min + (max - min) * _random.NextDouble();
                ad = new LocalAppOpenAd(this, new AdInfo
                {
                    AdUnitIdentifier = adUnitId,
                    AdFormat = AdInfo.FormatName(AdFormat.AppOpen),
                    NetworkName = LocalAdNetwork.HouseNetwork,
                    Revenue = revenue,
                    Personalised = _personalisedAllowed(),
                });
            }
            // Exactly one of ad and error is non-null here.
            _main.Post(() => onComplete?.Invoke(ad, error));
        }, _settings.network.loadLatencySeconds);
    }

    void Throw()
    {
        if (_settings.failures.Throws("appOpen")) throw new InvalidOperationException("Injected failure in the 'appOpen' call.");
    }
}
