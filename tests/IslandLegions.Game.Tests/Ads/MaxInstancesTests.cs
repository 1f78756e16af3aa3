/*
 * Drives the ad adapter that AdsRig.Boot brings up and checks its loading and retries, shows,
 * revenue reports and handling of a network that fails or throws. A test sets failures before Boot
 * to affect the first loads, or changes rig.settings afterwards to keep the ads already loaded. It
 * then calls the adapter and steps the rig, since loads, retries and closing ads advance with the
 * frames. Results come from the adapter's state, the event names, the logs and the presenter.
 */
using IslandLegions.Game.Ads;

namespace IslandLegions.Game.Tests.Ads;

public class MaxInstancesTests
{
    [Fact]
    public void Failed_loads_back_off_2_4_8_16_32_64_then_64_seconds_and_reset_on_success()
    {
        using var rig = new AdsRig(s => s.failures.noFill = true);
        var ads = rig.Boot();
        var adapter = ads.maxInstances;
        // The time at the end of Boot stands for the first load, which has been called by then.
        // Eight entries therefore give seven gaps.
        var loadTimes = new List<float> { IslandLegions.Engine.Time.time };
        int loads = rig.Count("AdsInter_CallLoad");
        while (loadTimes.Count < 8)
        {
            rig.Step(1, 0.1f);
            // Time advances by 0.1 s per round, and a time is noted only when the load counter has
            // moved, so each entry is the frame of a new load call.
            if (rig.Count("AdsInter_CallLoad") == loads) continue;
            loads = rig.Count("AdsInter_CallLoad");
            loadTimes.Add(IslandLegions.Engine.Time.time);
        }

        var gaps = loadTimes.Zip(loadTimes.Skip(1), (a, b) => b - a).ToArray();
        // The delay doubles with each failure and stops growing at the sixth: failure 1 waits 2 s,
        // failure 3 waits 8 s, failures 6 and 7 both wait 64 s.
        var expected = new[] { 2f, 4, 8, 16, 32, 64, 64 };
        // Each retry starts on the frame after the failure is picked up, so at most a frame or two late.
        Assert.All(gaps.Zip(expected), p => Assert.InRange(p.First, p.Second - 0.01f, p.Second + 0.25f));
        // The loop ends on the eighth load call, and that load has already failed within the same
        // frame, so the count is 8 and not 7.
        Assert.Equal(8, adapter.interstitialRetryAttempt);
        Assert.Contains("Zarvik: Load failed: NoFill\nRetrying in 2s...", rig.Logs);
        Assert.Contains("Zarvik: Load failed: NoFill\nRetrying in 64s...", rig.Logs);
        Assert.Contains("Interstitial failed to load with error code: NoFill", rig.Logs);
        var fails = rig.EventsNamed("AdsInter_LoadFail");
        // failcount starts at 1 and rises by one per failure. It is stored as a long, hence the
        // double cast before comparing boxed values.
        Assert.Equal(Enumerable.Range(1, fails.Count).Select(i => (object)(long)i), fails.Select(f => f["failcount"]));
        Assert.All(fails, f => Assert.Equal("NoFill", f["errormsg"]));
        Assert.Equal("failed", adapter.placementStr);

        rig.settings.failures.noFill = false;
        // The retry now waiting is at most 64 s away, so 65 s is sure to include it. Its success
        // clears the attempt count, which puts the next failure back at a 2 s delay.
        rig.Seconds(65);
        Assert.Equal(0, adapter.interstitialRetryAttempt);
        Assert.Contains("Zarvik: Interstitial loaded", rig.Logs);
        Assert.Contains("AdsInter_LoadDone", rig.EventNames);
    }

