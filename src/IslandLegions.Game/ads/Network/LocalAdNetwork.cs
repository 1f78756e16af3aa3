/*
 * Simulates an ad mediation network by keeping one Unit record per ad unit id and answering calls
 * through events instead of return values. Initialize must finish before a load can fill; Load
 * then leads to FinishLoad, while Show hands the ad to the overlay through the main-thread
 * dispatcher and comes back through EndShow. Banner and MREC views go through CreateView, LoadView
 * and RefreshView, which keep rescheduling one another, and Reveal draws the ad and pays for it.
 * Callers, the worker and the game thread share the units, so their state changes under _lock and
 * events are raised outside it.
 */
using System.Text.RegularExpressions;
using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>
/// Our own mediation network: house ads drawn in the window. Initialises and loads on its worker
/// thread after the configured latency, fills by the configured rates, and raises every event from
/// that thread. Faults (no fill, display failure, throwing calls, offline) are injected by settings.
/// </summary>
public sealed partial class LocalAdNetwork : IAdNetwork
{
    public const string Name = "Zarvik Local Mediation";
    public const string HouseNetwork = "House";

    sealed class Unit
    {
        public AdFormat format;
        /// <summary>
        /// Both ready and showing can be true: a unit may load its next ad while the current one is
        /// still on screen.
        /// </summary>
        public bool loading, ready, showing;
        public AdInfo ad;
        // banner and MREC views
        public bool isView, created, visible, paid;
        public AdViewPosition position;
        public Color background = Color.white;
        public readonly Dictionary<string, string> extras = new();
    }

    /// <summary>
    /// Guards _units and the mutable fields of its units. Handlers run after it is released, so a
    /// slow one does not hold up other threads.
    /// </summary>
    readonly object _lock = new();
    readonly Dictionary<string, Unit> _units = new();
    readonly AdSettings _settings;
    readonly AdWorker _worker;
    readonly MainThreadDispatcher _main;
    readonly AdOverlay _overlay;
    readonly IReachability _reachability;
    readonly Func<bool> _personalisedAllowed;
    readonly Random _random;
    string _sdkKey;
    /// <summary>
    /// Volatile because the worker sets it while other threads read it without taking _lock.
    /// </summary>
    volatile bool _initialized;
    bool _initializing;
    int _creative;

    public LocalAdNetwork(AdSettings settings, AdWorker worker, MainThreadDispatcher main, AdOverlay overlay,
        IReachability reachability, Func<bool> personalisedAllowed, int? seed = null)
    {
        _settings = settings;
        _worker = worker;
        _main = main;
        _overlay = overlay;
        _reachability = reachability;
        // With no consent callback, ads count as personalised.
        _personalisedAllowed = personalisedAllowed ?? (() => true);
        // A fixed seed repeats the same sequence of fill and revenue draws.
        _random = seed is int fixedSeed ? new Random(fixedSeed) : new Random();
    }

    public string MediationName => Name;
    public string AttributionCode => "zarvik_local";
    public bool IsInitialized => _initialized;
    public event Action Initialized;

    public FullscreenAdEvents Interstitial { get; } = new();
    public FullscreenAdEvents Rewarded { get; } = new();
    public AdViewEvents Banner { get; } = new();
    public AdViewEvents MRec { get; } = new();

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyPattern();
    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex UnitIdPattern();

    /// <summary>
    /// The null test comes first because IsMatch throws on null.
    /// </summary>
    public static bool IsValidSdkKey(string key) => key != null && SdkKeyPattern().IsMatch(key);
    public static bool IsValidUnitId(string id) => id != null && UnitIdPattern().IsMatch(id);

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey;

    public void Initialize()
    {
        ThrowIfInjected("init");
        lock (_lock)
        {
            // A repeated call returns silently, so Initialized is raised once.
            if (_initialized || _initializing) return;
            _initializing = true;
        }
        _worker.Post(() =>
        {
            // Set before the event, so a handler that starts loading at once finds the network
            // initialised.
            _initialized = true;
            Initialized?.Invoke();
        }, _settings.network.initLatencySeconds);
    }

    // ---- full-screen formats ----

