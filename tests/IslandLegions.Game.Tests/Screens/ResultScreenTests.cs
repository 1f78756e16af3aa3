/*
 * Follows the end of a level from the waiting popup through the reward count to the exit. Finish
 * opens a level, taps to start the run and ends it as a win or a loss; the tests then advance time
 * to known points of the animation. Leaving by continue or by video pays gold, raises the level
 * only after a win that has a next level, and leads to the loader scene or the key chest. Ads are
 * set up wherever a test presses an exit button.
 */
using IslandLegions.Engine;
using tumbark.ui;

namespace IslandLegions.Game.Tests.Screens;

public class ResultScreenTests : ScreenFixture
{
    EndGameScreen Screen => ui.endGameScreen;

    /// <summary>
    /// Gold is zeroed so that the later balance is exactly the payout. The loss needs no enemy
    /// action: no unit was added, so CheckLose finds the run lost.
    /// </summary>
    void Finish(bool win, int goldIncrease = 0, int keys = 0, int level = 0)
    {
        OpenLevel(u => { u.GoldIncrease = goldIncrease; u.CurrentKeys = keys; u.CurrentLevel = level; u.Gold = 0; });
        Tap(OpenSpot);
        if (win) gm.Endgame();
        else gm.CheckLose();
    }

    [Fact]
    public void WinCountsTheIncomeBonusIntoTheReward()
    {
        Finish(true);
        Assert.True(Shown(Screen.waitPopup));
        Assert.False(Shown(Screen.rewardPopup));
        // The win popup is due 2 s after the end: still hidden at 1.95 s and up at 2.05 s.
        Seconds(1.95f);
        Assert.False(Shown(Screen.rewardPopup));
        Seconds(0.1f);
        Assert.True(Shown(Screen.rewardPopup));
        Assert.True(Shown(Screen.victory));
        Assert.False(Shown(Screen.lose));
        Assert.Equal("+300", Screen.rewardTxt.text);
        Assert.False(Shown(Screen.bonusGold));
        Seconds(1f);
        Assert.True(Shown(Screen.bonusGold));
        Assert.Equal("+150", Screen.bonusGoldText.text);
        Seconds(0.55f);
        Assert.True(Shown(Screen.bonusGoldBar));
        Assert.Equal(-115f, Screen.bonusGoldIcon.transform.localPosition.X, 2);
        Seconds(1f);
        // The bonus drains into the reward label: 300 + 150 ends as "+450" and "+0".
        Assert.Equal("+450", Screen.rewardTxt.text);
        Assert.Equal("+0", Screen.bonusGoldText.text);
    }

    [Fact]
    public void IncomeLevelFourSplitsTheRewardAsThreeHundredAndSevenFifty()
    {
        Finish(true, goldIncrease: 4);
        Seconds(3.1f);
        // The full amount is fixed before the count starts: 300 base plus 750 bonus. The bonus was
        // 150 at income level 0, which fits 150 × (level + 1).
        Assert.Equal(1050, Screen.reward);
        Assert.Equal("+750", Screen.bonusGoldText.text);
        Seconds(1.6f);
        Assert.Equal("+1050", Screen.rewardTxt.text);
    }

    [Fact]
    public void LossShowsDefeatAndContinuePaysFiftyWithoutAdvancing()
    {
        WithAds();
        Finish(false, level: 2);
        // A loss shows its popup much sooner than a win, and even 2 s later no bonus has appeared.
        Seconds(0.55f);
        Assert.True(Shown(Screen.lose));
        Assert.False(Shown(Screen.victory));
        Assert.Equal("+50", Screen.rewardTxt.text);
        Seconds(2f);
        Assert.False(Shown(Screen.bonusGold));
        Screen.OnClick_Continue();
        Assert.Equal(50, User.Gold);
        // The level index stays at 2, so the loader restarts the same level.
        Assert.Equal(2, User.CurrentLevel);
        Step();
        Assert.Equal("loader", SceneName);
    }

