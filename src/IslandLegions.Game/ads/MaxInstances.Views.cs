/*
 * Creates the banner and MREC views, switches between them, and reports paid impressions for all
 * ad formats of this class. OnSdkInitialized runs both Initialize methods, which attach the event
 * handlers and then create the view. The load and click handlers only log and send events, while
 * each revenue handler passes its AdInfo and a role name to TrackAdRevenue. That method sends the
 * impression to analytics first and then to attribution. Exceptions from the network's view calls
 * are caught and logged here, so they do not reach the game code that asked for a view.
 */
using System.Globalization;
using IslandLegions.Engine;
using IslandLegions.Game.Ads;

// The banner, the MREC and revenue tracking.
public partial class MaxInstances
{
    void InitializeBannerAds()
    {
        try
        {
            var e = network.Banner;
            // Handlers are attached before CreateView so that an early load result is not missed.
            // Each run adds them again, so a second run on the same network would report every
            // event twice.
            e.Loaded += OnBannerAdLoadedEvent;
            e.LoadFailed += OnBannerAdLoadFailedEvent;
            e.Clicked += OnBannerAdClickedEvent;
            e.RevenuePaid += OnBannerAdRevenuePaidEvent;
            network.CreateView(AdFormat.Banner, BannerAdUnitId, AdViewPosition.BottomCenter);
            // Both settings address the view by its unit id, the same one passed to CreateView.
            network.SetViewExtraParameter(BannerAdUnitId, "adaptive_banner", "true");
            network.SetViewBackgroundColor(BannerAdUnitId, new Color(1, 1, 1, 1));
            Event("AdsBanner_CallLoad");
        }
        catch (Exception ex)
        {
            Debug.LogError("Lỗi ShowBanner:" + ex.Message);
            // An exception from any step above, subscribing included, is reported as a banner load
            // failure.
            Event("AdsBanner_LoadFailTryCatch", ErrorMsg(ex.Message));
        }
    }

    void InitializeMRecAds()
    {
        try
        {
            var e = network.MRec;
            e.Loaded += OnMRecAdLoadedEvent;
            e.LoadFailed += OnMRecAdLoadFailedEvent;
            e.Clicked += OnMRecAdClickedEvent;
            e.RevenuePaid += OnMRecAdRevenuePaidEvent;
            // The MREC takes the same bottom-centre position as the banner, which is why
            // ToggleMRecVisibility hides one when it shows the other.
            network.CreateView(AdFormat.MRec, MRecAdUnitId, AdViewPosition.BottomCenter);
        }
        catch (Exception ex)
        {
            Debug.LogError("Zarvik: MREC could not be created: " + ex.Message);
        }
    }

    public void ShowBaner()
    {
        try
        {
            Debug.Log("Zarvik: Show Banner");
            isBannerShowing = !isBannerShowing;
            network.ShowView(BannerAdUnitId);
        }
        catch (Exception e)
        {
            Debug.LogError("Lỗi ShowBanner:" + e.Message);
            Event("AdsBanner_LoadFailTryCatch", ErrorMsg(e.Message));
        }
    }

    public void HideBaner()
    {
        try
        {
            network.HideView(BannerAdUnitId);
        }
        catch (Exception e)
        {
            // A failed hide is only logged; unlike a failed show, it sends no analytics event.
            Debug.LogError("Zarvik: Hide Banner failed: " + e.Message);
        }
        Debug.Log("Zarvik: Hide Banner");
        isBannerShowing = !isBannerShowing;
    }

    public void ToggleMRecVisibility()
    {
        try
        {
            // The flag picks the direction. Starting from false, the first call hides the banner
            // and shows the MREC, and the second call brings the banner back.
            if (isMRecShowing)
            {
                Event("mrec_logic_show");
                network.ShowView(BannerAdUnitId);
                network.HideView(MRecAdUnitId);
                Debug.Log("Zarvik: Hide MREC");
            }
            else
            {
                network.HideView(BannerAdUnitId);
                network.ShowView(MRecAdUnitId);
                Debug.Log("Zarvik: Show MREC");
            }
        }
        catch (Exception e)
        {
            Debug.LogError("Zarvik: MREC toggle failed: " + e.Message);
        }
        isMRecShowing = !isMRecShowing;
    }

    void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Banner ad loaded");
        Event("AdsBanner_LoadDone");
    }

    void OnBannerAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        Debug.Log("Banner ad failed to load with error code: " + errorInfo.Code);
        // The code is sent as text because the errormsg parameter takes a string. No reload is
        // queued here, unlike in the interstitial and rewarded handlers.
        Event("AdsBanner_LoadFail", ErrorMsg(errorInfo.Code.ToString()));
    }

    void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => Debug.Log("Banner ad clicked");

    void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Banner ad revenue paid");
        TrackAdRevenue(adInfo, "banner");
    }

    void OnMRecAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Event("mrec_loaded");
        Debug.Log("MRec ad loaded");
    }

    void OnMRecAdLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        Event("mrec_failed");
        Debug.Log("MRec ad failed to load with error code: " + errorInfo.Code);
    }

    void OnMRecAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        Event("mrec_clicked");
        Debug.Log("MRec ad clicked");
    }

    void OnMRecAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("MRec ad revenue paid");
        // The role name "mrec" stands in for the unit id in both reports.
        TrackAdRevenue(adInfo, "mrec");
    }

    /// <summary>
    /// Sends one paid impression to analytics and attribution. The unit is named by its role, never by
    /// its id: unit ids are build secrets.
    /// </summary>
    void TrackAdRevenue(AdInfo adInfo, string unitName)
    {
        // Without an AdInfo there is no amount or source to report, so the impression is skipped.
        if (adInfo == null) return;
        string platform = network.MediationName;
        double revenue = adInfo.Revenue;
        // One try covers both services: if analytics throws, attribution is skipped for this
        // impression. The exception is logged and does not travel back into the network's event
        // call.
        try
        {
            // Analytics gets the revenue as an unrounded number, while the attribution dictionary
            // below carries it as text with four decimals, so 0.01234 becomes "0.0123".
            AdServices.analytics.LogEvent(AnalyticsNames.AdImpression,
                new AnalyticsParameter(AnalyticsNames.AdPlatform, platform),
                new AnalyticsParameter(AnalyticsNames.AdUnitName, unitName),
                new AnalyticsParameter(AnalyticsNames.AdFormat, adInfo.AdFormat),
                new AnalyticsParameter(AnalyticsNames.Value, revenue),
                new AnalyticsParameter(AnalyticsNames.Currency, "USD"),
                new AnalyticsParameter(AnalyticsNames.AdSource, adInfo.NetworkName));

            var values = new Dictionary<string, string>
            {
                ["ad_platform"] = platform,
                ["ad_source"] = adInfo.NetworkName,
                ["ad_unit_name"] = unitName,
                ["ad_format"] = adInfo.AdFormat,
                ["value"] = FormatRevenue(revenue),
                ["currency"] = "USD",
            };
            AdServices.attribution.SendEvent("af_ad_revenue", values);
            // Attribution receives the impression twice: as a named event, and as a revenue record
            // that also carries the unrounded amount.
            AdServices.attribution.LogAdRevenue(adInfo.NetworkName, network.AttributionCode, revenue, "USD", values);
        }
        catch (Exception e)
        {
            Debug.LogError("Zarvik: revenue tracking failed: " + e.Message);
        }
    }

    /// <summary>Revenue in dollars with exactly four decimals, as the attribution sink takes it.</summary>
    public static string FormatRevenue(double revenue) => revenue.ToString("0.0000", CultureInfo.InvariantCulture);
}
