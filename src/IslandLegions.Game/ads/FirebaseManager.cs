/*
 * Brings up analytics and remote configuration in a fixed order and keeps the fetched values in
 * public fields. Awake registers a single surviving instance and forwards DataManager events to
 * analytics, and Start launches the StartUp coroutine. StartUp waits for the dependency check,
 * starts the fetch, applies the tracking settings, and lets FetchComplete copy the values once the
 * fetch ends. AppOpenAdManager reads showOpenAds through Instance before it loads an ad. The Push
 * methods give game code named entry points for events.
 */
using System.Collections;
using System.Globalization;
using IslandLegions.Engine;
using IslandLegions.Game.Ads;
using tumbark.managers;

/// <summary>
/// Starts the analytics service and its remote configuration, publishes the three remote values the
/// ad stack runs on, and offers the game's named event pushes.
/// </summary>
public class FirebaseManager : Behaviour
{
    public const string KeyShowOpenAds = "show_open_ads";
    public const string KeySpamInters = "spam_inters";
    public const string KeyTimeShowInters = "time_show_inters";

    public static FirebaseManager Instance;

    /// <summary>Analytics collection and the ad-personalisation flag sent to the service.</summary>
    public bool isTrackingEnable = true;
    public bool spamInters;
    /// <summary>Interstitial cool-down in seconds.</summary>
    public float timeShowInters;
    public bool showOpenAds = true;
    public int interCounter;
    public int rewardCounter;
    /// <summary>
    /// Set only after a successful fetch, so false means the remote fields still hold their
    /// starting values.
    /// </summary>
    public bool initDone;
    /// <summary>
    /// Starts as unavailable, so the service does not count as ready before the check has finished.
    /// </summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public IAnalyticsService remoteConfig;

    protected override void Awake()
    {
        // A second copy destroys itself and returns before it subscribes; otherwise each rule
        // event would be logged twice.
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        interCounter = 0;
        rewardCounter = 0;
        showOpenAds = true;
        isTrackingEnable = AdServices.settings.trackingEnabled;
        AdServices.EnsureSurface();
        // The event belongs to the DataManager type and outlives this object, so OnDestroy has to
        // remove the handler.
        DataManager.AnalyticsEvent += LogRuleEvent;
    }

    static void LogRuleEvent(string name) => Analytics.LogEvent(name);

    // Routines start on the first frame: the engine runs none from a creation step.
    protected override void Start()
    {
        // A duplicate that Awake has marked for destruction must not run the start-up a second
        // time.
        if (Instance == this) StartCoroutine(StartUp());
    }

    IEnumerator StartUp()
    {
        remoteConfig = AdServices.analytics;
        Task<DependencyStatus> check;
        // A call that throws at once becomes a faulted task, so both kinds of failure are handled
        // after the wait. Only the call is guarded because C# forbids yield return inside a try
        // block that has a catch.
        try { check = remoteConfig.CheckDependenciesAsync(); }
        catch (Exception e) { check = Task.FromException<DependencyStatus>(e); }
        yield return new WaitUntil(() => check.IsCompleted);
        // Result is read only after success, since reading it on a faulted or cancelled task would
        // throw.
        dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;

        if (dependencyStatus != DependencyStatus.Available)
        {
            Debug.LogError("Could not resolve all analytics dependencies: " + dependencyStatus);
            // Stops before any fetch: initDone stays false and showOpenAds keeps its default of
            // true.
            yield break;
        }

        // The fetch is started but not awaited yet, so the collection settings below are applied
        // without waiting for it.
        Task fetch = FetchDataAsync();
        Debug.Log("Analytics initialized");
        remoteConfig.SetCollectionEnabled(isTrackingEnable);
        remoteConfig.SetUserProperty(AnalyticsNames.AllowAdPersonalizationSignals, isTrackingEnable ? "YES" : "NO");
        yield return new WaitUntil(() => fetch.IsCompleted);
        FetchComplete(fetch);
    }

    Task FetchDataAsync()
    {
        // Turns an immediate exception into a faulted task, which FetchComplete can then report
        // like any other failure.
        try { return remoteConfig.FetchAndActivateAsync(); }
        catch (Exception e) { return Task.FromException(e); }
    }

    void FetchComplete(Task fetchTask)
    {
        // IsCompleted is also true for cancelled and faulted tasks, so it has to be tested last.
        if (fetchTask.IsCanceled) Debug.Log("Fetch canceled.");
        else if (fetchTask.IsFaulted) Debug.Log("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Debug.Log("Fetch completed successfully!");

        FetchInfo info = remoteConfig.Info;
        // The service's own status decides whether values are copied, not the outcome of the task,
        // which is only logged above.
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                // The fields change only in this case; a failed or pending fetch leaves them as
                // they were.
                showOpenAds = remoteConfig.GetBoolean(KeyShowOpenAds);
                spamInters = remoteConfig.GetBoolean(KeySpamInters);
                timeShowInters = (float)remoteConfig.GetDouble(KeyTimeShowInters);
                initDone = true;
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Debug.Log("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        Debug.Log("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Debug.Log("Latest Fetch call still pending.");
                break;
        }
    }

    public bool IsShowOpenAds() => showOpenAds;

    public void PushButtonBattleEvent() => Analytics.LogEvent("Button_Battle");
    public void PushUnlockStandEvent() => Analytics.LogEvent("Unlock_Stand");
    public void PushUnlockStandAdsEvent() => Analytics.LogEvent("Unlock_Stand_Ads");
    public void PushWinBattleEvent(int level) => Analytics.LogEvent("Win_level_Battle_" + level);
    public void PushLoseBattleEvent(int level) => Analytics.LogEvent("Lose_level_Battle_" + level);
    public void PushEventLevelStart(int currentLv) => Analytics.LogEvent("level_start", "level", (long)currentLv);
    public void PushEventLevelPassed(int currentLv) => Analytics.LogEvent("level_passed", "level", (long)currentLv);
    public void PushEventLevelFailed(int currentLv) => Analytics.LogEvent("level_failed", "level", (long)currentLv);
    public void PushScreenLostEvent() => Analytics.LogEvent("screen_Lost");
    public void PushBtnX3Event() => Analytics.LogEvent("btn_X3");
    public void PushEventShowInter() => Analytics.LogEvent("show_interstitial_ads", "placement", "Inter");
    public void PushEventShowRewarded() => Analytics.LogEvent("show_rewarded_ads", "placement", "Rewarded");
    public void PushEventShowOpenAds() => Analytics.LogEvent("show_opened_ads", "placement", "OpenAds");

    public void PushEventImpdauInter()
    {
        interCounter++;
        // Reports every fifth impression with the running total: calls 5, 10 and 15 send an event,
        // the calls between them only count. The total lives in memory and restarts at zero in
        // Awake.
        if (interCounter % 5 == 0) Analytics.LogEvent("impdau_inter_passed", "ImpdauPassed", (long)interCounter);
    }

    public void PushEventImpdauReward()
    {
        rewardCounter++;
        // Same rule as for interstitials, with a separate counter: four rewarded and one
        // interstitial impression send nothing.
        if (rewardCounter % 5 == 0) Analytics.LogEvent("impdau_reward_passed", "ImpdauPassed", (long)rewardCounter);
    }

    public void PushStartLevelEvent() { }
    public void PushWinLevelEvent() { }

    protected override void OnDestroy()
    {
        // Only the registered instance cleans up. A destroyed duplicate also gets here and must
        // not clear Instance or remove the live instance's handler.
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        DataManager.AnalyticsEvent -= LogRuleEvent;
    }
}
