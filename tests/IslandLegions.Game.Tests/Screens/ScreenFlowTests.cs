/*
 * Drives the menu, the start of a run, the end screens and the skin button with simulated taps and
 * stepped frames. Each test begins with OpenLevel, whose callback edits the user record the scene
 * then starts from. Results are read from which ui objects are shown, from the static
 * GameplayManager flags, from the logged Events and from the requests net has recorded. Frames
 * advance through Step and Seconds, while the Thread.Sleep loops give work outside the frame loop
 * real time to finish.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using tumbark.ui;

namespace IslandLegions.Game.Tests.Screens;

public class ScreenFlowTests : ScreenFixture
{
    [Fact]
    public void TapOnTheMenuStartsTheRunAndSendsTheStartEventOncePerScene()
    {
        OpenLevel(u => u.CurrentLevel = 3);
        Assert.True(Shown(ui.mainMenuScreen));
        Assert.True(Shown(ui.tut));
        Assert.False(Shown(ui.topbarIngame));

        Tap(OpenSpot);
        Assert.True(GameplayManager.Run);
        Assert.False(GameplayManager.MainMenu);
        Assert.False(Shown(ui.mainMenuScreen));
        Assert.False(Shown(ui.tut));
        Assert.True(Shown(ui.topbarIngame));
        Assert.True(Shown(ui.topbarIngame.processObj));

        // The first tap has already sent the event, so after three taps the count must still be 1.
        // No request is expected either, because reachability was not switched off here.
        Tap(OpenSpot);
        Tap(OpenSpot);
        Assert.Equal(1, Events.Count(e => e == "start_level_3"));
        Assert.Empty(net.requests);

        // A new scene of the same level sends it again.
        OpenLevel();
        Tap(OpenSpot);
        Assert.Equal(2, Events.Count(e => e == "start_level_3"));
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public void WithoutReachabilityTheHeadAnswerDecides(int status, bool starts)
    {
        OpenLevel();
        net.reachability = NetworkReachability.NotReachable;
        net.SetStatus("https://check.example/", status);
        Tap(OpenSpot);
        // The answer arrives outside the frame loop, so each pass sleeps for real and then steps a
        // frame in which the game can act on it. Thirty passes bound the wait, and a missing
        // answer shows up below as waitingBg still being shown.
        for (int i = 0; i < 30 && Shown(ui.waitingBg); i++) { Thread.Sleep(5); Step(); }

        Assert.Equal(new[] { "https://check.example/" }, net.requests);
        Assert.False(Shown(ui.waitingBg));
        Assert.Equal(starts, GameplayManager.Run);
        Assert.Equal(!starts, Shown(ui.internet));
        Assert.Equal(!starts, Shown(ui.mainMenuScreen));
    }

    [Fact]
    public void ThreeSecondsOfSilenceShowTheNoConnectionPopup()
    {
        OpenLevel();
        net.reachability = NetworkReachability.NotReachable;
        net.holdRequests = true;
        Tap(OpenSpot);
        // 2.8 s lies just short of the three-second limit, and the further 0.4 s brings the total
        // to 3.2 s, so the popup is checked on both sides of it.
        Seconds(2.8f);
        Assert.True(Shown(ui.waitingBg));
        Assert.False(Shown(ui.internet));
        Seconds(0.4f);
        Assert.False(Shown(ui.waitingBg));
        Assert.True(Shown(ui.internet));
        Assert.False(GameplayManager.Run);
        Assert.True(Shown(ui.mainMenuScreen));
        // The abandoned request was cancelled, not left waiting on its own time-out.
        for (int i = 0; i < 50 && net.heldCount > 0; i++) Thread.Sleep(5);
        Assert.Equal(0, net.heldCount);
    }

    [Fact]
    public void PressesOnScreensOrAfterTheLevelEndedStartNothing()
    {
        OpenLevel();
        ui.OpenSetting();
        Step(30);
        Tap(new Vector2(270f, 480f)); // on the settings panel
        Assert.True(GameplayManager.MainMenu);
        Assert.False(GameplayManager.Run);
        ui.popupSetting.Close();
        Seconds(0.5f);

        Tap(OpenSpot);
        Assert.True(GameplayManager.Run);
        gm.Endgame();
        Assert.True(Shown(ui.endGameScreen));
        // Calling the handler directly skips the hit test a Tap goes through, so the handler
        // itself has to ignore the press.
        ui.OnPointerDown(); // even a press that reached the field
        Assert.True(Shown(ui.endGameScreen));
        Assert.False(Shown(ui.mainMenuScreen));
        Assert.Contains("win_level_0", Events);
    }

    /// <summary>
    /// Level 0 keeps the flag without overlay or buttons. Level 1 shows the overlay only while tut
    /// is set. Level 2 clears a flag that was still set, both in memory and in the saved record.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, true, false)]
    [InlineData(1, true, true, true, true)]
    [InlineData(1, false, false, false, true)]
    [InlineData(2, true, false, false, true)]
    public void TutorialAndMenuButtonsFollowTheLevel(int level, bool tut, bool overlay, bool tutAfter, bool btns)
    {
        OpenLevel(u => { u.CurrentLevel = level; u.tut = tut; });
        Assert.Equal(overlay, Shown(ui.tutorialScreen));
        Assert.Equal(tutAfter, User.tut);
        Assert.Equal(tutAfter, Saved.tut);
        Assert.Equal(btns, Shown(ui.btns));
    }

    [Fact]
    public void WinningCallsTheResultWithTheIncomeRewardAndLosingWithFifty()
    {
        OpenLevel(u => u.GoldIncrease = 2);
        Tap(OpenSpot);
        gm.Endgame();
        Seconds(2.1f);
        Assert.Equal(750, ui.endGameScreen.reward);
        Assert.True(EndGameScreen.isWin);

        // isWin is static and still true from the win above, so this half also shows that losing
        // overwrites it.
        OpenLevel();
        Tap(OpenSpot);
        gm.CheckLose(); // no army left
        Seconds(0.6f);
        Assert.Equal(50, ui.endGameScreen.reward);
        Assert.False(EndGameScreen.isWin);
        Assert.Contains("lose_level_0", Events);
    }

    [Fact]
    public void SkinButtonSwapsCamerasAndBackReturnsToTheMenu()
    {
        // Level 1 is needed because the menu buttons are hidden at level 0, as the theory above
        // shows.
        OpenLevel(u => { u.CurrentLevel = 1; u.tut = false; });
        Tap(CentreOf(ui.btns.transform.Find("Skins")));
        Assert.True(Shown(ui.skinScreen));
        Assert.True(Shown(ui.skinCamera));
        Assert.False(Shown(ui.mainCamera));
        Assert.False(Shown(ui.mainMenuScreen));
        ui.skinScreen.OnClick_Back();
        Assert.True(Shown(ui.mainMenuScreen));
        Assert.True(Shown(ui.mainCamera));
        Assert.False(Shown(ui.skinCamera));
        Assert.False(Shown(ui.skinScreen));
    }
}
