/*
 * Checks when the consent dialog appears, how its answer is kept in consent.json and how it
 * decides personalisation. StartUmp adds the UmpManager that begins the flow, the presenter
 * answers the prompt, and AdServices.consent holds the outcome. Tests script the presenter or
 * write the answer file before StartUmp, since the dialog comes up within its frames.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Ads;

namespace IslandLegions.Game.Tests.Ads;

public class ConsentTests
{
    static AdsRig Rig(string dataDir = null, Action<AdSettings> more = null) => new(s =>
    {
        // AdsRig turns the requirement off, so it is switched on here; the extra step runs
        // afterwards and can turn it off again.
        s.consent.required = true;
        more?.Invoke(s);
    });

    static void StartUmp(AdsRig rig)
    {
        new GameObject("Ump").AddComponent<UmpManager>();
        rig.Step(4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_answer_is_remembered_and_decides_whether_ads_are_personalised(bool allow)
    {
        // The two rigs act as two launches of the game. Disposing the first deletes its data
        // folder, so the answer file is carried over as text.
        string saved;
        using (var rig = Rig())
        {
            rig.presenter.AnswerConsent(allow);
            Assert.False(AdServices.consent.CanPersonaliseAds); // not asked yet
            StartUmp(rig);

            Assert.Single(rig.presenter.prompts);
            Assert.Equal(ConsentStatus.Obtained, AdServices.consent.ConsentStatus);
            Assert.Equal(allow, AdServices.consent.CanPersonaliseAds);
            Assert.False(Input.blocked);

            rig.Boot();
            rig.controller.timeShowInterValue = 0;
            Assert.True(rig.controller.ShowInter(null, ""));
            rig.Step(2);
            // The choice has to reach the ad itself, not just the consent service.
            Assert.Equal(allow, Assert.Single(rig.presenter.presented).Info.Personalised);
            saved = File.ReadAllText(Path.Combine(rig.dataDir, "consent.json"));
        }
        using (var rig = Rig())
        {
            rig.WriteData("consent.json", saved);
            StartUmp(rig);
            Assert.Empty(rig.presenter.prompts);
            Assert.Equal(ConsentStatus.Obtained, AdServices.consent.ConsentStatus);
            Assert.Equal(allow, AdServices.consent.CanPersonaliseAds);
        }
    }

    [Fact]
    public void The_dialog_blocks_input_until_answered()
    {
        using var rig = Rig();
        // This presenter keeps the prompt unanswered, so the blocked state can be seen before the
        // answer.
        var held = new HeldPresenter();
        AdServices.presenter = held;
        StartUmp(rig);

        Assert.True(Input.blocked);
        // Answering releases the input within the call; no further frame is needed.
        held.prompt.Answer(false);
        Assert.False(Input.blocked);
        Assert.False(AdServices.consent.CanPersonaliseAds);
    }

    sealed class HeldPresenter : IAdPresenter
    {
        public ConsentPrompt prompt;
        public void Present(AdSession session) { }
        public void Present(ConsentPrompt p) => prompt = p;
        public void SetView(AdFormat format, bool visible, AdInfo info) { }
        public void Tick(float dt) { }
    }

    public static TheoryData<string, bool> NoDialog => new()
    {
        // situation, whether an error is logged
        { "not required", false },
        { "offline", true },
    };

    [Theory, MemberData(nameof(NoDialog))]
    public void No_dialog_when_consent_is_not_required_or_the_update_fails(string situation, bool error)
    {
        using var rig = Rig(more: s =>
        {
            s.consent.required = situation != "not required";
            s.failures.offline = situation == "offline";
        });
        StartUmp(rig);

        Assert.Empty(rig.presenter.prompts);
        Assert.Equal(error, rig.Errors.Any(e => e.StartsWith("Zarvik: consent update failed")));
        // Neither case shows a dialog, but they end differently: consent that is not required
        // allows personalised ads, while a failed update leaves them off.
        Assert.Equal(situation == "not required", AdServices.consent.CanPersonaliseAds);
    }

    [Fact]
    public void A_broken_answer_file_is_reported_and_the_player_asked_again()
    {
        using var rig = Rig();
        // Valid JSON with text where a boolean belongs, so the file can be parsed but gives no
        // usable answer.
        rig.WriteData("consent.json", "{\"personalisedAds\": \"maybe\"}");
        // Yes is the telling answer here: without one CanPersonaliseAds stays false, so true at
        // the end proves that the new answer was taken.
        rig.presenter.AnswerConsent(true);
        StartUmp(rig);

        Assert.Contains(rig.Errors, e => e.Contains("consent file") && e.Contains("asked again"));
        Assert.Single(rig.presenter.prompts);
        Assert.True(AdServices.consent.CanPersonaliseAds);
    }
}
