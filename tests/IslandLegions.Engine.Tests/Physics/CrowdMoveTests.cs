using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.PhysicsTests;

/// <summary>Moves queued in a fixed step and resolved together: how crowds push, and that the thread count changes nothing.</summary>
public sealed class CrowdMoveTests : PhysicsFixture
{
    const float R = 0.5f;

    static QueuedMover Walker(string name, Vector3 feet, Vector3 velocity)
    {
        var m = Unit(name, feet).gameObject.AddComponent<QueuedMover>();
        m.velocity = velocity;
        return m;
    }

    static float HorizontalGap(Component a, Component b)
    {
        var d = a.transform.position - b.transform.position;
        return new Vector2(d.X, d.Z).Length();
    }

    static float SmallestGap(IReadOnlyList<QueuedMover> units)
    {
        float min = float.MaxValue;
        for (int i = 0; i < units.Count; i++)
            for (int j = i + 1; j < units.Count; j++) min = MathF.Min(min, HorizontalGap(units[i], units[j]));
        return min;
    }

    /// <summary>A crowd big enough to be split between threads, through walls, a gate and over a ramp.</summary>
    static string CrowdRun(int threads)
    {
        EngineRuntime.Reset();
        SceneManager.CreateEmptyScene("crowd");
        int before = ParallelWork.threads;
        ParallelWork.threads = threads;
        Box("Ground", new Vector3(0, -0.5f, 20), new Vector3(24, 1, 80));
        Box("WallL", new Vector3(-12.5f, 1, 20), new Vector3(1, 2, 80));
        Box("WallR", new Vector3(12.5f, 1, 20), new Vector3(1, 2, 80));
        Box("Block", new Vector3(0, 1, 12), new Vector3(3, 2, 3));
        Box("Gate", new Vector3(0, 1, 6), new Vector3(22, 2, 0.2f), trigger: true);
        var ramp = Box("Ramp", new Vector3(6, 0, 16), new Vector3(6, 0.5f, 6));
        ramp.transform.rotation = Rotations.Euler(-15, 0, 0);
        var units = new List<CharacterController>();
        // Enough walkers for the batch to be shared between threads.
        for (int i = 0; i < Internal.CrowdSolver.ParallelThreshold + 60; i++)
        {
            var u = Unit("U" + i, new Vector3(-10 + (i % 18) * 1.15f, 0, -(i / 18) * 1.15f));
            u.gameObject.AddComponent<QueuedMover>().velocity = new Vector3(((i * 7) % 5 - 2) * 1.2f, -2, 5);
            units.Add(u);
        }
        GameLoop.Run(180, 1f / 60f);
        var sb = new System.Text.StringBuilder();
        foreach (var u in units)
        {
            var p = u.transform.position;
            sb.Append($"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(p.Z)},{u.isGrounded};");
            sb.Append(string.Join(",", u.GetComponent<ContactLog>().events.Where(e => !e.StartsWith("hit:U")))).Append('|');
        }
        ParallelWork.threads = before;
        return sb.ToString();
    }

    [Fact]
    public void A_crowd_ends_the_same_on_one_thread_and_on_many()
    {
        string one = CrowdRun(1);
        Assert.Contains("enter:Gate", one);
        Assert.Equal(one, CrowdRun(8));
        Assert.Equal(one, CrowdRun(3));
    }