    [Fact]
    public void An_interstitial_that_is_not_ready_reports_passed_logic_and_call_show_returns_false_and_loads()
    {
        // A fill rate of 0 means that Boot ends with no interstitial in hand.
        using var rig = new AdsRig(s => s.network.fillRate.interstitial = 0);
        var adapter = rig.Boot().maxInstances;
        int loads = rig.Count("AdsInter_CallLoad");

        Assert.False(adapter.ShowInterstitial("result"));

        var names = rig.EventNames;
        int passed = names.LastIndexOf("AdsInter_PassedLogic");
        // The search for CallShow starts at the last PassedLogic, which proves the order of the
        // two. The test for passed >= 0 must come first, because IndexOf throws on a start of -1.
        Assert.True(passed >= 0 && names.IndexOf("AdsInter_CallShow", passed) > passed);
        Assert.Equal("result", rig.EventsNamed("AdsInter_CallShow")[0]["Placement"]);
        Assert.Contains("Zarvik: Interstitial Ad not ready", rig.Logs);
        // No frame has been stepped since the count was taken, so the extra load comes from
        // ShowInterstitial itself and not from a waiting retry.
        Assert.Equal(loads + 1, rig.Count("AdsInter_CallLoad"));
        Assert.Empty(rig.presenter.presented);
    }

    [Fact]
    public void Revenue_goes_to_analytics_as_a_number_and_to_attribution_with_four_decimals()
    {
        // Both entries are equal, so the revenue of the served ad is known exactly.
        using var rig = new AdsRig(s => s.network.revenueUsd.interstitial = new[] { 0.000123456, 0.000123456 });
        var ads = rig.Boot();
        Assert.True(ads.maxInstances.ShowInterstitial(""));
        rig.Seconds(6);

        var impression = Assert.Single(rig.EventsNamed(AnalyticsNames.AdImpression));
        // The comparison covers order as well as names, so moving a parameter in the event fails
        // here.
        Assert.Equal(new[] { "ad_platform", "ad_unit_name", "ad_format", "value", "currency", "ad_source" }, impression.Parameters.Select(p => p.Name));
        // Twelve decimals are compared because the amount is tiny: a value already cut to 0.0001
        // would pass a four-decimal check.
        Assert.Equal(0.000123456, (double)impression["value"], 12);
        Assert.Equal("INTER", impression["ad_format"]);
        Assert.Equal("USD", impression["currency"]);
        Assert.Equal(LocalAdNetwork.HouseNetwork, impression["ad_source"]);
        Assert.Equal(LocalAdNetwork.Name, impression["ad_platform"]);

        var revenue = Assert.Single(rig.attribution.Records, r => r.Name == "af_ad_revenue");
        Assert.Equal("0.0001", revenue["value"]);
        Assert.Equal("USD", revenue["currency"]);
        // The same impression gives two attribution records. This one keeps the full number in
        // "revenue" and carries the four-decimal text beside it in "extra.value".
        var record = Assert.Single(rig.attribution.Records, r => r.Name == LocalAttribution.AdRevenueRecord);
        Assert.Equal(0.000123456, (double)record["revenue"], 12);
        Assert.Equal("0.0001", record["extra.value"]);
    }

    /// <summary>
    /// The text is rounded, not cut: 1.23456789 becomes 1.2346, while 0.00004999 lies just under
    /// half of 0.0001 and becomes 0.0000. Short values are padded, so 12.5 gives 12.5000.
    /// </summary>
    [Theory]
    [InlineData(0.000123456, "0.0001")]
    [InlineData(0.0, "0.0000")]
    [InlineData(1.23456789, "1.2346")]
    [InlineData(0.00004999, "0.0000")]
    [InlineData(12.5, "12.5000")]
    public void Revenue_text_always_has_four_decimals(double revenue, string text) =>
        Assert.Equal(text, MaxInstances.FormatRevenue(revenue));

    /// <summary>
    /// The first string must match a case in the switch of the test below. An unmatched one would
    /// do nothing and fail on the missing event.
    /// </summary>
    public static TheoryData<string, string> ThrowingCalls => new()
    {
        // what the adapter does while the network throws, the event it reports
        { "reload interstitial", "AdsInter_LoadFailTryCatch" },
        { "reload rewarded", "AdsReward_LoadFailTryCatch" },
        { "show interstitial", "AdsInter_ShowFailTryCatch" },
        { "show rewarded", "AdsReward_ShowFailTryCatch" },
        { "show banner", "AdsBanner_LoadFailTryCatch" },
    };

