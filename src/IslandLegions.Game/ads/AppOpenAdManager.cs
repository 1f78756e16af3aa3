/*
 * Holds one app-open ad at a time and shows it on request. LoadAd checks the controller and the
 * remote switch, LoadTier requests the unit for the current tier, and OnLoaded either stores the
 * ad or moves on to the next tier. ShowAdIfAvailable subscribes to the stored ad's events and
 * shows it; when the ad closes or fails to present, its handler drops it and starts a new load.
 * AppOpenAdLauncher shares the static OpenAdsFlag and calls the show method on resume.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Ads;

/// <summary>
/// Loads the app-open ad through up to three unit tiers and shows it when the player comes back to
/// the game. An ad older than four hours is never shown. Game thread only.
/// </summary>
public class AppOpenAdManager
{
    public const double MaxAdAgeHours = 4.0;

    static AppOpenAdManager _instance;

    public static bool ConfigOpenApp = true;
    public static bool ConfigResumeApp = true;
    /// <summary>0 no pause pending; 1 the game just opened its own ad; 2 the player sent the game to the background.</summary>
    public static int OpenAdsFlag;
    /// <summary>0 a load is in progress; 1 no ad; 2 an ad is loaded.</summary>
    public static int HasError;
    /// <summary>
    /// Turns true when an app-open ad is first closed, and stays so until ResetStatics.
    /// </summary>
    public static bool FirstShow;

    public IAppOpenAd ad;
    public DateTime loadTime;
    public bool isShowingAd;
    public bool showFirstOpen;
    /// <summary>
    /// Tier to request next, from 1 to 3. It returns to 1 after a success, a missing unit or a
    /// third failure.
    /// </summary>
    public int tierIndex = 1;

    public static AppOpenAdManager Instance => _instance ??= new AppOpenAdManager();

    /// <summary>
    /// Dropping the instance also drops its ad and tier, because the next read of Instance builds a
    /// new manager.
    /// </summary>
    internal static void ResetStatics()
    {
        _instance = null;
        ConfigOpenApp = true;
        ConfigResumeApp = true;
        OpenAdsFlag = 0;
        HasError = 0;
        FirstShow = false;
    }

    /// <summary>
    /// The null test comes first because loadTime means nothing until an ad has been stored. The
    /// limit is exclusive: an ad aged 3.9 hours passes, one aged exactly 4 hours does not.
    /// </summary>
    public bool IsAdAvailable => ad != null && (AdServices.clock.UtcNow - loadTime).TotalHours < MaxAdAgeHours;

    public void LoadAd()
    {
        HasError = 0;
        var controller = AdsController.instance;
        var firebase = FirebaseManager.Instance;
        // Needs both the controller and FirebaseManager to exist, so a call made before either is
        // up ends without a request.
        if (controller != null && !controller.dontShowForTest && firebase != null && firebase.showOpenAds)
        {
            LoadTier();
            return;
        }
        HasError = 1;
    }

    void LoadTier()
    {
        var controller = AdsController.instance;
        string[] ids = controller?.openAdIDs;
        if (ids == null || ids.Length == 0)
        {
            HasError = 1;
            return;
        }
        // Maps tiers 1, 2 and 3 to array positions 0, 1 and 2.
        int index = tierIndex == 3 ? 2 : tierIndex == 2 ? 1 : 0;
        if (index >= ids.Length || string.IsNullOrEmpty(ids[index]))
        {
            // No unit for this tier: nothing more to try this round.
            Debug.Log("Zarvik: no Open App Ads unit for tier " + tierIndex);
            tierIndex = 1;
            HasError = 1;
            return;
        }
        // The test unit replaces the id only after the check above, so even in test mode a tier
        // needs an entry in the list.
        string unitId = controller.testAds ? AdServices.appOpenAds.TestUnitId : ids[index];
        // Copied so that the callback reports the tier it was requested for, whatever tierIndex
        // holds by then.
        int tier = tierIndex;
        Debug.Log("Start request Open App Ads Tier " + tierIndex);
        var request = AppOpenAdRequest.Default();
        Analytics.LogEvent("AdsAOA_CallLoad");
        try
        {
            AdServices.appOpenAds.Load(unitId, AdOrientation.Portrait, request, (loaded, error) => OnLoaded(loaded, error, tier));
        }
        catch (Exception e)
        {
            // An exception from the call itself counts as a failed load, so the next tier is still
            // tried.
            OnLoaded(null, new AppOpenAdError(e.Message), tier);
        }
    }

    void OnLoaded(IAppOpenAd loaded, AppOpenAdError error, int tier)
    {
        if (error != null || loaded == null)
        {
            string message = error?.GetMessage() ?? "no ad";
            Analytics.LogEvent("AdsAOA_LoadFail", "errormsg", message);
            Debug.Log(string.Format("Failed to load the ad. (reason: {0}), tier {1}", message, tier));
            tierIndex++;
            // Failures at tiers 1 and 2 lead to requests at 2 and 3. A third failure makes the
            // index 4, which ends the round; nothing more is requested until LoadAd is called
            // again.
            if (tierIndex < 4) LoadTier();
            else tierIndex = 1;
            HasError = 1;
            return;
        }
        Analytics.LogEvent("AdsAOA_LoadDone");
        ad = loaded;
        HasError = 2;
        tierIndex = 1;
        // The four-hour limit counts from the arrival of the ad, not from its request.
        loadTime = AdServices.clock.UtcNow;
    }

    public void ShowAdIfAvailable()
    {
        try
        {
            Analytics.LogEvent("AdsAOA_PassedLogic");
            if (IsAdAvailable && !isShowingAd)
            {
                var shown = ad;
                // Handlers are attached before Show so that an event raised during the call is not
                // missed.
                shown.Closed += HandleAdDidDismissFullScreenContent;
                shown.FailedToPresent += HandleAdFailedToPresentFullScreenContent;
                shown.Opened += HandleAdDidPresentFullScreenContent;
                shown.ImpressionRecorded += HandleAdDidRecordImpression;
                shown.Paid += HandlePaidEvent;
                Analytics.LogEvent("AdsAOA_CallShow");
                shown.Show();
            }
            else
            {
                Analytics.LogEvent("AdsAOA_NotAvailable");
            }
        }
        catch (Exception e)
        {
            // The exception stops here and is only reported to analytics, so a failing ad does not
            // interrupt the caller's resume or start-up path.
            Analytics.LogEvent("AdsAOA_ShowFailTryCatch", "errormsg", e.Message);
        }
    }

    public void ShowFirst()
    {
        Analytics.LogEvent("AdsAOA_TriggerShow");
        // Allows one attempt per manager. The attempt is used up even if no ad was available, but
        // not while ConfigOpenApp is false.
        if (!showFirstOpen && ConfigOpenApp)
        {
            ShowAdIfAvailable();
            showFirstOpen = true;
        }
    }

    void HandleAdDidPresentFullScreenContent()
    {
        Debug.Log("Displayed app open ad");
        isShowingAd = true;
        Analytics.LogEvent("AdsAOA_Displayed");
    }

    void HandleAdDidDismissFullScreenContent()
    {
        Debug.Log("Closed app open ad");
        // The shown ad is dropped before LoadAd, so IsAdAvailable is false until the replacement
        // arrives.
        ad = null;
        isShowingAd = false;
        FirstShow = true;
        LoadAd();
        Analytics.LogEvent("AdsAOA_Closed");
    }

    /// <summary>
    /// Drops the ad that could not be presented and loads another. FirstShow is left alone, since
    /// the player has not closed an ad.
    /// </summary>
    void HandleAdFailedToPresentFullScreenContent(AppOpenAdError error)
    {
        string message = error?.GetMessage() ?? "";
        Debug.Log(string.Format("Failed to present the ad (reason: {0})", message));
        ad = null;
        LoadAd();
        Analytics.LogEvent("AdsAOA_FailedToDisplay", "errormsg", message);
    }

    void HandleAdDidRecordImpression() => Debug.Log("Recorded ad impression");

    void HandlePaidEvent(AdValue value) =>
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.Value));
}
