/*
 * Runs FirebaseManager against the rig's local analytics and checks what it sends, which remote
 * values it takes over, and what is left standing when the fetch or the service fails. Most tests
 * build an AdsRig, with failures injected through its settings callback, then call Start, which
 * brings up a manager and steps the rig until the fetch outcome is in. Results are read from the
 * manager's fields, the rig's logs and the recorded events. The throttled-fetch test boots the
 * whole ad stack instead, to show what depends on initDone.
 */
using System.Text.Json;
using IslandLegions.Engine;
using IslandLegions.Game.Ads;

namespace IslandLegions.Game.Tests.Ads;

public class FirebaseManagerTests
{
    /// <summary>
    /// The flag is written after activation but before the first of the three frames, so work done
    /// on those frames sees it. Three frames are enough for the fetch outcome to be readable when
    /// this returns.
    /// </summary>
    static FirebaseManager Start(AdsRig rig, bool tracking = true)
    {
        var go = new GameObject("Firebase");
        go.SetActive(false);
        var firebase = go.AddComponent<FirebaseManager>();
        go.SetActive(true);
        firebase.isTrackingEnable = tracking;
        rig.Step(3);
        return firebase;
    }

    [Fact]
    public void Impression_counters_report_every_fifth_call()
    {
        using var rig = new AdsRig();
        var firebase = Start(rig);
        var sent = new List<(int call, string name, object value)>();
        for (int call = 1; call <= 10; call++)
        {
            // The count before the calls lets Skip pick out just the events of this round, so each
            // one is tied to its call number.
            int before = rig.analytics.Events.Count;
            firebase.PushEventImpdauInter();
            firebase.PushEventImpdauReward();
            foreach (var e in rig.analytics.Events.Skip(before)) sent.Add((call, e.Name, e["ImpdauPassed"]));
        }

        // Both counters are called in each round, yet each reports at 5 and 10. A counter shared
        // by the two would reach 5 in round three. The values are boxed longs, so a boxed int 5
        // would not compare equal.
        Assert.Equal(new[]
        {
            (5, "impdau_inter_passed", (object)5L), (5, "impdau_reward_passed", 5L),
            (10, "impdau_inter_passed", 10L), (10, "impdau_reward_passed", 10L),
        }, sent);
    }

    public static TheoryData<string, string, bool> FetchOutcomes => new()
    {
        // injected outcome, the line that tells it, whether the remote values arrive
        { "none", "Remote data loaded and ready (last fetch time 01/01/2026 12:00:00).", true },
        { "throttled", "Fetch throttled until 01/01/2026 13:00:00", false },
        { "error", "Fetch failed for unknown reason", false },
        { "pending", "Latest Fetch call still pending.", false },
    };

    [Theory, MemberData(nameof(FetchOutcomes))]
    public void Remote_values_arrive_only_from_a_successful_fetch(string outcome, string line, bool arrives)
    {
        // 12.5 and false differ from what the manager holds without a fetch (0 and true), so the
        // checks below can tell arrived values from defaults.
        using var rig = new AdsRig(s => s.failures.fetch = outcome, timeShowInters: 12.5, showOpenAds: false);
        var firebase = Start(rig);

        Assert.Contains(line, rig.Logs);
        Assert.Equal(arrives, firebase.initDone);
        Assert.Equal(arrives ? 12.5f : 0f, firebase.timeShowInters);
        Assert.Equal(!arrives, firebase.showOpenAds);
        Assert.Equal(arrives, firebase.spamInters);
        // A pending fetch still completes without error, so this line alone does not prove that
        // values arrived; initDone does.
        Assert.Contains(arrives || outcome == "pending" ? "Fetch completed successfully!" : "Fetch encountered an error.", rig.Logs);
    }

    [Fact]
    public void A_throttled_fetch_keeps_the_whole_ad_stack_down()
    {
        using var rig = new AdsRig(s => s.failures.fetch = "throttled");
        // The stack does not come up in this test, so Boot must not wait for it. The 30 seconds
        // that follow give it ample time to start by mistake.
        var ads = rig.Boot(waitForStack: false);
        rig.Seconds(30);

        Assert.False(rig.firebase.initDone);
        Assert.Null(ads.maxInstances);
        Assert.False(rig.network.IsInitialized);
        Assert.DoesNotContain(rig.EventNames, n => n.EndsWith("_CallLoad"));
    }