    [Theory, MemberData(nameof(ThrowingCalls))]
    public void A_throwing_network_call_is_caught_logged_and_reported(string action, string reported)
    {
        using var rig = new AdsRig();
        var adapter = rig.Boot().maxInstances;
        // Starts as true so that a show case passes only if the call really returned false.
        bool shown = true;

        // The asserts inside the switch are caught here too, so a failed first show also surfaces
        // as a non-null exception below.
        var ex = Record.Exception(() =>
        {
            switch (action)
            {
                case "reload interstitial":
                    // The ad loaded during Boot is shown first, and only then do loads start to
                    // throw. The exception thus hits the load that follows this show, within the
                    // next 8 seconds.
                    Assert.True(adapter.ShowInterstitial(""));
                    rig.settings.failures.throwInCalls = new[] { "load" };
                    rig.Seconds(8, AdsRig.Frame);
                    break;
                case "reload rewarded":
                    Assert.True(adapter.ShowRewardedAd(""));
                    rig.settings.failures.throwInCalls = new[] { "load" };
                    rig.Seconds(8, AdsRig.Frame);
                    break;
                case "show interstitial":
                    rig.settings.failures.throwInCalls = new[] { "show" };
                    shown = adapter.ShowInterstitial("p");
                    break;
                case "show rewarded":
                    rig.settings.failures.throwInCalls = new[] { "show" };
                    shown = adapter.ShowRewardedAd("p");
                    break;
                case "show banner":
                    rig.settings.failures.throwInCalls = new[] { "view" };
                    adapter.ShowBaner();
                    // ShowBaner is not read for a result, so the flag is set by hand to satisfy
                    // the check shared by the show cases.
                    shown = false;
                    break;
            }
        });

        Assert.Null(ex);
        if (action.StartsWith("show")) Assert.False(shown);
        // Exactly one event is allowed, so repeated reports during the stepped seconds would fail
        // as well.
        var e = Assert.Single(rig.EventsNamed(reported));
        Assert.Contains(rig.Errors, l => l.Contains("Injected failure"));
        // Show failures name the placement that was asked for; the load and banner failures carry
        // the exception's message instead.
        if (reported.EndsWith("ShowFailTryCatch")) Assert.Equal("p", e["Placement"]);
        else Assert.Contains("Injected failure", (string)e["errormsg"]);
    }

    [Fact]
    public void Offline_loads_are_skipped_without_a_retry()
    {
        using var rig = new AdsRig();
        var adapter = rig.Boot().maxInstances;
        // Going offline after Boot leaves one loaded interstitial, which is why the first show
        // below still succeeds.
        rig.settings.failures.offline = true;
        int loads = rig.Count("AdsInter_CallLoad");

        Assert.True(adapter.ShowInterstitial(""));
        // 100 s is longer than the longest retry delay of 64 s, so a scheduled retry would have
        // shown up in the load count.
        rig.Seconds(100);
        Assert.Equal(loads, rig.Count("AdsInter_CallLoad"));
        Assert.Equal(0, adapter.interstitialRetryAttempt);
        // Nothing is loaded now, and the load this refusal would start is skipped before
        // AdsInter_CallLoad is sent. A skipped load is not a failure, so no LoadFail event appears
        // either.
        Assert.False(adapter.ShowInterstitial(""));
        Assert.Equal(loads, rig.Count("AdsInter_CallLoad"));
        Assert.DoesNotContain("AdsInter_LoadFail", rig.EventNames);
    }

    [Fact]
    public void Banner_shows_at_the_bottom_and_alternates_with_an_unfilled_mrec()
    {
        using var rig = new AdsRig();
        var adapter = rig.Boot().maxInstances;
        // Boot already requests both the banner and the MREC, but the banner stays hidden until
        // ShowBaner is called.
        Assert.Contains("AdsBanner_CallLoad", rig.EventNames);
        Assert.Contains("mrec_failed", rig.EventNames);
        Assert.Contains("MRec ad failed to load with error code: InvalidAdUnitId", rig.Logs);
        Assert.False(rig.presenter.bannerVisible);

        adapter.ShowBaner();
        rig.Step(2);
        Assert.True(rig.presenter.bannerVisible);
        Assert.True(adapter.isBannerShowing);
        Assert.Equal("BANNER", Assert.Single(rig.EventsNamed(AnalyticsNames.AdImpression))["ad_format"]);

        adapter.ToggleMRecVisibility();
        rig.Step(2);
        // The banner gives way even though the MREC has nothing to show. isMRecShowing records
        // what was asked for, not what is on screen.
        Assert.False(rig.presenter.bannerVisible);
        Assert.False(rig.presenter.mrecVisible); // the placeholder unit never fills
        Assert.True(adapter.isMRecShowing);
        adapter.ToggleMRecVisibility();
        rig.Step(2);
        Assert.True(rig.presenter.bannerVisible);
        Assert.Contains("mrec_logic_show", rig.EventNames);
        Assert.Equal(new[] { "Zarvik: Show MREC", "Zarvik: Hide MREC" }, rig.Logs.Where(l => l.Contains("MREC")).ToArray());
        // One impression per served banner, however often it is shown again.
        Assert.Single(rig.EventsNamed(AnalyticsNames.AdImpression));
    }

