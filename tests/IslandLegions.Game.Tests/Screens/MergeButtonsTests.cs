/*
 * Checks the buttons shown before the final formation: buying units, the ready button and the
 * hints around them. AddIsland comes before ShowReadyBtn in each test, because purchases spawn on
 * its fake board and ready calls its fake island. The fakes count spawned units and formations,
 * while the real interface handles the price, the gold and the video alternative.
 */
using IslandLegions.Engine;
using tumbark.managers;
using tumbark.ui;

namespace IslandLegions.Game.Tests.Screens;

public class MergeButtonsTests : ScreenFixture
{
    [Fact]
    public void UnitPriceRisesByFiftyAndSurvivesARestart()
    {
        OpenLevel(u => { u.CurrentLevel = 2; u.Gold = 1000; });
        var (_, board) = AddIsland();
        // No price is stored before the first purchase, so the 200 shown next is the default.
        Assert.False(store.HasKey(SettingKeys.COST));
        ui.ShowReadyBtn(true);
        Assert.Equal("200<sprite=0>", ui.buyCostText.text);

        ui.OnClick_BuyBtn();
        ui.OnClick_BuyBtn();
        // The first unit costs 200 and the second 250, which leaves 550 gold and a next price of
        // 300.
        Assert.Equal(1000 - 200 - 250, User.Gold);
        Assert.Equal(300, UIManager.Cost);
        Assert.Equal("300<sprite=0>", ui.buyCostText.text);
        Assert.Equal(2, board.spawned);

        // A restart reads the price back from the store.
        OpenLevel();
        Assert.Equal(300, UIManager.Cost);
    }

    /// <summary>
    /// One unit below the limit can still buy; at 25 the button locks. Gold is ample, so only the
    /// army size decides.
    /// </summary>
    [Theory]
    [InlineData(24, true)]
    [InlineData(25, false)]
    public void BuyButtonStopsAtTwentyFiveUnits(int army, bool interactable)
    {
        OpenLevel(u => { u.CurrentLevel = 2; u.Gold = 1000; });
        AddIsland();
        for (int i = 0; i < army; i++) AddArmyUnit();
        ui.ShowReadyBtn(true);
        Assert.Equal(interactable, ui.buyBtn.interactable);
    }

    [Fact]
    public void GoldIsTakenOnlyWhenTheBoardHasRoom()
    {
        OpenLevel(u => { u.CurrentLevel = 2; u.Gold = 1000; });
        var (_, board) = AddIsland();
        // With no free cell the purchase must stop before taking gold or raising the price.
        board.free = 0;
        ui.ShowReadyBtn(true);
        ui.OnClick_BuyBtn();
        Assert.Equal(1000, User.Gold);
        Assert.Equal(200, UIManager.Cost);
    }

    [Fact]
    public void WithoutGoldTheVideoFaceAddsThreeUnitsAtTheSamePrice()
    {
        WithAds();
        OpenLevel(u => { u.CurrentLevel = 2; u.Gold = 100; });
        var (_, board) = AddIsland();
        ui.ShowReadyBtn(true);
        // Child order matters: the first child is the gold face and the second the video face.
        var gold = ui.buyBtn.transform.GetChild(0).gameObject;
        var video = ui.buyBtn.transform.GetChild(1).gameObject;
        Assert.False(gold.activeSelf);
        Assert.True(video.activeSelf);
        ui.OnClick_BuyBtn();
        // A video adds three units in one go, and the price stays at 200 because no gold was
        // spent.
        Assert.Equal(3, board.spawned);
        Assert.Equal(100, User.Gold);
        Assert.Equal(200, UIManager.Cost);
        Assert.Contains("rw_buy_letter", Events);
    }

    /// <summary>
    /// The price is 200, so 300 gold brings up the hint and 150 does not, although the button
    /// itself shows either way.
    /// </summary>
    [Theory]
    [InlineData(300, true)]
    [InlineData(150, false)]
    public void SecondLevelPointsAtTheBuyButtonOnlyWhenGoldCoversIt(int gold, bool hint)
    {
        OpenLevel(u => { u.CurrentLevel = 1; u.tut = false; u.Gold = gold; });
        AddIsland();
        ui.ShowReadyBtn(true);
        Assert.True(Shown(ui.buyBtn));
        Assert.False(Shown(ui.tutReady));
        Assert.Equal(hint, Shown(ui.tutAddCharacter));
        if (!hint) return;
        ui.OnClick_BuyBtn();
        Assert.False(Shown(ui.tutAddCharacter));
    }

    [Fact]
    public void FirstLevelHasNoBuyButtonAndReadyStartsTheFormation()
    {
        // The default record is on level index 0, where the ready hint takes the place of the buy
        // button.
        OpenLevel();
        var (island, _) = AddIsland();
        ui.ShowReadyBtn(true);
        Assert.False(Shown(ui.buyBtn));
        Assert.True(Shown(ui.tutReady));
        Assert.True(Shown(ui.readyBtn));
        ui.OnClick_ReadyBtn(); // no ad layer: the interstitial's continuation still runs
        Assert.Equal(1, island.formations);
        Assert.False(Shown(ui.tutReady));
        Assert.True(Shown(ui.tutAttack));

        ui.ShowEndgameJoystick();
        Assert.True(Shown(ui.floatingJoystick));
        Assert.False(Shown(ui.fixedTouchField));
        // The first touch on the joystick dismisses the attack hint.
        ui.floatingJoystick.OnPointerDown(new IslandLegions.Engine.UI.PointerEventData());
        Assert.False(Shown(ui.tutAttack));
    }
}
