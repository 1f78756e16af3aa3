/*
 * Checks how layers decide which colliders meet: the name and mask lookups, the symmetric table of
 * ignored layer pairs, and the ignore switch for two single colliders. Scenes come from the base
 * class helpers, and units then move either by Walk, which calls the controller directly, or by
 * GameLoop, which runs the components' own steps. Results are read from final positions and from
 * the ContactLog on each object. Layer names and ignored pairs are engine-wide state, so each test
 * relies on the reset in the base constructor.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.PhysicsTests;

public sealed class LayerTests : PhysicsFixture
{
    [Fact]
    public void Names_map_to_layers_and_masks()
    {
        Layers.Define(9, "Player");
        Layers.Define(10, "Enemy");
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(8, LayerMask.NameToLayer("IgnoreCollision"));
        Assert.Equal(9, LayerMask.NameToLayer("Player"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("Enemy", LayerMask.LayerToName(10));
        // Both an unnamed layer inside the range (20) and a number outside 0 to 31 (40) give an
        // empty name instead of throwing.
        Assert.Equal("", LayerMask.LayerToName(20));
        Assert.Equal("", LayerMask.LayerToName(40));
        // Bits 9 and 10 give 512 + 1024 = 1536; the unknown name adds no bit and raises no error.
        Assert.Equal((1 << 9) | (1 << 10), LayerMask.GetMask("Player", "Enemy", "Nope"));
        Assert.Equal(0, LayerMask.GetMask());
        LayerMask m = LayerMask.GetMask("Enemy");
        Assert.True(m.Contains(10));
        Assert.False(m.Contains(9));

        // A name belongs to one layer: "Enemy" is already on 10, so giving it to 11 throws.
        Assert.Throws<InvalidOperationException>(() => Layers.Define(11, "Enemy"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "Far"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(-1, 3));

        // A reset drops the names defined above but keeps the built-in ones.
        EngineRuntime.Reset();
        Assert.Equal(-1, LayerMask.NameToLayer("Player"));
        Assert.Equal(8, LayerMask.NameToLayer("IgnoreCollision"));
    }

    [Fact]
    public void The_matrix_is_symmetric_and_a_reset_restores_it()
    {
        Assert.False(Physics.GetIgnoreLayerCollision(3, 9));
        Physics.IgnoreLayerCollision(9, 3);
        Assert.True(Physics.GetIgnoreLayerCollision(3, 9));
        Assert.True(Physics.GetIgnoreLayerCollision(9, 3));
        Assert.False(Physics.GetIgnoreLayerCollision(9, 9));
        Physics.IgnoreLayerCollision(3, 9, false);
        Assert.False(Physics.GetIgnoreLayerCollision(9, 3));
        // Sets a pair on the matrix diagonal, so the reset has something to clear.
        Physics.IgnoreLayerCollision(8, 8);
        EngineRuntime.Reset();
        Assert.False(Physics.GetIgnoreLayerCollision(8, 8));
    }

    [Fact]
    public void Ignored_layers_neither_block_nor_trigger_and_the_layer_is_read_as_it_is_now()
    {
        Ground();
        Box("Gate", new Vector3(0, 1, 2), new Vector3(4, 2, 0.2f), trigger: true, layer: 10);
        Box("Door", new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f), layer: 10);
        var unit = Unit("U", Vector3.Zero, layer: 9);
        Physics.IgnoreLayerCollision(9, 10);

        // 100 steps of 0.08 m carry the unit about 8 m, past the gate at z = 2 and the door at z =
        // 5.
        Walk(unit, new Vector3(0, -1, 4), 100);
        Assert.True(unit.transform.position.Z > 6f, "the door stopped the unit");
        Assert.DoesNotContain("enter:Gate", Log(unit).events);
        Assert.DoesNotContain("hit:Door", Log(unit).events);

        // Back on a layer that collides: the door stops the unit again on its way back.
        unit.gameObject.layer = 0;
        Walk(unit, new Vector3(0, -1, -4), 50);
        // The way back would end near z = 4, but the door's far face is at 5.25 and the capsule's
        // radius adds 0.5, which holds the unit at 5.75.
        Assert.InRange(unit.transform.position.Z, 5.7f, 5.76f);
        Assert.Contains("hit:Door", Log(unit).events);
    }

    [Fact]
    public void A_unit_moved_to_the_ignore_collision_layer_walks_through_what_the_matrix_says()
    {
        Ground();
        Layers.Define(9, "Player");
        Physics.IgnoreLayerCollision(Layers.IgnoreCollision, 9);
        var blocker = Unit("Other", new Vector3(0, 0, 2), layer: 9);
        var unit = Unit("Free", Vector3.Zero, layer: 9);
        Walk(unit, new Vector3(0, -1, 4), 25);
        // Two radii of 0.5 keep the centres 1 m apart, so the 2 m walk ends at z = 1 in front of
        // the blocker at z = 2.
        Assert.InRange(unit.transform.position.Z, 0.99f, 1.01f);

        unit.gameObject.layer = LayerMask.NameToLayer("IgnoreCollision");
        Walk(unit, new Vector3(0, -1, 4), 25);
        Assert.True(unit.transform.position.Z > 2.9f);
        Assert.True(unit.isGrounded); // the ground (Default) still holds it
    }

    [Fact]
    public void A_queued_unit_put_on_an_ignored_layer_between_steps_walks_through_in_the_next_batch()
    {
        Ground();
        Box("Door", new Vector3(0, 1, 1.2f), new Vector3(4, 2, 0.5f), layer: 10);
        var unit = Unit("U", Vector3.Zero);
        unit.gameObject.AddComponent<QueuedMover>().velocity = new Vector3(0, -1, 4);
        Physics.IgnoreLayerCollision(9, 10);
        GameLoop.Run(25, Dt);
        // The door's near face is at 1.2 − 0.25 = 0.95; less the radius of 0.5, the unit is held
        // at 0.45.
        Assert.InRange(unit.transform.position.Z, 0.4f, 0.46f);

        unit.gameObject.layer = 9;
        GameLoop.Run(25, Dt);
        Assert.True(unit.transform.position.Z > 2.2f, $"held at z {unit.transform.position.Z}");
    }

    [Fact]
    public void Restoring_a_layer_pair_reports_an_overlap_already_under_way()
    {
        Ground();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, layer: 10);
        Unit("U", Vector3.Zero, layer: 9);
        Physics.IgnoreLayerCollision(9, 10);
        GameLoop.Run(3, 0.02f);
        Assert.Empty(Log(zone).events);
        // Nothing moves from here on, so the enter event has to come from the changed matrix and
        // not from a new pose.
        Physics.IgnoreLayerCollision(9, 10, false);
        GameLoop.Tick(0.02f);
        Assert.Equal(new[] { "enter:U" }, Log(zone).events);
    }

    [Fact]
    public void Two_particular_colliders_can_ignore_each_other()
    {
        Ground();
        var wall = Box("Wall", new Vector3(0, 1, 2), new Vector3(4, 2, 0.5f));
        var a = Unit("A", new Vector3(-1, 0, 0));
        var b = Unit("B", new Vector3(1, 0, 0));
        Physics.IgnoreCollision(a, wall);
        // The pair is read back in the opposite order, as it has no direction.
        Assert.True(Physics.GetIgnoreCollision(wall, a));
        Walk(a, new Vector3(0, -1, 4), 40);
        Walk(b, new Vector3(0, -1, 4), 40);
        Assert.True(a.transform.position.Z > 3f);
        // The wall's near face is at 1.75, so B stops at 1.25, while A covers the full 3.2 m on
        // its own lane.
        Assert.InRange(b.transform.position.Z, 1.2f, 1.26f);
    }
}
