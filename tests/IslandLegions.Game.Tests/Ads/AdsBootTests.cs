/*
 * Boots the game headless through GameHarness and checks the ad stack that comes up, then that
 * seeded runs repeat. The first test waits until ads are loaded and inspects the singletons, the
 * consent state and the analytics file. The second gathers frame-stamped log lines from two runs
 * and compares the lists.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Ads;
using IslandLegions.Game.Tests.Harness;

namespace IslandLegions.Game.Tests.Ads;

public class AdsBootTests
{
    [Fact]
    public void The_boot_scene_brings_up_the_ad_stack_on_the_shipped_settings()
    {
        using var game = new GameHarness();

        // Waits for the stack, a loaded rewarded ad and a loaded app-open ad (HasError 2). Before
        // the controller exists the first comparison is false, so the later ones are not evaluated
        // on null.
        Assert.True(game.RunUntil(() => AdsController.instance?.maxInstances != null
            && AdsController.instance.rewardedVideoAvailability && AppOpenAdManager.HasError == 2, 10f));

        var ads = AdsController.instance;
        Assert.True(FirebaseManager.Instance.initDone);
        Assert.Equal(30f, FirebaseManager.Instance.timeShowInters);
        Assert.True(ads.interPause());
        Assert.Equal(3, ads.openAdIDs.Length);
        Assert.NotNull(UmpManager.Instance);
        Assert.NotNull(AppOpenAdLauncher.Instance);
        // The scripted dialog is dismissed: a headless run never consents for the player.
        Assert.Equal(ConsentStatus.Required, AdServices.consent.ConsentStatus);
        Assert.False(AdServices.consent.CanPersonaliseAds);
        // A dismissed dialog leaves no stored answer behind.
        Assert.False(File.Exists(Path.Combine(game.dataFolder, "consent.json")));
        Assert.False(Input.blocked);
        var analytics = (LocalAnalytics)AdServices.analytics;
        Assert.StartsWith(game.dataFolder, analytics.EventsFile);
        Assert.True(File.Exists(analytics.EventsFile));
    }

    [Fact]
    public void Two_headless_runs_with_one_seed_see_the_same_ad_events_on_the_same_frames()
    {
        List<string> Run()
        {
            using var game = new GameHarness(seed: 5);
            var seen = new List<string>();
            Debug.Logged += Listen;
            // Debug.Logged is static, so without the finally block the first run's listener would
            // go on collecting during the second.
            try { game.Seconds(12); }
            finally { Debug.Logged -= Listen; }
            return seen;

            void Listen(Debug.Level level, string text)
            {
                // The frame number makes the comparison catch an event that moves in time, not
                // just one that changes order.
                if (text.StartsWith("Zarvik: ") || text.StartsWith("Fetch") || text.StartsWith("Start request")) seen.Add(Time.frameCount + " " + text);
            }
        }

        var first = Run();
        // Guards against two empty lists passing as equal.
        Assert.Contains(first, l => l.EndsWith("Zarvik: Interstitial loaded"));
        Assert.Equal(first, Run());
    }
}