    [Fact]
    public void A_lone_queued_move_ends_exactly_where_a_direct_move_does()
    {
        // Nothing else moves, so the batch has nothing to share: same bits as a direct move, walls and ground alike.
        Ground();
        Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 10));
        var queued = Walker("Q", new Vector3(0, 0.3f, 0), new Vector3(4, -3, 1));
        GameLoop.Run(60, 1f / 60f);
        var end = queued.transform.position;
        bool grounded = queued.grounded;

        EngineRuntime.Reset();
        SceneManager.CreateEmptyScene("direct");
        Ground();
        Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 10));
        var direct = Unit("D", new Vector3(0, 0.3f, 0));
        direct.gameObject.AddComponent<Mover>().velocity = new Vector3(4, -3, 1);
        GameLoop.Run(60, 1f / 60f);
        Assert.Equal(direct.transform.position, end);
        Assert.Equal(direct.isGrounded, grounded);
        Assert.True(grounded);
        Assert.Equal(2f - 0.5f - R, end.X, 3);
    }

    [Fact]
    public void Two_capsules_walking_into_each_other_stop_touching_and_share_the_push()
    {
        Ground();
        var a = Walker("A", new Vector3(-2, 0, 0), new Vector3(3, -1, 0));
        var b = Walker("B", new Vector3(2, 0, 0), new Vector3(-3, -1, 0));
        var gaps = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            GameLoop.Run(1, 1f / 60f);
            gaps.Add(HorizontalGap(a, b));
        }
        // Never deeper into each other than one step's approach, and settled apart at the end.
        Assert.True(gaps.Min() > 2 * R - 0.1f, $"closest {gaps.Min()}");
        Assert.InRange(gaps[^1], 2 * R - 0.01f, 2 * R + 0.02f);
        // Equal and opposite: the pair stays centred, and neither climbs on the other.
        Assert.Equal(0f, a.transform.position.X + b.transform.position.X, 3);
        Assert.True(a.grounded && b.grounded);
        Assert.Equal(0f, a.transform.position.Y, 2);
        Assert.Contains("hit:B", Log(a).events);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 2f)]
    [InlineData(3f, 0f)]
    public void Units_on_the_very_same_spot_step_apart_across_instead_of_rising_together(float vx, float vz)
    {
        // Both get the same push from where they overlap: resolved together they once rose as one, for ever.
        Ground();
        var pair = new[]
        {
            Walker("A", new Vector3(0, 0, 0), new Vector3(vx, -2, vz)),
            Walker("B", new Vector3(0, 0, 0), new Vector3(vx, -2, vz)),
        };
        GameLoop.Run(60, 1f / 60f);
        foreach (var u in pair)
        {
            Assert.True(u.grounded, $"{u.name} at {u.transform.position}");
            Assert.Equal(0f, u.transform.position.Y, 2);
        }
        Assert.True(HorizontalGap(pair[0], pair[1]) > 2 * R - 0.01f, $"{HorizontalGap(pair[0], pair[1])} apart");
    }

    /// <summary>Posts close round <paramref name="near"/> (none touched), weakly held; gone from the scene once <paramref name="remove"/> runs.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (WeakReference[] posts, Action remove) Posts(Vector3 near, int count)
    {
        var made = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            made.Add(Box("P" + i, near + new Vector3(MathF.Cos(a) * 1.2f, 1, MathF.Sin(a) * 1.2f), new Vector3(0.1f, 2, 0.1f)).gameObject);
        }
        return (made.Select(g => new WeakReference(g)).ToArray(), () => { foreach (var g in made) EngineObject.DestroyImmediate(g); made.Clear(); });
    }

    [Fact]
    public void A_wall_built_where_an_earlier_scene_stood_stops_the_next_walkers()
    {
        // The first scene's walker leaves the ground where it walked remembered; the next scene's wall and ground are there.
        Ground();
        Walker("First", new Vector3(5, 0, 5), new Vector3(0, -1, 1));
        GameLoop.Run(5, Dt);
        EngineRuntime.Reset();
        SceneManager.CreateEmptyScene("again");
        Ground();
        Box("Wall", new Vector3(5, 1, 6.5f), new Vector3(4, 2, 0.4f));
        var w = Walker("Second", new Vector3(5, 0, 5), new Vector3(0, -1, 3));
        GameLoop.Run(60, Dt);
        Assert.InRange(w.transform.position.Z, 5.7f, 5.81f);
        Assert.True(w.grounded, $"at {w.transform.position}");
    }

    [Fact]
    public void Colliders_a_batch_looked_at_are_not_kept_alive_once_gone()
    {
        // A move with many solids near it, then one with few: what the solver kept for the first must not outlive them.
        Ground();
        var busy = Walker("Busy", new Vector3(0, 0, 0), new Vector3(0, -1, 0.1f));
        Walker("Lone", new Vector3(15, 0, 15), new Vector3(0, -1, 0.1f));
        var (posts, remove) = Posts(new Vector3(0, 0, 0), 40);
        GameLoop.Run(2, 1f / 60f);
        remove();
        busy.velocity = new Vector3(0, -1, 0.2f);
        GameLoop.Run(2, 1f / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, posts.Count(p => p.IsAlive));
    }

    [Fact]
    public void A_move_cut_short_by_a_handler_leaves_nothing_behind_for_the_next_batch()
    {
        Ground();
        Box("Gate", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        // K's hit comes first in the batch and teleports W, whose move of this batch then no longer applies.
        var k = Walker("K", new Vector3(8, 0, 0), new Vector3(0, -1, 0));
        var w = Walker("W", new Vector3(0, 0, 0), new Vector3(0, -1, 0.1f));
        bool armed = false;
        Log(k).onHit = _ => { if (armed) { armed = false; w.transform.position = new Vector3(0, 0, 15); } };
        GameLoop.Run(3, Dt);
        armed = true;
        GameLoop.Run(6, Dt);
        Assert.Equal(new[] { "enter:Gate", "exit:Gate" }, Log(w).events.Where(e => e.EndsWith("Gate")));
    }

    [Fact]
    public void A_unit_that_swaps_one_trigger_for_the_next_in_a_step_hears_both()
    {
        // Posts close enough that the walker is always in exactly one: as many partners after a step as before, not the same ones.
        Ground();
        for (int i = 1; i <= 3; i++) Box("P" + i, new Vector3(0, 1, 1.2f * i), new Vector3(0.2f, 0.2f, 0.2f), trigger: true);
        var w = Walker("W", Vector3.Zero, new Vector3(0, -1, 12.5f));
        GameLoop.Run(30, Dt);
        Assert.Equal(new[] { "enter:P1", "exit:P1", "enter:P2", "exit:P2", "enter:P3", "exit:P3" },
            Log(w).events.Where(e => e.Contains(":P")));
    }

    [Fact]
    public void A_fast_unit_still_meeting_a_carried_trigger_along_its_way_hears_it_again_after_the_trigger_let_it_go()
    {
        // R, carried by A (earlier in the batch), checks only where the batch leaves B and lets it go; B, looking
        // back along its fast move, still meets R: it must hear R anew, as its contacts changed after it looked.
        Physics.IgnoreLayerCollision(0, 1);
        Ground().gameObject.layer = 2;
        var a = Walker("A", new Vector3(0, 0, 0), new Vector3(0.5f, -1, 0));
        var arm = new GameObject("R") { layer = 2 };
        arm.transform.SetParent(a.transform, false);
        arm.transform.localPosition = new Vector3(0, 1, 0);
        var s = arm.AddComponent<SphereCollider>();
        s.radius = 0.3f;
        s.isTrigger = true;
        var b = Walker("B", new Vector3(0.5f, 0, -6.3f), new Vector3(0, -1, 60));
        b.gameObject.layer = 1;
        GameLoop.Run(12, Dt);
        Assert.Equal(new[] { "enter:R", "exit:R", "enter:R", "exit:R" }, Log(b).events.Where(e => e.EndsWith(":R")));
    }

    [Fact]
    public void A_crowd_pressed_against_a_wall_stays_out_of_it_without_sinking_or_jitter()
    {
        Ground();
        Box("Wall", new Vector3(5.5f, 1, 0), new Vector3(1, 2, 20));
        var crowd = new List<QueuedMover>();
        for (int i = 0; i < 25; i++)
            crowd.Add(Walker("C" + i, new Vector3(-4 + (i / 5) * 1.2f, 0, -2.4f + (i % 5) * 1.2f), new Vector3(3, -1, 0)));
        GameLoop.Run(240, 1f / 60f);
        var before = crowd.Select(c => c.transform.position).ToArray();
        float worst = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            GameLoop.Run(1, 1f / 60f);
            worst = MathF.Min(worst, SmallestGap(crowd));
        }
        foreach (var c in crowd) Assert.True(c.transform.position.X <= 5f - R + 1e-3f, $"{c.name} in the wall at {c.transform.position.X}");
        Assert.True(worst > 2 * R - 0.15f, $"capsules {worst} apart");
        // Pressed, the crowd settles: it creeps at most a little per step.
        float drift = crowd.Select((c, i) => Vector3.Distance(c.transform.position, before[i])).Max();
        Assert.True(drift < 0.3f, $"moved {drift} in half a second");
        Assert.All(crowd, c => Assert.True(c.grounded, c.name));
    }

    [Fact]
    public void A_unit_walks_down_a_corridor_of_standing_units()
    {
        Ground();
        Box("WallL", new Vector3(-2.5f, 1, 5), new Vector3(1, 2, 14));
        Box("WallR", new Vector3(2.5f, 1, 5), new Vector3(1, 2, 14));
        var standing = new List<QueuedMover>();
        for (int i = 0; i < 6; i++)
        {
            standing.Add(Walker("L" + i, new Vector3(-1.05f, 0, 1 + i * 1.6f), new Vector3(0, -1, 0)));
            standing.Add(Walker("R" + i, new Vector3(1.05f, 0, 1 + i * 1.6f), new Vector3(0, -1, 0)));
        }
        var walker = Walker("W", new Vector3(0, 0, -2), new Vector3(0, -1, 4));
        GameLoop.Run(300, 1f / 60f);
        Assert.True(walker.transform.position.Z > 11f, $"stuck at {walker.transform.position.Z}");
        foreach (var s in standing)
            Assert.InRange(MathF.Abs(s.transform.position.X), 1f, 2f - R + 1e-3f);
        Assert.True(walker.grounded);
    }

    [Fact]
    public void Queued_units_stay_grounded_walking_up_a_ramp_and_follow_ups_run_in_order()
    {
        Ground();
        var ramp = Box("Ramp", new Vector3(0, 0, 6), new Vector3(6, 0.5f, 8));
        ramp.transform.rotation = Rotations.Euler(-20, 0, 0);
        var order = new List<string>();
        var units = new List<QueuedMover>();
        for (int i = 0; i < 3; i++)
        {
            var u = Walker("U" + i, new Vector3(-1.5f + i * 1.5f, 0, 0), new Vector3(0, -2, 2.5f));
            u.order = order;
            units.Add(u);
        }
        // Up the slope, which rises from ground level at z ≈ 5.3.
        GameLoop.Run(180, 1f / 60f);
        Assert.All(units, u => Assert.True(u.grounded, u.name));
        Assert.All(units, u => Assert.True(u.transform.position.Y > 0.5f, $"{u.name} at {u.transform.position}"));
        Assert.Equal(order.Take(3), new[] { "U0", "U1", "U2" });
        Assert.Equal(units[0].moves * 3, order.Count);
    }

    [Fact]
    public void A_queued_move_outside_a_step_runs_at_once_and_one_dropped_with_its_controller_never_lands()
    {
        Ground();
        var cc = Unit("U", new Vector3(0, 0, 0));
        bool called = false;
        cc.QueueMove(new Vector3(1, 0, 0), () => called = true);
        Assert.True(called);
        Assert.Equal(1f, cc.transform.position.X, 3);

        // Switched off after queuing in the same step: no move, no follow-up, and a later enable starts clean.
        var other = Walker("O", new Vector3(3, 0, 0), new Vector3(5, 0, 0));
        var killer = new GameObject("K").AddComponent<DisableInFixedUpdate>();
        killer.target = other.GetComponent<CharacterController>();
        GameLoop.Run(1, 0.02f);
        Assert.Equal(0, other.moves);
        Assert.Equal(3f, other.transform.position.X);
        killer.target = null;
        other.GetComponent<CharacterController>().enabled = true;
        GameLoop.Run(1, 0.02f);
        Assert.Equal(1, other.moves);
        Assert.Equal(3.1f, other.transform.position.X, 3);
    }

    /// <summary>
    /// Standing units on flat ground and on a ramp; partway through a walker pushes past them, a crate
    /// lands beside one, a trigger is switched on over another and the ground under the last one goes.
    /// </summary>
    static (string result, long rested) StandingRun(bool remember)
    {
        EngineRuntime.Reset();
        SceneManager.CreateEmptyScene("standing");
        Internal.CrowdSolver.remember = remember;
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var pad = Box("Pad", new Vector3(6, -0.4f, 6), new Vector3(2, 1, 2));
        var ramp = Box("Ramp", new Vector3(-5, 0, 5), new Vector3(4, 0.5f, 4));
        ramp.transform.rotation = Rotations.Euler(-15, 0, 0);
        var units = new List<QueuedMover>();
        for (int i = 0; i < 8; i++) units.Add(Walker("S" + i, new Vector3(-3 + i * 1.2f, 0, 0), new Vector3(0, -2, 0)));
        units.Add(Walker("OnRamp", new Vector3(-5, 0.6f, 5), new Vector3(0, -2, 0)));
        units.Add(Walker("OnPad", new Vector3(6, 0.1f, 6), new Vector3(0, -2, 0)));
        var gate = Box("Gate", new Vector3(-3, 1, 0), new Vector3(1, 2, 1), trigger: true);
        gate.enabled = false;
        var walker = Walker("W", new Vector3(-6, 0, 1.1f), Vector3.Zero);
        var crate = Box("Crate", new Vector3(30, 0.5f, 30), new Vector3(1, 1, 1));
        var sb = new System.Text.StringBuilder();
        for (int f = 0; f < 240; f++)
        {
            if (f == 60) walker.velocity = new Vector3(3, -2, 0);
            if (f == 100) crate.transform.position = new Vector3(1.2f, 0.5f, 0.9f);
            if (f == 140) gate.enabled = true;
            if (f == 180) pad.gameObject.SetActive(false);
            GameLoop.Run(1, 1f / 60f);
            foreach (var u in units.Append(walker))
            {
                var p = u.transform.position;
                sb.Append($"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)},{BitConverter.SingleToInt32Bits(p.Z)},{u.grounded},{u.GetComponent<CharacterController>().velocity.Y};");
            }
        }
        foreach (var u in units.Append(walker)) sb.Append(string.Join(",", Log(u).events)).Append('|');
        long rested = Internal.CrowdSolver.restedMoves;
        Internal.CrowdSolver.remember = true;
        return (sb.ToString(), rested);
    }

    [Fact]
    public void Remembered_standing_moves_give_exactly_what_working_them_out_gives()
    {
        var (worked, none) = StandingRun(remember: false);
        var (remembered, rested) = StandingRun(remember: true);
        Assert.Equal(0, none);
        // Most standing moves are handed out; the rest were worked out because something came near.
        Assert.True(rested > 240 * 10 / 2, $"only {rested} remembered");
        Assert.Equal(worked, remembered);
        Assert.Contains("enter:Gate", remembered);
        Assert.Contains("hit:Ground", remembered);
    }

    /// <summary>Queues one move of its unit in the next fixed step.</summary>
    sealed class NudgeOnce : Behaviour
    {
        public Vector3? nudge;

        protected override void FixedUpdate()
        {
            if (nudge is not { } n) return;
            nudge = null;
            GetComponent<CharacterController>().QueueMove(n);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_standing_unit_works_its_move_out_again_after_a_neighbour_shifted_within_its_cells(bool byHitHandler)
    {
        Ground();
        var a = Walker("A", new Vector3(0.5f, 0, 0.5f), new Vector3(0, -2, 0));
        // Its cells overlap A's reach, and a small shift leaves it in the same cells.
        var b = Unit("B", new Vector3(1.6f, 0, 0.5f));
        var nudge = b.gameObject.AddComponent<NudgeOnce>();
        // Far off: its hits on the ground run while the batch is applied.
        var w = Walker("W", new Vector3(10, 0, 10), new Vector3(0, -2, 0.1f));
        bool shift = false;
        Log(w).onHit = _ => { if (shift) { shift = false; b.Move(new Vector3(0.05f, 0, 0)); } };
        GameLoop.Run(5, Dt);
        long Rested()
        {
            long before = Internal.CrowdSolver.restedMoves;
            GameLoop.Run(1, Dt);
            return Internal.CrowdSolver.restedMoves - before;
        }
        Assert.Equal(1, Rested());

        float x = b.transform.position.X;
        if (byHitHandler) shift = true; else nudge.nudge = new Vector3(0.05f, 0, 0);
        // A was checked as the batch began, before B moved.
        Assert.Equal(1, Rested());
        Assert.True(b.transform.position.X > x + 0.04f, $"B at {b.transform.position.X}");
        // B moved in the last batch: A's remembered move no longer stands.
        Assert.Equal(0, Rested());
        Assert.Equal(1, Rested());
        Assert.Equal(0.5f, a.transform.position.X);
    }

    /// <summary>Turns or teleports its unit in FixedUpdate, then queues a move, as a unit's locomotion does.</summary>
    sealed class TurnThenMove : Behaviour
    {
        public float yawPerStep;
        public Vector3? teleportTo;
        public Vector3 velocity;

        protected override void FixedUpdate()
        {
            if (yawPerStep != 0f) transform.rotation = Rotations.Euler(0, yawPerStep, 0) * transform.rotation;
            if (teleportTo is { } to) { transform.position = to; teleportTo = null; }
            GetComponent<CharacterController>().QueueMove(velocity * Time.deltaTime);
        }
    }

    /// <summary>A small trigger sphere carried by the unit at <paramref name="local"/>, with a log.</summary>
    static GameObject Arm(Component unit, Vector3 local)
    {
        var arm = new GameObject("Arm");
        arm.transform.SetParent(unit.transform, false);
        arm.transform.localPosition = local;
        var s = arm.AddComponent<SphereCollider>();
        s.radius = 0.3f;
        s.isTrigger = true;
        arm.AddComponent<ContactLog>();
        return arm;
    }

    [Fact]
    public void A_unit_turned_before_its_move_carries_its_off_centre_trigger_round_into_a_bystander()
    {
        Ground();
        Unit("Post", new Vector3(0, 0, -1.6f));
        var unit = Unit("U", Vector3.Zero);
        var arm = Arm(unit, new Vector3(1.2f, 1, 0));
        var turner = unit.gameObject.AddComponent<TurnThenMove>();
        turner.velocity = new Vector3(0, -2, 0);
        GameLoop.Run(10, Dt);
        Assert.Empty(Log(arm.transform).events);

        // A quarter turn a step: the arm reaches the standing unit in the first step, and leaves it in the next.
        turner.yawPerStep = 90f;
        GameLoop.Run(1, Dt);
        Assert.Equal(new[] { "enter:Post" }, Log(arm.transform).events);
        GameLoop.Run(1, Dt);
        Assert.Equal(new[] { "enter:Post", "exit:Post" }, Log(arm.transform).events);
    }

    /// <summary>Turns its unit in the step's parallel half and takes the turn up there, as the game's units do; queues its move after.</summary>
    sealed class TurnAheadThenMove : Behaviour
    {
        public float yawPerStep;
        protected override void ParallelFixedUpdate()
        {
            if (yawPerStep == 0f) return;
            transform.rotation = Rotations.Euler(0, yawPerStep, 0) * transform.rotation;
            GetComponent<CharacterController>().SyncTurn();
        }
        protected override void FixedUpdate() => GetComponent<CharacterController>().QueueMove(new Vector3(0, -2, 0) * Time.deltaTime);
    }

    sealed class TurnInFixedUpdate : Behaviour
    {
        public Transform target;
        public float yaw;
        protected override void FixedUpdate()
        {
            if (yaw != 0f) target.rotation = Rotations.Euler(0, yaw, 0) * target.rotation;
            yaw = 0f;
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void A_unit_that_took_up_its_turn_ahead_and_is_turned_again_before_its_move_carries_its_trigger_where_it_ends(float again)
    {
        // The second turn comes from another behaviour's FixedUpdate, between the unit's parallel half and its move.
        Ground();
        var twister = new GameObject("Twister").AddComponent<TurnInFixedUpdate>();
        var unit = Unit("U", Vector3.Zero);
        var arm = Arm(unit, new Vector3(1.2f, 1, 0));
        var mover = unit.gameObject.AddComponent<TurnAheadThenMove>();
        twister.target = unit.transform;
        GameLoop.Run(10, Dt);
        var ahead = Rotations.Euler(0, 90, 0).Rotate(new Vector3(1.2f, 0, 0));
        var end = Rotations.Euler(0, 90 + again, 0).Rotate(new Vector3(1.2f, 0, 0));
        Unit("AtEnd", new Vector3(end.X, 0, end.Z) * 1.5f);
        if (again != 0f) Unit("AtAhead", new Vector3(ahead.X, 0, ahead.Z) * 1.5f);
        GameLoop.Run(2, Dt);
        Assert.Empty(Log(arm.transform).events);

        mover.yawPerStep = 90f;
        twister.yaw = again;
        GameLoop.Run(1, Dt);
        mover.yawPerStep = 0f;
        Assert.Equal(new[] { "enter:AtEnd" }, Log(arm.transform).events);
    }

    [Theory]
    // Over the walker's head: the check reads the very cells the walker's slide read.
    [InlineData(0f, 2.4f, 0f, 2.5f)]
    // Held out to the side: the check reads cells the slide never read.
    [InlineData(1.4f, 1f, 2f, 0f)]
    public void Walkers_of_one_batch_each_carry_their_trigger_into_their_own_bystander_and_walk_into_their_own_gate(float armX, float armY, float postX, float postY)
    {
        Ground();
        var arms = new List<GameObject>();
        var walkers = new List<QueuedMover>();
        for (int i = 0; i < 2; i++)
        {
            // Each walker keeps clear of a cell's edge the whole way, and walks its trigger into reach of its bystander.
            var start = new Vector3(0.3f + 10f * i, 0, 0.25f);
            var walker = Walker("W" + i, start, new Vector3(0, -2, 0.5f));
            walkers.Add(walker);
            arms.Add(Arm(walker, new Vector3(armX, armY, 0)));
            Unit("Post" + i, start + new Vector3(postX, postY, 0.6f));
            Box("Gate" + i, start + new Vector3(0, 1, 0.675f), new Vector3(0.4f, 1, 0.05f), trigger: true);
        }
        GameLoop.Run(20, Dt);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(new[] { "enter:Post" + i }, Log(arms[i].transform).events);
            Assert.Equal(new[] { "enter:Gate" + i }, Log(walkers[i]).events.Where(e => e.StartsWith("enter")));
        }
    }

    [Fact]
    public void A_carried_trigger_moved_by_a_hit_handler_meets_what_is_where_it_was_put_in_that_step()
    {
        Ground();
        Unit("Post", new Vector3(3, 0, 0));
        var w = Walker("W", Vector3.Zero, new Vector3(0, -1, 0.1f));
        var arm = Arm(w, new Vector3(0, 1, 0));
        bool armed = false;
        Log(w).onHit = _ => { if (armed) { armed = false; arm.transform.localPosition = new Vector3(3, 1, 0); } };
        GameLoop.Run(3, Dt);
        Assert.Empty(Log(arm.transform).events);

        // The handler runs after the move carried the arm: the arm is checked where the handler put it, not where the move took it.
        armed = true;
        GameLoop.Run(1, Dt);
        Assert.Equal(new[] { "enter:Post" }, Log(arm.transform).events);
    }

    [Fact]
    public void A_unit_teleported_before_its_move_blocks_a_walker_in_that_very_batch()
    {
        Ground();
        var walker = Walker("W", new Vector3(0, 0, 0), new Vector3(0, -2, 10));
        var jumper = Unit("J", new Vector3(10, 0, 10));
        var t = jumper.gameObject.AddComponent<TurnThenMove>();
        t.velocity = new Vector3(0, -2, 0);
        GameLoop.Run(5, Dt);
        float z = walker.transform.position.Z;
        // Lands just ahead of the walker, which must meet it in the same step rather than walk into it.
        t.teleportTo = new Vector3(0, 0, z + 1.1f);
        GameLoop.Run(1, Dt);
        Assert.True(HorizontalGap(walker, jumper) >= 2 * R - 1e-3f, $"gap {HorizontalGap(walker, jumper)}");
        Assert.Contains("hit:J", Log(walker).events);
    }

    [Fact]
    public void Models_below_units_of_a_shared_batch_read_where_their_units_ended_whatever_a_hit_handler_read_or_moved()
    {
        // Each unit carries a three-node model; a batch this big is shared between threads, and the first
        // unit's hit handler reads one later unit's model and teleports another before their moves apply.
        int before = ParallelWork.threads;
        ParallelWork.threads = 4;
        try
        {
            Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
            var units = new List<QueuedMover>();
            var tips = new List<Transform>();
            var local = new Vector3(0.1f, 1.2f, 0.3f) + new Vector3(0, 0.4f, 0) + new Vector3(0.05f, 0, 0.2f);
            for (int i = 0; i < Internal.CrowdSolver.ParallelThreshold + 20; i++)
            {
                var u = Walker("U" + i, new Vector3(-30 + (i % 24) * 2.5f, 0, -30 + (i / 24) * 2.5f), new Vector3(1.5f, -2, 2));
                var model = new GameObject("Model").transform;
                model.SetParent(u.transform, false);
                model.localPosition = new Vector3(0.1f, 1.2f, 0.3f);
                var bone = new GameObject("Bone").transform;
                bone.SetParent(model, false);
                bone.localPosition = new Vector3(0, 0.4f, 0);
                var tip = new GameObject("Tip").transform;
                tip.SetParent(bone, false);
                tip.localPosition = new Vector3(0.05f, 0, 0.2f);
                units.Add(u);
                tips.Add(tip);
            }
            var (read, moved) = (units[^2], units[^1]);
            Vector3? seen = null, readFrom = null;
            bool armed = false;
            Log(units[0]).onHit = _ =>
            {
                if (!armed) return;
                armed = false;
                readFrom = read.transform.position;
                seen = tips[^2].position;
                moved.transform.position += new Vector3(0, 0, 5);
            };
            for (int step = 0; step < 12; step++)
            {
                armed = step % 3 == 1;
                var teleportFrom = moved.transform.position;
                GameLoop.Run(1, Dt);
                for (int i = 0; i < units.Count; i++)
                {
                    var want = units[i].transform.position + local;
                    Assert.True(Vector3.Distance(want, tips[i].position) < 1e-4f, $"step {step}, {units[i].name}: tip at {tips[i].position}, unit at {units[i].transform.position}");
                }
                if (step % 3 != 1) continue;
                Assert.NotNull(seen);
                // Read before its own move applied: where it stood, the model with it.
                Assert.True(Vector3.Distance(readFrom.Value + local, seen.Value) < 1e-4f);
                Assert.NotEqual(readFrom.Value, read.transform.position);
                // The teleport cancels that unit's move of the batch.
                Assert.Equal(teleportFrom + new Vector3(0, 0, 5), moved.transform.position);
                seen = null;
            }
            Assert.True(Internal.CrowdSolver.resolvedMoves > 0);
        }
        finally { ParallelWork.threads = before; }
    }

    sealed class DisableInFixedUpdate : Behaviour
    {
        public CharacterController target;
        protected override void FixedUpdate()
        {
            if (target != null) target.enabled = false;
        }
    }
}
