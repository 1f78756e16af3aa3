/*
 * Runs the auto-player with its ad skill against the ad window and checks how consent dialogs and
 * ads end. Boot takes the rig, the window presenter and the controller from UiAdPresenterTests,
 * then makes one ScriptedInput both the engine's input source and the auto-player's output, so
 * what the bot does reaches the window through Input. The tests step frames and then read what the
 * window, the input block and the consent service show.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Ads;
using tumbark.util;

namespace IslandLegions.Game.Tests.Ads;

// The bot meets the window's ads through the pointer, as a person does.
public class AdBotTests
{
    static (AdsRig rig, UiAdPresenter ui, AdsController ads) Boot(Action<AdSettings> configure = null)
    {
        var booted = UiAdPresenterTests.Boot(configure);
        var input = new ScriptedInput();
        Input.source = input;
        new AutoPlayer(input).AddSkill(new AdBot());
        return booted;
    }

    [Fact]
    public void The_bot_refuses_consent_for_the_player()
    {
        var (rig, ui, _) = Boot(s => s.consent.required = true);
        using (rig)
        {
            new GameObject("Ump").AddComponent<UmpManager>();
            rig.Step(60);
            Assert.Empty(ui.dialogs);
            Assert.False(Input.blocked);
            Assert.False(AdServices.consent.CanPersonaliseAds);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bot_sees_an_ad_through_and_closes_it(bool rewarded)
    {
        var (rig, ui, ads) = Boot();
        using (rig)
        {
            int paid = 0;
            Assert.True(rewarded ? ads.ShowReward(() => paid++, "") : ads.ShowInter(() => paid++, ""));
            rig.Step(2);
            Assert.Single(ui.shown);
            // Both cases wait by the interstitial length, so the extra 8 seconds have to cover a
            // longer rewarded ad as well as the bot's closing press.
            rig.Seconds(rig.settings.presentation.interstitialSeconds + 8f, AdsRig.Frame);

            Assert.Empty(ui.shown);
            Assert.False(Input.blocked);
            Assert.Equal(1, paid);
            if (rewarded) Assert.Contains("AdsReward_ReceivedReward", rig.EventNames);
        }
    }
}
