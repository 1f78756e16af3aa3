/*
 * Checks the tiles of the skin screen and the progress panel of the skin reward against known
 * numbers. OpenSkins seeds the owned, offered and current ids and opens the screen; a test then
 * acts on a tile and reads its look back through LookOf. User shows the record in memory and Saved
 * the stored one, so a change has to reach both.
 */
using IslandLegions.Engine;
using tumbark.ui;

namespace IslandLegions.Game.Tests.Screens;

public class SkinScreenTests : ScreenFixture
{
    /// <summary>
    /// Copies the list on each read, so an array kept in a local still holds the old tiles after
    /// the screen is reopened.
    /// </summary>
    SkinItem[] Tiles => ui.skinScreen.skinItems.ToArray();

    void OpenSkins(List<int> owned, List<int> offered, int current = 0)
    {
        OpenLevel(u => { u.UnlockedSkinIds = owned; u.CanUnlockSkinIds = offered; u.CurrentSkinId = current; u.CurrentLevel = 1; u.tut = false; });
        ui.OnSkinScreen();
    }

    enum Look { Hidden, Current, Owned, Offered }

    /// <summary>
    /// The order of the checks matters: an offered tile has unlocked active as well, so videolock
    /// must be looked at before a tile is called current or owned.
    /// </summary>
    static Look LookOf(SkinItem t)
    {
        if (!t.unlocked.activeSelf) return Look.Hidden;
        if (t.videolock.activeSelf) return Look.Offered;
        return t.selected.activeSelf ? Look.Current : Look.Owned;
    }

    [Fact]
    public void TilesShowCurrentOfferedAndHiddenSkins()
    {
        OpenSkins(new() { 0 }, new() { 3 });
        var tiles = Tiles;
        Assert.Equal(16, tiles.Length);
        Assert.Equal(Enumerable.Range(0, 16), tiles.Select(t => t.this_id));
        Assert.Equal(Look.Current, LookOf(tiles[0]));
        Assert.Equal(Look.Offered, LookOf(tiles[3]));
        Assert.True(tiles[3].unselected.activeSelf);
        Assert.Equal(0.5f, tiles[3].icon.color.a);
        Assert.Equal(1f, tiles[0].icon.color.a);
        Assert.Equal("skin_icon3", tiles[3].icon.sprite?.name);
        foreach (var t in tiles.Where(t => t.this_id is not 0 and not 3))
        {
            Assert.Equal(Look.Hidden, LookOf(t));
            Assert.False(t.btn.raycastTarget);
        }
    }

    [Fact]
    public void TappingAnOwnedTileSelectsItWithoutAnAd()
    {
        OpenSkins(new() { 0, 2 }, new());
        Step(2);
        Tap(CentreOf(Tiles[2]));
        Assert.Equal(2, User.CurrentSkinId);
        Assert.Equal(2, Saved.CurrentSkinId);
        Assert.Equal(Look.Owned, LookOf(Tiles[0]));
        Assert.Equal(Look.Current, LookOf(Tiles[2]));
    }

    [Fact]
    public void TheVideoMakesAnOfferedSkinOwnedAndCurrent()
    {
        // Without this call the same click leaves the skin on offer, as the next test shows.
        WithAds();
        OpenSkins(new() { 0 }, new() { 3 });
        Tiles[3].OnClick_Btn();
        Assert.Contains(3, Saved.UnlockedSkinIds);
        Assert.DoesNotContain(3, Saved.CanUnlockSkinIds);
        Assert.Equal(3, User.CurrentSkinId);
        Assert.Equal(Look.Current, LookOf(Tiles[3]));
        Assert.Equal(1f, Tiles[3].icon.color.a);
    }

    [Fact]
    public void WithoutAVideoAnOfferedSkinStaysOnOffer()
    {
        OpenSkins(new() { 0 }, new() { 3 });
        Tiles[3].OnClick_Btn();
        Assert.Equal(0, User.CurrentSkinId);
        Assert.Equal(Look.Offered, LookOf(Tiles[3]));
    }

    [Fact]
    public void ReopeningReusesThePooledTiles()
    {
        OpenSkins(new() { 0 }, new());
        var first = Tiles;
        ui.skinScreen.OnClick_Back();
        ui.OnSkinScreen();
        // Sets are compared because the order of reused tiles does not matter. The count below
        // includes inactive children, so a second batch of tiles hidden under content would be
        // noticed.
        Assert.Equal(first.ToHashSet(), Tiles.ToHashSet());
        Assert.Equal(16, ui.skinScreen.content.GetComponentsInChildren<SkinItem>(true).Length);
    }

    /// <summary>
    /// In the first row 1 of 4 is 25% and 2 of 4 is 50%, so half way through the fill the text
    /// should read about 37.5.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 4, "25%", 37.5f, "50%")]
    [InlineData(0, 3, 3, "0%", 50f, "100%")]
    public void ProgressPanelFillsFromBeforeToNow(int from, int to, int max, string start, float middle, string end)
    {
        OpenLevel();
        var panel = ui.skinRewardScreen;
        panel.Load(1, from, to, max);
        ui.OnSkinRewardScreen();
        Step();
        Assert.Equal(start, panel.processText.text);
        Assert.Equal((float)from / max, panel.process.fillAmount, 3);
        // The text has not moved after 1.45 s, is half way at about 2.25 s and is done by about
        // 3.05 s. The three samples therefore fit a fill that starts near 1.5 s and lasts about as
        // long.
        Seconds(1.45f);
        Assert.Equal(start, panel.processText.text);
        Seconds(0.8f);
        // Half way through a linear fill, give or take a frame.
        Assert.InRange(int.Parse(panel.processText.text.TrimEnd('%')), middle - 1.5f, middle + 1.5f);
        Seconds(0.8f);
        Assert.Equal(end, panel.processText.text);
        Assert.Equal((float)to / max, panel.process.fillAmount, 3);
        Assert.Equal("icon1", panel.process.sprite?.name);
    }

    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    public void PercentRoundsHalvesToEven(float share, string text) => Assert.Equal(text, SkinRewardScreen.Percent(share));
}
