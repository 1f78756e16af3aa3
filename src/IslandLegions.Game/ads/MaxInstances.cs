/*
 * Starts the ad SDK and keeps the interstitial and rewarded ads in a cycle of load, show and
 * reload. Awake copies the ids from the settings; InitMAXSDK then starts the network, whose
 * Initialized event sets up every format and requests the first ads. A failed load queues a
 * delayed retry, and an ad that closes or fails to display is replaced at once. Handlers may run
 * off the game thread, so retries pass through a concurrent queue that Update empties into
 * coroutines. Outcomes of a show go to maxCallback.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using IslandLegions.Engine;
using IslandLegions.Game.Ads;

/// <summary>
/// The ad network adapter: keeps one interstitial and one rewarded ad loaded (retrying failed loads
/// with back-off), shows them on request, runs the banner and the MREC, reports every step as an
/// analytics event and forwards revenue. Network events may arrive on the network's thread.
/// </summary>
public partial class MaxInstances : Behaviour
{
    public string MaxSdkKey = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string BannerAdUnitId = "";
    public string MRecAdUnitId = "";

    /// <summary>
    /// May be null. It is called directly from the network event handlers, so on whatever thread
    /// raised the event.
    /// </summary>
    public OnMaxCallBackListener maxCallback;
    public bool isBannerShowing;
    public bool isMRecShowing;
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    /// <summary>
    /// Placement sent with the show events. Interstitial and rewarded ads share it, so it holds the
    /// latest Show call's value, or "failed" after a load or display failure. Volatile because
    /// handlers may run on another thread.
    /// </summary>
    public volatile string placementStr = "";

    /// <summary>
    /// Carries retries from the network's thread to Update; each entry holds an action and its
    /// delay in seconds.
    /// </summary>
    readonly ConcurrentQueue<(Action action, float delay)> _invokes = new();
    /// <summary>
    /// Tells a rewarded ad watched to its reward from one closed early. ShowRewardedAd clears it,
    /// the reward handler sets it and the hidden handler reads it.
    /// </summary>
    volatile bool _rewardEarned;

    IAdNetwork network => AdServices.network;

    protected override void Awake()
    {
        var s = AdServices.settings;
        // Missing ids become empty strings, so the fields are not null when passed to the network.
        MaxSdkKey = s.sdkKey ?? "";
        InterstitialAdUnitId = s.interstitialAdUnitId ?? "";
        RewardedAdUnitId = s.rewardedAdUnitId ?? "";
        BannerAdUnitId = s.bannerAdUnitId ?? "";
        MRecAdUnitId = s.mrecAdUnitId ?? "";
    }

    /// <summary>Retries scheduled from any thread start here, measured in game seconds from now.</summary>
    protected override void Update()
    {
        if (_invokes.IsEmpty) return;
        // The count is taken once, so an entry queued while the loop runs waits for the next frame
        // and cannot prolong this one.
        int count = _invokes.Count;
        for (int i = 0; i < count && _invokes.TryDequeue(out var item); i++) StartCoroutine(InvokeLater(item.action, item.delay));
    }

    IEnumerator InvokeLater(Action action, float delay)
    {
        // The delay starts when Update picks up the entry, not when it was queued, so a retry can
        // come slightly later than its nominal time.
        yield return new WaitForSeconds(delay);
        action();
    }

    void Invoke(Action action, float delay) => _invokes.Enqueue((action, delay));

    static void Event(string name, params AnalyticsParameter[] parameters) => AdServices.analytics.LogEvent(name, parameters);
    /// <summary>
    /// Built anew on each read, so it captures placementStr at that moment. Handlers therefore send
    /// their event before they overwrite the string.
    /// </summary>
    AnalyticsParameter Placement => new("Placement", placementStr ?? "");
    static AnalyticsParameter ErrorMsg(string text) => new("errormsg", text ?? "");

    static AdsController Controller => AdsController.instance;

    public void InitMAXSDK()
    {
        isMRecShowing = false;
        try
        {
            // Subscribed before Initialize so that the completion event cannot be missed. Calling
            // this method twice would attach the handler twice and set up each format again.
            network.Initialized += OnSdkInitialized;
            network.SetSdkKey(MaxSdkKey);
            network.Initialize();
        }
        catch (Exception e)
        {
            // The game carries on without ads: if Initialized is not raised, no format is set up
            // and nothing is loaded.
            Debug.LogError("Zarvik: ad SDK failed to start: " + e.Message);
        }
    }

    void OnSdkInitialized()
    {
        Debug.Log("MAX SDK Initialized");
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        InitializeMRecAds();
    }

    // ---- interstitial ----

    void InitializeInterstitialAds()
    {
        var e = network.Interstitial;
        // All handlers are in place before the first load, so its result finds them attached.
        e.Loaded += OnInterstitialLoadedEvent;
        e.LoadFailed += OnInterstitialLoadFailedEvent;
        e.DisplayFailed += OnInterstitialDisplayFailedEvent;
        e.Hidden += OnInterstitialHiddenEvent;
        e.Displayed += OnInterstitialDisplayedEvent;
        e.RevenuePaid += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        try
        {
            // Does nothing when offline or when an ad is already waiting, so a loaded ad is not
            // requested again. This path sends no event and queues no retry.
            if (!AdServices.reachability.IsReachable || network.IsReady(AdFormat.Interstitial, InterstitialAdUnitId)) return;
            Event("AdsInter_CallLoad");
            network.Load(AdFormat.Interstitial, InterstitialAdUnitId);
        }
        catch (Exception e)
        {
            Debug.LogError("Lỗi LoadInterstitial:" + e.Message);
            Event("AdsInter_LoadFailTryCatch", ErrorMsg(e.Message));
        }
    }

    void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Zarvik: Interstitial loaded");
        // Ends the back-off, so the next failure starts again from the shortest delay.
        interstitialRetryAttempt = 0;
        Event("AdsInter_LoadDone");
    }

    void OnInterstitialLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        // Counted before the delay is computed, so the first failure waits RetryDelay(1), which is
        // 2 seconds. The sixth and later failures wait 64.
        interstitialRetryAttempt++;
        double retryDelay = RetryDelay(interstitialRetryAttempt);
        Debug.Log("Zarvik: Load failed: " + errorInfo.Code + "\nRetrying in " + retryDelay.ToString(CultureInfo.InvariantCulture) + "s...");
        Debug.Log("Interstitial failed to load with error code: " + errorInfo.Code);
        // Queued instead of started here, because this handler may be on the network's thread
        // while coroutines are started from Update.
        Invoke(LoadInterstitial, (float)retryDelay);
        Event("AdsInter_LoadFail", new AnalyticsParameter("failcount", interstitialRetryAttempt), ErrorMsg(errorInfo.Code.ToString()));
        placementStr = "failed";
    }

    /// <summary>Back-off after <paramref name="attempt"/> failed loads: 2, 4, 8, 16, 32, then 64 seconds.</summary>
    public static double RetryDelay(int attempt) => Math.Pow(2, Math.Min(6, attempt));

    public bool ShowInterstitial(string placement)
    {
        try
        {
            // Stored first because every event below reads it through Placement.
            placementStr = placement;
            Event("AdsInter_PassedLogic", Placement);
            if (network.IsReady(AdFormat.Interstitial, InterstitialAdUnitId))
            {
                Debug.Log("Zarvik: Showing Interstitial");
                Event("AdsInter_CallShow", Placement);
                network.Show(AdFormat.Interstitial, InterstitialAdUnitId);
                // True means only that the network was asked to show the ad. The outcome comes
                // later through OnInterShowResult.
                return true;
            }
            Debug.Log("Zarvik: Interstitial Ad not ready");
            Event("AdsInter_CallShow", Placement);
            // Requests an ad for a later call. The current one returns false and maxCallback is
            // not told, so the caller must act on the return value.
            LoadInterstitial();
            return false;
        }
        catch (Exception e)
        {
            Debug.LogError("Exception Inter: " + e.Message);
            Event("AdsInter_ShowFailTryCatch", Placement);
            return false;
        }
    }

    void OnInterstitialDisplayFailedEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        maxCallback?.OnInterShowResult(false);
        Debug.Log("Interstitial failed to display with error code: " + errorInfo.Code);
        LoadInterstitial();
        // Sent before placementStr becomes "failed", so the event still names the placement that
        // was being shown.
        Event("AdsInter_FailedToDisplay", Placement, ErrorMsg(errorInfo.Code.ToString()));
        placementStr = "failed";
    }

    void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Event("AdsInter_Closed", Placement);
        // An interstitial has no reward to earn, so closing it counts as a successful show.
        maxCallback?.OnInterShowResult(true);
        Debug.Log("Interstitial dismissed");
        LoadInterstitial();
    }

    void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        interstitialRetryAttempt = 0;
        Debug.Log("Interstitial Displayed");
        Event("AdsInter_Displayed", Placement);
        // This event has no values of its own, hence the empty dictionary.
        AdServices.attribution.SendEvent("af_inters", new Dictionary<string, string>());
    }

    void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Interstitial revenue paid");
        TrackAdRevenue(adInfo, "interstitial");
    }

    // ---- rewarded ----

    void InitializeRewardedAds()
    {
        var e = network.Rewarded;
        e.Loaded += OnRewardedAdLoadedEvent;
        e.LoadFailed += OnRewardedAdLoadFailedEvent;
        e.DisplayFailed += OnRewardedAdDisplayFailedEvent;
        e.Displayed += OnRewardedAdDisplayedEvent;
        e.Clicked += OnRewardedAdClickedEvent;
        e.Hidden += OnRewardedAdHiddenEvent;
        e.RewardReceived += OnRewardedAdReceivedRewardEvent;
        e.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        // Comes after the subscriptions, for the same reason as with the interstitial.
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        try
        {
            // Tested before the availability flag is cleared, so calling this with an ad ready
            // does not mark that ad as unavailable.
            if (!AdServices.reachability.IsReachable || network.IsReady(AdFormat.Rewarded, RewardedAdUnitId)) return;
            // Cleared until the new ad arrives; OnRewardedAdLoadedEvent sets it again.
            SetRewardedAvailability(false);
            Event("AdsReward_CallLoad");
            network.Load(AdFormat.Rewarded, RewardedAdUnitId);
        }
        catch (Exception e)
        {
            Debug.LogError("Lỗi LoadRewardedAd:" + e.Message);
            Event("AdsReward_LoadFailTryCatch", ErrorMsg(e.Message));
        }
    }

    static void SetRewardedAvailability(bool available)
    {
        var controller = Controller;
        // The flag lives on AdsController. Without a controller the change is dropped, not kept
        // for later.
        if (controller != null) controller.rewardedVideoAvailability = available;
    }

    void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Zarvik: Rewarded ad loaded");
        rewardedRetryAttempt = 0;
        SetRewardedAvailability(true);
        Event("AdsReward_LoadDone");
    }

    void OnRewardedAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        rewardedRetryAttempt++;
        double retryDelay = RetryDelay(rewardedRetryAttempt);
        Debug.Log("Zarvik: Load failed: " + errorInfo.Code + "\nRetrying in " + retryDelay.ToString(CultureInfo.InvariantCulture) + "s...");
        Debug.Log("Rewarded ad failed to load with error code: " + errorInfo.Code);
        // Same back-off and queue as for the interstitial, with its own attempt counter, so
        // failures of one format do not lengthen the other's delay.
        Invoke(LoadRewardedAd, (float)retryDelay);
        SetRewardedAvailability(false);
        Event("AdsReward_LoadFail", new AnalyticsParameter("failcount", rewardedRetryAttempt), ErrorMsg(errorInfo.Code.ToString()));
        placementStr = "failed";
    }

    public bool ShowRewardedAd(string placement)
    {
        try
        {
            placementStr = placement;
            Event("AdsReward_PassedLogic", Placement);
            if (network.IsReady(AdFormat.Rewarded, RewardedAdUnitId))
            {
                Debug.Log("Zarvik: Showing Reward MAX");
                Event("AdsReward_CallShow", Placement);
                // Must be cleared before Show. A true left over from the previous ad would hide an
                // early close of this one, and the listener would hear nothing.
                _rewardEarned = false;
                network.Show(AdFormat.Rewarded, RewardedAdUnitId);
                // As with the interstitial, true means the show was requested. Whether a reward is
                // due arrives through OnRewardShowResult.
                return true;
            }
            Debug.Log("Zarvik: Rewarded MAX Ad not ready");
            Event("AdsReward_NotAvailable", Placement);
            LoadRewardedAd();
            return false;
        }
        catch (Exception e)
        {
            Event("AdsReward_ShowFailTryCatch", Placement);
            Debug.LogError("Lỗi VideoAds: " + e.Message);
            return false;
        }
    }

    void OnRewardedAdDisplayFailedEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        // The ad did not appear, so the listener hears at once that there is no reward.
        maxCallback?.OnRewardShowResult(false);
        Debug.Log("Rewarded ad failed to display with error code: " + errorInfo.Code);
        LoadRewardedAd();
        Event("AdsReward_FailedToDisplay", Placement, ErrorMsg(errorInfo.Code.ToString()));
        placementStr = "failed";
    }

    void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad displayed");
        Event("AdsReward_Displayed", Placement);
        AdServices.attribution.SendEvent("af_rewarded", new Dictionary<string, string>());
    }

    void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Rewarded ad clicked");

    /// <summary>
    /// Relies on the reward event arriving before this one. After a reward the listener has already
    /// been told true and hears nothing more here; without one it gets false, so each closed ad
    /// gives one result.
    /// </summary>
    void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad dismissed");
        // Closed before the end: no reward, but the cool-down still restarts.
        if (!_rewardEarned) maxCallback?.OnRewardShowResult(false);
        LoadRewardedAd();
        Event("AdsReward_Closed", Placement);
    }

    void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        // Set before the listener is called, so a close that follows does not report false as
        // well. The reward is reported at once, without waiting for the ad to close.
        _rewardEarned = true;
        maxCallback?.OnRewardShowResult(true);
        Debug.Log("Rewarded ad received reward");
        Event("AdsReward_ReceivedReward", Placement);
    }

    void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad revenue paid");
        // Shares TrackAdRevenue with the other formats; only the role name differs.
        TrackAdRevenue(adInfo, "rewarded");
    }
}
