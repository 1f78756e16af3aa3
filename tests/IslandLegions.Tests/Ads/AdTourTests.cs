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
public class AdTourTests : Windowed.WindowTour
{
    [Fact]
    public void ConsentRewardedAndInterstitialDrawOverTheGame()
    {
        if (!HasDisplay) return; // windowed tests run under a virtual screen
        Settings.store = new MemorySettingsStore();
        Application.persistentDataPath = dataFolder;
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

        Export("ad-");
        Assert.Equal(new[] { "consent", "rewarded", "interstitial" }, shots.Keys);
        Assert.True(rewarded, "a rewarded video watched to the end pays its reward");
        Assert.True(interDone, "the interstitial's continuation ran once it closed");
    }

    IEnumerator Tour(Action onReward, Action onInter)
    {
        // A first start: the consent question comes up over the main menu and blocks the game's input.
        while (!(SceneManager.activeScene.name == "gameplay" && UIManager.Instance != null && Input.blocked)) yield return null;
        foreach (var _ in Wait(1f)) yield return null;
        Keep("consent");
        yield return null;
        // Answer it with the "Don't personalise" button, as a player would.
        foreach (var s in PressButton("Don't personalise")) yield return s;
        while (Input.blocked) yield return null;

        var ads = AdsController.instance;
        while (!ads.ShowReward(onReward, "tour")) { foreach (var _ in Wait(0.5f)) yield return null; }
        foreach (var _ in Wait(1.5f)) yield return null;
        Keep("rewarded");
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
        Keep("interstitial");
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

}
