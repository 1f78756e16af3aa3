/*
 * Covers the main menu over a level scene: its labels, the three upgrade cards, the tutorial
 * overlay and the developer test panel. Each test shapes the user record through OpenLevel, acts
 * on the menu, and then checks the labels along with the live or saved record. An upgrade is paid
 * with gold when the balance covers its price and otherwise goes through a rewarded video, so the
 * starting gold and WithAds decide which path a test takes.
 */
using IslandLegions.Engine;
using tumbark.managers;
using tumbark.ui;

namespace IslandLegions.Game.Tests.Screens;

public class MainMenuTests : ScreenFixture
{
    MainMenuScreen Menu => ui.mainMenuScreen;

    [Fact]
    public void LabelsCountLevelsFromOneAndFacesFollowTheGold()
    {
        // The attack price starts at 150, so a balance of exactly 150 still shows the gold face.
        // Defence costs 300 here and falls back to the video face.
        OpenLevel(u => { u.Gold = 150; u.DefendRequired = 300; });
        Assert.Equal("LEVEL. 1", Menu.currentLevel.text);
        Assert.Equal("150", Menu.currentGold.text);
        var atk = Menu.atkUpgrade;
        Assert.Equal("Level 1", atk.lv.text);
        Assert.Equal("150", atk.coin.text);
        Assert.True(atk.goldUpgrade.activeSelf);
        Assert.True(atk.upgradeIcon.activeSelf);
        Assert.False(atk.videoUpgrade.activeSelf);
        Assert.True(Menu.defendUpgrade.videoUpgrade.activeSelf);

        Menu.OnClick_UpgradeAtk();
        Assert.Equal(0, User.Gold);
        Assert.Equal("0", Menu.currentGold.text);
        // Buying takes 150 − 150 = 0 gold and doubles the price to 300, so the card must switch to
        // its video face at once.
        Assert.Equal("300", atk.coin.text);
        Assert.Equal("Level 2", atk.lv.text);
        Assert.True(atk.videoUpgrade.activeSelf);
        Assert.False(atk.goldUpgrade.activeSelf);
        Assert.False(atk.upgradeIcon.activeSelf);
    }

    [Fact]
    public void VideoUpgradesRaiseLevelAndPriceButNotTheBalance()
    {
        WithAds();
        // 100 gold covers neither card, so both upgrades go through the video: level 0 to 1 and
        // price to 300, with the gold untouched.
        OpenLevel(u => u.Gold = 100);
        Menu.OnClick_UpgradeDef();
        Menu.OnClick_UpgradeGold();
        Assert.Equal(100, User.Gold);
        Assert.Equal((1, 300, 1, 300), (User.Defend, User.DefendRequired, User.GoldIncrease, User.GoldRequired));
        Assert.Contains("rw_upgrade_hp", Events);
        Assert.Contains("rw_upgrade_incom", Events);
    }

    [Fact]
    public void WithoutAVideoTheUpgradeStaysUnbought()
    {
        OpenLevel(u => u.Gold = 100);
        Menu.OnClick_UpgradeAtk();
        Assert.Equal((0, 150, 100), (User.Attack, User.AttackRequired, User.Gold));
        // The event is logged even though no video could play, so it marks the request and not a
        // completed reward.
        Assert.Contains("rw_upgrade_attack", Events);
    }

    [Theory]
    [InlineData("attack", true)]
    [InlineData("health", false)]
    [InlineData("income", false)]
    public void OnlyTheAttackUpgradeEndsTheTutorial(string which, bool ends)
    {
        // No ads are set up here, so the gold has to cover whichever card is pressed.
        OpenLevel(u => { u.CurrentLevel = 1; u.tut = true; u.Gold = 1000; });
        Step(2);
        Assert.True(Shown(ui.tutorialScreen));
        // The attack card sits above the dimmer, where a tap reaches it.
        Assert.Same(ui.tutorialScreen.transform, Menu.atkUpgrade.btn.transform.parent);
        var card = which switch { "attack" => Menu.atkUpgrade, "health" => Menu.defendUpgrade, _ => Menu.goldUpgrade };
        card.btn.Click();
        Assert.Equal(!ends, Shown(ui.tutorialScreen));
        Assert.Equal(!ends, User.tut);
        // The card was moved under the tutorial while it was open and has to return to its own
        // group afterwards.
        if (ends) Assert.Same(Menu.atkUpgrade.btn.transform.parent, Menu.transform.Find("Upgrades"));
    }

    [Fact]
    public void TappingTheTutorialDimmerEndsItToo()
    {
        OpenLevel(u => { u.CurrentLevel = 1; u.tut = true; });
        // The overlay needs these extra frames to appear; an earlier tap would reach the menu
        // instead.
        Step(2);
        Tap(OpenSpot);
        Assert.False(Shown(ui.tutorialScreen));
        Assert.False(Saved.tut);
        Assert.False(GameplayManager.Run); // the tap was the overlay's, not the run's
    }

    /// <summary>
    /// Empty fields are accepted and give 0 here. A negative level, a skin id past the last one, or
    /// text that is no number rejects the whole request, including the valid field beside it.
    /// </summary>
    [Theory]
    [InlineData("", "", 0, 0, true)]
    [InlineData("2", "3", 2, 3, true)]
    [InlineData("", "-1", 0, 0, false)]
    [InlineData("16", "", 0, 0, false)] // 16 characters: ids 0 … 15
    [InlineData("x", "1", 0, 0, false)]
    public void TestPanelJumpsOnlyToALevelAndSkinThatExist(string skin, string level, int skinAfter, int levelAfter, bool restarts)
    {
        OpenLevel();
        // A snapshot of the saved text proves that a refused request writes nothing.
        string before = SavedText;
        Menu.mainNumberInput.text = skin;
        Menu.levelInput.text = level;
        Menu.OnClick_SelectLevel();
        Step();
        Assert.Equal((skinAfter, levelAfter), (User.CurrentSkinId, User.CurrentLevel));
        Assert.Equal(restarts, SceneName == "loader");
        if (!restarts) Assert.Equal(before, SavedText);
    }

    [Fact]
    public void TestPanelShowsOnlyInDeveloperRuns()
    {
        OpenLevel();
        Assert.False(Shown(Menu.testPanel));
        string content = ContentPaths.Locate(AppContext.BaseDirectory);
        GameEntry.Configure(new GameStartOptions { dev = true, contentPath = content });
        try
        {
            OpenLevel();
            Assert.True(Shown(Menu.testPanel));
        }
        finally
        {
            // The start options outlive the test, so developer mode is switched off again even
            // when an assertion fails.
            GameEntry.Configure(new GameStartOptions { contentPath = content });
        }
    }
}