    /// <summary>
    /// A win at income level 0 is worth 450, so the video pays 450 × 3 = 1350, or 450 × 5 = 2250
    /// when the selector stopped on 5.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 450)]   // continue
    [InlineData(true, 0, 1350)]   // video at the default multiplier
    [InlineData(true, 5, 2250)]   // the selector last said 5
    public void ExitsPayTheRewardOrItsMultiple(bool video, int rotate, int paid)
    {
        WithAds();
        Finish(true);
        Seconds(2.05f);
        Screen.animator.enabled = false; // hold the selector where the case puts it
        // The animator may have moved the multiplier during the wait, so the default is set again
        // before the case applies its own.
        Screen.xN_ads = 3;
        if (rotate > 0)
        {
            Screen.OnRotateEvent(rotate);
            Assert.Equal("+" + paid, Screen.adRewardTxt.text);
        }
        if (video) Screen.OnClick_Video(); else Screen.OnClick_Continue();
        Assert.Equal(paid, User.Gold);
        Assert.Equal(1, User.CurrentLevel);
        Assert.Equal(1, Saved.CurrentLevel);
        if (video) Assert.Contains("rw_x3_money", Events);
    }

    [Fact]
    public void EachShowingPaysOnceHoweverOftenTheButtonsAreHit()
    {
        WithAds();
        Finish(true);
        Seconds(2.05f);
        Screen.OnClick_Continue();
        // The first exit settles the payment. Any further press, even on the video button, must
        // neither pay nor advance again.
        Screen.OnClick_Continue();
        Screen.OnClick_Video();
        Assert.Equal(450, User.Gold);
        Assert.Equal(1, User.CurrentLevel);
    }

    [Fact]
    public void ButtonsDoNothingBeforeThePopupIsUp()
    {
        WithAds();
        Finish(true);
        // Halfway through the waiting popup the handlers are already callable but must have no
        // effect.
        Seconds(1f);
        Screen.OnClick_Continue();
        Screen.OnClick_Video();
        Assert.Equal(0, User.Gold);
        Assert.Equal(0, User.CurrentLevel);
    }

    /// <summary>
    /// Three keys are enough for the chest, which replaces the result screen and holds back the
    /// loader; two go straight on.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void ThreeKeysOpenTheKeyChestInsteadOfTheNextLevel(int keys, bool chest)
    {
        WithAds();
        Finish(true, keys: keys);
        Seconds(2.05f);
        Screen.OnClick_Continue();
        Step();
        Assert.Equal(chest, Shown(ui.rewardScreen));
        Assert.Equal(!chest, SceneName == "loader");
        if (chest) Assert.False(Shown(ui.endGameScreen));
    }

    [Fact]
    public void WinOnTheLastLevelPaysAndKeepsTheLevel()
    {
        WithAds();
        Finish(true, level: 3); // four levels configured
        Seconds(2.05f);
        Screen.OnClick_Continue();
        Assert.Equal(450, User.Gold);
        // Index 3 is the last of the four levels, so the win pays while the index stays in range.
        Assert.Equal(3, User.CurrentLevel);
    }

    [Fact]
    public void SelectorAnimationReportsTheSegmentsItPasses()
    {
        Finish(true);
        var seen = new HashSet<int>();
        Assert.Equal(3, Screen.xN_ads);
        // 240 frames are 4 s: about 2 s until the popup shows, then 2 s in which the selector has
        // to visit each multiplier. The label must match in every frame.
        for (int i = 0; i < 240; i++)
        {
            Step();
            seen.Add(Screen.xN_ads);
            if (Shown(Screen.rewardPopup)) Assert.Equal("+" + Screen.xN_ads * 450, Screen.adRewardTxt.text);
        }
        Assert.Equal(new HashSet<int> { 2, 3, 5 }, seen);
    }

    /// <summary>
    /// With 26 icons the ids run from 0 to 25, so 25 is shown. Id 26 has an icon among 27 but lies
    /// past the ladder, and id 20 has none among 16.
    /// </summary>
    [Theory]
    [InlineData(25, 26, true)]
    [InlineData(26, 27, false)]
    [InlineData(20, 16, false)] // no icon for that skin
    public void SkinProgressPanelNeedsASkinOfTheLadderWithAnIcon(int currentId, int icons, bool shown)
    {
        characterCount = icons;
        OpenLevel();
        var (island, _) = AddIsland();
        island.currentId = currentId;
        // A start of -1 stands before the first step, and the panel has to receive it as 0.
        island.fromIndex = -1;
        island.toIndex = 2;
        island.maxIndex = 4;
        Tap(OpenSpot);
        gm.Endgame();
        Assert.Equal(shown, Screen.skinReward.gameObject.activeSelf);
        if (!shown) return;
        Assert.Equal(0, Screen.skinReward.from);
        Assert.Equal(2, Screen.skinReward.to);
        Assert.Equal(currentId, Screen.skinReward.id);
    }
}
