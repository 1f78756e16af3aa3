using System.Collections;
using System.Collections.Concurrent;
using IslandLegions.Engine;
using IslandLegions.Game.Ads;
using tumbark.managers;

/// <summary>
/// The one entry point for ads. Screens ask it for a rewarded video or an interstitial with a
/// continuation; it spaces interstitials with a cool-down, starts the ad stack once the remote
/// configuration is in, and runs every continuation on the game thread, at most once.
/// </summary>
public class AdsController : Behaviour, OnMaxCallBackListener
{
    public static AdsController instance;

    /// <summary>Whether the data singleton is up; the stack waits for it. Tests may stand in for it.</summary>
    public static Func<bool> dataReady = DataSingletonReady;

    public static bool DataSingletonReady() => DataManager.Instance != null;

    public bool testAds;
    public bool dontShowForTest;
    public string[] openAdIDs = Array.Empty<string>();
    public Action rewardCallback;
    public Action interCallback;
    /// <summary>Interstitial cool-down still to run, in seconds. Game thread only.</summary>
    public float timeShowInterValue;
    public volatile bool rewardedVideoAvailability;
    public MaxInstances maxInstances;

    readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    bool _bannerRequested;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        var s = AdServices.settings;
        testAds = s.testAds;
        dontShowForTest = s.dontShowForTest;
        openAdIDs = s.openAdIDs ?? Array.Empty<string>();
        AdServices.EnsureSurface();
    }

    // Routines start on the first frame: the engine runs none from a creation step.
    protected override void Start()
    {
        if (instance == this) StartCoroutine(Initialise());
    }

    IEnumerator Initialise()
    {
        yield return new WaitUntil(() => dataReady() && FirebaseManager.Instance != null && FirebaseManager.Instance.initDone);
        timeShowInterValue = FirebaseManager.Instance.timeShowInters;
        var adapter = GetComponent<MaxInstances>() ?? gameObject.AddComponent<MaxInstances>();
        adapter.maxCallback = this;
        maxInstances = adapter;
        maxInstances.InitMAXSDK();
        try
        {
            AdServices.appOpenAds.Initialize(() => AppOpenAdManager.Instance.LoadAd());
        }
        catch (Exception e)
        {
            Debug.LogError("Zarvik: app-open ad SDK failed to start: " + e.Message);
        }
        if (_bannerRequested && !dontShowForTest) maxInstances.ShowBaner();
    }

    protected override void Update()
    {
        timeShowInterValue = Math.Max(0f, timeShowInterValue - Time.unscaledDeltaTime);
        DrainMainThreadQueue();
    }

    /// <summary>Runs what ad events queued since the last frame; work queued meanwhile waits a frame.</summary>
    void DrainMainThreadQueue()
    {
        int count = _mainThreadQueue.Count;
        for (int i = 0; i < count && _mainThreadQueue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { Debug.LogError("Zarvik: ad continuation failed: " + e); }
        }
    }

    /// <summary>
    /// Shows a rewarded video. True when one started (or ads are off for testing); the callback runs
    /// on a later frame, only if the player watched to the end. False (callback never run) when none is ready.
    /// </summary>
    public bool ShowReward(Action callback, string placement)
    {
        Analytics.LogEvent("AdsReward_ClickButton", "placement", placement ?? "");
        if (dontShowForTest)
        {
            callback?.Invoke();
            return true;
        }
        if (maxInstances == null) return false;
        Action previous = Interlocked.Exchange(ref rewardCallback, callback);
        if (!maxInstances.ShowRewardedAd(placement))
        {
            Interlocked.CompareExchange(ref rewardCallback, previous, callback);
            return false;
        }
        AppOpenAdManager.OpenAdsFlag = 1;
        return true;
    }

    /// <summary>
    /// Shows an interstitial if the cool-down allows. The callback runs exactly once: after the ad
    /// closes (a later frame), or at once when no ad is shown. True unless an ad was wanted and none was ready.
    /// </summary>
    public bool ShowInter(Action callback, string placement)
    {
        Analytics.LogEvent("AdsInter_TriggerShow", "Placement", placement ?? "");
        if (interPause())
        {
            callback?.Invoke();
            return true;
        }
        if (maxInstances == null)
        {
            callback?.Invoke();
            return false;
        }
        Action previous = Interlocked.Exchange(ref interCallback, callback);
        if (!maxInstances.ShowInterstitial(placement))
        {
            // Taken back, unless an ad event already queued it.
            if (Interlocked.CompareExchange(ref interCallback, previous, callback) == callback) callback?.Invoke();
            return false;
        }
        AppOpenAdManager.OpenAdsFlag = 1;
        return true;
    }

    public void RequestBanner()
    {
        if (dontShowForTest) return;
        if (maxInstances == null)
        {
            // The stack is not up yet: the banner appears once it is.
            _bannerRequested = true;
            return;
        }
        maxInstances.ShowBaner();
    }

    public void HideBanner()
    {
        _bannerRequested = false;
        maxInstances?.HideBaner();
    }

    public void ToggleMrec() => maxInstances?.ToggleMRecVisibility();

    /// <summary>True when an interstitial must not be shown now.</summary>
    public bool interPause() => dontShowForTest || timeShowInterValue > 0f;

    public void OnInterShowResult(bool complete)
    {
        _mainThreadQueue.Enqueue(RestartCoolDown);
        // Cleared as it is queued: a second result from the network cannot replay it.
        Action callback = Interlocked.Exchange(ref interCallback, null);
        if (callback != null) _mainThreadQueue.Enqueue(callback);
    }

    public void OnRewardShowResult(bool complete)
    {
        _mainThreadQueue.Enqueue(RestartCoolDown);
        // Taken either way; only an earned reward runs it.
        Action callback = Interlocked.Exchange(ref rewardCallback, null);
        if (complete && callback != null) _mainThreadQueue.Enqueue(callback);
    }

    void RestartCoolDown()
    {
        var firebase = FirebaseManager.Instance;
        if (firebase != null) timeShowInterValue = firebase.timeShowInters;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