    public bool IsReady(AdFormat format, string adUnitId)
    {
        // False while the unit is on screen, even if its next ad has already loaded.
        lock (_lock) return _units.TryGetValue(Key(adUnitId), out var u) && u.format == format && u.ready && !u.showing;
    }

    public void Load(AdFormat format, string adUnitId)
    {
        ThrowIfInjected("load");
        Unit unit;
        lock (_lock)
        {
            unit = UnitFor(format, adUnitId);
            // No event follows in this case: a running load will report by itself, and a ready ad
            // is already there to show.
            if (unit.loading || unit.ready) return;
            unit.loading = true;
        }
        _worker.Post(() => FinishLoad(unit, adUnitId), _settings.network.loadLatencySeconds);
    }

    void FinishLoad(Unit unit, string id)
    {
        AdErrorInfo error = LoadError(unit.format, id);
        AdInfo ad = error == null ? NewAd(unit.format, id) : null;
        lock (_lock)
        {
            unit.loading = false;
            unit.ready = ad != null;
            unit.ad = ad;
            unit.paid = false;
        }
        // The unit is updated before the event, so a Loaded handler can call Show straight away.
        var events = EventsOf(unit.format);
        if (ad != null) events.RaiseLoaded(id, ad);
        else events.RaiseLoadFailed(id, error);
    }

    public void Show(AdFormat format, string adUnitId)
    {
        ThrowIfInjected("show");
        var events = EventsOf(format);
        Unit unit;
        AdInfo ad;
        AdErrorInfo error = null;
        lock (_lock)
        {
            unit = UnitFor(format, adUnitId);
            ad = unit.ad;
            // Also covers a second Show of a unit that is already on screen. The loaded ad is kept
            // here and in the next case, so a later Show can still use it.
            if (!unit.ready || unit.showing) error = new AdErrorInfo(AdErrorCode.FullscreenAdNotReady, "The ad is not ready.");
            else if (AnyFullscreenShowing()) error = new AdErrorInfo(AdErrorCode.FullscreenAdAlreadyShowing, "Another ad is on screen.");
            else if (_settings.failures.displayFailure)
            {
                // A display failure uses up the ad, so the unit needs a new Load before another
                // Show.
                error = new AdErrorInfo(AdErrorCode.AdDisplayFailed, "The ad could not be displayed.");
                unit.ready = false;
                unit.ad = null;
            }
            else
            {
                unit.ready = false;
                // Claimed under the lock, before the overlay opens, so a second Show arriving in
                // between is refused.
                unit.showing = true;
            }
        }
        if (error != null)
        {
            // Failures reach the caller as an event on the worker, not as an exception or a return
            // value.
            _worker.Post(() => events.RaiseDisplayFailed(adUnitId, error, ad));
            return;
        }
        float seconds = format == AdFormat.Rewarded ? _settings.presentation.rewardedSeconds : _settings.presentation.interstitialSeconds;
        var session = new AdSession(format, ad, seconds);
        session.clicked = () => _worker.Post(() => events.RaiseClicked(adUnitId, ad));
        // The overlay belongs to the game thread, so the call crosses to it here, and the events
        // cross back to the worker.
        _main.Post(() =>
        {
            _overlay.Begin(session, watched => EndShow(unit, adUnitId, ad, watched));
            _worker.Post(() =>
            {
                events.RaiseDisplayed(adUnitId, ad);
                events.RaiseRevenuePaid(adUnitId, ad);
            });
        });
    }

    /// <summary>
    /// Called by the overlay when the session ends, which AdSession allows once. It frees the unit
    /// so that another full-screen ad may show.
    /// </summary>
    void EndShow(Unit unit, string id, AdInfo ad, bool watchedToEnd)
    {
        lock (_lock)
        {
            unit.showing = false;
            // A load that finished while this ad was up keeps its new ad.
            if (ReferenceEquals(unit.ad, ad)) { unit.ad = null; unit.ready = false; }
        }
        var events = EventsOf(unit.format);
        _worker.Post(() =>
        {
            // The reward goes out before Hidden, so a handler that settles the result on Hidden
            // already knows about it.
            if (unit.format == AdFormat.Rewarded && watchedToEnd) events.RaiseRewardReceived(id, new AdReward(), ad);
            events.RaiseHidden(id, ad);
        });
    }

