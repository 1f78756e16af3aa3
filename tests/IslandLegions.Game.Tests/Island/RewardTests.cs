/*
 * Checks the two ways of earning gold on an island: coins dropped on the ground and gift boxes.
 * The coin tests use the island rig and switch GameplayManager.Run to allow or hold back
 * collection. The gift box tests start the whole game with a manual ad clock, which RunUntil moves
 * along with the frames, and tap boxes through real pointer input. The static counter
 * GiftBoxController.FreeReward decides whether a box opens free or asks for a video.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game.Ads;
using IslandLegions.Game.Tests.Harness;
using tumbark.controller;
using tumbark.managers;

namespace IslandLegions.Game.Tests.Island;

public class CoinDropTests : IDisposable
{
    readonly IslandRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ADropWaitsWhileTheArmyRunsTheTrackAndPaysItsWholePartOnceTheRunEnds()
    {
        var ground = _rig.Platform(0).transform.position;
        _rig.NewUnit(0, ground);
        var coin = _rig.Platform(0).GetDropItem(_rig.Platform(0).dropItem);
        // The coin lands 1 across and 2 ahead of the unit, about 2.2 away on the ground and within
        // its reach.
        coin.Drop(ground + new Vector3(0, 0, 3), ground + new Vector3(1, 1.6f, 2), 2.7);
        int gold = _rig.Data.userData.Gold;
        GameplayManager.Run = true;
        _rig.Seconds(1.5f);
        // The coin has landed and is ready, yet it stays and pays nothing while Run is true.
        Assert.True(coin.canPickUp);
        Assert.True(coin.gameObject.activeSelf);
        Assert.Equal(gold, _rig.Data.userData.Gold);

        GameplayManager.Run = false;
        _rig.Step();
        // Collection takes the coin out of play within one step; the gold arrives later, when its
        // flight is over.
        Assert.False(coin.canPickUp);
        _rig.Seconds(0.3f);
        Assert.False(coin.gameObject.activeSelf);
        // 2.7 pays 2, as the fraction is cut off, while the label still shows the full amount.
        Assert.Equal(gold + 2, _rig.Data.userData.Gold);
        var label = EngineObject.FindObjectOfType<PickupItemEffectUI>();
        Assert.Equal("<sprite=0>2.7", label.text);
        // The collected coin must be back in the pool, so the next request under its name returns
        // the same object.
        Assert.Same(coin, ObjectPool.Get<DropItemController>(coin.poolName));
    }

    [Fact]
    public void ADropOutOfReachStaysOnTheGround()
    {
        var ground = _rig.Platform(0).transform.position;
        _rig.NewUnit(0, ground);
        var coin = _rig.Platform(0).GetDropItem(_rig.Platform(0).dropItem);
        // Same set-up as above, but landing 6 units away, which is too far to be collected even
        // with Run off.
        coin.Drop(ground, ground + new Vector3(0, 1.6f, 6), 5);
        _rig.Seconds(2f);
        Assert.True(coin.canPickUp);
        Assert.True(coin.gameObject.activeSelf);
    }

    /// <summary>
    /// The seven-digit case rules out an exponent and digit grouping.
    /// </summary>
    [Theory]
    [InlineData(1.0, "1")]
    [InlineData(2.5, "2.5")]
    [InlineData(1234567.0, "1234567")]
    public void AmountsShowInPlainDecimal(double value, string text) => Assert.Equal(text, DropItemController.FormatAmount(value));
}

public class GiftBoxTests : IDisposable
{
    readonly GameHarness _h;
    readonly ScriptedAdPresenter _ads;

    public GiftBoxTests()
    {
        // The game is not started by the harness, so that the manual clock is in place before
        // GameEntry.Start runs.
        _h = new GameHarness(seed: 3, start: false);
        // Ads run on their own clock; here it moves with the game's frames.
        AdServices.clock = _clock;
        GameEntry.Start();
        Assert.True(RunUntil(() => _h.SceneName == "gameplay", 15f));
        // Tests begin with a video ready, otherwise the outcome would depend on how long loading
        // takes.
        Assert.True(RunUntil(() => AdsController.instance != null && AdsController.instance.rewardedVideoAvailability, 20f));
        _ads = (ScriptedAdPresenter)AdServices.presenter;
    }

    /// <summary>
    /// Declared below the constructor but still set before its body runs, as field initialisers
    /// come first.
    /// </summary>
    readonly ManualAdClock _clock = new();

    /// <summary>
    /// Runs up to 60 frames per second asked for and stops as soon as the condition holds. It is
    /// tested before each frame and once more at the end, so a change made by the last frame still
    /// counts. The ad clock moves before the tick, so that the frame sees ads that have just become
    /// due.
    /// </summary>
    bool RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (condition()) return true;
            _clock.Advance(TimeSpan.FromSeconds(GameHarness.FrameSeconds));
            GameLoop.Tick(GameHarness.FrameSeconds);
        }
        return condition();
    }

    /// <summary>
    /// The condition never holds, so the full time is played.
    /// </summary>
    void Seconds(float s) => RunUntil(() => false, s);

    public void Dispose() => _h.Dispose();

    GiftBoxController NewBox()
    {
        var box = EngineObject.Instantiate(_h.Data.gameConfig.giftBoxTemplate).GetComponent<GiftBoxController>();
        // Placed straight ahead of the camera, so that Tap can find it on the screen.
        box.transform.position = Camera.main.transform.position + Camera.main.transform.forward * 10f;
        Seconds(1 / 60f);
        return box;
    }

    /// <summary>
    /// Projects the box to the screen and presses there for two frames, then gives the release a
    /// frame of its own. The box must be in the camera's view.
    /// </summary>
    void Tap(GiftBoxController box)
    {
        var p = Camera.main.WorldToScreenPoint(box.transform.position);
        _h.input.Press(new Vector2(p.X, p.Y));
        Seconds(2 / 60f);
        _h.input.Release();
        Seconds(1 / 60f);
    }

    /// <summary>
    /// The bounds are a third of the price, rounded down, and one below half of it: 200 gives 66
    /// and 99, 350 gives 116 and 174.
    /// </summary>
    [Theory]
    [InlineData(200, 66, 99)]
    [InlineData(350, 116, 174)]
    public void TheFirstTwoBoxesOpenFreeAfterTheirAppearanceAndPayAThirdToHalfOfTheUnitPrice(int price, int least, int most)
    {
        Settings.SetInt(SettingKeys.COST, price);
        for (int n = 0; n < 2; n++)
        {
            var box = NewBox();
            Assert.Equal(new[] { box }, GiftBoxController.enabledBoxes);
            Assert.False(box.videoAds.activeSelf);
            Tap(box); // still appearing: ignored
            Assert.False(box.clicked);
            Seconds(1.3f);
            int gold = _h.Data.userData.Gold;
            Tap(box);
            Assert.True(box.clicked);
            // A free opening raises the counter, so after the second box it is 2 and the next one
            // asks for a video.
            Assert.Equal(n + 1, GiftBoxController.FreeReward);
            Seconds(1.2f);
            Assert.InRange(_h.Data.userData.Gold - gold, least, most);
            Seconds(3f);
            Assert.False(box.gameObject.activeSelf);
            Assert.Empty(GiftBoxController.enabledBoxes);
        }
    }

    [Fact]
    public void TheThirdBoxShowsTheVideoBadgeAndOpensOnlyAfterAWatchedVideo()
    {
        // Puts the counter where two free boxes would have left it.
        GiftBoxController.FreeReward = 2;
        var box = NewBox();
        Assert.True(box.videoAds.activeSelf);
        Seconds(1.3f);
        int gold = _h.Data.userData.Gold;

        // The video is closed early: the box counts as clicked but pays nothing.
        _ads.CloseNext(0.2f);
        Tap(box);
        Seconds(1f);
        Assert.True(box.clicked);
        Assert.Equal(gold, _h.Data.userData.Gold);
        Seconds(10f);
        Assert.True(box.gameObject.activeSelf, "a box waiting for a video is not hidden by the countdown");

        // Another video has to be ready before the second tap can show one.
        Assert.True(RunUntil(() => AdsController.instance.rewardedVideoAvailability, 20f));
        _ads.WatchNext();
        Tap(box);
        Assert.True(RunUntil(() => _h.Data.userData.Gold > gold, 60f));
        Assert.InRange(_h.Data.userData.Gold - gold, 66, 99);
        // A box paid for with a video does not use up a free opening.
        Assert.Equal(2, GiftBoxController.FreeReward);
    }
}
