/*
 * Exercises the in-game top bar, the settings popup, link loading, the popup base class, button
 * and pulse scaling, and the desktop keys. Except for the link file test, each test calls
 * OpenLevel first, because that builds a fresh level scene, fills ui and runs the first frame.
 * Nothing moves by itself after that: Step and Seconds advance the game loop in frames of 1/60 s,
 * and the assertions read the state left behind. Time.timeScale and the URL opener are static, so
 * a test that changes them affects whatever runs next in the process.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;
using tumbark.ui;
using tumbark.util;
using Zarvik.UI;

namespace IslandLegions.Game.Tests.Screens;

public class HudAndPopupTests : ScreenFixture
{
    [Theory]
    [InlineData(3, 2, 2)]
    [InlineData(5, 3, 3)]
    [InlineData(3, 0, 0)]
    [InlineData(3, 7, 3)]
    public void TopBarLightsOneIconPerKeyHeld(int icons, int keys, int lit)
    {
        OpenLevel(u => u.CurrentKeys = keys);
        var bar = ui.topbarIngame;
        // Swapping in a fresh icon array lets each case pick its own icon count. Icon i is lit
        // while i is below the key count, so 7 keys on 3 icons light just 3 and do not overrun the
        // array.
        bar.keys = Enumerable.Range(0, icons).Select(i => UiFactory.Create(bar.transform, "k" + i).AddComponent<Image>()).ToArray();
        bar.UpdateKeys();
        Assert.Equal(Enumerable.Range(0, icons).Select(i => i < lit), bar.keys.Select(k => k.gameObject.activeSelf));
    }

    [Fact]
    public void TopBarProgressNeverMovesBackAndFollowsTheGold()
    {
        // Levels are stored from zero and shown from one, so 4 reads as "LEVEL. 5".
        OpenLevel(u => u.CurrentLevel = 4);
        Tap(OpenSpot);
        var bar = ui.topbarIngame;
        Assert.Equal("LEVEL. 5", bar.levelText.text);
        bar.UpdateProcess(0.6f);
        // A lower value after a higher one must be ignored, so the bar stays at 0.6.
        bar.UpdateProcess(0.4f);
        Assert.Equal(0.6f, bar.process.fillAmount);
        // The record starts with 100 gold. The label has to follow the change without the test
        // refreshing it.
        Data.AddGold(25);
        Assert.Equal("125", bar.goldText.text);
        ui.OnEndgame(true, 450);
        Assert.False(bar.processObj.activeSelf);
    }

    [Fact]
    public void SettingsSwitchesStartOnAndSoundOffIsStored()
    {
        OpenLevel();
        ui.OpenSetting();
        var popup = ui.popupSetting;
        Assert.True(popup.soundToggle.gameObject.activeSelf);
        Assert.True(popup.vibrationToggle.gameObject.activeSelf);
        popup.TurnSound();
        // The fallback of -1 tells a stored 0 (off) from a key that was never written.
        Assert.Equal(0, store.GetInt(SettingKeys.SOUND, -1));
        Assert.False(Data.IsOnSound());
        Assert.False(popup.soundToggle.gameObject.activeSelf);
        // Two turns go off and back on, which must leave an explicit 1 in the store.
        popup.TurnVibration();
        popup.TurnVibration();
        Assert.Equal(1, store.GetInt(SettingKeys.VIBRATION, -1));
        popup.Close();
        // Closing is animated, so the popup only counts as hidden once its tween has had time to
        // finish.
        Seconds(0.25f);
        Assert.False(Shown(popup));
    }

    /// <summary>
    /// Only a well-formed https address gets through. Plain http, other schemes, embedded spaces or
    /// shell text, a leading space and an empty string must all be refused.
    /// </summary>
    [Theory]
    [InlineData("https://privacy.example/policy", true)]
    [InlineData("http://privacy.example/policy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://privacy.example/a b'; rm -rf ~", false)]
    [InlineData(" https://privacy.example/", false)]
    [InlineData("", false)]
    public void PrivacyLinkOpensOnlyAnHttpsAddress(string url, bool opens)
    {
        OpenLevel();
        var opened = new List<string>();
        // Recording the address in place of the real opener keeps a browser from starting and
        // shows exactly what would have been opened.
        Application.urlOpener = u => { opened.Add(u); return true; };
        LinkSettings.current = new LinkSettings { privacyPolicyUrl = url };
        ui.popupSetting.PrivacyPolicy();
        Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), opened.ToArray());
        if (!opens) Assert.Contains(log, l => l.level == Debug.Level.Warning && l.text.Contains("not an https address"));
    }

    [Fact]
    public void LinksComeFromTheContentFileAndABrokenFileLeavesThemOff()
    {
        var good = LinkSettings.Load(ContentPaths.Locate(AppContext.BaseDirectory));
        Assert.True(LinkSettings.IsHttps(good.connectionCheckUrl, out _));
        Assert.True(LinkSettings.IsHttps(good.privacyPolicyUrl, out _));
        // Text that does not parse must give empty links and a log entry naming the file, not an
        // exception.
        File.WriteAllText(Path.Combine(tempDir, LinkSettings.FileName), "{ not json");
        var broken = LinkSettings.Load(tempDir);
        Assert.Equal("", broken.privacyPolicyUrl);
        Assert.Contains(log, l => l.text.Contains(LinkSettings.FileName));
    }

    /// <summary>
    /// Counts the show and close hooks, so a test can prove that each ran once.
    /// </summary>
    sealed class CountingPopup : BasePopup
    {
        public int shows, closes;
        public override void OnShow() => shows++;
        public override void OnClose() => closes++;
    }

    [Fact]
    public void PopupClosesOnUnscaledTimeAndRunsItsHookFirst()
    {
        OpenLevel();
        var root = UiFactory.Create(ui.transform, "Popup");
        // The root stays inactive until backgound and popup are assigned, because enabling it
        // starts the show animation that uses both.
        root.SetActive(false);
        var popup = root.AddComponent<CountingPopup>();
        popup.backgound = UiFactory.Create(root.transform, "bg").AddComponent<Image>();
        popup.popup = UiFactory.Create(root.transform, "panel").transform;
        // With scaled time stopped, only tweens on unscaled time can progress, so the later scale
        // checks fail if the popup uses the game clock.
        Time.timeScale = 0f;
        root.SetActive(true);
        Assert.Equal(1.15f, popup.popup.localScale.X, 3);
        Seconds(0.55f);
        Assert.Equal(1f, popup.popup.localScale.X, 3);
        Assert.Equal(0.5f, popup.backgound.color.a, 3);
        popup.OnClick_Close();
        // The second click lands while the close is still running and must not call the hook
        // again.
        popup.OnClick_Close();
        Assert.Equal(1, popup.closes);
        // The hook has already run while the root is still active; deactivation comes only at the
        // end of the shrink to 0.1.
        Assert.True(root.activeSelf);
        Seconds(0.25f);
        Assert.False(root.activeSelf);
        Assert.Equal(0.1f, popup.popup.localScale.X, 3);
        Assert.Equal(1, popup.shows);
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void ButtonScalesOnlyWhenAllowedAndUsable(bool isScale, bool interactable, bool scales)
    {
        OpenLevel();
        var b = UiKit.Button(ui.transform, "B", "B", UiColors.Primary, 200, 100, null);
        b.isScale = isScale;
        b.interactable = interactable;
        Step();
        b.OnPointerEnter(new PointerEventData());
        b.OnPointerDown(new PointerEventData());
        Seconds(0.2f);
        Assert.Equal(scales, b.transform.localScale != Vector3.One);
        // A pressed button rests at 95% of its size, and releasing it brings back exactly one. A
        // button that may not scale stays at one throughout.
        if (scales) Assert.Equal(0.95f, b.transform.localScale.X, 3);
        b.OnPointerUp(new PointerEventData());
        Seconds(0.2f);
        Assert.Equal(Vector3.One, b.transform.localScale);
    }

    [Fact]
    public void PulseRestartsFromNinetyPercentWithoutASecondTween()
    {
        OpenLevel();
        var go = UiFactory.Create(ui.transform, "Pulse");
        go.SetActive(false);
        var pulse = go.AddComponent<ScaleOnEnable>();
        pulse.scale = 2f;
        go.SetActive(true);
        Seconds(0.15f);
        // Taken while the pulse is running. Disabling and enabling must leave this count
        // unchanged, or tweens would pile up with each showing.
        int running = Tweens.Count;
        go.SetActive(false);
        go.SetActive(true);
        // The restart begins at 90% of the configured scale: 2 × 0.9 = 1.8. It then takes 0.3 s to
        // reach 2 and another 0.3 s to come back.
        Assert.Equal(1.8f, go.transform.localScale.X, 3);
        Assert.Equal(running, Tweens.Count);
        Seconds(0.3f);
        Assert.Equal(2f, go.transform.localScale.X, 2);
        Seconds(0.3f);
        Assert.Equal(1.8f, go.transform.localScale.X, 2);
    }

    [Fact]
    public void EscPausesTheClockAndEnterPressesTheMainButton()
    {
        OpenLevel();
        var keys = ui.GetComponent<DesktopKeys>();
        // The key is down for one frame and up for the next, so the input layer sees both the
        // press and the release.
        input.SetKey(KeyCode.Escape, true);
        Step();
        input.SetKey(KeyCode.Escape, false);
        Step();
        Assert.True(keys.pause.isPaused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(keys.MainButton()); // resume
        Assert.Equal(1f, Time.timeScale);

        // With the pause overlay gone, the same main-button path now starts the run from the menu.
        input.SetKey(KeyCode.Enter, true);
        Step();
        input.SetKey(KeyCode.Enter, false);
        Step();
        Assert.True(GameplayManager.Run);
        Assert.False(Shown(ui.mainMenuScreen));

        // Losing the window mid-run brings the overlay up.
        GameLoop.SetApplicationPaused(true);
        Assert.True(keys.pause.isPaused);
        GameLoop.SetApplicationPaused(false);
        // Regaining the window does not resume the game; the player has to dismiss the overlay,
        // here through Back.
        Assert.True(keys.pause.isPaused);
        keys.Back();
        Assert.False(keys.pause.isPaused);
        Assert.Equal(1f, Time.timeScale);
    }
}