    /// <summary>
    /// The caller must hold _lock, since this walks the shared dictionary.
    /// </summary>
    bool AnyFullscreenShowing()
    {
        foreach (var u in _units.Values) if (u.showing) return true;
        return false;
    }

    // ---- banner and MREC ----

    public void CreateView(AdFormat format, string adUnitId, AdViewPosition position)
    {
        ThrowIfInjected("view");
        Unit unit;
        lock (_lock)
        {
            unit = UnitFor(format, adUnitId);
            unit.isView = true;
            unit.position = position;
            // A repeated call updates the stored format and position but starts no load, as that
            // could set a second refresh chain going beside the first.
            if (unit.created) return;
            unit.created = true;
        }
        LoadView(unit, adUnitId);
    }

    void LoadView(Unit unit, string id)
    {
        lock (_lock)
        {
            // One load at a time; the one in progress schedules the next refresh itself.
            if (unit.loading) return;
            unit.loading = true;
        }
        _worker.Post(() =>
        {
            AdErrorInfo error = LoadError(unit.format, id);
            AdInfo ad = error == null ? NewAd(unit.format, id) : null;
            bool visible;
            lock (_lock)
            {
                unit.loading = false;
                // A failed load leaves the previous ad in place, so a view on screen keeps its
                // picture. Clearing paid lets the new ad earn its own impression.
                if (ad != null) { unit.ad = ad; unit.ready = true; unit.paid = false; }
                visible = unit.visible;
            }
            var events = ViewEventsOf(unit.format);
            if (ad != null)
            {
                events.RaiseLoaded(id, ad);
                if (visible) Reveal(unit, id);
            }
            else events.RaiseLoadFailed(id, error);
            // Views refresh themselves: a new ad while shown, another try after a recoverable failure.
            bool retry = error == null || (error.Code != AdErrorCode.InvalidAdUnitId && error.Code != AdErrorCode.InvalidSdkKey);
            // An invalid id or key ends the chain, as does an interval of zero or less.
            if (retry && _settings.network.bannerRefreshSeconds > 0)
                _worker.Post(() => RefreshView(unit, id), _settings.network.bannerRefreshSeconds);
        }, _settings.network.loadLatencySeconds);
    }

    void RefreshView(Unit unit, string id)
    {
        bool again;
        // A hidden view that already holds an ad does not load another; it only checks again after
        // the next interval. A view without an ad keeps trying even while hidden.
        lock (_lock) again = unit.created && (unit.visible || !unit.ready);
        if (again) LoadView(unit, id);
        else if (_settings.network.bannerRefreshSeconds > 0) _worker.Post(() => RefreshView(unit, id), _settings.network.bannerRefreshSeconds);
    }

    public void SetViewExtraParameter(string adUnitId, string key, string value)
    {
        // The caller gives no format, so Banner applies only to an unknown id, and keepFormat
        // stops an existing MREC unit from becoming a banner. A null key becomes "" because a
        // dictionary rejects null keys.
        lock (_lock) UnitFor(AdFormat.Banner, adUnitId, keepFormat: true).extras[key ?? ""] = value;
    }

    public void SetViewBackgroundColor(string adUnitId, Color color)
    {
        lock (_lock) UnitFor(AdFormat.Banner, adUnitId, keepFormat: true).background = color;
    }

    public void ShowView(string adUnitId)
    {
        ThrowIfInjected("view");
        Unit unit;
        lock (_lock)
        {
            // Shown before it is created: it appears once created and loaded.
            unit = UnitFor(AdFormat.Banner, adUnitId, keepFormat: true);
            unit.visible = true;
            // Nothing to draw yet: LoadView reads visible when its load finishes and reveals the
            // view then.
            if (!unit.ready) return;
        }
        Reveal(unit, adUnitId);
    }

    public void HideView(string adUnitId)
    {
        ThrowIfInjected("view");
        Unit unit;
        lock (_lock)
        {
            unit = UnitFor(AdFormat.Banner, adUnitId, keepFormat: true);
            unit.visible = false;
        }
        _main.Post(() => _overlay.SetView(unit.format, false, null));
    }