    [Fact]
    public void The_data_folder_overrides_shipped_remote_values_and_a_broken_file_is_left_out()
    {
        using (var rig = new AdsRig(timeShowInters: 30))
        {
            // The override has to be on disk before Start, because the values are settled during
            // its frames. It names a single key; showOpenAds is not in it and stays true.
            rig.WriteData(LocalAnalytics.RemoteConfigFileName, "{ \"time_show_inters\": \"7\" }");
            var firebase = Start(rig);
            Assert.True(firebase.initDone);
            Assert.Equal(7f, firebase.timeShowInters);
            Assert.True(firebase.showOpenAds);
        }
        using (var rig = new AdsRig(timeShowInters: 30))
        {
            // The JSON stops after the colon, so it cannot be parsed.
            rig.WriteData(LocalAnalytics.RemoteConfigFileName, "{ \"time_show_inters\": ");
            var firebase = Start(rig);
            // The broken override is reported and left out; the shipped values hold.
            Assert.True(firebase.initDone);
            Assert.Contains(rig.Errors, e => e.Contains("remote config") && e.Contains("not valid JSON"));
            Assert.Equal(30f, firebase.timeShowInters);
        }
    }

    [Theory]
    [InlineData(true, "YES")]
    [InlineData(false, "NO")]
    public void Tracking_sets_the_personalisation_property_and_collection(bool tracking, string property)
    {
        using var rig = new AdsRig();
        var firebase = Start(rig, tracking);
        firebase.PushEventLevelStart(3);
        firebase.PushWinBattleEvent(2);
        firebase.PushEventShowInter();

        Assert.Equal(property, rig.analytics.GetUserProperty(AnalyticsNames.AllowAdPersonalizationSignals));
        Assert.Equal(tracking, rig.analytics.CollectionEnabled);
        // The events file holds one JSON object per line, with either an "event" or a
        // "userProperty" key, so the two kinds are told apart by which key is present.
        var lines = File.ReadAllLines(rig.analytics.EventsFile).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var events = lines.Where(l => l.TryGetProperty("event", out _)).ToList();
        Assert.Contains(lines, l => l.TryGetProperty("userProperty", out var p) && p.GetString() == AnalyticsNames.AllowAdPersonalizationSignals
            && l.GetProperty("value").GetString() == property);
        // With tracking off the property line is still written, as checked above, but the three
        // pushed events reach neither the file nor the list in memory.
        if (!tracking)
        {
            Assert.Empty(events);
            Assert.Empty(rig.analytics.Events);
            return;
        }
        Assert.Equal(new[] { "level_start", "Win_level_Battle_2", "show_interstitial_ads" }, events.Select(e => e.GetProperty("event").GetString()));
        // The level must be written as a JSON number, not as the text "3".
        Assert.Equal(JsonValueKind.Number, events[0].GetProperty("params").GetProperty("level").ValueKind);
        Assert.Equal(3, events[0].GetProperty("params").GetProperty("level").GetInt64());
        Assert.Equal("Inter", events[2].GetProperty("params").GetProperty("placement").GetString());
    }

    [Fact]
    public void An_unavailable_service_is_reported_and_never_fetches()
    {
        using var rig = new AdsRig(s => s.failures.analyticsUnavailable = true);
        var firebase = Start(rig);

        Assert.Equal(DependencyStatus.UnavailableOther, firebase.dependencyStatus);
        Assert.Contains(rig.Errors, e => e.Contains("UnavailableOther"));
        Assert.False(firebase.initDone);
        // Each outcome in FetchOutcomes also logs a completion line starting with "Fetch", so the
        // absence of such a line shows that no fetch ran.
        Assert.DoesNotContain(rig.Logs, l => l.StartsWith("Fetch"));
    }
}
