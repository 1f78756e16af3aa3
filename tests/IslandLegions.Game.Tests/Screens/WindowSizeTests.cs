/*
 * Opens the menu, the end screen and the reward screen at tall and wide window sizes and checks
 * that their main buttons lie inside the window and are big enough to press. The size is set
 * before OpenLevel, so the screens come up in that window, and time passes before the later
 * screens are measured.
 */
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace IslandLegions.Game.Tests.Screens;

public class WindowSizeTests : ScreenFixture
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 1000)]
    [InlineData(2560, 1440)]
    public void EveryMainButtonStaysInsideTheWindow(int w, int h)
    {
        Screen.width = w;
        Screen.height = h;
        OpenLevel(u => { u.CurrentLevel = 1; u.tut = false; u.CurrentKeys = 3; });
        var buttons = new List<Component>
        {
            ui.mainMenuScreen.atkUpgrade.btn, ui.mainMenuScreen.goldUpgrade.btn, ui.btns.transform,
            ui.mainMenuScreen.transform.Find("Settings"),
        };
        AssertInside(buttons, w, h);

        ui.OnEndgame(true, 450);
        Seconds(2.1f);
        AssertInside(new List<Component>
        {
            ui.endGameScreen.transform.FindDeep("ContinueButton"), ui.endGameScreen.transform.FindDeep("VideoButton"),
        }, w, h);

        ui.OnRewardEndgame();
        Seconds(1.6f);
        AssertInside(ui.rewardScreen.items.Cast<Component>().Append(ui.rewardScreen.nothanks.transform).ToList(), w, h);
    }

    /// <summary>
    /// Half a unit of slack absorbs rounding at the window's edges. The null check reports a button
    /// that a lookup by name did not find, and the minimum of 8 catches one whose rectangle has
    /// collapsed.
    /// </summary>
    static void AssertInside(List<Component> items, int w, int h)
    {
        foreach (var c in items)
        {
            Assert.NotNull(c);
            var r = RectTransform.Of(c.transform).screenRect;
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f,
                $"{c.gameObject.name} at {r.x:0},{r.y:0} {r.width:0}×{r.height:0} leaves the {w}×{h} window");
            Assert.True(r.width >= 8f && r.height >= 8f, $"{c.gameObject.name} is too small to press");
        }
    }
}
