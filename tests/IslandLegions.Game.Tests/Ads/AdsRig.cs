/*
 * Builds and tears down the static engine and ad state that the ad tests run on. The constructor
 * resets the engine, points the data and content paths at a temporary folder and fills the static
 * service hooks; Boot then creates the ad objects, and Step drives frames with the worker settled
 * around each. Because this state is static, two live rigs would overwrite each other, so one must
 * be disposed before the next is made.
 */
using System.Collections.Concurrent;
using IslandLegions.Engine;
using IslandLegions.Game.Ads;

namespace IslandLegions.Game.Tests.Ads;

/// <summary>
/// A clean engine with the ad layer on fast settings: no latency, full fill, valid ids, a scripted
/// presenter, a manual clock, and data and content folders of its own. Captures every log line.
/// </summary>
public sealed class AdsRig : IDisposable
{
    /// <summary>
    /// Has the 86 characters that AdSettingsTests demands of a shipped key: 20 + 2 + 26 + 26 + 10 +
    /// 2.
    /// </summary>
    public const string SdkKey = "k1k2k3k4k5k6k7k8k9k0-_abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789ab";
    /// <summary>
    /// The unit ids here and below are 16 lower-case hex digits, the same format as shipped ones.
    /// </summary>
    public const string InterId = "0123456789abcdef";
    public const string RewardedId = "fedcba9876543210";
    public const string BannerId = "00112233445566aa";
    public static readonly string[] OpenIds = { "a0a0a0a0a0a0a0a1", "a0a0a0a0a0a0a0a2", "a0a0a0a0a0a0a0a3" };
    public const float Frame = 1f / 60f;

    /// <summary>
    /// A concurrent queue lets another thread log a line while the test thread reads the list.
    /// </summary>
    readonly ConcurrentQueue<(Debug.Level level, string text)> _logs = new();
    readonly Action<Debug.Level, string> _listener;

    public readonly string root, dataDir, contentDir;
    public readonly AdSettings settings;
    public readonly ManualAdClock clock = new();
    public readonly ScriptedAdPresenter presenter = new();
    /// <summary>
    /// Taken from the constructing thread, so build the rig on the thread that will step the
    /// frames.
    /// </summary>
    public readonly int mainThreadId = Environment.CurrentManagedThreadId;
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the paths from before it
    /// replaces them.
    /// </summary>
    readonly string _oldData = Application.persistentDataPath, _oldContent = Application.contentPath;

    public AdsRig(Action<AdSettings> configure = null, double timeShowInters = 0, bool showOpenAds = true)
    {
        // Comes first so that the reset cannot undo anything assigned below.
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        root = Path.Combine(Path.GetTempPath(), "il-ads-" + Guid.NewGuid().ToString("N"));
        dataDir = Path.Combine(root, "data");
        contentDir = Path.Combine(root, "content");
        Directory.CreateDirectory(dataDir);
        Directory.CreateDirectory(contentDir);
        Application.persistentDataPath = dataDir;
        Application.contentPath = contentDir;
        // The invariant culture keeps the decimal point: on a machine that writes 0.5 as 0,5 the
        // JSON would be broken.
        WriteContent(LocalAnalytics.RemoteConfigFileName,
            $"{{\"show_open_ads\": {(showOpenAds ? "true" : "false")}, \"spam_inters\": true, \"time_show_inters\": {timeShowInters.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}");

        // OpenIds is cloned so that a test editing its settings cannot change the array shared by
        // all rigs.
        settings = new AdSettings
        {
            sdkKey = SdkKey,
            interstitialAdUnitId = InterId,
            rewardedAdUnitId = RewardedId,
            bannerAdUnitId = BannerId,
            openAdIDs = (string[])OpenIds.Clone(),
        };
        settings.network.initLatencySeconds = 0;
        settings.network.loadLatencySeconds = 0;
        settings.network.bannerRefreshSeconds = 0;
        settings.network.seed = 7;
        settings.analytics.latencySeconds = 0;
        settings.consent.required = false;
        // Runs after the defaults and before the settings are published, so a test can override
        // any value set above.
        configure?.Invoke(settings);

        AdServices.settings = settings;
        AdServices.clock = clock;
        AdServices.presenter = presenter;
        AdsController.dataReady = () => true;
        Network.current = new FakeNetwork();
        _listener = (level, text) => _logs.Enqueue((level, text));
        Debug.Logged += _listener;
        SceneManager.CreateEmptyScene("ads-test");
    }

    /// <summary>
    /// These casts throw if a test has put its own service in place of the local one.
    /// </summary>
    public LocalAnalytics analytics => (LocalAnalytics)AdServices.analytics;
    public LocalAttribution attribution => (LocalAttribution)AdServices.attribution;
    public LocalAdNetwork network => (LocalAdNetwork)AdServices.network;

    public void WriteContent(string name, string text) => File.WriteAllText(Path.Combine(contentDir, name), text);
    public void WriteData(string name, string text) => File.WriteAllText(Path.Combine(dataDir, name), text);

    /// <summary>
    /// Each read builds a new list, so one taken before a step does not grow with later lines.
    /// </summary>
    public List<string> Logs => _logs.Select(l => l.text).ToList();
    public List<string> Errors => _logs.Where(l => l.level == Debug.Level.Error).Select(l => l.text).ToList();
    public List<string> EventNames => analytics.Events.Select(e => e.Name).ToList();
    public List<AnalyticsRecord> EventsNamed(string name) => analytics.Events.Where(e => e.Name == name).ToList();
    public int Count(string eventName) => analytics.Events.Count(e => e.Name == eventName);

    /// <summary>One frame, with the ad worker settled before and after.</summary>
    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            // The first settle finishes work posted between frames, so the tick sees its results;
            // the second finishes work the tick started, so assertions can follow at once.
            Settle();
            GameLoop.Tick(dt);
            Settle();
        }
    }

    /// <summary>
    /// Rounds up to whole frames: 1.1 seconds at 0.25 is 4.4, so 5 frames. Taking off 1e-4 first
    /// keeps a rounding error such as 4.00001 from adding a frame.
    /// </summary>
    public void Seconds(float seconds, float dt = 0.25f) => Step((int)Math.Ceiling(seconds / dt - 1e-4), dt);

    public void Settle() => Assert.True(AdServices.worker.WaitIdle(), "the ad worker did not settle");

    public FirebaseManager firebase { get; private set; }
    public AdsController controller { get; private set; }

    /// <summary>Creates the long-lived ad objects and steps until the stack is up and its ads are loaded.</summary>
    public AdsController Boot(bool waitForStack = true)
    {
        firebase = new GameObject("Firebase").AddComponent<FirebaseManager>();
        var go = new GameObject("Ads");
        // Added before the controller, so it is already on the object when the controller arrives.
        go.AddComponent<MaxInstances>();
        controller = go.AddComponent<AdsController>();
        if (waitForStack)
        {
            // The stack gets at most 20 frames to come up, and the three steps after that let the
            // first ads load. A test that keeps the stack down must pass false.
            for (int i = 0; i < 20 && controller.maxInstances == null; i++) Step();
            Assert.NotNull(controller.maxInstances);
            Step(3);
        }
        return controller;
    }

    public void Dispose()
    {
        // The event is static: a listener left behind would keep this rig alive and collect the
        // lines of later tests.
        Debug.Logged -= _listener;
        EngineRuntime.Reset();
        Application.persistentDataPath = _oldData;
        Application.contentPath = _oldContent;
        // A file that is still in use leaves the temporary folder behind instead of failing the
        // test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
