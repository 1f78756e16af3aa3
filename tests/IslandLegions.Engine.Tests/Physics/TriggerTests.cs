/*
 * Checks when a trigger contact is reported, to which side and how often, by comparing the strings
 * each object's ContactLog has gathered. A test lays the ground, places triggers and units, then
 * moves a unit in one of two ways. Moving through the controller can report contacts during the
 * move itself, while writing the transform reports nothing until the next GameLoop.Tick. Logs are
 * never cleared within a test, so later counts include earlier entries. Units also log a "hit" for
 * solids they touch, which is why several checks filter those out.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.PhysicsTests;

public sealed class TriggerTests : PhysicsFixture
{
    /// <summary>
    /// With the default z the slab is 0.2 m thick, from z = 1.9 to 2.1, and reaches from x = -3 to
    /// 3. Units that start near the origin are therefore outside it and must cross it to reach z =
    /// 4.
    /// </summary>
    static BoxCollider Gate(float z = 2f) => Box("Gate", new Vector3(0, 1, z), new Vector3(6, 2, 0.2f), tag: "Gate", trigger: true);

    [Fact]
    public void Entering_is_reported_once_per_entry_to_both_objects()
    {
        Ground();
        var gate = Gate();
        var unit = Unit("U", Vector3.Zero);

        // Fifty steps of 0.02 s at 4 m/s cover 4 m, so the unit ends well past the far face at z =
        // 2.1 and the exit is reported too. The downward part of the velocity keeps it on the
        // ground.
        Walk(unit, new Vector3(0, -1, 4), 50);   // through the gate and out
        Assert.Equal(new[] { "enter:Gate", "exit:Gate" }, Log(unit).events.Where(e => !e.StartsWith("hit")));
        Assert.Equal(new[] { "enter:U", "exit:U" }, Log(gate).events);

        // The same distance back brings the unit to about z = 0. The logs still hold the first
        // crossing, so a second entry shows as a count of 2.
        Walk(unit, new Vector3(0, -1, -4), 50);  // back through: a second entry
        Assert.Equal(2, Log(unit).Count("enter:Gate"));
        Assert.Equal(2, Log(gate).Count("enter:U"));
        Assert.Equal(2, Log(gate).Count("exit:U"));
    }

    [Fact]
    public void Standing_in_a_trigger_does_not_enter_it_again()
    {
        Ground();
        var pad = Box("Pad", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        var unit = Unit("U", Vector3.Zero);
        // At 0.5 m/s for 60 ticks of 0.02 s the unit drifts 0.6 m. The pad reaches 2 m from its
        // centre, so the unit keeps moving but never leaves, and a repeated enter could only be a
        // false one.
        unit.gameObject.AddComponent<Mover>().velocity = new Vector3(0.5f, -1, 0);
        GameLoop.Run(60, 0.02f);
        Assert.Equal(1, Log(unit).Count("enter:Pad"));
        Assert.Equal(1, Log(pad).Count("enter:U"));
    }

    [Fact]
    public void A_move_that_jumps_over_a_thin_trigger_still_enters_it()
    {
        Ground();
        Gate(z: 2f);
        var unit = Unit("U", Vector3.Zero);
        // The end point at z = 4 no longer overlaps the gate, so only a test of the whole path can
        // find it. No tick follows: the move itself has to deliver the event.
        unit.Move(new Vector3(0, 0, 4f));   // one step of 4 m across a 0.2 m gate
        Assert.Contains("enter:Gate", Log(unit).events);
    }

    [Fact]
    public void A_teleport_into_a_trigger_is_reported_at_the_physics_step()
    {
        Ground();
        var gate = Gate();
        var unit = Unit("U", Vector3.Zero);
        // A first step with the unit still outside shows that the gate is silent before the
        // teleport.
        GameLoop.Tick(0.02f);
        Assert.Empty(Log(gate).events);

        unit.transform.position = new Vector3(0, 0, 2);
        Assert.Empty(Log(gate).events);     // nothing until the step
        GameLoop.Tick(0.02f);
        Assert.Equal(new[] { "enter:U" }, Log(gate).events);
        Assert.Equal(new[] { "enter:Gate" }, Log(unit).events);

        // A trigger switched on around a standing unit is entered too.
        var zone = Box("Zone", new Vector3(0, 1, 2), new Vector3(2, 2, 2), trigger: true);
        GameLoop.Tick(0.02f);
        Assert.Equal(new[] { "enter:U" }, Log(zone).events);
        // The unit has stood in the gate through two steps by now, yet Gate appears once: a new
        // trigger adds its own entry without repeating the old one.
        Assert.Equal(new[] { "enter:Gate", "enter:Zone" }, Log(unit).events);
    }

    [Fact]
    public void A_unit_a_trigger_handler_teleports_at_the_physics_step_is_heard_in_that_same_step()
    {
        Ground();
        var gate = Gate();
        var zone = Box("Zone", new Vector3(8, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var a = Unit("A", Vector3.Zero);
        var b = Unit("B", new Vector3(-8, 0, 0));
        // This runs while A's contact is being delivered and puts B inside the zone, which spans x
        // = 7 to 9. The step must therefore look for overlaps again after calling handlers; a list
        // of pairs fixed beforehand would leave B unheard until the next tick.
        Log(a).onEnter = _ => b.transform.position = new Vector3(8, 0, 0);
        GameLoop.Tick(0.02f);

        a.transform.position = new Vector3(0, 0, 2);
        GameLoop.Tick(0.02f);
        Assert.Equal(new[] { "enter:Gate" }, Log(a).events);
        Assert.Equal(new[] { "enter:Zone" }, Log(b).events);
    }

    [Fact]
    public void A_gate_that_switches_itself_off_acts_once_when_several_units_enter_in_the_same_step()
    {
        Ground();
        var gate = Gate();
        Log(gate).onEnter = _ => gate.enabled = false;   // a gate works once
        var units = new List<CharacterController>();
        for (int i = 0; i < 5; i++)
        {
            // The five units stand 1 m apart at the same distance from the gate and advance 0.2 m
            // per tick, so they arrive in the same step. That makes the outcome depend on the
            // gate's state being checked before each delivery.
            var u = Unit("U" + i, new Vector3(-2 + i, 0, 1.3f));
            u.gameObject.AddComponent<Mover>().velocity = new Vector3(0, -1, 10);
            units.Add(u);
        }
        GameLoop.Run(10, 0.02f);
        // A single event also means no exit was logged, although the first unit was inside when
        // the gate went off and ten ticks carry it about 2 m onward.
        Assert.Single(Log(gate).events);
        // The sum runs over both sides of the contact: once the gate is off, the remaining units
        // must not hear it either.
        Assert.Equal(1, units.Sum(u => Log(u).Count("enter:Gate")));
    }

    [Fact]
    public void A_bomb_deactivated_by_its_first_contact_explodes_once()
    {
        Ground();
        var bomb = Sphere("Bomb", new Vector3(0, 1, 3), 0.5f, tag: "Boom", trigger: true);
        int explosions = 0;
        // Here the whole object is deactivated, not just its collider, while the step still has a
        // second unit overlapping it.
        Log(bomb).onEnter = _ => { explosions++; bomb.gameObject.SetActive(false); };
        var a = Unit("A", new Vector3(-0.6f, 0, 0));
        var b = Unit("B", new Vector3(0.6f, 0, 0));
        GameLoop.Tick(0.02f);
        // Both land on it in the same step (a teleport each), and one step later they walk on.
        a.transform.position = new Vector3(-0.6f, 0, 3);
        b.transform.position = new Vector3(0.6f, 0, 3);
        GameLoop.Run(5, 0.02f);
        Assert.Equal(1, explosions);
        // Which unit is served first is left open, so the two logs are added together.
        Assert.Equal(1, Log(a).Count("enter:Bomb") + Log(b).Count("enter:Bomb"));
        // The query asks for triggers explicitly. Without Collide the bomb could be missing merely
        // because it is a trigger, and the check would not show that it has left the physics
        // world.
        Assert.DoesNotContain(Physics.OverlapSphere(new Vector3(0, 1, 3), 0.1f, Physics.AllLayers, QueryTriggerInteraction.Collide), c => c.name == "Bomb");
    }

    [Fact]
    public void A_trigger_switched_off_and_on_within_a_step_is_heard_again_only_from_the_next_step()
    {
        Ground();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var unit = Unit("U", Vector3.Zero);
        GameLoop.Tick(0.02f);
        Assert.Equal(1, Log(unit).Count("enter:Zone"));

        var flipper = new GameObject("Flipper").AddComponent<FlipOnce>();
        // The target has to be set before the next tick, because FixedUpdate uses it without a
        // null check.
        flipper.target = zone;
        GameLoop.Tick(0.02f);              // off and on again during this step's FixedUpdate
        Assert.Equal(1, Log(unit).Count("enter:Zone"));
        Assert.Equal(0, Log(unit).Count("exit:Zone")); // leaving by being switched off tells no one
        GameLoop.Tick(0.02f);
        // Switching off forgot the old contact, so the still overlapping unit counts as a new
        // arrival one step later.
        Assert.Equal(2, Log(unit).Count("enter:Zone"));
        GameLoop.Run(5, 0.02f);
        Assert.Equal(2, Log(unit).Count("enter:Zone"));
    }

    /// <summary>
    /// Switches its target off and on within one FixedUpdate, so the collider is enabled both
    /// before and after, and a comparison of those two states would see no change.
    /// </summary>
    public sealed class FlipOnce : Behaviour
    {
        public Collider target;
        /// <summary>
        /// Limits the flip to the first step; without it each tick would restart the contact and
        /// the count could not settle at 2.
        /// </summary>
        bool done;
        protected override void FixedUpdate()
        {
            if (done) return;
            done = true;
            target.enabled = false;
            target.enabled = true;
        }
    }

    [Fact]
    public void A_unit_deactivated_inside_a_trigger_enters_it_afresh_when_it_comes_back()
    {
        Ground();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var unit = Unit("U", Vector3.Zero);
        GameLoop.Tick(0.02f);
        unit.gameObject.SetActive(false);
        GameLoop.Tick(0.02f);
        // Deactivation ends the contact without telling the trigger, so code that counts the units
        // inside cannot rely on exit events alone.
        Assert.DoesNotContain("exit:U", Log(zone).events);
        unit.gameObject.SetActive(true);
        GameLoop.Tick(0.02f);
        // One entry comes from the first tick and one from the return, although the unit never
        // changed position.
        Assert.Equal(2, Log(zone).Count("enter:U"));
    }

    [Fact]
    public void Only_pairs_with_a_moving_side_report_and_a_unit_never_meets_its_own_trigger()
    {
        Ground();
        var unit = Unit("U", Vector3.Zero);
        var recruit = new GameObject("Recruit").WithParent(unit.transform).At(new Vector3(0, 1, 0));
        var own = recruit.AddComponent<SphereCollider>();
        // With a radius of 1 m around (0, 1, 0) the sphere overlaps both its own unit's capsule
        // and the wall at z = 0.7 to 0.9. Both overlaps are real, so the empty logs come from the
        // pairing rules and not from distance.
        own.radius = 1f;
        own.isTrigger = true;
        recruit.AddComponent<ContactLog>();
        var wall = Box("Wall", new Vector3(0, 1, 0.8f), new Vector3(4, 2, 0.2f)); // a static solid in the trigger
        GameLoop.Run(3, 0.02f);
        Assert.DoesNotContain(Log(unit).events, e => !e.StartsWith("hit"));
        Assert.Empty(Log(wall).events);
        Assert.Empty(Log(own).events);
    }

    [Fact]
    public void A_running_unit_hears_an_idle_unit_s_recruit_trigger_and_sees_its_tagged_parent()
    {
        Ground();
        var template = GameObject.CreateTemplate("Unit");
        template.tag = "Player";
        var cc = template.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        template.AddComponent<ContactLog>();
        var child = new GameObject("RecruitTrigger").WithParent(template.transform);
        child.transform.localPosition = new Vector3(0, 1, 0);
        var t = child.AddComponent<SphereCollider>();
        // At 1.2 m the trigger reaches well beyond the capsule, so a runner meets it before the
        // two bodies can touch.
        t.radius = 1.2f;
        t.isTrigger = true;
        child.AddComponent<ContactLog>();

        var idle = EngineObject.Instantiate(template, new Vector3(0, 0, 4), Quaternion.Identity).GetComponent<CharacterController>();
        var runner = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<CharacterController>();
        var parents = new List<string>();
        // The collider passed in sits on the child, so the handler climbs to the parent to find
        // the tag. The list also shows that copies keep the template's tag and name.
        Log(runner).onEnter = other => parents.Add(other.transform.parent?.gameObject.tag + ":" + other.transform.parent?.gameObject.name);

        // Forty steps at 4 m/s cover at most 3.2 m of the 4 m between the units, enough to enter
        // the idle unit's trigger but not to pass out of it.
        Walk(runner, new Vector3(0, -1, 4), 40);
        Assert.Equal(new[] { "Player:Unit" }, parents);
        Assert.Equal(0, Log(idle).Count("hit:Unit")); // the idle unit did not move, so it touched nothing
        // The runner's capsule is the only entry. Its trigger also overlaps this one by the end,
        // but the two triggers report nothing to each other.
        Assert.Equal(new[] { "enter:Unit" }, idle.transform.GetChild(0).GetComponent<ContactLog>().events);
        // The runner's own trigger, carried along by its move, reached the idle unit's capsule too.
        Assert.Contains("enter:RecruitTrigger", Log(idle).events);
        Assert.Contains("enter:Unit", runner.transform.GetChild(0).GetComponent<ContactLog>().events);
        // An empty log on the template shows that each copy has a ContactLog of its own.
        Assert.Empty(Log(template.GetComponent<CharacterController>()).events);
    }

    [Fact]
    public void A_carried_trigger_rides_along_again_after_its_controller_is_switched_off_and_on()
    {
        // A teleport switches the capsule off and on; the trigger on its child stays on meanwhile.
        Ground();
        var unit = Unit("U", Vector3.Zero);
        var reach = new GameObject("Reach").WithParent(unit.transform).At(new Vector3(0, 1, 0));
        var t = reach.AddComponent<SphereCollider>();
        t.radius = 0.8f;
        t.isTrigger = true;
        reach.AddComponent<ContactLog>();
        var other = Unit("Other", new Vector3(0, 0, 5.1f));
        unit.enabled = false;
        unit.transform.position = new Vector3(0, 0, 3);
        unit.enabled = true;
        // Switching the controller back on must collect its child triggers again. A trigger
        // missing from riders would not be swept along by the next move.
        Assert.Contains(t, unit.riders);

        // Carried, it meets the other capsule within the move itself, before any physics step.
        Walk(unit, new Vector3(0, 0, 25), 2);
        Assert.Equal(new[] { "enter:Other" }, Log(t).events);
        // Two steps at 25 m/s and 0.02 s make 1 m, from z = 3 to 4. The trigger's bounds must
        // already have followed, since no tick has run to update them.
        Assert.Equal(4f, t.bounds.center.Z, 4);
    }

    [Fact]
    public void A_carried_trigger_meets_a_resting_body_s_trigger_that_the_capsule_never_reaches()
    {
        Ground();
        var unit = Unit("U", Vector3.Zero);
        var reach = new GameObject("Reach").WithParent(unit.transform).At(new Vector3(1.5f, 1, 0));
        var t = reach.AddComponent<SphereCollider>();
        t.radius = 0.5f;
        t.isTrigger = true;
        reach.AddComponent<ContactLog>();
        var mine = Sphere("Mine", new Vector3(1.5f, 1, 3), 0.3f, trigger: true);
        // The kinematic body lets this trigger pair with another trigger; the recruit triggers of
        // two units, which have no such body, stay silent towards each other.
        mine.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        GameLoop.Tick(0.02f);

        Walk(unit, new Vector3(0, -1, 4), 35);   // the capsule passes a metre and a half from the mine
        // The spheres meet once their centres are closer than 0.5 + 0.3 = 0.8 m, at about z = 2.2.
        // The walk stops at about 2.8, still inside, so no exit follows.
        Assert.Equal(new[] { "enter:Reach" }, Log(mine).events);
        Assert.Equal(new[] { "enter:Mine" }, reach.GetComponent<ContactLog>().events);
        Assert.DoesNotContain("enter:Mine", Log(unit).events);
    }

    [Theory]
    [InlineData(0f, 0)]    // on the unit's axis: turning moves nothing, so nothing is entered
    [InlineData(1.5f, 1)]  // off the axis: the turn swings it onto a mine
    public void Turning_in_place_enters_only_what_the_turn_carries_a_collider_into(float reach, int entries)
    {
        Ground();
        var unit = Unit("U", Vector3.Zero);
        var arm = new GameObject("Reach").WithParent(unit.transform).At(new Vector3(reach, 1, 0));
        var t = arm.AddComponent<SphereCollider>();
        t.radius = 0.5f;
        t.isTrigger = true;
        arm.AddComponent<ContactLog>();
        // The mines lie on both sides because a quarter turn takes the arm from x = 1.5 to z = 1.5
        // or -1.5, depending on the sense of rotation. The test holds for either, with one entry
        // in total.
        var mines = new[] { Sphere("Front", new Vector3(0, 1, 1.5f), 0.3f, trigger: true), Sphere("Back", new Vector3(0, 1, -1.5f), 0.3f, trigger: true) };
        foreach (var m in mines) m.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        GameLoop.Tick(Dt);
        for (int i = 1; i <= 9; i++)
        {
            // The angle is absolute, so nine steps end at 90 degrees. Small steps with a tick
            // after each make the arm sweep its arc instead of jumping to the end.
            unit.transform.rotation = Rotations.Euler(0, 10f * i, 0);
            GameLoop.Tick(Dt);
        }
        Assert.Equal(entries, mines.Sum(m => Log(m).Count("enter:Reach")));
        // The capsule turns about its own axis and goes nowhere, so entries made by the arm must
        // not show up in the unit's log.
        Assert.DoesNotContain(Log(unit).events, e => !e.StartsWith("hit"));
    }
}