    /// <summary>Puts a loaded view on screen and pays its impression once per ad.</summary>
    void Reveal(Unit unit, string id)
    {
        AdInfo ad;
        bool pay;
        lock (_lock)
        {
            ad = unit.ad;
            // Tested and set in one lock, so two overlapping calls cannot both pay. Showing,
            // hiding and showing the same ad pays once; a refresh that brings a second ad pays
            // once more.
            pay = !unit.paid && ad != null;
            unit.paid = true;
        }
        _main.Post(() =>
        {
            bool stillVisible;
            // Checked again on the game thread, because HideView may have run since this was
            // queued.
            lock (_lock) stillVisible = unit.visible;
            if (stillVisible) _overlay.SetView(unit.format, true, ad);
        });
        if (pay) _worker.Post(() => ViewEventsOf(unit.format).RaiseRevenuePaid(id, ad));
    }

    // ---- shared ----

    AdErrorInfo LoadError(AdFormat format, string id)
    {
        // The first failing check decides the code: offline with a bad key reports NoNetwork, not
        // InvalidSdkKey. Null means the load fills.
        if (!_initialized) return new AdErrorInfo(AdErrorCode.NotInitialized, "The network is not initialised.");
        if (!_reachability.IsReachable || _settings.failures.offline) return new AdErrorInfo(AdErrorCode.NoNetwork, "No internet connection.");
        if (!IsValidSdkKey(_sdkKey)) return new AdErrorInfo(AdErrorCode.InvalidSdkKey, "The SDK key is not valid.");
        if (!IsValidUnitId(id)) return new AdErrorInfo(AdErrorCode.InvalidAdUnitId, "The ad unit id is not valid.");
        double rate = _settings.network.fillRate.For(format);
        double draw;
        // Random is not thread-safe, so draws are serialised on the instance itself.
        lock (_random) draw = _random.NextDouble();
        // The draw lies from 0 up to but not including 1, so a rate of 1 fills on each draw and 0
        // on none. At 0.8, a draw of 0.79 fills and 0.8 does not.
        if (_settings.failures.noFill || draw >= rate) return new AdErrorInfo(AdErrorCode.NoFill, "No ad to show.");
        return null;
    }

    AdInfo NewAd(AdFormat format, string id)
    {
        var (min, max) = _settings.network.revenueUsd.For(format);
        double revenue;
        // Scales the draw into the range: with min 0.01, max 0.03 and a draw of 0.5, revenue is
        // 0.02.
        lock (_random) revenue = min + (max - min) * _random.NextDouble();
        // Consent is read for each new ad, so a changed answer counts from the next load. Creative
        // numbers start at 1 and are shared by all formats.
        return new AdInfo
        {
            AdUnitIdentifier = id,
            AdFormat = AdInfo.FormatName(format),
            NetworkName = HouseNetwork,
            Revenue = revenue,
            Personalised = _personalisedAllowed(),
            Creative = Interlocked.Increment(ref _creative),
        };
    }

    /// <summary>
    /// Finds or creates the unit; the caller must hold _lock. Unless keepFormat is set, an existing
    /// unit takes on the format passed in.
    /// </summary>
    Unit UnitFor(AdFormat format, string id, bool keepFormat = false)
    {
        string key = Key(id);
        if (!_units.TryGetValue(key, out var unit))
        {
            unit = new Unit { format = format };
            _units[key] = unit;
        }
        else if (!keepFormat) unit.format = format;
        return unit;
    }

    /// <summary>
    /// A null id maps to "", so it gets a unit and fails later in LoadError instead of throwing at
    /// the lookup.
    /// </summary>
    static string Key(string id) => id ?? "";

    /// <summary>
    /// Any format other than Rewarded reports through the Interstitial events.
    /// </summary>
    FullscreenAdEvents EventsOf(AdFormat format) => format == AdFormat.Rewarded ? Rewarded : Interstitial;
    AdViewEvents ViewEventsOf(AdFormat format) => format == AdFormat.MRec ? MRec : Banner;

    /// <summary>
    /// Callers run this before touching any state, so an injected exception leaves the units
    /// unchanged.
    /// </summary>
    void ThrowIfInjected(string call)
    {
        if (_settings.failures.Throws(call)) throw new InvalidOperationException($"Injected failure in the '{call}' call.");
    }
}
