/*
 * Feeds mutated JSON through the loaders of the ad settings and the remote configuration and
 * compares the result with what the untouched files give. The constructor copies the shipped files
 * into a scratch folder and makes an empty data folder beside it, so a test breaks one side while
 * the other stays as it was. Each sampled case writes the text, clears the log, loads, and then
 * uses the log to decide which values to expect.
 */
using CsCheck;
using IslandLegions.Engine;
using IslandLegions.Game.Ads;
using IslandLegions.Tests.Malformed;

namespace IslandLegions.Game.Tests.Malformed;

/// <summary>
/// The ad settings and the remote configuration, shipped in content and overridden from the data
/// folder: a broken file is reported by its path and left out, and the shipped values stay.
/// </summary>
public sealed class AdSettingsMalformedTests : MalformedFixture
{
    readonly string _shipped, _data;

    public AdSettingsMalformedTests()
    {
        // The tests work on copies, since one of them overwrites a shipped file.
        _shipped = CopyContent("content", AdSettings.FileName, LocalAnalytics.RemoteConfigFileName);
        _data = Path.Combine(scratch, "data");
        Directory.CreateDirectory(_data);
    }

    /// <summary>
    /// Counts only errors that contain the full path. It speaks for the current case only if the
    /// log was cleared just before the load.
    /// </summary>
    bool Reported(string path) => log.Exists(l => l.level == Debug.Level.Error && l.text.Contains(path));

    [Fact]
    public void A_broken_ad_settings_override_is_left_out_and_the_shipped_values_stay()
    {
        // The baseline is kept as JSON text, so one string comparison covers every value the
        // serializer writes.
        string shippedOnly = JsonUtility.ToJson(AdSettings.Load(_shipped, null));
        string path = Path.Combine(_data, AdSettings.FileName);
        string valid = "{\"testAds\": true, \"network\": {\"loadLatencySeconds\": 0.1, \"fillRate\": {\"rewarded\": 0.5}, \"seed\": 7},"
                       + " \"failures\": {\"throwInCalls\": [\"show\"], \"fetch\": \"throttled\"}, \"presentation\": {\"rewardedSeconds\": 2}}";

        JsonMutations.Of(valid).Sample(text =>
        {
            WriteText(path, text);
            log.Clear();
            var settings = AdSettings.Load(_shipped, _data);
            // The check runs one way: a mutation may leave a readable file with other values, and
            // then a difference from the shipped settings is right.
            if (Reported(path)) Assert.Equal(shippedOnly, JsonUtility.ToJson(settings));
            // The shipped SDK key is never lost to an override that does not name it.
            if (!text.Contains("sdkKey", StringComparison.OrdinalIgnoreCase))
                Assert.Equal(AdSettings.Load(_shipped, null).sdkKey, settings.sdkKey);
        }, iter: 500, threads: 1);
    }

    [Fact]
    public void A_broken_shipped_ad_settings_file_gives_the_defaults_with_a_message()
    {
        string path = Path.Combine(_shipped, AdSettings.FileName);
        string valid = File.ReadAllText(path);
        string defaults = JsonUtility.ToJson(new AdSettings());

        JsonMutations.Of(valid).Sample(text =>
        {
            WriteText(path, text);
            log.Clear();
            // With no data folder given, the broken shipped file is the only source, so the
            // expected result is a plain new AdSettings.
            var settings = AdSettings.Load(_shipped, null);
            if (Reported(path)) Assert.Equal(defaults, JsonUtility.ToJson(settings));
        }, iter: 250, threads: 1);
    }

    [Fact]
    public void A_broken_remote_config_override_is_left_out_and_the_shipped_values_stay()
    {
        string path = Path.Combine(_data, LocalAnalytics.RemoteConfigFileName);
        string valid = "{\"show_open_ads\": false, \"spam_inters\": true, \"time_show_inters\": 12, \"extra\": {\"a\": [1, 2]}}";
        var settings = new AdSettings();

        JsonMutations.Of(valid).Sample(text =>
        {
            WriteText(path, text);
            log.Clear();
            // A new instance for each case keeps values fetched from an earlier mutation out of
            // this one.
            var analytics = new LocalAnalytics(settings, new ManualAdClock(), new AlwaysReachable(), null, _shipped, _data);

            var fetch = analytics.FetchAndActivateAsync();

            // The task is not awaited: it must already be complete on return, so a pending fetch
            // fails here as well as a faulted one.
            Assert.True(fetch.IsCompletedSuccessfully, $"the fetch failed: {fetch.Exception?.InnerException?.Message}");
            bool show = analytics.GetBoolean("show_open_ads");
            double every = analytics.GetDouble("time_show_inters");
            // The results are dropped; what matters is that asking for an object value or an empty
            // key does not throw.
            _ = analytics.GetBoolean("extra") || analytics.GetBoolean("");
            if (Reported(path))
            {
                // The override starts from false and 12 while the shipped values are true and 30,
                // so an override applied in part before its error would show here.
                Assert.True(show);
                Assert.Equal(30, every);
            }
        }, iter: 500, threads: 1);
    }

    /// <summary>Faults the mutations found, kept as plain cases.</summary>
    [Theory]
    [InlineData("{\"show_open_ads\": false, \"show_open_ads\": true}")]
    [InlineData("{\"\\ud800\": 1}")]
    [InlineData("{\"time_show_inters\": ")]
    public void A_remote_config_override_no_reader_can_use_keeps_the_shipped_values(string text)
    {
        string path = Path.Combine(_data, LocalAnalytics.RemoteConfigFileName);
        // The surrogate case is a JSON escape in plain ASCII, so the text reaches the file
        // unchanged and the reader is what meets the bad character.
        File.WriteAllText(path, text);
        var analytics = new LocalAnalytics(new AdSettings(), new ManualAdClock(), new AlwaysReachable(), null, _shipped, _data);

        Assert.True(analytics.FetchAndActivateAsync().IsCompletedSuccessfully);

        Assert.True(Reported(path));
        Assert.True(analytics.GetBoolean("show_open_ads"));
        Assert.Equal(30, analytics.GetDouble("time_show_inters"));
    }

    sealed class AlwaysReachable : IReachability
    {
        public bool IsReachable => true;
    }
}