    [Fact]
    public void The_sdk_key_and_unit_ids_never_reach_a_log_an_event_or_a_file()
    {
        using var rig = new AdsRig(s => s.network.fillRate.rewarded = 0.5);
        var ads = rig.Boot();
        // Zeroed before both ShowInter calls so that the interval between interstitials does not
        // hold them back.
        ads.timeShowInterValue = 0;
        ads.ShowInter(null, "a");
        rig.Seconds(7);
        ads.ShowReward(null, "b");
        rig.Seconds(7);
        ads.RequestBanner();
        ads.ToggleMrec();
        // Now each kind of network call throws, which brings exception messages into the collected
        // text as well.
        rig.settings.failures.throwInCalls = new[] { "load", "show", "view" };
        ads.maxInstances.LoadInterstitial();
        ads.timeShowInterValue = 0;
        ads.ShowInter(null, "c");
        ads.ShowReward(null, "d");
        // Calls have to work again before noFill can matter; otherwise they would throw instead of
        // reporting an ordinary load failure.
        rig.settings.failures.throwInCalls = Array.Empty<string>();
        rig.settings.failures.noFill = true;
        rig.Seconds(20);

        var secrets = new[] { AdsRig.SdkKey, AdsRig.InterId, AdsRig.RewardedId, AdsRig.BannerId }.Concat(AdsRig.OpenIds);
        // Gathers the log lines, the parameters of analytics events and attribution records, and
        // the content of the files in the data folder into one text to search.
        var everything = string.Join("\n", rig.Logs)
            + string.Join("\n", rig.analytics.Events.SelectMany(e => e.Parameters.Select(p => p.ToString())))
            + string.Join("\n", rig.attribution.Records.SelectMany(e => e.Parameters.Select(p => p.ToString())))
            + string.Concat(Directory.GetFiles(rig.dataDir).Select(File.ReadAllText));
        // These two checks keep the search from passing on an empty run: an ad must have been
        // served and a load must have failed first.
        Assert.Contains("ad_impression", rig.EventNames);
        Assert.Contains(rig.EventNames, n => n.EndsWith("_LoadFail"));
        foreach (var secret in secrets) Assert.DoesNotContain(secret, everything);
    }

    [Fact]
    public void An_ad_loaded_while_another_is_on_screen_is_kept_for_the_next_show()
    {
        using var rig = new AdsRig();
        var adapter = rig.Boot().maxInstances;
        Assert.True(adapter.ShowInterstitial(""));
        rig.Step(2);
        // Asked again while the first is up: refused, and a new load starts and fills.
        Assert.False(adapter.ShowInterstitial(""));
        rig.Step(2);
        // One fill comes from Boot and one from the load started by the refused show.
        Assert.Equal(2, rig.Count("AdsInter_LoadDone"));

        // One second more than the ad's length lets the first ad finish, which frees the screen
        // for the second.
        rig.Seconds(rig.settings.presentation.interstitialSeconds + 1, AdsRig.Frame);
        Assert.True(adapter.ShowInterstitial(""));
        rig.Step(2);
        Assert.Equal(2, rig.presenter.presented.Count);
        // Different Info objects prove that the second show used the newly loaded ad. The null
        // check is needed because null would also count as not the same.
        Assert.NotSame(rig.presenter.presented[0].Info, rig.presenter.presented[1].Info);
        Assert.NotNull(rig.presenter.presented[1].Info);
    }
}
