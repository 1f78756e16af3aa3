/*
 * Checks when app-open ads are loaded, shown, dropped and loaded again. Loading is tested with
 * ScriptedAppOpenAds, which holds each callback until the test completes it; showing is tested
 * with the rig's local service and an AppOpenAdLauncher, driven by pausing and resuming the
 * application. Two static values link the steps: OpenAdsFlag tells the game's own pause (1) from
 * the player's (2), and HasError ends at 2 with an ad loaded and at 1 when loading failed or was
 * off.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Ads;

namespace IslandLegions.Game.Tests.Ads;

public class AppOpenAdTests
{
    /// <summary>An app-open SDK whose loads the test completes one by one.</summary>
    sealed class ScriptedAppOpenAds : IAppOpenAdService
    {
        public readonly List<string> loads = new();
        readonly Queue<Action<IAppOpenAd, AppOpenAdError>> _pending = new();

        public string TestUnitId => "test-unit";
        /// <summary>
        /// Completes inside the call, so nothing here delays the first load.
        /// </summary>
        public void Initialize(Action onComplete) => onComplete();

        public void Load(string adUnitId, AdOrientation orientation, AppOpenAdRequest request, Action<IAppOpenAd, AppOpenAdError> onComplete)
        {
            Assert.Equal(AdOrientation.Portrait, orientation);
            loads.Add(adUnitId);
            _pending.Enqueue(onComplete);
        }

        /// <summary>
        /// Answers the oldest waiting load. A failure can make the manager call Load again before
        /// this returns, which queues the callback for the next Complete. With nothing waiting
        /// Dequeue throws, so a table row with too many outcomes fails.
        /// </summary>
        public void Complete(bool filled)
        {
            var done = _pending.Dequeue();
            if (filled) done(new LocalAppOpenAdStub(), null);
            else done(null, new AppOpenAdError("No fill."));
        }

        public int Pending => _pending.Count;
    }

    sealed class LocalAppOpenAdStub : IAppOpenAd
    {
        /// <summary>
        /// The empty accessors drop subscribers: this ad counts as loaded but never reports an
        /// event.
        /// </summary>
        public event Action Closed { add { } remove { } }
        public event Action<AppOpenAdError> FailedToPresent { add { } remove { } }
        public event Action Opened { add { } remove { } }
        public event Action ImpressionRecorded { add { } remove { } }
        public event Action<AdValue> Paid { add { } remove { } }
        public void Show() { }
        public void Destroy() { }
    }

    static (AdsRig rig, ScriptedAppOpenAds sdk) WithScriptedSdk(int ids, bool testAds = false, bool showOpenAds = true, bool dontShow = false)
    {
        var rig = new AdsRig(s =>
        {
            s.openAdIDs = AdsRig.OpenIds.Take(ids).ToArray();
            s.testAds = testAds;
            s.dontShowForTest = dontShow;
        }, showOpenAds: showOpenAds);
        var sdk = new ScriptedAppOpenAds();
        // Replaces the service between the rig's constructor and Boot, because the first load is
        // requested during the boot.
        AdServices.appOpenAds = sdk;
        rig.Boot();
        return (rig, sdk);
    }

    /// <summary>
    /// In the second row the first id fails and the second fills, so the third is never asked: 2
    /// loads and HasError 2. In the fourth, both ids fail and loading stops there, with HasError 1.
    /// </summary>
    public static TheoryData<int, bool, bool[], int, int> Tiers => new()
    {
        // ids configured, test ads, load outcomes in turn, loads expected, HasError after
        { 3, false, new[] { false, false, false }, 3, 1 },
        { 3, false, new[] { false, true }, 2, 2 },
        { 3, false, new[] { true }, 1, 2 },
        { 2, false, new[] { false, false }, 2, 1 },
        { 1, false, new[] { false }, 1, 1 },
        { 3, true, new[] { false, true }, 2, 2 },
    };

    [Theory, MemberData(nameof(Tiers))]
    public void Failed_loads_fall_through_the_tiers_once_and_never_read_past_the_ids(int ids, bool testAds, bool[] outcomes, int loads, int hasError)
    {
        var (rig, sdk) = WithScriptedSdk(ids, testAds);
        using (rig)
        {
            var manager = AppOpenAdManager.Instance;
            foreach (bool filled in outcomes) sdk.Complete(filled);

            Assert.Equal(0, sdk.Pending);
            // Test ads ask for the same test unit at each tier, but the tiers still advance.
            var expected = testAds ? Enumerable.Repeat("test-unit", loads) : AdsRig.OpenIds.Take(loads);
            Assert.Equal(expected, sdk.loads);
            // The index returns to 1 after a fill as well as after the last failure, so the next
            // load begins with the first id.
            Assert.Equal(1, manager.tierIndex);
            Assert.Equal(hasError, AppOpenAdManager.HasError);
            Assert.Equal(hasError == 2, manager.IsAdAvailable);
            Assert.Equal(Enumerable.Range(1, loads).Select(t => "Start request Open App Ads Tier " + t), rig.Logs.Where(l => l.StartsWith("Start request")));
            if (!outcomes[0])
                Assert.Contains("Failed to load the ad. (reason: No fill.), tier 1", rig.Logs);
        }
    }

    /// <summary>
    /// Either switch is enough: the first case turns the remote flag off, the second leaves it on
    /// and sets the testing switch. HasError becomes 1 although no load was tried.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Loading_is_off_when_the_remote_flag_or_the_testing_switch_says_so(bool showOpenAds, bool dontShow)
    {
        var (rig, sdk) = WithScriptedSdk(3, showOpenAds: showOpenAds, dontShow: dontShow);
        using (rig)
        {
            Assert.Empty(sdk.loads);
            Assert.Equal(1, AppOpenAdManager.HasError);
            Assert.DoesNotContain("AdsAOA_CallLoad", rig.EventNames);
        }
    }

    static AdsRig BootWithLauncher()
    {
        var rig = new AdsRig();
        rig.Boot();
        new GameObject("Launcher").AddComponent<AppOpenAdLauncher>();
        // Makes sure an ad is loaded; otherwise a test expecting none to be shown could pass for
        // the wrong reason.
        Assert.Equal(2, AppOpenAdManager.HasError);
        return rig;
    }

    static void PauseAndResume(AdsRig rig)
    {
        GameLoop.SetApplicationPaused(true);
        rig.Step();
        GameLoop.SetApplicationPaused(false);
        // The frames after the resume let a requested show reach the presenter.
        rig.Step(2);
    }

    [Fact]
    public void A_pause_caused_by_the_games_own_ad_shows_no_app_open_ad()
    {
        using var rig = BootWithLauncher();
        // Stands for an ad in progress: ShowInter sets the same value.
        AppOpenAdManager.OpenAdsFlag = 1;

        PauseAndResume(rig);

        // Resuming uses up the flag, so the next pause counts as the player's again.
        Assert.Equal(0, AppOpenAdManager.OpenAdsFlag);
        Assert.DoesNotContain("AdsAOA_TriggerShow", rig.EventNames);
        Assert.Empty(rig.presenter.presented);
    }

    [Fact]
    public void A_player_pause_shows_the_ad_and_its_close_loads_the_next()
    {
        using var rig = BootWithLauncher();
        int loads = rig.Count("AdsAOA_CallLoad");

        GameLoop.SetApplicationPaused(true);
        // The pause itself turns 0 into 2, and the resume turns it back to 0, both without a frame
        // being stepped.
        Assert.Equal(2, AppOpenAdManager.OpenAdsFlag);
        GameLoop.SetApplicationPaused(false);
        Assert.Equal(0, AppOpenAdManager.OpenAdsFlag);
        rig.Step(2);

        var session = Assert.Single(rig.presenter.presented);
        Assert.Equal(AdFormat.AppOpen, session.Format);
        Assert.True(AppOpenAdManager.Instance.isShowingAd);
        Assert.True(Input.blocked);
        rig.Seconds(rig.settings.presentation.appOpenSeconds + 0.5f, AdsRig.Frame);

        Assert.False(Input.blocked);
        Assert.False(AppOpenAdManager.Instance.isShowingAd);
        Assert.True(AppOpenAdManager.FirstShow);
        var names = rig.EventNames;
        var order = new[] { "AdsAOA_TriggerShow", "AdsAOA_PassedLogic", "AdsAOA_CallShow", "AdsAOA_Displayed", "AdsAOA_Closed" };
        // Filtering keeps these five names in the order logged, so unrelated events in between do
        // no harm, but a repeat or a swap fails.
        Assert.Equal(order, names.Where(order.Contains));
        Assert.Equal(loads + 1, rig.Count("AdsAOA_CallLoad"));
        Assert.Contains(rig.Logs, l => l.StartsWith("Received paid event. (currency: USD, value: "));
    }

    /// <summary>
    /// Ages are in minutes: 239 is still shown and 240 is not, so exactly four hours is already too
    /// old.
    /// </summary>
    [Theory]
    [InlineData(3 * 60 + 59, true)]
    [InlineData(4 * 60, false)]
    public void Only_an_ad_younger_than_four_hours_is_shown(int ageMinutes, bool shown)
    {
        using var rig = BootWithLauncher();
        // Moving the manual clock ages the loaded ad without stepping a frame.
        rig.clock.Advance(TimeSpan.FromMinutes(ageMinutes));

        PauseAndResume(rig);

        Assert.Equal(shown ? 1 : 0, rig.presenter.presented.Count);
        Assert.Equal(shown, rig.EventNames.Contains("AdsAOA_CallShow"));
        Assert.Equal(!shown, rig.EventNames.Contains("AdsAOA_NotAvailable"));
    }

    [Fact]
    public void A_failed_presentation_drops_the_ad_and_loads_again()
    {
        using var rig = BootWithLauncher();
        // Switched on after the ad has loaded, so it is the presentation that fails and not the
        // load.
        rig.settings.failures.displayFailure = true;
        int loads = rig.Count("AdsAOA_CallLoad");

        PauseAndResume(rig);

        Assert.Empty(rig.presenter.presented);
        Assert.Equal("The ad could not be displayed.", rig.EventsNamed("AdsAOA_FailedToDisplay").Single()["errormsg"]);
        Assert.Contains("Failed to present the ad (reason: The ad could not be displayed.)", rig.Logs);
        Assert.Equal(loads + 1, rig.Count("AdsAOA_CallLoad"));
    }

    [Fact]
    public void A_throwing_app_open_sdk_is_caught_on_show_and_treated_as_a_failed_load()
    {
        using var rig = BootWithLauncher();
        // The ad was loaded before calls began to throw, so the resume gets as far as showing it.
        rig.settings.failures.throwInCalls = new[] { "appOpen" };

        PauseAndResume(rig);
        Assert.Contains("Injected failure", (string)rig.EventsNamed("AdsAOA_ShowFailTryCatch").Single()["errormsg"]);

        AppOpenAdManager.Instance.LoadAd();
        // Each of the three tiers throws and falls through to the next. The count covers the whole
        // run, so the failed show before it added no load failure of its own.
        Assert.Equal(3, rig.Count("AdsAOA_LoadFail"));
        Assert.Equal(1, AppOpenAdManager.Instance.tierIndex);
        Assert.Equal(1, AppOpenAdManager.HasError);
    }
}
