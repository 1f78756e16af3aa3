/*
 * Checks how the army changes when a gate sets its size, and which units decide the points the
 * camera follows. xUnit builds a new instance for each test, so the constructor gives every one a
 * freshly loaded level with the run started. CheckPlayerGate takes the wanted size, not a
 * difference: surplus units go from the end of gm.playersList, and missing ones are spawned as a
 * chain from the rear. Growth of the list is read after a Step, while losses are checked at once.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Track;

public class ArmyResizeTests : TrackFixture
{
    public ArmyResizeTests()
    {
        LoadLevel();
        StartRun();
    }

    [Fact]
    public void A_gate_that_sets_4_kills_the_six_units_that_joined_last()
    {
        var army = Army(10, new Vector3(0f, 0f, -20f));
        // The list holds the units in the order they were made, and the Take(4) and Skip(4) checks
        // below rely on that.
        Assert.Equal(army.Cast<Controller>(), gm.playersList);

        gm.CheckPlayerGate(4);

        Assert.Equal(army.Take(4).Cast<Controller>(), gm.playersList);
        Assert.All(army.Skip(4), u => Assert.True(u.death && !u.gameObject.activeSelf));
        Assert.All(army.Take(4), u => Assert.False(u.death));
        Assert.False(GameplayManager.EndGame);
    }

    [Fact]
    public void A_gate_that_sets_8_grows_a_chain_from_the_rear_rising_and_kept_on_the_road()
    {
        // The last unit stands near the right wall, so the chain leans on the x limit.
        var army = new List<PlayerController>
        {
            Unit(new Vector3(0f, 0f, -20f)), Unit(new Vector3(1.5f, 0f, -20f)), Unit(new Vector3(3.8f, 0f, -21f)),
        };
        Step(20);
        var before = gm.playersList.ToList();

        var spawned = new List<Vector3>();
        // The count before the gate separates old units from new: FindUnits sorts by instance id,
        // so the five made by the gate (8 - 3) come after the first was entries.
        int was = FindUnits().Count;
        gm.CheckPlayerGate(8);
        var fresh = FindUnits().Skip(was).ToList();
        Assert.Equal(5, fresh.Count);

        Vector3 previous = army[2].transform.position;
        foreach (var u in fresh)
        {
            var p = u.transform.position;
            Assert.Equal(State.Run, u.state);
            Assert.InRange(p.X, -4f, 4f);
            // Each link is compared with the one before it, 0.3 higher and at most 1.5 away on the
            // ground, so the fifth unit ends 1.5 above the rear one.
            Assert.Equal(previous.Y + 0.3f, p.Y, 3);
            var flat = new Vector2(p.X - previous.X, p.Z - previous.Z);
            Assert.InRange(flat.Length(), 0f, 1.5f + 1e-3f);
            previous = p;
        }
        // The rear unit stands at 3.8, which leaves 0.2 before the limit. Exact equality is right
        // here, because a position held at the limit is 4 itself.
        Assert.Contains(fresh, u => u.transform.position.X == 4f);

        Step();
        Assert.Equal(8, gm.playersList.Count);
        Assert.Equal(before, gm.playersList.Take(3));
    }

    [Fact]
    public void An_empty_army_is_not_refilled_and_zero_ends_the_level()
    {
        // There is no unit to grow the chain from, so asking for five adds none.
        gm.CheckPlayerGate(5);
        Step();
        Assert.Empty(gm.playersList);

        Army(3, new Vector3(0f, 0f, -20f));
        gm.CheckPlayerGate(0);
        Assert.Empty(gm.playersList);
        Assert.True(GameplayManager.EndGame);
    }

    [Fact]
    public void Camera_points_follow_running_fighting_and_walking_units_only()
    {
        Assert.Null(gm.GetPosXCamera());
        Assert.Null(gm.GetPosZCamera());

        var a = Unit(new Vector3(-2f, 0f, -20f));
        var b = Unit(new Vector3(3f, 0f, -22f));
        var free = Unit(new Vector3(0f, 0f, -21f), State.Free);
        var idle = Unit(new Vector3(4.5f, 0f, -30f), State.Idle);
        var claimed = Unit(new Vector3(-4.5f, 0f, -35f), State.Attack_1);
        var gone = Unit(new Vector3(-4.5f, 0f, -40f));
        Step();
        // These three are put into the list by hand, so that only their state can decide whether
        // they count.
        foreach (var u in new[] { free, idle, claimed }) gm.AddPlayer(u);
        gone.gameObject.SetActive(false);
        GameplayManager.MainMenu = true; // keep them where they stand

        // The midpoint of -2 and 3 is 0.5; the walking unit at 0 lies between them and does not
        // shift it. The z point is that of the rearmost counted unit, b near -22, although idle,
        // claimed and inactive units stand further back.
        Assert.Equal((a.transform.position.X + b.transform.position.X) / 2f, gm.GetPosXCamera());
        Assert.Equal(b.transform.position.Z, gm.GetPosZCamera());

        // The list is not empty here, yet with no unit in a counted state the answer is null.
        a.state = b.state = free.state = State.Idle;
        Assert.Null(gm.GetPosZCamera());
    }

    List<PlayerController> FindUnits()
    {
        var list = new List<PlayerController>();
        SceneManager.activeScene.FindObjectsOfType(list);
        return list.OrderBy(u => u.GetInstanceID()).ToList();
    }
}
