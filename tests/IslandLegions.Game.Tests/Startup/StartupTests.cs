/*
 * Runs the game from its boot scene through the loader into a gameplay scene and checks what each
 * stage leaves behind: the data singleton, the stored record, the chosen scene and the timing of
 * both progress bars. GameHarness carries a whole run, and using disposes it before another
 * begins, because scenes and managers are reached through static members. Durations are counted in
 * stepped frames, not in real time. The resolution test does without the harness and resets the
 * engine itself.
 */
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using IslandLegions.Game.Tests.Harness;
using tumbark.managers;
using tumbark.ui;

namespace IslandLegions.Game.Tests.Startup;

public class StartupTests
{
    [Fact]
    public void BootCreatesTheDataSingletonAndStoresANewRecordBeforeAnyScreen()
    {
        // Nothing is stepped in this test, so constructing the harness alone must bring up the
        // boot scene and store the record.
        using var h = new GameHarness();
        Assert.Equal("boot", h.SceneName);
        Assert.NotNull(DataManager.Instance);
        Assert.True(h.store.HasKey("USER_DATA"));
        Assert.Equal(new List<int> { 0 }, h.Data.userData.UnlockedSkinIds);
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void TheBootBarCreepsToThirtyPercentThenJumpsAndOpensTheLoader()
    {
        using var h = new GameHarness();
        var bar = EngineObject.FindObjectOfType<LoadingManager>().progressBar.image;
        float highest = 0f;
        bool jumped = false;
        int frames = 0;
        while (h.SceneName == "boot" && frames++ < 600)
        {
            h.Step();
            // The scene can change within the step, and the bar belongs to the boot scene, so it
            // must not be sampled after that.
            if (h.SceneName != "boot") break;
            // Frames with a full bar are kept out of highest, which therefore measures only the
            // slow creep before the jump.
            if (bar.fillAmount >= 0.999f) { jumped = true; continue; }
            highest = MathF.Max(highest, bar.fillAmount);
        }
        Assert.InRange(highest, 0.25f, 0.3f);
        Assert.True(jumped || h.SceneName == "loader");
        Assert.Equal("loader", h.SceneName);
        // About 50 steps of two frames each, then half a second.
        Assert.InRange(frames * GameHarness.FrameSeconds, 1.6f, 2.6f);
        Assert.NotNull(DataManager.Instance); // survived the load
    }

    [Theory]
    [InlineData(-1, "gameplay")]
    [InlineData(0, "gameplay_canon")]
    [InlineData(3, "gameplay_canon")]
    public void TheLevelLoaderPicksTheSceneFromTheBonusField(int bonus, string expected)
    {
        Assert.Equal(expected, UILoading.SceneFor(bonus));
        using var h = new GameHarness(bonusLevel: bonus);
        Assert.True(h.RunUntilScene("loader"));
        Assert.True(h.RunUntilScene(expected, 6f));
    }

    [Fact]
    public void TheLevelLoaderAlwaysShowsItsFourSecondBar()
    {
        using var h = new GameHarness();
        Assert.True(h.RunUntilScene("loader"));
        var loading = EngineObject.FindObjectOfType<UILoading>();
        h.Seconds(3.8f);
        Assert.Equal("loader", h.SceneName);
        // At 3.8 s of 4 the share of time is 0.95, and OutQuad gives 1 - 0.05² = 0.9975.
        Assert.InRange(loading.curValue, 0.9f, 1f); // OutQuad: nearly full already
        Assert.True(loading.async.progress >= 0.9f); // the level was ready long before
        // 3.8 s plus at most 0.4 s means the scene has to change by 4.2 s, soon after the bar
        // ends.
        Assert.True(h.RunUntilScene("gameplay", 0.4f));
    }

    [Fact]
    public void ReloadingBuildIndexOneStartsTheNextLevelThroughTheLoader()
    {
        using var h = new GameHarness();
        Assert.True(h.RunUntilScene("gameplay"));
        var first = GameplayManager.Instance;
        SceneManager.LoadScene(1);
        h.Step();
        Assert.Equal("loader", h.SceneName);
        Assert.True(h.RunUntilScene("gameplay", 6f));
        Assert.NotSame(first, GameplayManager.Instance);
        Assert.True(GameplayManager.MainMenu);
    }

    [Fact]
    public void TheBonusOptionIsSavedAndCanBeTurnedOff()
    {
        // The store outlives the three harnesses, so each one starts from the record the previous
        // one left. Leaving out bonusLevel keeps the saved value, while passing -1 overwrites it.
        var store = new MemorySettingsStore();
        using (var h = new GameHarness(store: store, bonusLevel: 0))
            Assert.Equal(0, h.Data.userData.CurrentBonusLevel);
        using (var h = new GameHarness(store: store))
            Assert.Equal(0, h.Data.userData.CurrentBonusLevel); // kept in the record
        using (var h = new GameHarness(store: store, bonusLevel: -1))
            Assert.Equal(-1, h.Data.userData.CurrentBonusLevel);
    }

    [Theory]
    [InlineData(1080, 2340, 0.75f, 810, 1755)]
    [InlineData(540, 960, 1f, 540, 960)]
    [InlineData(1000, 1000, 0.333f, 333, 333)]
    public void ResolutionIsScaledAndTruncated(int w, int h, float scale, int tw, int th)
    {
        Debug.WriteToConsole = false;
        EngineRuntime.Reset();
        SceneManager.CreateEmptyScene("t");
        Screen.width = w;
        Screen.height = h;
        var r = new GameObject("r").AddComponent<AvoidMobileNativeResolution>();
        // The fields are set after AddComponent and before the tick, so the sizes must be worked
        // out during the tick and not when the component is added.
        r.overideScale = scale;
        r.fullScreen = false;
        GameLoop.Tick(1f / 60f);
        Assert.Equal((w, h, tw, th), (r.originWidth, r.originHeight, r.targetWidth, r.targetHeight));
        Assert.Equal(tw / (float)w, Screen.renderScale, 3);
        Assert.Equal(60, Screen.refreshRate);
        // Screen and scene state is static, so it is reset again here to keep it from leaking into
        // a later test.
        EngineRuntime.Reset();
    }
}
