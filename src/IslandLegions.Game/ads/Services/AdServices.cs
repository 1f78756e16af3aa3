using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>
/// The SDKs the ad layer talks to, in one place. Each is made on first use from <see cref="settings"/>;
/// tests and the app may set any of them first. <see cref="Reset"/> (run with the engine's reset)
/// stops the worker and forgets them all.
/// </summary>
public static class AdServices
{
    static readonly object _lock = new();
    static AdSettings _settings;
    static IAdClock _clock;
    static IReachability _reachability;
    static AdWorker _worker;
    static MainThreadDispatcher _mainThread;
    static AdOverlay _overlay;
    static IAdPresenter _presenter;
    static IAnalyticsService _analytics;
    static IAttributionSink _attribution;
    static IConsentService _consent;
    static IAdNetwork _network;
    static IAppOpenAdService _appOpenAds;
    static AdSurface _surface;

    static AdServices() => EngineRuntime.Resetting += Reset;

    public static AdSettings settings
    {
        get { lock (_lock) return _settings ??= AdSettings.LoadDefault(); }
        set { lock (_lock) _settings = value; }
    }

    public static IAdClock clock
    {
        get { lock (_lock) return _clock ??= new SystemAdClock(); }
        set { lock (_lock) _clock = value; }
    }

    public static IReachability reachability
    {
        get { var s = settings; lock (_lock) return _reachability ??= new SettingsReachability(s); }
        set { lock (_lock) _reachability = value; }
    }

    public static AdWorker worker
    {
        get { lock (_lock) return _worker ??= new AdWorker(); }
    }

    public static MainThreadDispatcher mainThread
    {
        get { lock (_lock) return _mainThread ??= new MainThreadDispatcher(); }
    }

    /// <summary>Draws ads: on the UI layer in a window, scripted (watched through, consent given) headless.</summary>
    public static IAdPresenter presenter
    {
        get { lock (_lock) return _presenter ??= Application.isHeadless ? new ScriptedAdPresenter() : new UiAdPresenter(); }
        set { lock (_lock) _presenter = value; }
    }

    public static AdOverlay overlay
    {
        get { lock (_lock) return _overlay ??= new AdOverlay(() => presenter); }
    }

    public static IAnalyticsService analytics
    {
        get
        {
            var (s, c, r) = (settings, clock, reachability);
            lock (_lock) return _analytics ??= new LocalAnalytics(s, c, r, Application.contentPath, Application.persistentDataPath);
        }
        set { lock (_lock) _analytics = value; }
    }

    public static IAttributionSink attribution
    {
        get
        {
            var (s, c) = (settings, clock);
            lock (_lock) return _attribution ??= new LocalAttribution(s, c, Application.persistentDataPath);
        }
        set { lock (_lock) _attribution = value; }
    }

    public static IConsentService consent
    {
        get
        {
            var (s, m, o, r, c) = (settings, mainThread, overlay, reachability, clock);
            lock (_lock) return _consent ??= new LocalConsentService(s, m, o, r, c, Application.persistentDataPath);
        }
        set { lock (_lock) _consent = value; }
    }

    public static IAdNetwork network
    {
        get
        {
            var (s, w, m, o, r, c) = (settings, worker, mainThread, overlay, reachability, consent);
            lock (_lock) return _network ??= new LocalAdNetwork(s, w, m, o, r, () => c.CanPersonaliseAds);
        }
        set { lock (_lock) _network = value; }
    }

    public static IAppOpenAdService appOpenAds
    {
        get
        {
            var (s, w, m, o, r, c) = (settings, worker, mainThread, overlay, reachability, consent);
            lock (_lock) return _appOpenAds ??= new LocalAppOpenAds(s, w, m, o, r, () => c.CanPersonaliseAds);
        }
        set { lock (_lock) _appOpenAds = value; }
    }

    /// <summary>Makes sure the per-frame pump exists. Game thread only.</summary>
    public static void EnsureSurface()
    {
        if (_surface != null) return;
        var go = new GameObject("AdSurface");
        EngineObject.DontDestroyOnLoad(go);
        _surface = go.AddComponent<AdSurface>();
    }

    /// <summary>Stops the worker and forgets every service and the app-open state.</summary>
    public static void Reset()
    {
        AdWorker worker;
        lock (_lock)
        {
            worker = _worker;
            _settings = null; _clock = null; _reachability = null; _worker = null; _mainThread = null; _overlay = null;
            _presenter = null; _analytics = null; _attribution = null; _consent = null; _network = null; _appOpenAds = null;
            _surface = null;
        }
        worker?.Dispose();
        AppOpenAdManager.ResetStatics();
        AdsController.dataReady = AdsController.DataSingletonReady;
    }
}
