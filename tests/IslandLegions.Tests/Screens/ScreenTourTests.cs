/*
 * Steps through the game's screens in a window and checks the brightness of chosen pixels in the
 * frames it kept. Tour is an iterator that the window's stop condition moves on by one step at a
 * time; it calls the UI's methods directly, waits for animations and names a frame with Keep. The
 * base class's Capture runs after rendering and stores that frame in shots. So each Keep is
 * followed by a yield, or the tour would change the screen before the frame was drawn. Reload
 * gives a fresh gameplay scene between screens that would disturb each other.
 */
using System.Collections;
using IslandLegions.Engine;
using IslandLegions.Render;
using Raylib_cs;
using tumbark.controller;
using tumbark.managers;
using tumbark.ui;
using static Raylib_cs.Raylib;

namespace IslandLegions.Tests.Screens;

/// <summary>
/// Opens the game in a real window and walks it through every screen, checking on the drawn frames that
/// each screen shows what it should where it should. With SCREENS_DIR set, each frame is also kept as a PNG.
/// </summary>
public class ScreenTourTests : Windowed.WindowTour
{
    [Fact]
    public void EveryScreenDrawsInAWindow()
    {
        if (!HasDisplay) return; // windowed tests run under a virtual screen
        Settings.store = new MemorySettingsStore();
        Application.persistentDataPath = dataFolder;
        // The player has answered the consent question before; the tour is about the game's own screens.
        File.WriteAllText(Path.Combine(dataFolder, "ads.json"), "{\"consent\": {\"required\": false}}");
        // Tour casts this back to FakeNetwork when it cuts the connection.
        Network.current = new FakeNetwork();
        GameEntry.Configure(new GameStartOptions { seed = 3 });
        using (var window = new GameWindow(720, 1280))
        {
            // With fixed steps the waits in the tour span the same number of frames on slow and
            // fast machines.
            window.fixedStep = true;
            window.afterRender = Capture;
            GameEntry.Start();
            var tour = Tour();
            int frame = 0;
            // The frame cap ends a tour that waits for something that never comes. The list of
            // kept names below then shows how far it got.
            window.Run(() => ++frame > 20000 || !Advance(tour));
        }

        // Written before the checks, so the pictures are there to look at when one fails.
        Export("screen-");
        Assert.Equal(new[] { "main-menu", "top-bar", "result-win", "result-loss", "key-chest", "skins", "settings", "no-connection", "tutorial", "merge-buttons", "pause" }, shots.Keys);

        // The panels are white where the layout puts them and the backdrops dim the view.
        Assert.True(Brightness(shots["result-win"], 0.5f, 0.62f) > 0.9f, "the result panel");
        // The same point near the left edge is compared in both frames: if the menu measures 0.70
        // there, the dimmed view must be below 0.55.
        Assert.True(Brightness(shots["result-win"], 0.03f, 0.5f) < Brightness(shots["main-menu"], 0.03f, 0.5f) - 0.15f, "the result backdrop");
        Assert.True(Brightness(shots["result-loss"], 0.5f, 0.62f) > 0.9f, "the defeat panel");
        Assert.True(Brightness(shots["settings"], 0.5f, 0.455f) > 0.9f, "the settings panel");
        Assert.True(Brightness(shots["no-connection"], 0.5f, 0.47f) > 0.9f, "the no-connection panel");
        Assert.True(Brightness(shots["skins"], 0.5f, 0.75f) > 0.85f, "the skin grid");
        Assert.True(Brightness(shots["pause"], 0.5f, 0.58f) > 0.9f, "the pause panel");
    }

    /// <summary>
    /// Takes a point as fractions of width and height from the top left and returns 0 for black to
    /// 1 for white. In a 720 by 1280 image, (0.5, 0.62) reads pixel (359, 792). Subtracting one
    /// keeps a fraction of 1 on the last pixel.
    /// </summary>
    static float Brightness(Image img, float fx, float fy)
    {
        var c = GetImageColor(img, (int)(fx * (img.Width - 1)), (int)(fy * (img.Height - 1)));
        return (c.R + c.G + c.B) / (3f * 255f);
    }

    /// <summary>
    /// Only the outer iterator is stepped and yielded values are ignored, which is why Tour runs
    /// through Wait and Reload with foreach instead of yielding them whole.
    /// </summary>
    static bool Advance(IEnumerator tour) => tour.MoveNext();

