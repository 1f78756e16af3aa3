/*
 * Checks the physics queries: rays, sphere casts and sphere overlaps, with their layer masks,
 * trigger rules and buffer-filling forms. Most tests place a few shapes whose hit distances can be
 * worked out by hand and compare them with the reported hit. The last test instead builds a large
 * random scene and compares the world queries with a loop that asks each collider itself. Nothing
 * here runs the game loop, so queries must see colliders as soon as they are created, moved,
 * disabled or reactivated.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.PhysicsTests;

public sealed class QueryTests : PhysicsFixture
{
    [Fact]
    public void A_ray_down_reports_where_it_met_the_ground()
    {
        var ground = Ground();
        // The ray starts 1 m above the slab's top at y = 0, hence a distance of 1 and a hit point
        // straight below the origin.
        Assert.True(Physics.Raycast(new Vector3(3, 1, 4), Vectors.Down, out var hit, 100f));
        Assert.Equal(new Vector3(3, 0, 4), hit.point);
        Assert.Equal(Vectors.Up, hit.normal);
        Assert.Equal(1f, hit.distance, 5);
        Assert.Same(ground, hit.collider);
        Assert.Same(ground.transform, hit.transform);

        Assert.False(Physics.Raycast(new Vector3(3, 1, 4), Vectors.Down, 0.5f));   // too short
        Assert.False(Physics.Raycast(new Vector3(30, 1, 4), Vectors.Down, 100f));  // off the slab
        Assert.False(Physics.Raycast(new Vector3(3, 1, 4), Vectors.Up, 100f));
    }

    [Theory]
    [InlineData("Cells", "Cell")]
    [InlineData("Ground", "Floor")]
    [InlineData("Cells,Ground", "Cell")]
    [InlineData("", null)]
    public void The_layer_mask_chooses_what_a_ray_can_hit(string layers, string expected)
    {
        Layers.Define(9, "Cells");
        Layers.Define(10, "Ground");
        // The cell's top is at y = 0.2 and the floor's at y = 0, so a ray from above meets the
        // cell first when the mask holds both layers.
        Box("Cell", new Vector3(0, 0.1f, 0), new Vector3(1, 0.2f, 1), layer: 9);
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 10);
        // Empty entries are dropped, so a list without names gives GetMask no arguments and a mask
        // of 0, which hits nothing.
        int mask = LayerMask.GetMask(layers.Split(',', StringSplitOptions.RemoveEmptyEntries));
        bool any = Physics.Raycast(new Ray(new Vector3(0, 5, 0), Vectors.Down), out var hit, 100f, mask);
        Assert.Equal(expected, any ? hit.collider.name : null);
        any = Physics.SphereCast(new Vector3(0, 5, 0), 0.2f, Vectors.Down, out hit, 100f, mask);
        Assert.Equal(expected, any ? hit.collider.name : null);
        // This sphere spans y = 0.05 to 0.15, inside the cell and clear of the floor, so the floor
        // is not found even when its layer is in the mask.
        var touching = Physics.OverlapSphere(new Vector3(0, 0.1f, 0), 0.05f, mask).Select(c => c.name);
        Assert.Equal(layers.Contains("Cells") ? new[] { "Cell" } : Array.Empty<string>(), touching);
    }

    [Fact]
    public void The_ignore_raycast_layer_is_left_out_of_the_default_mask_only()
    {
        Ground();
        Box("Shield", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2), layer: Layers.IgnoreRaycast);
        var origin = new Vector3(0, 5, 0);
        // Without a mask argument the ray passes the shield, though its top at y = 2.1 is nearer
        // than the ground.
        Physics.Raycast(origin, Vectors.Down, out var hit);
        Assert.Equal("Ground", hit.collider.name);
        Physics.Raycast(origin, Vectors.Down, out hit, 100f, Physics.AllLayers);
        Assert.Equal("Shield", hit.collider.name);
    }

    /// <summary>
    /// UseGlobal follows Physics.queriesHitTriggers, while Ignore and Collide override it; the last
    /// two rows set the global flag to the opposite of what the query asks.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Ground")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Ground")]
    [InlineData(QueryTriggerInteraction.Collide, false, "Zone")]
    public void Triggers_are_hit_as_the_query_asks(QueryTriggerInteraction q, bool global, string expected)
    {
        Ground();
        Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        Physics.queriesHitTriggers = global;
        var origin = new Vector3(0, 5, 0);
        Assert.True(Physics.Raycast(origin, Vectors.Down, out var hit, 100f, Physics.DefaultRaycastLayers, q));
        Assert.Equal(expected, hit.collider.name);
        Assert.True(Physics.SphereCast(origin, 0.3f, Vectors.Down, out hit, 100f, Physics.DefaultRaycastLayers, q));
        Assert.Equal(expected, hit.collider.name);
        // The sphere reaches from y = -0.5 to 1.5, so it touches both the ground and the zone. The
        // names are compared in sequence, so Ground has to come before Zone.
        var names = Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 1f, Physics.AllLayers, q).Select(c => c.name);
        Assert.Equal(expected == "Zone" ? new[] { "Ground", "Zone" } : new[] { "Ground" }, names);
    }

    [Fact]
    public void Disabled_colliders_and_colliders_on_inactive_objects_are_invisible_to_every_query()
    {
        Ground();
        var off = Box("Off", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var hidden = Box("Hidden", new Vector3(0, 4, 0), new Vector3(2, 2, 2));
        // Two separate ways to drop out of queries: one collider is disabled itself, the other
        // sits on an inactive object.
        off.enabled = false;
        hidden.gameObject.SetActive(false);
        var origin = new Vector3(0, 10, 0);

        Physics.Raycast(origin, Vectors.Down, out var hit);
        Assert.Equal("Ground", hit.collider.name);
        Assert.Equal(new[] { "Ground" }, Physics.RaycastAll(origin, Vectors.Down).Select(h => h.collider.name));
        Physics.SphereCast(origin, 0.5f, Vectors.Down, out hit);
        Assert.Equal("Ground", hit.collider.name);
        // The sphere spans y = 1.5 to 4.5 and would touch Off, whose top is at 2, and Hidden,
        // which fills 3 to 5. The ground is out of reach, so an empty result proves both are
        // skipped.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 3, 0), 1.5f));
        Assert.False(Physics.CheckSphere(new Vector3(0, 3, 0), 1.5f));

        // Reactivating the object brings its collider back at once, with no physics step between;
        // Off stays disabled, so the hit comes from Hidden.
        hidden.gameObject.SetActive(true);
        Assert.True(Physics.CheckSphere(new Vector3(0, 3, 0), 1.5f));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        Ground();
        Box("Inside", new Vector3(0, 2, 0), new Vector3(2, 2, 2));
        // The ray starts at the box's centre; neither the box nor its far face at y = 1 is
        // reported, and the ground 2 m below is the first hit.
        Assert.True(Physics.Raycast(new Vector3(0, 2, 0), Vectors.Down, out var hit));
        Assert.Equal("Ground", hit.collider.name);
        Assert.Equal(2f, hit.distance, 4);
    }

    [Fact]
    public void A_turned_box_reports_its_face_normal()
    {
        var box = Box("Turned", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        // Turned by 45° the box points an edge at the ray: half the diagonal of a 2 m square is
        // √2, so that edge lies at z = 5 − 1.414 = 3.586.
        box.transform.rotation = Rotations.Euler(0, 45, 0);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vectors.Forward, out var hit));
        Assert.Equal(5f - MathF.Sqrt(2), hit.distance, 4);      // the near corner
        // Moved 0.3 m aside, the ray meets a single face. On the edge itself either neighbouring
        // face could supply the normal.
        Assert.True(Physics.Raycast(new Vector3(0.3f, 0, 0), Vectors.Forward, out hit));
        var expected = Vector3.Normalize(new Vector3(1, 0, -1));
        Assert.Equal(expected.X, hit.normal.X, 4);
        Assert.Equal(expected.Z, hit.normal.Z, 4);
    }

    [Fact]
    public void A_sphere_cast_stops_where_the_sphere_first_touches()
    {
        Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));     // near face at z = 9.5
        Sphere("Ball", new Vector3(6, 0, 5), 1f);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vectors.Forward, out var hit, 100f));
        Assert.Equal("Wall", hit.collider.name);
        // The distance is how far the sphere's centre travels, 9.5 − 0.5 = 9, while the hit point
        // lies on the wall's surface at 9.5.
        Assert.Equal(9f, hit.distance, 4);
        Assert.Equal(9.5f, hit.point.Z, 4);
        Assert.Equal(-1f, hit.normal.Z, 4);

        // Past the wall's edge at x = 2 the sphere only grazes its corner edge.
        Assert.True(Physics.SphereCast(new Vector3(2.3f, 0, 0), 0.5f, Vectors.Forward, out hit, 100f));
        Assert.Equal("Wall", hit.collider.name);
        // The centre passes 0.3 m beside the edge, so at first touch it is √(0.5² − 0.3²) = 0.4 m
        // short of the face: 9.5 − 0.4 = 9.1.
        Assert.Equal(9.5f - MathF.Sqrt(0.25f - 0.09f), hit.distance, 4);
        Assert.Equal(2f, hit.point.X, 4);

        // Towards the ball: centre distance along the path is 5 − √(1.5² − 1²).
        Assert.True(Physics.SphereCast(new Vector3(5, 0, 0), 0.5f, Vectors.Forward, out hit, 100f));
        Assert.Equal("Ball", hit.collider.name);
        // The centres pass 1 m apart and touch at 0.5 + 1 = 1.5 m, so the cast stops √1.25 ≈ 1.118
        // m before the ball's centre, at about 3.882.
        Assert.Equal(5f - MathF.Sqrt(1.25f), hit.distance, 4);

        // A sphere that starts overlapping the ball does not report it.
        Assert.False(Physics.SphereCast(new Vector3(6, 0, 4.5f), 0.5f, Vectors.Back, out _, 100f));
    }

    [Fact]
    public void Ray_cast_all_lists_every_hit_nearest_first_and_the_non_allocating_form_fills_what_fits()
    {
        // Creates the farthest box first: B4 at z = 20 down to B0 at z = 4. Results in creation
        // order would therefore fail the nearest-first check.
        for (int i = 0; i < 5; i++) Box("B" + (4 - i), new Vector3(0, 0, 20 - 4 * i), new Vector3(1, 1, 1));
        var all = Physics.RaycastAll(Vector3.Zero, Vectors.Forward, 100f);
        Assert.Equal(new[] { "B0", "B1", "B2", "B3", "B4" }, all.Select(h => h.collider.name));
        Assert.Equal(new[] { 3.5f, 7.5f, 11.5f, 15.5f, 19.5f }, all.Select(h => h.distance));
        // A 12 m ray reaches the faces at 3.5, 7.5 and 11.5 but not the one at 15.5.
        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, Vectors.Forward, 12f).Length);

        var buffer = new RaycastHit[2];
        // Five boxes lie on the ray, but the count returned is the number written to the buffer,
        // here its full length of 2.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vectors.Forward), buffer, 100f));
        Assert.Equal("B0", buffer[0].collider.name);
    }

    [Fact]
    public void Overlap_sphere_finds_what_it_touches_and_the_non_allocating_form_counts()
    {
        Layers.Define(11, "Enemy");
        var near = Sphere("Near", new Vector3(3, 0, 0), 0.5f, layer: 11);        // touches a 3 m sphere at 2.5
        Sphere("Far", new Vector3(4, 0, 0), 0.5f, layer: 11);                    // 3.5 away: outside
        Box("Big", new Vector3(0, 0, 0), new Vector3(20, 0.2f, 20));             // the sphere's centre is inside
        Unit("Capsule", new Vector3(0, -3.5f, 0), layer: 11);                    // top at y = -1.5

        // Both sides are sorted by name, so this checks which colliders are found and leaves their
        // order open.
        Assert.Equal(new[] { "Near", "Big", "Capsule" }.Order(), Physics.OverlapSphere(Vector3.Zero, 3f).Select(c => c.name).Order());
        Assert.Equal(new[] { "Near", "Capsule" }.Order(), Physics.OverlapSphere(Vector3.Zero, 3f, LayerMask.GetMask("Enemy")).Select(c => c.name).Order());

        var results = new Collider[1];
        // Two enemies touch the sphere, but with one slot the count is 1; which of them fills it
        // is left open.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 3f, results, LayerMask.GetMask("Enemy")));
        Assert.NotNull(results[0]);
        Assert.True(Physics.CheckSphere(new Vector3(3, 0, 0), 0.1f));
        Assert.False(Physics.CheckSphere(new Vector3(3, 2, 0), 0.1f));
        // The nearest surface point faces the origin: 3 − 0.5 = 2.5 along x.
        Assert.Equal(new Vector3(2.5f, 0, 0), near.ClosestPoint(Vector3.Zero));
    }

    /// <summary>
    /// The grid must find exactly what a look at every collider finds: random scenes, random rays and
    /// spheres, before and after moving half the colliders without a physics step.
    /// </summary>
    [Fact]
    public void Grid_queries_agree_with_testing_every_collider()
    {
        // A fixed seed makes a failing scene repeat. The draws share one sequence, so adding or
        // removing a call to R changes every value after it.
        var rng = new System.Random(1234);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(R(-60, 60), R(-5, 5), R(-60, 60));
            // Gives 100 boxes, 100 spheres and 100 capsules. The index in each name keeps names
            // unique, which the comparisons by name below depend on.
            switch (i % 3)
            {
                case 0:
                    var b = Box("b" + i, p, new Vector3(R(0.2f, 6), R(0.2f, 3), R(0.2f, 6)));
                    b.transform.rotation = Rotations.Euler(R(0, 360), R(0, 360), R(0, 360));
                    all.Add(b);
                    break;
                case 1: all.Add(Sphere("s" + i, p, R(0.1f, 3))); break;
                default:
                    var go = new GameObject("c" + i);
                    go.transform.position = p;
                    go.transform.rotation = Rotations.Euler(R(0, 90), 0, R(0, 90));
                    var c = go.AddComponent<CapsuleCollider>();
                    c.radius = R(0.2f, 1);
                    c.height = R(0.5f, 5);
                    all.Add(c);
                    break;
            }
        }
        // One long ground strip spanning more cells than a collider may occupy in the grid.
        all.Add(Box("strip", new Vector3(0, -8, 0), new Vector3(10000, 1, 3)));

        // The first round queries the scene as built, the second after the move at the end of the
        // first.
        for (int round = 0; round < 2; round++)
        {
            for (int k = 0; k < 300; k++)
            {
                var o = new Vector3(R(-80, 80), R(-10, 10), R(-80, 80));
                // Every tenth ray points straight down; those values of k are even, so these rays
                // also have infinite length.
                var d = k % 10 == 0 ? Vectors.Down : Vector3.Normalize(new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1)));
                float max = k % 2 == 0 ? float.PositiveInfinity : R(1, 80);
                var ray = new Ray(o, d);
                // MaxValue stands for no hit, and is compared below with what the world query
                // returned.
                float bruteBest = float.MaxValue;
                foreach (var c in all)
                    if (c.Raycast(ray, out var h, max) && h.distance < bruteBest) bruteBest = h.distance;
                bool any = Physics.Raycast(ray, out var hit, max);
                Assert.Equal(bruteBest != float.MaxValue, any);
                // Compares distances and not colliders, so two shapes hit at almost the same
                // distance cannot fail the test.
                if (any) Assert.Equal(bruteBest, hit.distance, 3);

                float r = R(0.1f, 8);
                // Leaves a 1 mm band on each side of the radius for rounding. With r = 3, a
                // collider at 2.998 must be found, one at 3.0005 may be, and one at 3.002 must not
                // be.
                var expected = all.Where(c => Vector3.Distance(c.ClosestPoint(o), o) < r - 1e-3f).Select(c => c.name).ToHashSet();
                var got = Physics.OverlapSphere(o, r).Select(c => c.name).ToHashSet();
                Assert.Superset(expected, got);
                Assert.All(got, n => Assert.True(expected.Contains(n) || all.First(c => c.name == n) is var c && Vector3.Distance(c.ClosestPoint(o), o) <= r + 1e-3f));
            }
            // Moves the 150 colliders with even indices, which include all three shapes. The strip
            // has index 300, so the bound leaves it in place.
            foreach (var c in all.Where((_, i) => i % 2 == 0 && i < 300))
                c.transform.position += new Vector3(R(-20, 20), 0, R(-20, 20));
        }
    }
}
