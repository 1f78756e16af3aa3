/*
 * Pins down when the controller runs the continuation given to ShowInter or ShowReward and what
 * those calls return. Each test builds an AdsRig with chosen settings, boots it, steps frames and
 * counts the runs. Ad results can arrive on another thread, while continuations must run on the
 * thread that steps the frames. The countdown in timeShowInterValue decides whether an
 * interstitial is shown or passed over.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Ads;

namespace IslandLegions.Game.Tests.Ads;

public class AdsControllerTests
{
    [Fact]
    public void Interstitial_continuation_waits_for_the_close_and_runs_once_on_the_game_thread()
    {
        using var rig = new AdsRig();
        var ads = rig.Boot();
        rig.presenter.WatchNext();
        int hiddenThread = 0;
        // Notes the thread that raises Hidden, so the end of the test can show that the
        // continuation was moved from there to the game thread.
        rig.network.Interstitial.Hidden += (_, _) => hiddenThread = Environment.CurrentManagedThreadId;
        var runs = new List<int>();

        Assert.True(ads.ShowInter(() => runs.Add(Environment.CurrentManagedThreadId), ""));
        // The value 1 marks a coming pause as caused by the game's own ad; AppOpenAdTests shows
        // that no app-open ad follows such a pause.
        Assert.Equal(1, AppOpenAdManager.OpenAdsFlag);
        rig.Step(2);
        Assert.True(Input.blocked);
        Assert.Empty(runs);

        rig.Seconds(rig.settings.presentation.interstitialSeconds + 0.5f, AdsRig.Frame);
        Assert.False(Input.blocked);
        // Assert.Single proves there was one run and returns its thread id for the comparison.
        Assert.Equal(rig.mainThreadId, Assert.Single(runs));
        Assert.NotEqual(rig.mainThreadId, hiddenThread);
        Assert.Contains("AdsInter_Closed", rig.EventNames);
        Assert.Contains("af_inters", rig.attribution.Records.Select(r => r.Name));
    }

    [Fact]
    public void A_second_interstitial_within_the_cool_down_runs_at_once_and_shows_nothing()
    {
        using var rig = new AdsRig(timeShowInters: 30);
        var ads = rig.Boot();
        int first = 0, second = 0, early = 0;

        // The cool-down starts at the remote value when the stack comes up.
        Assert.True(ads.interPause());
        // During the cool-down the call runs the action before it returns, and still returns true.
        // A true result therefore does not mean that an ad was shown.
        Assert.True(ads.ShowInter(() => early++, ""));
        Assert.Equal(1, early);
        Assert.Empty(rig.presenter.presented);

        // At the default 0.25 seconds a frame this is 122 frames, just past the 30-second
        // cool-down.
        rig.Seconds(30.5f);
        Assert.False(ads.interPause());
        Assert.True(ads.ShowInter(() => first++, ""));
        rig.Seconds(rig.settings.presentation.interstitialSeconds + 1);
        Assert.Equal(1, first);
        Assert.Single(rig.presenter.presented);

        Assert.True(ads.interPause());
        // The countdown restarted at 30 with the ad shown above; the range leaves room for the
        // seconds stepped since then.
        Assert.InRange(ads.timeShowInterValue, 20f, 30f);
        Assert.True(ads.ShowInter(() => second++, ""));
        Assert.Equal(1, second);
        // Ten more seconds show that the passed-over request was not queued for later.
        rig.Seconds(10);
        Assert.Single(rig.presenter.presented);
        Assert.Equal(1, first);
    }

    public static TheoryData<string, bool, bool> RewardedOutcomes => new()
    {
        // case, reward runs, cool-down restarts
        { "watched to the end", true, true },
        { "closed early", false, true },
        { "failed to display", false, true },
    };

    [Theory, MemberData(nameof(RewardedOutcomes))]
    public void Rewarded_continuation_runs_only_when_the_video_was_watched(string outcome, bool rewarded, bool coolDownRestarts)
    {
        using var rig = new AdsRig(s => s.failures.displayFailure = outcome == "failed to display", timeShowInters: 45);
        var ads = rig.Boot();
        // With the countdown cleared, a value above 30 at the end can come only from a restart at
        // 45, which leaves 15 seconds for it to run down while the test steps.
        ads.timeShowInterValue = 0;
        // Without this script the presenter lets the video play to its end, as the first case
        // needs.
        if (outcome == "closed early") rig.presenter.CloseNext(afterSeconds: 1f);
        int runs = 0;

        Assert.True(ads.ShowReward(() => runs++, ""));
        rig.Seconds(rig.settings.presentation.rewardedSeconds + 1, AdsRig.Frame);

        Assert.Equal(rewarded ? 1 : 0, runs);
        // A reward and a cool-down restart are separate: closing early or failing to display pays
        // nothing, yet still restarts the countdown.
        Assert.Equal(coolDownRestarts, ads.timeShowInterValue > 30f);
        Assert.Equal(outcome == "failed to display", rig.EventNames.Contains("AdsReward_FailedToDisplay"));
        Assert.Equal(rewarded, rig.EventNames.Contains("AdsReward_ReceivedReward"));
        if (outcome == "failed to display")
            Assert.Equal("AdDisplayFailed", rig.EventsNamed("AdsReward_FailedToDisplay")[0]["errormsg"]);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_loaded_returns_false_never_runs_and_starts_a_load()
    {
        using var rig = new AdsRig(s => s.network.fillRate.rewarded = 0);
        var ads = rig.Boot();
        // Booting has already tried to load a rewarded ad, so the check is against this count and
        // not against zero.
        int loadsBefore = rig.Count("AdsReward_CallLoad");
        int runs = 0;

        Assert.False(ads.ShowReward(() => runs++, ""));
        Assert.Equal(loadsBefore + 1, rig.Count("AdsReward_CallLoad"));
        Assert.Contains("AdsReward_NotAvailable", rig.EventNames);
        Assert.Contains("Zarvik: Rewarded MAX Ad not ready", rig.Logs);
        Assert.False(ads.rewardedVideoAvailability);
        rig.Seconds(5);
        Assert.Equal(0, runs);
        // No ad was shown, so the flag stays 0 and a later pause still counts as the player's.
        Assert.Equal(0, AppOpenAdManager.OpenAdsFlag);
    }

    [Fact]
    public void Testing_switch_runs_both_continuations_at_once_without_an_ad()
    {
        using var rig = new AdsRig(s => s.dontShowForTest = true);
        var ads = rig.Boot();
        int reward = 0, inter = 0;

        // With the switch on, the continuation runs inside the call, before any frame is stepped,
        // and the result is true.
        Assert.True(ads.ShowReward(() => reward++, ""));
        Assert.Equal(1, reward);
        Assert.True(ads.ShowInter(() => inter++, ""));
        Assert.Equal(1, inter);
        ads.RequestBanner();
        rig.Step(3);
        Assert.Empty(rig.presenter.presented);
        Assert.False(rig.presenter.bannerVisible);
        // The click and trigger events are recorded even though no ad appears. The parameter key
        // is lower case for rewarded ads and capitalised for interstitials.
        Assert.Equal("", rig.EventsNamed("AdsReward_ClickButton")[0]["placement"]);
        Assert.Equal("", rig.EventsNamed("AdsInter_TriggerShow")[0]["Placement"]);
    }

    [Fact]
    public void Before_the_stack_is_up_rewarded_requests_fail_and_interstitials_pass_through()
    {
        using var rig = new AdsRig(s => s.failures.fetch = "throttled");
        // The throttled fetch keeps the stack from coming up, so Boot must not wait: its assertion
        // on maxInstances would fail.
        var ads = rig.Boot(waitForStack: false);
        rig.Step(10);
        Assert.Null(ads.maxInstances);
        int reward = 0, inter = 0;

        Assert.False(ads.ShowReward(() => reward++, ""));
        // False comes back although the continuation has run, so a caller that also moves on when
        // it sees false would do so twice. The rewarded call above returns false and drops its
        // continuation.
        Assert.False(ads.ShowInter(() => inter++, ""));
        Assert.Equal(1, inter);
        rig.Step(5);
        Assert.Equal(0, reward);
        Assert.Equal(1, inter);
        Assert.DoesNotContain("AdsInter_CallLoad", rig.EventNames);
    }

    [Fact]
    public void Results_from_a_worker_thread_run_their_continuations_once_on_the_next_frame()
    {
        using var rig = new AdsRig();
        var ads = rig.Boot();
        int inter = 0, reward = 0;
        var threads = new List<int>();
        // The callbacks are set directly, without a Show call, to test the handling of results
        // alone.
        ads.interCallback = () => { inter++; threads.Add(Environment.CurrentManagedThreadId); };
        ads.rewardCallback = () => { reward++; threads.Add(Environment.CurrentManagedThreadId); };

        var worker = new Thread(() =>
        {
            ads.OnInterShowResult(true);
            // A second result must not run a callback again, whether it differs from the first, as
            // here, or repeats it, as for the reward below.
            ads.OnInterShowResult(false);
            ads.OnRewardShowResult(true);
            ads.OnRewardShowResult(true);
        });
        worker.Start();
        worker.Join();
        // After Join all four results are in, yet nothing has run: the continuations wait for the
        // next frame.
        Assert.Equal(0, inter + reward);

        rig.Step();
        Assert.Equal(1, inter);
        Assert.Equal(1, reward);
        Assert.All(threads, t => Assert.Equal(rig.mainThreadId, t));
        rig.Step(3);
        Assert.Equal((1, 1), (inter, reward));
    }

    [Fact]
    public void A_banner_requested_before_the_stack_is_up_appears_once_it_is()
    {
        // The latency delays the fetch, so the banner request below comes before the stack is up.
        using var rig = new AdsRig(s => s.analytics.latencySeconds = 0.05);
        var ads = rig.Boot(waitForStack: false);
        ads.RequestBanner();
        Assert.Null(ads.maxInstances);

        // Each round sleeps 2 ms and steps a frame. The 200 rounds allow at least 0.4 seconds of
        // real time and about 3.3 of game time, both well over the 0.05 latency.
        for (int i = 0; i < 200 && !rig.presenter.bannerVisible; i++) { Thread.Sleep(2); rig.Step(); }
        Assert.True(rig.presenter.bannerVisible);
        Assert.Contains("AdsBanner_LoadDone", rig.EventNames);
        Assert.Contains("ad_impression", rig.EventNames);

        ads.HideBanner();
        rig.Step(2);
        Assert.False(rig.presenter.bannerVisible);
    }
}
