/*
 * Lets the bot play short one-module tracks through the scripted input and checks that the army
 * gets past with the expected units. Start builds the track from item JSON, lines up the army and
 * then attaches an AutoPlayer with the TrackBot skill, which has to tap to start as a player
 * would. RunPast steps frames until the army is beyond a given z, the game ends or time runs out.
 * Most tests then compare the unit count or look for deaths.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using tumbark.util;
using Vantor;

namespace IslandLegions.Game.Tests.Track;

public class TrackBotTests : TrackFixture
{
    /// <summary>
    /// Centre of the first module while its length is 16.5, as Start builds it; item z values count
    /// from here.
    /// </summary>
    const float ModuleZ = -25.25f;

    List<PlayerController> Start(string items, int units, float x)
    {
        moduleJson[0] = Road(16.5f, items);
        LoadLevel();
        var army = new List<PlayerController>();
        // Units stand in pairs, each pair 0.7 behind the last. Twelve of them reach back to
        // −40.75, still on the road, which begins at −41.75.
        for (int i = 0; i < units; i++) army.Add(Unit(new Vector3(x + (i % 2) * 0.7f, 0f, ModuleZ - 12f - (i / 2) * 0.7f)));
        Step();
        var bot = new AutoPlayer(input);
        bot.AddSkill(new TrackBot());
        return army;
    }

    bool RunPast(float z, float seconds = 6f)
    {
        for (int f = 0; f < seconds * 60; f++)
        {
            Step();
            if (GameplayManager.EndGame) return false;
            // A null position counts as not there yet, and the wait goes on.
            var rear = gm.GetPosZCamera();
            if (rear != null && rear > z) return true;
        }
        return false;
    }

    [Fact]
    public void The_bot_taps_to_start_and_then_keeps_the_army_running()
    {
        var army = Start("", 2, 0f);
        Assert.True(GameplayManager.MainMenu);
        Step(20);
        Assert.False(GameplayManager.MainMenu);
        Assert.True(GameplayManager.Run);
        Assert.True(RunPast(ModuleZ + 5f));
    }

    /// <summary>
    /// The army starts on the side of the worse gate and has to cross over. Row one: 4 − 5 leaves
    /// nobody, 4 × 3 = 12. Row two: 4 × 2 = 8 beats 4 + 3 = 7. Row three: 6 − 1 = 5 beats 6 ÷ 2 =
    /// 3.
    /// </summary>
    [Theory]
    [InlineData("-5", "x3", 4, -2.5f, 12)]
    [InlineData("x2", "+3", 4, 2.5f, 8)]
    [InlineData("÷2", "-1", 6, -2.5f, 5)]
    public void The_bot_runs_through_the_gate_that_leaves_the_bigger_army(string left, string right, int units, float startX, int expected)
    {
        Start($"{{\"kind\":\"gates\",\"z\":0,\"left\":\"{left}\",\"right\":\"{right}\"}}", units, startX);
        Assert.True(RunPast(ModuleZ + 2f));
        Step();
        Assert.Equal(expected, gm.playersList.Count);
    }

    /// <summary>
    /// Each army starts in line with its obstacle, so running straight on would hit it.
    /// </summary>
    [Theory]
    [InlineData("{\"kind\":\"wall\",\"x\":-2.5,\"z\":0,\"width\":4.5}", -2.5f)]
    [InlineData("{\"kind\":\"spikes\",\"x\":2,\"z\":0,\"width\":5.5,\"depth\":1.5}", 2.2f)]
    [InlineData("{\"kind\":\"bomb\",\"x\":0,\"z\":0,\"radius\":1.5}", 0f)]
    public void The_bot_steers_the_army_around_what_lies_ahead(string obstacle, float startX)
    {
        var army = Start(obstacle, 3, startX);
        Assert.True(RunPast(ModuleZ + 3f), "the army did not get past");
        Assert.All(army, u => Assert.False(u.death));
    }

    [Fact]
    public void The_bot_takes_a_ramp_over_spikes_that_close_the_road_and_flies_straight()
    {
        // The spikes cover z 2.7 to 3.9 over the full width, leaving the ramp as the only way. The
        // unit starts at x = 2.5, beside the ramp's −2 to 2, and the recruits on the far left
        // tempt the bot to turn in the air.
        var army = Start("{\"kind\":\"ramp\",\"x\":0,\"z\":0,\"width\":4}, {\"kind\":\"spikes\",\"x\":0,\"z\":3.3,\"width\":9.6,\"depth\":1.2},"
            + " {\"kind\":\"recruits\",\"x\":-3.5,\"z\":11,\"cols\":1,\"rows\":2}", 1, 2.5f);
        var trace = new System.Text.StringBuilder();
        for (int f = 0; f < 300 && !army[0].death && army[0].transform.position.Z < ModuleZ + 7f; f++)
        {
            Step();
            // Ten samples a second, with z relative to the module, become the failure message.
            if (f % 6 == 0) trace.Append($"({army[0].transform.position.X:0.0},{army[0].transform.position.Y:0.0},{army[0].transform.position.Z - ModuleZ:0.0}) ");
        }
        Assert.True(army[0].transform.position.Z > ModuleZ + 7f, trace.ToString());
        Assert.False(army[0].death);
    }
    [Theory]
    // Two walls a few metres apart, one on either side: the army weaves between them.
    [InlineData("{\"kind\":\"wall\",\"x\":-2.5,\"z\":0,\"width\":4}, {\"kind\":\"wall\",\"x\":2.5,\"z\":6,\"width\":4}", 3, 2.5f, 3)]
    // A log rolling across the whole road: the army passes where the log will not be.
    [InlineData("{\"kind\":\"roller\",\"z\":0,\"range\":3.2,\"period\":2.6,\"phase\":0}", 2, 0f, 2)]
    // Idle units off to the side are worth the detour.
    [InlineData("{\"kind\":\"recruits\",\"x\":3.5,\"z\":0,\"cols\":1,\"rows\":3,\"spacing\":1.2}", 1, -1f, 4)]
    // A wide army takes the better of two bad gates by keeping well to its side: 12 − 3, not 12 ÷ 2.
    [InlineData("{\"kind\":\"gates\",\"z\":0,\"left\":\"÷2\",\"right\":\"-3\"}", 12, -1f, 9)]
    public void The_bot_plans_its_lane_for_what_lies_ahead(string items, int units, float startX, int expected)
    {
        Start(items, units, startX);
        // The goal at 9 lies beyond the second wall at z = 6 and still inside the module, which
        // ends at 16.5.
        Assert.True(RunPast(ModuleZ + 9f, 8f), "the army did not get past");
        Step();
        Assert.Equal(expected, gm.playersList.Count);
    }
}

