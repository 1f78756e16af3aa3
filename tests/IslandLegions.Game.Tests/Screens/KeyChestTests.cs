/*
 * Plays the key chest that follows a level: keys open boxes, boxes pay gold, and a video grants
 * more keys. Enter brings the screen up with a chosen number of keys and boxes, then waits until
 * the boxes are shown. The tests open boxes directly and compare the live record, the saved record
 * and the visible controls. Scene changes take effect on a later frame, so a Step comes before
 * each check for the loader scene.
 */
using IslandLegions.Engine;
using tumbark.ui;

namespace IslandLegions.Game.Tests.Screens;

public class KeyChestTests : ScreenFixture
{
    RewardScreen Chest => ui.rewardScreen;

    /// <summary>
    /// Gold starts at zero so that the balance equals what the boxes paid. Trimming the item list
    /// makes the "every box open" state reachable with few keys; the wait still covers the full box
    /// count at 0.15 s each.
    /// </summary>
    void Enter(int keys = 3, int boxes = KeyChestView.Boxes)
    {
        OpenLevel(u => { u.CurrentKeys = keys; u.Gold = 0; });
        if (boxes < Chest.items.Count) Chest.items.RemoveRange(boxes, Chest.items.Count - boxes);
        ui.OnRewardEndgame();
        Seconds(0.15f * KeyChestView.Boxes + 0.1f);
    }

    /// <summary>
    /// Reads each icon's own flag, so hiding the parent row does not change the count.
    /// </summary>
    int VisibleKeys => Chest.keys.Count(k => k.gameObject.activeSelf);

    /// <summary>
    /// The cases sit on the edges of the bands: up to 49 pays 50, 50 to 69 pays 100, 90 to 96 pays
    /// 250, and 97 upwards pays 400.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(49, 50)]
    [InlineData(50, 100)]
    [InlineData(69, 100)]
    [InlineData(70, 150)]
    [InlineData(89, 200)]
    [InlineData(90, 250)]
    [InlineData(96, 250)]
    [InlineData(97, 400)]
    [InlineData(100, 400)]
    public void PayoutFollowsTheDraw(int r, int gold) => Assert.Equal(gold, BoxItem.GoldFor(r));

    [Fact]
    public void ThreeKeysOpenThreeBoxesThenTheVideoAndLeaveButtonsShow()
    {
        Enter();
        Assert.True(Shown(Chest.key));
        Assert.False(Shown(Chest.btns));
        Assert.False(Shown(Chest.nothanks));
        Assert.All(Chest.items, b => Assert.True(Shown(b)));

        int paid = 0;
        for (int i = 0; i < 3; i++)
        {
            // The draw is random, so the payout is measured as a balance difference and checked
            // against the possible amounts.
            int before = User.Gold;
            Chest.items[i].Open();
            int gold = User.Gold - before;
            paid += gold;
            Assert.Contains(gold, new[] { 50, 100, 150, 200, 250, 400 });
            Assert.Equal("+" + gold, Chest.items[i].rewardText.text);
            Assert.Equal(User.Gold.ToString(), ui.topbarIngame.goldText.text);
            Assert.Equal(2 - i, VisibleKeys);
        }
        Assert.Equal(0, User.CurrentKeys);
        Assert.Equal(0, Saved.CurrentKeys);
        // Gold and keys must already be in the saved record, without leaving the screen.
        Assert.Equal(paid, Saved.Gold);
        Assert.True(Shown(Chest.btns));
        Assert.True(Shown(Chest.nothanks));
        Assert.False(Shown(Chest.key));

        // No key left: a box stays shut.
        Chest.items[3].Open();
        Assert.False(Chest.items[3].Opened);
        Assert.Equal(paid, User.Gold);
    }

    [Fact]
    public void TheVideoGivesTwoKeysAndHidesTheWayOutAgain()
    {
        WithAds();
        Enter();
        for (int i = 0; i < 3; i++) Chest.items[i].Open();
        // The three keys are spent, so the video takes the count from 0 to 2 and the exit controls
        // hide again.
        Chest.OnClick_GetKeys();
        Assert.Equal(2, User.CurrentKeys);
        Assert.Equal(2, VisibleKeys);
        Assert.False(Shown(Chest.nothanks));
        Assert.False(Shown(Chest.btns));
        Assert.Contains("rw_get_key", Events);
    }

    [Fact]
    public void WithEveryBoxOpenTheVideoSavesTwoKeysAndStartsTheNextLevel()
    {
        WithAds();
        Enter(boxes: 3);
        for (int i = 0; i < 3; i++) Chest.items[i].Open();
        Chest.OnClick_GetKeys();
        // No box is left to spend the keys on, so they are saved for later and the next level
        // starts.
        Assert.Equal(2, Saved.CurrentKeys);
        Step();
        Assert.Equal("loader", SceneName);
    }

    [Fact]
    public void TheWayOutShowsOnceEveryBoxIsOpenEvenWithKeysLeft()
    {
        WithAds();
        Enter(boxes: 4);
        for (int i = 0; i < 3; i++) Chest.items[i].Open();
        Chest.OnClick_GetKeys();
        Chest.items[3].Open();
        // Three keys plus two from the video, minus four boxes, leaves one. The exit appears
        // because no box is left, not because the keys ran out.
        Assert.Equal(1, User.CurrentKeys);
        Assert.True(Shown(Chest.nothanks));
        Chest.OnClick_Close();
        Chest.OnClick_Close();
        Step();
        Assert.Equal("loader", SceneName);
    }
}
