/*
 * Checks how AdSettings.Load reads the shipped settings and lays a data-folder file over them. One
 * test reads the repository's real content folder; the others write small files into the rig's
 * temporary folders. An AdsRig is made first in each test because its log listener gathers the
 * errors that the loader reports.
 */
using System.Text.RegularExpressions;
using IslandLegions.Game.Ads;

namespace IslandLegions.Game.Tests.Ads;

public class AdSettingsTests
{
    static string RepositoryContent()
    {
        // Climbs from the test binaries' folder to the one holding the solution file. Above the
        // drive root Parent is null, so a failed search ends in the assertion and not in an
        // endless loop.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "IslandLegions.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "content");
    }

    [Fact]
    public void Shipped_settings_follow_the_id_formats()
    {
        using var rig = new AdsRig();
        // No data folder is given, so a local override cannot change what is checked here.
        var s = AdSettings.Load(RepositoryContent(), null);

        Assert.Empty(rig.Errors);
        Assert.Matches(new Regex("^[A-Za-z0-9_-]{86}$"), s.sdkKey);
        foreach (var id in new[] { s.interstitialAdUnitId, s.rewardedAdUnitId, s.bannerAdUnitId }.Concat(s.openAdIDs))
            Assert.Matches(new Regex("^[0-9a-f]{16}$"), id);
        Assert.Equal(3, s.openAdIDs.Length);
        // The app-open ids are tried one after another as tiers, so a duplicate would ask for the
        // same unit twice.
        Assert.Equal(3, s.openAdIDs.Distinct().Count());
        Assert.Equal("ENTER_MREC_AD_UNIT_ID_HERE", s.mrecAdUnitId);
        Assert.False(s.testAds);
        Assert.False(s.dontShowForTest);
        Assert.False(s.failures.noFill || s.failures.displayFailure || s.failures.offline);
        Assert.Empty(s.failures.throwInCalls);
        Assert.Equal("none", s.failures.fetch);
        Assert.True(File.Exists(Path.Combine(RepositoryContent(), LocalAnalytics.RemoteConfigFileName)));
    }

    [Fact]
    public void A_data_folder_file_overrides_key_by_key()
    {
        using var rig = new AdsRig();
        File.WriteAllText(Path.Combine(rig.contentDir, AdSettings.FileName),
            "{ \"sdkKey\": \"shipped\", \"testAds\": false, \"network\": { \"loadLatencySeconds\": 2, \"fillRate\": { \"rewarded\": 0.5 } } }");
        // The override reaches two levels down: fillRate.rewarded goes from 0.5 to 0.25, while
        // loadLatencySeconds beside it keeps the shipped 2. The interstitial fill rate is in
        // neither file and keeps its default of 1.
        rig.WriteData(AdSettings.FileName, "{ \"testAds\": true, \"network\": { \"fillRate\": { \"rewarded\": 0.25 } }, \"failures\": { \"throwInCalls\": [\"show\"] } }");

        var s = AdSettings.Load(rig.contentDir, rig.dataDir);

        Assert.Equal("shipped", s.sdkKey);
        Assert.True(s.testAds);
        Assert.Equal(2, s.network.loadLatencySeconds);
        Assert.Equal(0.25, s.network.fillRate.rewarded);
        Assert.Equal(1, s.network.fillRate.interstitial);
        Assert.True(s.failures.Throws("show"));
    }

    /// <summary>
    /// The cases are cut-off JSON, a root that is not an object, text where a boolean belongs, and
    /// an array where a nested number belongs.
    /// </summary>
    [Theory]
    [InlineData("{ \"testAds\": tru")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"testAds\": \"often\" }")]
    [InlineData("{ \"network\": { \"fillRate\": { \"rewarded\": [] } } }")]
    public void A_broken_override_is_reported_and_loses_nothing_shipped(string text)
    {
        using var rig = new AdsRig();
        File.WriteAllText(Path.Combine(rig.contentDir, AdSettings.FileName), "{ \"sdkKey\": \"shipped\", \"network\": { \"fillRate\": { \"rewarded\": 0.5 } } }");
        rig.WriteData(AdSettings.FileName, text);

        var s = AdSettings.Load(rig.contentDir, rig.dataDir);

        // Both folders use the same file name, so the error has to carry the full path to show
        // which one is broken.
        Assert.Contains(rig.Errors, e => e.Contains(Path.Combine(rig.dataDir, AdSettings.FileName)));
        Assert.Equal("shipped", s.sdkKey);
        Assert.Equal(0.5, s.network.fillRate.rewarded);
        Assert.False(s.testAds);
    }
}
