/*
 * Lets the bot play one level with GameHarness and then examines the two event files and the
 * captured log. Check turns a catalogue table into patterns, tests each line of a file against
 * them and returns the event names it saw, which the test uses to make sure the run got far
 * enough. The same files are then read again as plain text and searched for ad ids, keys and
 * details of the machine. The log handler must be attached before GameEntry.Start, or messages
 * from the boot would escape the search.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using IslandLegions.Engine;
using IslandLegions.Game.Ads;
using IslandLegions.Game.Tests.Harness;
using tumbark.managers;
using tumbark.ui;
using tumbark.util;

namespace IslandLegions.Game.Tests.Release;

/// <summary>
/// The event files as a publisher's pipeline reads them, after the bot plays a level with the real ad
/// layer: every line whole, every name and parameter in the published catalogue (docs/analytics.md) with
/// its kind, and no secret or personal detail anywhere in the files or the log.
/// </summary>
public sealed class EventCatalogueTests
{
    // Event name pattern → parameters ("name:n" a number, "name:s" a string). {n} is a whole number.
    static readonly (string pattern, string parameters)[] AnalyticsCatalogue =
    {
        ("start_level_{n}", ""), ("win_level_{n}", ""), ("lose_level_{n}", ""), ("win_map_{n}", ""),
        ("rw_x3_money", ""), ("rw_upgrade_attack", ""), ("rw_upgrade_hp", ""), ("rw_upgrade_incom", ""),
        ("rw_get_key", ""), ("rw_buy_letter", ""), ("RW_GiftBox", ""),
        ("Button_Battle", ""), ("Unlock_Stand", ""), ("Unlock_Stand_Ads", ""), ("Win_level_Battle_{n}", ""),
        ("Lose_level_Battle_{n}", ""), ("level_start", "level:n"), ("level_passed", "level:n"), ("level_failed", "level:n"),
        ("screen_Lost", ""), ("btn_X3", ""), ("show_interstitial_ads", "placement:s"), ("show_rewarded_ads", "placement:s"),
        ("show_opened_ads", "placement:s"), ("impdau_inter_passed", "ImpdauPassed:n"), ("impdau_reward_passed", "ImpdauPassed:n"),
        ("AdsReward_ClickButton", "placement:s"), ("AdsInter_TriggerShow", "Placement:s"),
        ("AdsInter_CallLoad", ""), ("AdsInter_LoadDone", ""), ("AdsInter_LoadFail", "failcount:n errormsg:s"),
        ("AdsInter_LoadFailTryCatch", "errormsg:s"), ("AdsInter_PassedLogic", "Placement:s"), ("AdsInter_CallShow", "Placement:s"),
        ("AdsInter_ShowFailTryCatch", "Placement:s"), ("AdsInter_Displayed", "Placement:s"), ("AdsInter_Closed", "Placement:s"),
        ("AdsInter_FailedToDisplay", "Placement:s errormsg:s"),
        ("AdsReward_CallLoad", ""), ("AdsReward_LoadDone", ""), ("AdsReward_LoadFail", "failcount:n errormsg:s"),
        ("AdsReward_LoadFailTryCatch", "errormsg:s"), ("AdsReward_PassedLogic", "Placement:s"), ("AdsReward_CallShow", "Placement:s"),
        ("AdsReward_NotAvailable", "Placement:s"), ("AdsReward_ShowFailTryCatch", "Placement:s"), ("AdsReward_Displayed", "Placement:s"),
        ("AdsReward_Closed", "Placement:s"), ("AdsReward_ReceivedReward", "Placement:s"),
        ("AdsReward_FailedToDisplay", "Placement:s errormsg:s"),
        ("AdsBanner_CallLoad", ""), ("AdsBanner_LoadDone", ""), ("AdsBanner_LoadFail", "errormsg:s"), ("AdsBanner_LoadFailTryCatch", "errormsg:s"),
        ("mrec_loaded", ""), ("mrec_failed", ""), ("mrec_clicked", ""), ("mrec_logic_show", ""),
        ("AdsAOA_CallLoad", ""), ("AdsAOA_LoadDone", ""), ("AdsAOA_PassedLogic", ""), ("AdsAOA_CallShow", ""), ("AdsAOA_NotAvailable", ""),
        ("AdsAOA_TriggerShow", ""), ("AdsAOA_Displayed", ""), ("AdsAOA_Closed", ""),
        ("AdsAOA_LoadFail", "errormsg:s"), ("AdsAOA_ShowFailTryCatch", "errormsg:s"), ("AdsAOA_FailedToDisplay", "errormsg:s"),
        ("ad_impression", "ad_platform:s ad_unit_name:s ad_format:s value:n currency:s ad_source:s"),
    };

    /// <summary>
    /// Here value is a string, whereas ad_impression in the other table carries it as a number; the
    /// kinds are compared exactly, so the two must not be merged.
    /// </summary>
    const string RevenueValues = "ad_platform:s ad_source:s ad_unit_name:s ad_format:s value:s currency:s";

    /// <summary>
    /// ad_revenue has its own four parameters and then the revenue values again with a prefix, so
    /// that ad_platform:s becomes extra.ad_platform:s.
    /// </summary>
    static readonly (string pattern, string parameters)[] AttributionCatalogue =
    {
        ("af_inters", ""), ("af_rewarded", ""), ("af_ad_revenue", RevenueValues),
        ("ad_revenue", "network:s mediation:s revenue:n currency:s " + string.Join(' ', RevenueValues.Split(' ').Select(p => "extra." + p))),
    };

    [Fact]
    public void A_played_level_writes_only_catalogued_events_and_nothing_secret_or_personal()
    {
        // Created without starting the game, to leave room for the log handler below.
        using var game = new GameHarness(seed: 3, start: false);
        var log = new List<string>();
        // Adding and the later join both lock the list, so a message logged from another thread
        // cannot change it while it is being read.
        Debug.Logged += (_, text) => { lock (log) log.Add(text); };
        GameEntry.Start();
        AutoPlayer.ForGame(game.input, 3);

        Assert.True(game.RunUntil(() => game.SceneName == "gameplay" && UIManager.Instance != null && GameplayManager.Instance != null, 20f));
        Assert.True(game.RunUntil(() => GameplayManager.Run, 15f), "the bot did not start the run");
        // The result is ignored on purpose: the level gets one second to end by itself, and the
        // next line ends it only if it has not, so that it is never ended twice.
        game.RunUntil(() => GameplayManager.EndGame, 1f);
        if (!GameplayManager.EndGame) GameplayManager.Instance.Endgame();
        Assert.True(game.RunUntil(() => game.SceneName != "gameplay", 40f), "the bot stayed on the result");
        // Events written shortly after leaving the level are checked too.
        game.Seconds(5);

        var analytics = Check(Path.Combine(game.dataFolder, AdServices.settings.analytics.eventsFile), AnalyticsCatalogue);
        var attribution = Check(Path.Combine(game.dataFolder, AdServices.settings.analytics.attributionFile), AttributionCatalogue);
        // The run must have reached the screens and the ads, or it proves little.
        Assert.Contains("start_level_0", analytics);
        Assert.Contains("win_level_0", analytics);
        Assert.Contains("ad_impression", analytics);
        Assert.Contains("af_ad_revenue", attribution);

        var s = AdServices.settings;
        // Unset ids are filtered out, because any text contains the empty string and the search
        // would then fail every time.
        var secrets = new[] { s.sdkKey, s.interstitialAdUnitId, s.rewardedAdUnitId, s.bannerAdUnitId, s.mrecAdUnitId }
            .Concat(s.openAdIDs ?? Array.Empty<string>()).Where(x => !string.IsNullOrEmpty(x)).ToList();
        // With no secret to look for, the loop below would pass without having checked anything.
        Assert.NotEmpty(secrets);
        // Values under five characters are left out, as they could turn up by chance: a user named
        // ads would match show_interstitial_ads. The slash is trimmed so that the temp path is
        // also found where no slash follows it.
        var personal = new[] { game.dataFolder, Path.GetTempPath().TrimEnd('/'), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                               Environment.UserName, Environment.MachineName }
            .Where(x => !string.IsNullOrEmpty(x) && x.Length >= 5).ToList();
        string files = File.ReadAllText(Path.Combine(game.dataFolder, s.analytics.eventsFile))
                     + File.ReadAllText(Path.Combine(game.dataFolder, s.analytics.attributionFile));
        string logged;
        lock (log) logged = string.Join("\n", log);
        foreach (string secret in secrets)
        {
            Assert.False(files.Contains(secret, StringComparison.Ordinal), $"an event file holds the ad id or key {secret}");
            Assert.False(logged.Contains(secret, StringComparison.Ordinal), $"the log holds the ad id or key {secret}");
        }
        foreach (string detail in personal)
            Assert.False(files.Contains(detail, StringComparison.Ordinal), $"an event file holds '{detail}'");
    }

    /// <summary>Checks every line of a file against the catalogue; returns the event names seen.</summary>
    static HashSet<string> Check(string path, (string pattern, string parameters)[] catalogue)
    {
        // Regex.Escape puts a backslash before the opening brace but not the closing one, hence
        // the odd text being replaced. win_map_{n} becomes ^win_map_[0-9]+$, which accepts
        // win_map_12 but not win_map_ or win_map_x. An event without parameters gets an empty set,
        // as empty entries are removed.
        var entries = catalogue.Select(e => (regex: new Regex("^" + Regex.Escape(e.pattern).Replace(@"\{n}", "[0-9]+") + "$"),
                                             parameters: e.parameters.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet()))
                               .ToList();
        var seen = new HashSet<string>();
        int n = 0;
        foreach (string line in File.ReadLines(path))
        {
            n++;
            string where = $"{Path.GetFileName(path)} line {n}: {line}";
            // Parse throws on a cut or blank line, which fails the test; this is how each line is
            // shown to be whole.
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            string t = root.GetProperty("t").GetString();
            Assert.True(t.EndsWith('Z') && DateTime.TryParse(t, out _), where);
            // A user property line has no event name, so it is checked here by its one permitted
            // name and value and then skips the catalogue.
            if (root.TryGetProperty("userProperty", out var property))
            {
                Assert.Equal(AnalyticsNames.AllowAdPersonalizationSignals, property.GetString());
                Assert.Contains(root.GetProperty("value").GetString(), new[] { "YES", "NO" });
                continue;
            }
            string name = root.GetProperty("event").GetString();
            var entry = entries.FirstOrDefault(e => e.regex.IsMatch(name));
            // The entries are value tuples, so FirstOrDefault returns a default tuple and not null
            // when nothing matches; a null regex is the sign of that.
            Assert.True(entry.regex != null, "not in the catalogue: " + where);
            // Turns each parameter into the catalogue's notation, such as failcount:n. Booleans,
            // nulls and nested values become "?", which no entry lists, so they are rejected.
            var parameters = root.GetProperty("params").EnumerateObject()
                .Select(p => p.Name + ":" + (p.Value.ValueKind == JsonValueKind.Number ? "n" : p.Value.ValueKind == JsonValueKind.String ? "s" : "?"))
                .ToHashSet();
            // The sets must be equal: a missing parameter fails as surely as an extra one or one
            // of the wrong kind, while their order does not matter.
            Assert.True(parameters.SetEquals(entry.parameters), $"parameters {string.Join(' ', parameters)}, catalogued {string.Join(' ', entry.parameters)}: {where}");
            seen.Add(name);
        }
        // An empty file would pass the loop without a single check.
        Assert.True(n > 0, path + " is empty");
        return seen;
    }
}
