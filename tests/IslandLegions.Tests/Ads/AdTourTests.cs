using System.Collections;
using IslandLegions.Engine;
using IslandLegions.Render;
using Raylib_cs;
using tumbark.managers;
using tumbark.ui;
using static Raylib_cs.Raylib;

namespace IslandLegions.Tests.Ads;

/// <summary>
/// The house ads and the consent dialog in a real window: a first start asks for consent, a rewarded video
/// plays with its progress bar over the game, an interstitial card counts down. With SCREENS_DIR set, the
/// frames are kept as PNGs.
/// </summary>
public class AdTourTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), $"il-ads-{Guid.NewGuid():N}");
    readonly Dictionary<string, Image> _shots = new();
    string _pending;

    public AdTourTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        Directory.CreateDirectory(_data);
    }

    public void Dispose()
    {
        foreach (var img in _shots.Values) UnloadImage(img);
        EngineRuntime.Reset();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [Fact]
    public void ConsentRewardedAndInterstitialDrawOverTheGame()
    {
        if (!HasDisplay) return; // windowed tests run under a virtual screen
        Settings.store = new MemorySettingsStore();
        Application.persistentDataPath = _data;
        Network.current = new FakeNetwork();
        GameEntry.Configure(new GameStartOptions { seed = 4 });
        bool rewarded = false, interDone = false;
        using (var window = new GameWindow(540, 960))
        {
            window.fixedStep = true;
            window.afterRender = Capture;
            GameEntry.Start();
            var tour = Tour(() => rewarded = true, () => interDone = true);
            int frame = 0;
            window.Run(() => ++frame > 20000 || !tour.MoveNext());
        }

        string dir = Environment.GetEnvironmentVariable("SCREENS_DIR");
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
            foreach (var (name, img) in _shots) ExportImage(img, Path.Combine(dir, "ad-" + name + ".png"));
        }
        Assert.Equal(new[] { "consent", "rewarded", "interstitial" }, _shots.Keys);
        Assert.True(rewarded, "a rewarded video watched to the end pays its reward");
        Assert.True(interDone, "the interstitial's continuation ran once it closed");
    }

    void Capture()
    {
        if (_pending == null) return;
        Rlgl.DrawRenderBatchActive();
        _shots[_pending] = LoadImageFromScreen();
        _pending = null;
    }

    IEnumerator Tour(Action onReward, Action onInter)
    {
        // A first start: the consent question comes up over the main menu and blocks the game's input.
        while (!(SceneManager.activeScene.name == "gameplay" && UIManager.Instance != null && Input.blocked)) yield return null;
        foreach (var _ in Wait(1f)) yield return null;
        _pending = "consent";
        yield return null;
        // Answer it with the "Don't personalise" button, as a player would.
        foreach (var s in PressButton("Don't personalise")) yield return s;
        while (Input.blocked) yield return null;

        var ads = AdsController.instance;
        while (!ads.ShowReward(onReward, "tour")) { foreach (var _ in Wait(0.5f)) yield return null; }
        foreach (var _ in Wait(1.5f)) yield return null;
        _pending = "rewarded";
        yield return null;
        // Watched to the end: close the video.
        foreach (var _ in Wait(5f)) yield return null;
        for (int i = 0; i < 20 && Input.blocked; i++)
        {
            foreach (var s in PressButton("Close")) yield return s;
            foreach (var _ in Wait(0.3f)) yield return null;
        }

        // Past the cool-down an interstitial shows (within it, its continuation would run at once).
        while (!Input.blocked)
        {
            ads.timeShowInterValue = 0f;
            ads.ShowInter(onInter, "tour");
            foreach (var _ in Wait(0.5f)) yield return null;
        }
        foreach (var _ in Wait(1f)) yield return null;
        _pending = "interstitial";
        yield return null;
        // Close it once its close button shows.
        for (int i = 0; i < 600 && Input.blocked; i++)
        {
            foreach (var s in PressButton("Close")) yield return s;
            foreach (var _ in Wait(0.5f)) yield return null;
        }
    }

    /// <summary>Presses the first active button whose label or name matches, through the real pointer path.</summary>
    static IEnumerable<object> PressButton(string label)
    {
        var button = EngineObject.FindObjectsOfType<IslandLegions.Engine.UI.Button>()
            .FirstOrDefault(b => b.gameObject.activeInHierarchy && (b.name.Contains(label, StringComparison.OrdinalIgnoreCase)
                || (b.GetComponentInChildren<IslandLegions.Engine.UI.Text>()?.text?.Contains(label, StringComparison.OrdinalIgnoreCase) ?? false)));
        if (button == null) yield break;
        button.Click();
        yield return null;
    }

    static IEnumerable<object> Wait(float seconds)
    {
        float end = Time.unscaledTime + seconds;
        while (Time.unscaledTime < end) yield return null;
    }
}
