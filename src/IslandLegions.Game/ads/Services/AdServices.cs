using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>
/// The SDKs the ad layer talks to, in one place. Each is made on first use from <see cref="settings"/>
/// (the ones read every frame are read without the lock once made);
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
    static string _contentFolder;

    static AdServices() => EngineRuntime.Resetting += Reset;

    // Read every frame: once made, without the lock.
    static T Made<T>(ref T field, Func<T> make) where T : class
    {
        var made = Volatile.Read(ref field);
        if (made != null) return made;
        lock (_lock) return field ??= make();
    }

    public static AdSettings settings
    {
        get
        {
            lock (_lock) if (_settings != null) return _settings;
            var loaded = AdSettings.Load(contentFolder, Application.persistentDataPath);
            lock (_lock) return _settings ??= loaded;
        }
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

    /// <summary>The SDK thread: frame-locked in headless runs (reproducible), free-running in a window.</summary>
    public static AdWorker worker
    {
        get => Made(ref _worker, static () => new AdWorker(Application.isHeadless ? () => Time.unscaledTime : null));
    }

    /// <summary>
    /// The folder of the shipped ad files: the engine's content folder when it holds them, else the
    /// nearest "content" folder above the program that does (a run from the build output).
    /// </summary>
    public static string contentFolder
    {
        get
        {
            lock (_lock)
            {
                if (_contentFolder != null) return _contentFolder;
                string configured = Application.contentPath;
                if (HasAdFiles(configured)) return _contentFolder = configured;
                for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                {
                    string candidate = Path.Combine(dir.FullName, "content");
                    if (HasAdFiles(candidate)) return _contentFolder = candidate;
                }
                return _contentFolder = configured;
            }
        }
        set { lock (_lock) _contentFolder = value; }
    }

    static bool HasAdFiles(string folder) =>
        !string.IsNullOrEmpty(folder) && (File.Exists(Path.Combine(folder, AdSettings.FileName)) || File.Exists(Path.Combine(folder, LocalAnalytics.RemoteConfigFileName)));

    public static MainThreadDispatcher mainThread
    {
        get => Made(ref _mainThread, static () => new MainThreadDispatcher());
    }

    /// <summary>Draws ads: on the UI layer in a window, scripted (watched through, consent given) headless.</summary>
    public static IAdPresenter presenter
    {
        get => Made(ref _presenter, static () => Application.isHeadless ? new ScriptedAdPresenter() : new UiAdPresenter());
        set { lock (_lock) _presenter = value; }
    }

    public static AdOverlay overlay
    {
        get => Made(ref _overlay, static () => new AdOverlay(() => presenter));
    }

    public static IAnalyticsService analytics
    {
        get
        {
            var (s, c, r, w, f) = (settings, clock, reachability, worker, contentFolder);
            lock (_lock) return _analytics ??= new LocalAnalytics(s, c, r, w, f, Application.persistentDataPath);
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
            lock (_lock) return _network ??= new LocalAdNetwork(s, w, m, o, r, () => c.CanPersonaliseAds, Seed(s, 0));
        }
        set { lock (_lock) _network = value; }
    }

    public static IAppOpenAdService appOpenAds
    {
        get
        {
            var (s, w, m, o, r, c) = (settings, worker, mainThread, overlay, reachability, consent);
            lock (_lock) return _appOpenAds ??= new LocalAppOpenAds(s, w, m, o, r, () => c.CanPersonaliseAds, Seed(s, 1));
        }
        set { lock (_lock) _appOpenAds = value; }
    }

    /// <summary>
    /// The fill and revenue draws' seed: the settings' own, else the run's seed in a headless run (so a
    /// seed replays the same ads), else none.
    /// </summary>
    static int? Seed(AdSettings s, int stream)
    {
        if (s.network.seed != 0) return s.network.seed + stream;
        if (Application.isHeadless) return tumbark.managers.GameEntry.options.seed * 31 + stream;
        return null;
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
            _surface = null; _contentFolder = null;
        }
        worker?.Dispose();
        AppOpenAdManager.ResetStatics();
        AdsController.dataReady = AdsController.DataSingletonReady;
    }
}
