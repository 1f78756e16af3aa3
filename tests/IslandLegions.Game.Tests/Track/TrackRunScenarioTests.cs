/*
 * Plays the gameplay scene from its main menu with a TrackBot at the controls, then checks the
 * army as it reaches the castle. The bot's skill is added once the scene is up; after that
 * RunUntil advances the game and polls one predicate, which both records the peak army size and
 * decides when to stop.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Track;

public class TrackRunScenarioTests
{
    [Fact]
    public void The_bot_taps_to_start_and_runs_the_first_level_to_the_end_of_the_track()
    {
        using var h = new GameHarness(seed: 3);
        Assert.True(h.RunUntilScene("gameplay"));
        var bot = new TrackBot();
        h.Bot.AddSkill(bot);
        var gm = GameplayManager.Instance;
        Assert.True(GameplayManager.MainMenu);
        Assert.Equal(4, gm.modules.Count);

        var castle = gm.modules[^1];
        // The castle is the last module, and its position less its length gives the Z that counts
        // as arrival.
        float castleStart = castle.transform.position.Z - castle.length;
        var firstPair = gm.modules[0].GetComponentsInChildren<GateController>();
        int most = 0;
        bool arrived = h.RunUntil(() =>
        {
            most = Math.Max(most, gm.playersList.Count);
            return GameplayManager.EndGame || gm.playersList.Any(p => p.gameObject.activeInHierarchy && p.transform.position.Z >= castleStart);
        }, 90f);

        Assert.True(arrived, $"the army stopped short: rear at {gm.GetPosZCamera()}");
        // The wait also ends when EndGame is set, so a true result alone does not prove that the
        // army arrived.
        Assert.False(GameplayManager.EndGame);
        Assert.False(GameplayManager.MainMenu);
        Assert.True(GameplayManager.Run);
        // The first pair is +5 | +10: the bot took the +10 and the +5 closed.
        var plus10 = firstPair.Single(g => g.number == 10);
        var plus5 = firstPair.Single(g => g.number == 5);
        Assert.False(plus10.gameObject.activeSelf);
        Assert.True(plus5.gameObject.activeSelf);
        Assert.False(plus5.GetComponent<BoxCollider>().enabled);
        Assert.True(most >= 11, $"the army peaked at {most}");
        Assert.True(gm.playersList.Count >= 11, $"{gm.playersList.Count} units reached the castle");
    }
}