    /// <summary>One step per frame; yielding a name keeps that frame.</summary>
    IEnumerator Tour()
    {
        while (!(SceneManager.activeScene.name == "gameplay" && UIManager.Instance != null)) yield return null;
        foreach (var _ in Wait(3f)) yield return null;
        Keep("main-menu");
        yield return null;

        var ui = UIManager.Instance;
        DataManager.Instance.userData.CurrentKeys = 2;
        ui.OnPointerDown();
        ui.topbarIngame.UpdateKeys();
        ui.topbarIngame.UpdateProcess(0.35f);
        foreach (var _ in Wait(1f)) yield return null;
        Keep("top-bar");
        yield return null;

        // The win screen is reached without playing: a bare island controller with only its
        // indices set is given to the manager before Endgame is called.
        var island = new GameObject("Island").AddComponent<EndgameController>();
        island.currentId = 1;
        island.fromIndex = 1;
        island.toIndex = 2;
        island.maxIndex = 4;
        GameplayManager.Instance.endgame = island;
        GameplayManager.Instance.Endgame();
        foreach (var _ in Wait(6.5f)) yield return null;
        Keep("result-win");
        yield return null;

        // The finished level is left behind by loading the scene again. Each step is passed on, so
        // the window keeps drawing meanwhile.
        foreach (var s in Reload()) yield return s;
        UIManager.Instance.OnPointerDown();
        // What the level manager does when the last unit falls on the track.
        GameplayManager.EndGame = true;
        UIManager.Instance.OnEndgame(false, 50);
        foreach (var _ in Wait(2.5f)) yield return null;
        Keep("result-loss");
        yield return null;

        foreach (var s in Reload()) yield return s;
        ui = UIManager.Instance;
        DataManager.Instance.userData.CurrentKeys = 3;
        ui.OnRewardEndgame();
        foreach (var _ in Wait(2f)) yield return null;
        // Two items are opened, so the picture shows opened and closed ones together.
        ui.rewardScreen.items[1].Open();
        ui.rewardScreen.items[4].Open();
        foreach (var _ in Wait(0.6f)) yield return null;
        Keep("key-chest");
        yield return null;

        foreach (var s in Reload()) yield return s;
        ui = UIManager.Instance;
        var u = DataManager.Instance.userData;
        // Set before the screen opens, so the grid has skins that are owned, skins that can be
        // unlocked (3 and 6), and others in neither list. The current skin, 1, is among the owned.
        u.UnlockedSkinIds = new() { 0, 1, 2, 5 };
        u.CanUnlockSkinIds = new() { 3, 6 };
        u.CurrentSkinId = 1;
        ui.OnSkinScreen();
        foreach (var _ in Wait(1f)) yield return null;
        Keep("skins");
        yield return null;

        ui.skinScreen.OnClick_Back();
        foreach (var _ in Wait(2.5f)) yield return null;
        ui.OpenSetting();
        foreach (var _ in Wait(1f)) yield return null;
        Keep("settings");
        yield return null;

        ui.popupSetting.Close();
        foreach (var _ in Wait(0.5f)) yield return null;
        // The link is cut in both ways the game could notice: no reachability, and a 404 from the
        // address used for the check.
        var net = (FakeNetwork)Network.current;
        net.reachability = NetworkReachability.NotReachable;
        net.SetStatus(LinkSettings.current.connectionCheckUrl, 404);
        ui.OnPointerDown();
        foreach (var _ in Wait(1.2f)) yield return null;
        Keep("no-connection");
        yield return null;

        ui.internet.OnClick_Close();
        // The connection comes back before the reload, so the no-connection panel has no cause to
        // return in the later screens.
        net.reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        var data = DataManager.Instance;
        // These go in before the reload so that the new scene starts with them.
        data.userData.CurrentLevel = 1;
        data.userData.tut = true;
        data.userData.Gold = 400;
        foreach (var s in Reload()) yield return s;
        ui = UIManager.Instance;
        // No wait is needed here, as Reload has already let the new scene run for 2.5 seconds.
        Keep("tutorial");
        yield return null;

        ui.OffTut();
        ui.OnPlayGame();
        ui.ShowReadyBtn(true);
        foreach (var _ in Wait(0.6f)) yield return null;
        Keep("merge-buttons");
        yield return null;

        ui.GetComponent<DesktopKeys>().Back();
        foreach (var _ in Wait(0.3f)) yield return null;
        Keep("pause");
        yield return null;
        ui.GetComponent<DesktopKeys>().Back();
        yield return null;
    }

    /// <summary>
    /// Loads the gameplay scene again and waits until UIManager.Instance is a different object,
    /// since the old one may still be there for some frames after LoadScene. Callers must fetch
    /// UIManager.Instance anew afterwards; a reference from before belongs to the old scene.
    /// </summary>
    static IEnumerable<object> Reload()
    {
        var before = UIManager.Instance;
        SceneManager.LoadScene("gameplay");
        while (UIManager.Instance == null || ReferenceEquals(UIManager.Instance, before)) yield return null;
        foreach (var _ in Wait(2.5f)) yield return null;
    }
}
