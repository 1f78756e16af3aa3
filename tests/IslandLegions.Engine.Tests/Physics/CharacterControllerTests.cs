using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.PhysicsTests;

public sealed class CharacterControllerTests : PhysicsFixture
{
    [Fact]
    public void Slides_along_a_wall_instead_of_stopping()
    {
        Ground();
        // A wall along the track on the right: its inner face at x = 2.
        Box("Wall", new Vector3(2.5f, 1, 0), new Vector3(1, 2, 40));
        var unit = Unit("U", new Vector3(0, 0, 0));

        // Diagonal run into the wall: 3 m/s right, 3 m/s forward, for 2 s.
        Walk(unit, new Vector3(3, -1, 3), 100);

        Vector3 p = unit.transform.position;
        Assert.InRange(p.X, 1.45f, 1.5f);   // pressed against the face, radius 0.5 away
        Assert.InRange(p.Z, 5.9f, 6.01f);   // kept almost all of the forward run
        Assert.True((unit.collisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(unit.isGrounded);
        // The wall takes the sideways speed: the velocity is what was actually covered.
        Assert.InRange(unit.velocity.X, -0.01f, 0.01f);
        Assert.InRange(unit.velocity.Z, 2.9f, 3.01f);
    }

    [Fact]
    public void Falls_lands_on_the_ground_and_reports_grounded_only_while_on_it()
    {
        Ground();
        var unit = Unit("U", new Vector3(0, 3, 0));
        float vy = 0;
        bool groundedInAir = false;
        int landedAt = -1;
        for (int i = 0; i < 100; i++)
        {
            vy = unit.isGrounded ? -2f : vy - 20f * Dt;
            unit.Move(new Vector3(0, vy, 0) * Dt);
            if (unit.transform.position.Y > 0.05f && unit.isGrounded) groundedInAir = true;
            if (unit.isGrounded && landedAt < 0) landedAt = i;
        }
        Assert.False(groundedInAir);
        Assert.InRange(landedAt, 20, 30); // 3 m at 20 m/s² is about 0.55 s
        Assert.InRange(unit.transform.position.Y, -0.001f, 0.01f);
        Assert.Equal(CollisionFlags.Below, unit.collisionFlags);

        // Walking off the edge of the slab: no longer grounded.
        unit.transform.position = new Vector3(19.4f, 0, 0);
        Walk(unit, new Vector3(5, -2, 0), 10);
        Assert.False(unit.isGrounded);
    }

    [Fact]
    public void A_jump_leaves_the_ground_and_a_ceiling_reports_above()
    {
        Ground();
        Box("Ceiling", new Vector3(0, 3.5f, 0), new Vector3(4, 1, 4));
        var unit = Unit("U", Vector3.Zero);
        unit.Move(new Vector3(0, -0.1f, 0));
        Assert.True(unit.isGrounded);

        var flags = unit.Move(new Vector3(0, 0.5f, 0));
        Assert.False(unit.isGrounded);
        Assert.Equal(CollisionFlags.None, flags);

        flags = unit.Move(new Vector3(0, 2f, 0));
        Assert.Equal(CollisionFlags.Above, flags);
        Assert.InRange(unit.transform.position.Y, 0.99f, 1.0f); // head at the ceiling's underside, y = 3
    }

    [Theory]
    [InlineData(0.2f, true)]   // below the step offset: climbed
    [InlineData(0.6f, false)]  // a wall
    public void Climbs_ledges_up_to_the_step_offset(float ledge, bool climbs)
    {
        Ground();
        Box("Ledge", new Vector3(0, ledge / 2, 3), new Vector3(10, ledge, 2));
        var unit = Unit("U", Vector3.Zero);
        unit.stepOffset = 0.3f;
        Walk(unit, new Vector3(0, -1, 4), 50);
        float z = unit.transform.position.Z;
        if (climbs)
        {
            Assert.True(z > 3f, $"stopped at z = {z}");
            Assert.InRange(unit.transform.position.Y, ledge - 0.01f, ledge + 0.05f);
        }
        else Assert.InRange(z, 1.45f, 1.5f);
    }

    [Fact]
    public void Walls_steeper_than_the_slope_limit_are_not_walked_up()
    {
        Ground();
        // A ramp tilted 60° (face normal 60° from up) whose foot is at z = 2.
        var ramp = Box("Ramp", new Vector3(0, 0, 4), new Vector3(10, 0.5f, 8));
        ramp.transform.rotation = Rotations.Euler(-60, 0, 0);
        var unit = Unit("U", Vector3.Zero);
        unit.slopeLimit = 45f;
        Walk(unit, new Vector3(0, -1, 4), 100);
        Assert.True(unit.transform.position.Y < 0.05f, $"climbed to {unit.transform.position.Y}");
        Assert.InRange(unit.transform.position.Z, 3f, 4.2f);

        // The same ramp at 20° is walkable.
        ramp.transform.rotation = Rotations.Euler(-20, 0, 0);
        Physics.SyncTransforms();
        unit.transform.position = new Vector3(0, 0, -3);
        Walk(unit, new Vector3(0, -1, 4), 100);
        // Standing on the top face: its height under the capsule plus the gap a sphere keeps on a 20° slope.
        float t20 = MathF.Tan(20 * MathF.PI / 180), c20 = MathF.Cos(20 * MathF.PI / 180);
        Vector3 p = unit.transform.position;
        Assert.True(p.Z > 4.5f, $"stopped at z = {p.Z}");
        Assert.Equal((p.Z - 4) * t20 + 0.25f / c20 + 0.5f * (1 / c20 - 1), p.Y, 2);
        Assert.True(unit.isGrounded);

        // The same unit with its limit lowered below the ramp's tilt stays at its foot.
        unit.slopeLimit = 10f;
        unit.transform.position = new Vector3(0, 0, -3);
        Walk(unit, new Vector3(0, -1, 4), 100);
        Assert.True(unit.transform.position.Y < 0.05f, $"climbed to {unit.transform.position.Y}");
    }

    [Fact]
    public void Controllers_block_each_other_but_not_their_own_child_colliders()
    {
        Ground();
        var a = Unit("A", new Vector3(0, 0, 0));
        var b = Unit("B", new Vector3(0, 0, 3));
        // A solid child of A (a shield, say) never stops A itself.
        var shield = new GameObject("Shield").WithParent(a.transform).At(new Vector3(0, 1, 0.6f));
        shield.AddComponent<SphereCollider>().radius = 0.3f;

        Walk(a, new Vector3(0, -1, 5), 50);
        float gap = b.transform.position.Z - a.transform.position.Z;
        Assert.InRange(gap, 1f, 1.01f); // capsule against capsule; the shield overlapping A held nothing up
        Assert.Equal(3f, b.transform.position.Z, 3); // B is not pushed

        // detectCollisions off: B no longer stands in the way.
        b.detectCollisions = false;
        Walk(a, new Vector3(0, -1, 5), 50);
        Assert.True(a.transform.position.Z > 6f);
    }

    [Fact]
    public void Hits_report_the_touched_collider_with_its_tag_once_per_move()
    {
        Ground();
        Box("Ramp", new Vector3(0, 1, 3), new Vector3(4, 2, 1), tag: "Jump");
        Box("BeginBoosting", new Vector3(3, 1, 0), new Vector3(1, 2, 4));
        var unit = Unit("U", Vector3.Zero);
        var log = Log(unit);
        var tags = new List<string>();
        var normals = new Dictionary<string, Vector3>();
        log.onHit = h =>
        {
            tags.Add(h.collider.tag + "/" + h.gameObject.name);
            normals[h.gameObject.name] = h.normal;
            Assert.Same(unit, h.controller);
            Assert.Same(h.collider.transform, h.transform);
        };

        unit.Move(new Vector3(0, -0.05f, 3f));
        Assert.Equal(new[] { "Jump/Ramp", "Untagged/Ground" }, tags.Order());
        Assert.Equal(1, log.Count("hit:Ramp"));
        Assert.Equal(-1f, normals["Ramp"].Z, 3);
        Assert.Equal(1f, normals["Ground"].Y, 3);

        tags.Clear();
        unit.Move(new Vector3(3f, 0, 0));
        Assert.Equal(new[] { "Untagged/BeginBoosting" }, tags);
        Assert.Equal(Vectors.Right, log.lastHitDirection);
        Assert.Equal(-1f, log.lastHitNormal.X, 3);

        // Moving away touches nothing.
        tags.Clear();
        unit.Move(new Vector3(-1f, 0.01f, 0));
        Assert.Empty(tags);
    }

    [Fact]
    public void A_handler_that_deactivates_the_touched_object_lets_the_next_unit_pass()
    {
        Ground();
        var pad = Box("EndBoosting", new Vector3(0, 0.5f, 2), new Vector3(4, 1, 0.5f));
        var first = Unit("First", new Vector3(-1, 0, 0));
        var second = Unit("Second", new Vector3(1, 0, 0));
        Log(first).onHit = h => { if (h.gameObject.name == "EndBoosting") h.gameObject.SetActive(false); };

        Walk(first, new Vector3(0, 0, 4), 40);
        Walk(second, new Vector3(0, 0, 4), 40);
        Assert.False(pad.gameObject.activeSelf);
        Assert.True(second.transform.position.Z > 2.5f);
        Assert.Equal(0, Log(second).Count("hit:EndBoosting"));
    }

    [Fact]
    public void A_disabled_controller_does_not_move_and_its_capsule_blocks_nothing()
    {
        Ground();
        var a = Unit("A", Vector3.Zero);
        var b = Unit("B", new Vector3(0, 0, 2));
        b.enabled = false;
        Assert.Equal(CollisionFlags.None, b.Move(new Vector3(0, 0, 5)));
        Assert.Equal(2f, b.transform.position.Z);

        Walk(a, new Vector3(0, 0, 5), 20);
        Assert.True(a.transform.position.Z > 1.9f);
    }

    [Fact]
    public void The_capsule_follows_the_transform_scale()
    {
        Ground();
        Box("Wall", new Vector3(0, 1, 3), new Vector3(4, 2, 1));
        var unit = Unit("U", Vector3.Zero);
        unit.transform.localScale = new Vector3(2, 2, 2); // radius 1
        Walk(unit, new Vector3(0, -1, 3), 50);
        Assert.InRange(unit.transform.position.Z, 1.45f, 1.5f);
    }

    [Fact]
    public void A_still_move_pushes_a_capsule_out_of_what_it_was_placed_in()
    {
        Ground();
        Box("Crate", new Vector3(0, 1, 1), new Vector3(4, 2, 1));   // near face at z = 0.5
        var unit = Unit("U", new Vector3(0, 0.01f, 0.2f));           // the capsule reaches z = 0.7
        var log = Log(unit);
        unit.Move(Vector3.Zero);
        Assert.InRange(unit.transform.position.Z, -0.001f, 0.0f);
        Assert.Contains("hit:Crate", log.events);
        Assert.Equal(Vector3.Zero, log.lastHitDirection);
        Assert.False(float.IsNaN(unit.velocity.Z));
    }
}
