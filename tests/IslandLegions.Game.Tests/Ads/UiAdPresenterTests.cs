/*
 * Plays ads through UiAdPresenter, the presenter that draws them on a canvas, and checks its
 * buttons, countdowns, input blocking and layout. Boot puts it in place of the rig's presenter and
 * returns it with the rig and the ads controller. Tests start an ad, step a few frames until it is
 * drawn, click the presenter's own controls and step again before reading callbacks and events.
 * The caller owns the returned rig and disposes it.
 */
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using IslandLegions.Game.Ads;

namespace IslandLegions.Game.Tests.Ads;

public class UiAdPresenterTests
{
    /// <summary>The ad stack booted with the window's presenter.</summary>
    internal static (AdsRig rig, UiAdPresenter ui, AdsController ads) Boot(Action<AdSettings> configure = null)
    {
        var rig = new AdsRig(configure);
        var ui = new UiAdPresenter();
        // The swap comes after the rig is built and before it boots, so the stack starts with this
        // presenter.
        AdServices.presenter = ui;
        var ads = rig.Boot();
        // With no interval to wait out, a test can show an interstitial straight away.
        ads.timeShowInterValue = 0;
        return (rig, ui, ads);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown()
    {
        var (rig, ui, ads) = Boot();
        using (rig)
        {
            int done = 0;
            Assert.True(ads.ShowInter(() => done++, ""));
            rig.Step(2);
            var shown = Assert.Single(ui.shown);
            // Game input is blocked while the ad is up, so the ad's canvas has to be exempt or its
            // close button could not be pressed.
            Assert.True(ui.canvas.receivesInputWhenBlocked);
            Assert.True(Input.blocked);
            Assert.False(shown.close.gameObject.activeSelf);
            Assert.StartsWith("Close in ", shown.countdown.text);

            rig.Seconds(rig.settings.presentation.interstitialSeconds, AdsRig.Frame);
            Assert.True(shown.close.gameObject.activeSelf);
            // The end of the countdown only reveals the button. The ad stays up and the callback
            // waits until the player closes it.
            Assert.Equal(0, done);
            shown.close.Click();
            rig.Step(3);

            Assert.Empty(ui.shown);
            Assert.Equal(1, done);
            Assert.False(Input.blocked);
        }
    }

    /// <summary>
    /// The video ends somewhere between the two watch times: 2 s closes it early, 6.2 s closes it
    /// after the end.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(6.2f, true)]
    public void A_rewarded_video_pays_only_when_closed_after_its_end(float watchSeconds, bool rewarded)
    {
        var (rig, ui, ads) = Boot();
        using (rig)
        {
            int reward = 0;
            Assert.True(ads.ShowReward(() => reward++, ""));
            rig.Step(2);
            var shown = Assert.Single(ui.shown);
            rig.Seconds(watchSeconds, AdsRig.Frame);
            // The bar shows the elapsed share, capped at 1 once the video is over. Both sides are
            // rounded to three digits to absorb float error.
            Assert.Equal(MathF.Min(1f, (float)Math.Round(shown.session.Elapsed / shown.session.Seconds, 3)), (float)Math.Round(shown.progress.fillAmount, 3));
            // Only the start of the text is compared, 14 characters for "Reward earned!" and 9 for
            // "Reward in", because the latter is followed by changing text.
            Assert.Equal(rewarded ? "Reward earned!" : "Reward in", shown.countdown.text[..(rewarded ? 14 : 9)]);

            // Unlike an interstitial, this ad can be closed early. Closed is reported in both
            // cases, the reward only in the second.
            shown.close.Click();
            rig.Step(3);
            Assert.Equal(rewarded ? 1 : 0, reward);
            Assert.Equal(rewarded, rig.EventNames.Contains("AdsReward_ReceivedReward"));
            Assert.Contains("AdsReward_Closed", rig.EventNames);
        }
    }

    [Fact]
    public void Pressing_the_card_reports_a_click()
    {
        var (rig, ui, ads) = Boot();
        using (rig)
        {
            ads.ShowReward(null, "");
            rig.Step(2);
            ui.shown[0].body.Click();
            rig.Step(2);
            Assert.Contains("Rewarded ad clicked", rig.Logs);
        }
    }

    [Theory]
    [InlineData("Allow", true)]
    [InlineData("Refuse", false)]
    public void The_consent_dialog_records_the_button_pressed(string button, bool personalised)
    {
        var (rig, ui, _) = Boot(s => s.consent.required = true);
        using (rig)
        {
            // The manager asks for consent once it runs, and three frames are enough for the
            // dialog to be on the canvas.
            new GameObject("Ump").AddComponent<UmpManager>();
            rig.Step(3);
            var pressed = ui.canvas.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == button);
            Assert.True(Input.blocked);
            pressed.Click();
            rig.Step();

            Assert.False(Input.blocked);
            Assert.Equal(personalised, AdServices.consent.CanPersonaliseAds);
            // The button may remain as an inactive object; it only must not be active any more.
            Assert.DoesNotContain(ui.canvas.GetComponentsInChildren<Button>(), b => b.gameObject.name == button && b.gameObject.activeInHierarchy);
        }
    }

    [Fact]
    public void Banner_strip_and_mrec_box_sit_at_the_bottom()
    {
        // A unit id of its own lets the MREC fill, so its box can be measured.
        var (rig, ui, ads) = Boot(s => s.mrecAdUnitId = "99887766554433aa");
        using (rig)
        {
            ads.RequestBanner();
            rig.Step(3);
            var banner = ui.canvas.GetComponentsInChildren<Image>().Single(i => i.gameObject.name == "Banner");
            Assert.Equal(0f, banner.rectTransform.canvasRect.yMin, 1);
            Assert.Equal(ui.canvas.size.X, banner.rectTransform.canvasRect.width, 1);

            ads.ToggleMrec();
            rig.Step(3);
            var images = ui.canvas.GetComponentsInChildren<Image>();
            Assert.DoesNotContain(images, i => i.gameObject.name == "Banner");
            var mrec = images.Single(i => i.gameObject.name == "MREC");
            // 900 by 750 is the usual 300 by 250 MREC format at three times its size.
            Assert.Equal(900f, mrec.rectTransform.canvasRect.width, 1);
            Assert.Equal(750f, mrec.rectTransform.canvasRect.height, 1);
            // Banner and MREC share the screen with the game, so unlike full-screen ads they leave
            // input alone.
            Assert.False(Input.blocked);
        }
    }
}
