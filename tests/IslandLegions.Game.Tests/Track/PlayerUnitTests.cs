/*
 * Puts units on a track built from module text and checks what they meet there: recruits,
 * obstacles, boost pads, keys, ramps and bombs, and also damage, death and merging. Module writes
 * the items, loads the level and starts the run; a test then adds its units with Unit or Army and
 * steps once before looking at the list. RunUntil holds the touch field so that the army runs
 * until a condition is met. Outcomes are read from the units, gm, the static GameplayManager flags
 * and the stored user record.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Track;

public class PlayerUnitTests : TrackFixture
{
    /// <summary>
    /// World z of the first module's items with z 0, so an item's own z is an offset from here.
    /// </summary>
    const float ModuleZ = -25.25f;

    /// <summary>
    /// The text must be in place before LoadLevel builds the modules from it, and the run is
    /// started last.
    /// </summary>
    void Module(string items)
    {
        moduleJson[0] = Road(16.5f, items);
        LoadLevel();
        StartRun();
    }

    /// <summary>Holds the touch field until <paramref name="done"/> or the time runs out.</summary>
    bool RunUntil(Func<bool> done, float seconds = 4f)
    {
        Hold();
        // The default 4 s makes at most 240 frames. The condition is tried before each step and
        // once more on return, so running out of time gives false and not an exception.
        for (int f = 0; f < seconds * 60 && !done(); f++) Step();
        return done();
    }

    [Fact]
    public void An_idle_recruit_joins_once_when_the_first_running_unit_touches_it()
    {
        Module("{\"kind\":\"recruits\",\"x\":0,\"z\":0,\"cols\":1}");
        var recruit = gm.modules[0].GetComponentInChildren<PlayerController>();
        Assert.Equal(State.Idle, recruit.state);
        var army = Army(5, new Vector3(0f, 0f, ModuleZ - 4f), 0.7f);
        Assert.DoesNotContain(recruit, gm.playersList);

        // Waits until all five have passed, because each later unit could touch the recruit again.
        // Six in the list and a single entry for the recruit show that only the first contact
        // counted.
        Assert.True(RunUntil(() => army.All(u => u.transform.position.Z > ModuleZ + 1.5f)));
        Assert.Equal(State.Run, recruit.state);
        Assert.Equal(6, gm.playersList.Count);
        Assert.Single(gm.playersList, p => p == recruit);
        Assert.Equal(recruit, gm.playersList[5]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_obstacle_kills_unless_the_army_boosts_then_it_breaks_once(bool boosting)
    {
        Module("{\"kind\":\"wall\",\"x\":0,\"z\":0,\"width\":9}");
        var wall = gm.modules[0].transform.Find("Barrier/Wall").gameObject;
        // The second unit follows 2 behind, so it comes to the wall's place only after the first
        // one has dealt with it.
        var first = Unit(new Vector3(0f, 0f, ModuleZ - 2f));
        var second = Unit(new Vector3(0f, 0f, ModuleZ - 4f));
        Step();
        gm.isBoosting = boosting;

        Assert.True(RunUntil(() => first.death || first.transform.position.Z > ModuleZ + 1f));
        // Without the boost the first unit dies and the wall stays up, so the second unit's
        // passage is not followed.
        if (!boosting)
        {
            Assert.True(first.death);
            Assert.True(wall.activeSelf);
            return;
        }
        Assert.False(first.death);
        Assert.False(wall.activeSelf);
        Assert.True(RunUntil(() => second.death || second.transform.position.Z > ModuleZ + 1f));
        Assert.False(second.death);
    }

    [Fact]
    public void Boost_pads_switch_the_boost_on_and_off_and_boosting_breaks_a_blade()
    {
        // The blade at -2 lies between the pads at -10 and 6, and the unit starts at -13, before
        // the first pad. It therefore meets the blade while boosting and loses the boost only
        // afterwards.
        Module("{\"kind\":\"boost\",\"from\":-10,\"to\":6}, {\"kind\":\"blade\",\"x\":0,\"z\":-2,\"radius\":3}");
        var bar = gm.modules[0].transform.Find("Blade/Rotor/Bar").gameObject;
        var unit = Unit(new Vector3(0f, 0f, ModuleZ - 13f));
        Step();
        Assert.True(RunUntil(() => gm.isBoosting));
        Assert.False(gm.modules[0].transform.Find("BeginBoosting").gameObject.activeSelf);
        // Also stops on a death, so that a unit killed by the blade fails on the next line and
        // does not use up the whole time.
        Assert.True(RunUntil(() => !gm.isBoosting || unit.death));
        Assert.False(unit.death);
        Assert.False(bar.activeSelf);
        Assert.True(unit.transform.position.Z > ModuleZ + 5f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void A_key_is_picked_up_and_saved_with_at_most_three_held(int held, int after)
    {
        moduleJson[0] = "{\"length\":16.5,\"key\":[0,0,0],\"items\":[]}";
        LoadLevel();
        StartRun();
        data.userData.CurrentKeys = held;
        var key = EngineObject.Instantiate(config.keyTemplate, new Vector3(0f, 0f, ModuleZ), Quaternion.Identity);
        Unit(new Vector3(0f, 0f, ModuleZ - 3f));
        Step();
        Assert.True(RunUntil(() => !key.activeSelf));
        Assert.Equal(after, data.userData.CurrentKeys);
        // Looks at the stored text itself, to show that the pickup was written out and not just
        // counted in memory.
        Assert.Contains("\"CurrentKeys\":" + after, store.GetString(SettingKeys.USER_DATA, ""));
    }

    [Fact]
    public void An_army_big_enough_to_share_its_moves_between_threads_still_hears_a_boost_pad_a_key_and_a_recruit()
    {
        // Hits on the ground and neighbours, and one another's triggers, go unheard, so most batches are applied side by side.
        int before = ParallelWork.threads;
        // The thread count is static, so it is fixed at 4 whatever the machine would use, and
        // finally puts the old value back for other tests.
        ParallelWork.threads = 4;
        try
        {
            Module("{\"kind\":\"boost\",\"from\":-4,\"to\":6}, {\"kind\":\"recruits\",\"x\":-2,\"z\":3,\"cols\":1}");
            var recruit = gm.modules[0].GetComponentInChildren<PlayerController>();
            data.userData.CurrentKeys = 0;
            var key = EngineObject.Instantiate(config.keyTemplate, new Vector3(1f, 0f, ModuleZ + 1f), Quaternion.Identity);
            // Makes 18 rows of 16 units, with x from -4.5 to 4.5 in steps of 0.6. The first row
            // stands 5 before the module's centre and the last 15.2, and the width covers both the
            // key at x 1 and the recruit at x -2.
            for (int i = 0; i < 288; i++)
                Unit(new Vector3(-4.5f + (i % 16) * 0.6f, 0f, ModuleZ - 5f - (i / 16) * 0.6f));
            Step();
            Assert.True(RunUntil(() => gm.isBoosting && !key.activeSelf && recruit.state == State.Run, 3f));
            Assert.Equal(1, data.userData.CurrentKeys);
        }
        finally { ParallelWork.threads = before; }
    }

    [Theory]
    [InlineData(3, 5, 0, true)]
    [InlineData(3, 3, 0, true)]
    [InlineData(3, 2, 1, false)]
    public void A_hit_kills_when_it_takes_the_hit_points_before_it_to_zero_or_below(long hp, long hit, long left, bool dies)
    {
        LoadLevel();
        StartRun();
        var unit = Unit(new Vector3(0f, 0f, -20f));
        var other = Unit(new Vector3(2f, 0f, -20f));
        Step();
        // Both are set, because the bar keeps a health value of its own, against which it measures
        // the fraction.
        unit.armor = hp;
        unit.characterProcessBar.mHealth = hp;
        Assert.False(unit.characterProcessBar.isShown);
        unit.ReceiveDamage(hit);
        // The bar shows the hit points held before the hit.
        Assert.Equal(1f, unit.characterProcessBar.fraction, 3);
        Assert.Equal(left, unit.armor);
        Assert.Equal(dies, unit.death);
        Assert.Equal(!dies, gm.playersList.Contains(unit));
        Assert.Equal(!dies, unit.gameObject.activeSelf);

        // A survivor dies of this second hit (1 - 2), while a unit already dead takes it without
        // further effect. The other unit keeps the level from being lost in either case.
        unit.ReceiveDamage(hit);
        Assert.Contains(other, gm.playersList);
        Assert.False(GameplayManager.EndGame);
    }

    [Fact]
    public void Every_death_asks_the_level_whether_it_is_lost()
    {
        LoadLevel();
        StartRun();
        var army = Army(3, new Vector3(0f, 0f, -20f));
        army[0].Death();
        army[1].Death();
        Assert.False(GameplayManager.EndGame);
        army[2].Death();
        Assert.True(GameplayManager.EndGame);
        // A second Death on the same unit must do no harm once the level has ended.
        army[2].Death();
        Assert.Empty(gm.playersList);
    }

    [Fact]
    public void A_death_on_the_island_board_ends_the_level_as_won_through_the_same_check()
    {
        LoadLevel();
        StartRun();
        var army = Army(2, new Vector3(0f, 0f, -20f));
        // With Run off and the only other unit walking free, one death is enough to end the level,
        // although army[1] is still alive.
        GameplayManager.Run = false;
        army[1].state = State.Free;
        army[0].Death();
        Assert.True(GameplayManager.EndGame);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_idle_recruit_pushed_into_an_obstacle_dies_only_with_idleDie(bool idleDie, bool dies)
    {
        Module($"{{\"kind\":\"recruits\",\"x\":0,\"z\":0,\"cols\":1,\"idleDie\":{(idleDie ? "true" : "false")}}}, {{\"kind\":\"spikes\",\"x\":0,\"z\":0.9,\"width\":2,\"depth\":0.6}}");
        var recruit = gm.modules[0].GetComponentInChildren<PlayerController>();
        Step(5);
        // A crowd shoves it forward into the spikes.
        recruit.Character.SetPos(recruit.transform.position + new Vector3(0f, 0f, 0.6f), Quaternion.Identity);
        Step(5);
        Assert.Equal(dies, recruit.death);
        // The state stays Idle even for a recruit that has died, so death has to be read from the
        // flag and not from the state.
        Assert.Equal(State.Idle, recruit.state);
    }

    [Fact]
    public void A_ramp_makes_the_unit_jump_once()
    {
        Module("{\"kind\":\"ramp\",\"x\":0,\"z\":0,\"width\":4,\"length\":3,\"height\":0.9}");
        var unit = Unit(new Vector3(0f, 0f, ModuleZ - 4f));
        Step();
        int jumps = 0;
        bool was = false;
        float top = 0f;
        Hold();
        for (int f = 0; f < 150; f++)
        {
            Step();
            // Only the change from not jumping to jumping is counted, so a jump that lasts many
            // frames is still one.
            if (unit.Jump && !was) jumps++;
            was = unit.Jump;
            top = MathF.Max(top, unit.transform.position.Y);
        }
        Assert.Equal(1, jumps);
        // The ramp is 0.9 high, so walking over it cannot reach 2; only a jump can.
        Assert.True(top > 2f, $"top {top}");
        Assert.True(unit.Character.IsGrounded);
        Assert.False(unit.death);
    }

    [Fact]
    public void A_bomb_explodes_on_touch_and_kills_every_unit_in_its_radius()
    {
        Module("{\"kind\":\"bomb\",\"x\":0,\"z\":0,\"radius\":3}");
        var bomb = gm.modules[0].GetComponentInChildren<CanonBoom>();
        var runner = Unit(new Vector3(0f, 0f, ModuleZ - 2f));
        // Near is √(2² + 1.5²) = 2.5 from the bomb, inside the radius of 3, and being idle it does
        // not run. Far is 4.5 to the side, which alone is more than the radius.
        var near = Unit(new Vector3(2f, 0f, ModuleZ - 1.5f), State.Idle);
        var far = Unit(new Vector3(-4.5f, 0f, ModuleZ - 6f));
        Step();
        Assert.True(RunUntil(() => !bomb.gameObject.activeSelf));
        Assert.True(runner.death);
        Assert.True(near.death);
        Assert.False(far.death);
        Assert.True(bomb.boom);
    }

    [Fact]
    public void Merging_at_the_last_look_keeps_the_id_and_merging_below_it_moves_up()
    {
        LoadLevel();
        // Id 3 is the last look and cannot go up, while id 1 becomes 2 and takes over the hit
        // points GetDefendHero gives for its new id.
        var top = Unit(new Vector3(0f, 0f, -20f), State.Free, id: 3);
        var low = Unit(new Vector3(2f, 0f, -20f), State.Free, id: 1);
        Step();
        top.UpLevelMerge();
        low.UpLevelMerge();
        Assert.Equal(3, top.id);
        Assert.Equal(2, low.id);
        Assert.Equal(data.GetDefendHero(2), low.armor);
    }
}
