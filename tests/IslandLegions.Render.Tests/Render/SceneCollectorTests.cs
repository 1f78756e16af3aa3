/*
 * Checks what SceneCollector gathers from live objects for a given view: opaque batches,
 * see-through runs with their shadows, overlays and billboard emitters. A test builds a small
 * scene in the engine's global state, runs Collect once with a fixed camera, then reads the
 * collector's lists and counters. Packed instances are unpacked again to compare position, scale
 * and colour. Because the scene is global, the engine is reset before a test builds anything.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Render;

namespace IslandLegions.Render.Tests;

public class SceneCollectorTests
{
    /// <summary>
    /// Collect is handed a view and no scene, so objects left by an earlier test would be counted
    /// too; the reset keeps the exact counts below valid.
    /// </summary>
    public SceneCollectorTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    /// <summary>
    /// Stands 5 up and 10 back, tilted 20 degrees down towards +Z. Objects around z = 5 are in
    /// view, and z = -30 lies behind the camera.
    /// </summary>
    static readonly CameraView View = new(new Vector3(0, 5, -10), Rotations.Euler(20, 0, 0), 50f, 540f / 960f, 0.3f, 300f);

    /// <summary>
    /// The position is set after parenting, so at is a world position whatever the parent's
    /// transform. A null mesh becomes a cube, so a test that wants a renderer without a mesh must
    /// clear it afterwards.
    /// </summary>
    static MeshRenderer Renderer(string name, Vector3 at, Mesh mesh = null, Transform parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh ?? Mesh.Cube;
        return r;
    }

    [Fact]
    public void Only_active_enabled_visible_renderers_are_drawn()
    {
        Renderer("Seen", new Vector3(0, 0, 5));
        Renderer("Disabled", new Vector3(0, 0, 5)).enabled = false;
        Renderer("Inactive", new Vector3(0, 0, 5)).gameObject.SetActive(false);
        var parent = new GameObject("Parent");
        Renderer("Under inactive parent", new Vector3(0, 0, 5), parent: parent.transform);
        parent.SetActive(false);
        Renderer("Behind", new Vector3(0, 5, -30));
        Renderer("No mesh", new Vector3(0, 0, 5)).mesh = null;

        var c = new SceneCollector();
        c.Collect(View);
        Assert.Equal(1, c.draws.instanceCount);
        // Culled counts the object behind the camera. The disabled, inactive and meshless ones are
        // passed over without being counted.
        Assert.Equal(1, c.culled);
    }

    /// <summary>
    /// The solid part's drawn colour is material times tint, so its red channel is halved. Glass is
    /// fully opaque in colour but flagged transparent, and Faded has just a tint alpha of 0.5;
    /// either reason alone moves a part to the transparent pass, which gives the 2.
    /// </summary>
    [Fact]
    public void Tint_and_material_alpha_decide_colour_and_the_transparent_pass()
    {
        var solid = Renderer("Solid", new Vector3(0, 0, 5));
        solid.material = new Material(Color.Hex("#2F7CF6"));
        solid.tint = new Color(0.5f, 1f, 1f);
        var glass = Renderer("Glass", new Vector3(1, 0, 5));
        glass.material = new Material(Color.white) { transparent = true };
        var faded = Renderer("Faded", new Vector3(2, 0, 5));
        faded.tint = new Color(1, 1, 1, 0.5f);

        var c = new SceneCollector();
        c.Collect(View);
        var batch = Assert.Single(c.draws.opaque);
        Assert.Equal(Color.Hex("#2F7CF6") * new Color(0.5f, 1f, 1f), InstancePacking.Unpack(batch.instances[0]).color);
        Assert.Equal(2, c.draws.transparent.Sum(r => r.count));
    }

    [Fact]
    public void Shadow_casters_get_a_disc_on_their_roots_ground_under_them()
    {
        var figure = new GameObject("Figure");
        figure.transform.position = new Vector3(2, 0.5f, 6);
        var body = Renderer("Body", new Vector3(2.3f, 1.2f, 6), parent: figure.transform);
        // Height is deliberately the largest side here: the disc's width must come from the larger
        // of x and z, 0.4, and not from the 0.5 of y.
        body.transform.localScale = new Vector3(0.4f, 0.5f, 0.2f);
        body.castShadow = true;
        Renderer("No shadow", new Vector3(0, 1, 5));

        var c = new SceneCollector();
        c.Collect(View);
        Assert.Equal(1, c.shadowCount);
        // Shadows travel in the transparent list, so the disc mesh is what tells them from
        // see-through parts.
        var shadow = Assert.Single(c.draws.transparent, r => r.mesh == SceneCollector.ShadowDisc);
        var (world, colour) = InstancePacking.Unpack(shadow.instances[0]);
        Assert.Equal(2.3f, world.Translation.X, 4);
        Assert.Equal(6f, world.Translation.Z, 4);
        // The body is at y = 1.2 and its root at 0.5, so a disc placed at the caster's own height
        // would fail.
        Assert.InRange(world.Translation.Y, 0.5f, 0.55f);     // on the root's ground, just above it
        Assert.Equal(0.4f * SceneCollector.ShadowScale, world.M11, 4); // as wide as the caster's widest side
        Assert.True(colour.a > 0f && colour.a < 1f);
    }

    /// <summary>
    /// The near label is made before the far bar, so creation order would give the wrong result.
    /// Far objects come first so that nearer ones are painted over them.
    /// </summary>
    [Fact]
    public void Labels_and_bars_are_collected_farthest_first_and_empty_labels_skipped()
    {
        var near = new GameObject("Near").AddComponent<TextMesh3D>();
        near.text = "+10";
        near.transform.position = new Vector3(0, 1, 2);
        var far = new GameObject("Far").AddComponent<WorldBar>();
        far.transform.position = new Vector3(0, 0, 40);
        far.offset = new Vector3(0, 2, 0);
        new GameObject("Empty").AddComponent<TextMesh3D>().text = "";
        var hidden = new GameObject("Hidden").AddComponent<WorldBar>();
        hidden.enabled = false;

        var c = new SceneCollector();
        c.Collect(View);
        var items = c.overlays.ToArray();
        Assert.Equal(2, items.Length);
        Assert.Same(far, items[0].bar);
        // The bar's offset is added to its object's position: (0, 0, 40) + (0, 2, 0).
        Assert.Equal(new Vector3(0, 2, 40), items[0].position);
        Assert.Same(near, items[1].text);
    }

    /// <summary>
    /// An object kept across scene loads must still be found by the same Collect that walks the
    /// active scene, hence 2 instances.
    /// </summary>
    [Fact]
    public void Persistent_objects_are_drawn_with_the_active_scene()
    {
        var kept = Renderer("Kept", new Vector3(0, 0, 5));
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        Renderer("Scene", new Vector3(1, 0, 5));
        var c = new SceneCollector();
        c.Collect(View);
        Assert.Equal(2, c.draws.instanceCount);
    }

    /// <summary>
    /// NaN needs its own case: it fails every ordered comparison, so a plain clamp would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Bar_fraction_is_kept_in_range(float set, float expected)
    {
        var bar = new GameObject("Bar").AddComponent<WorldBar>();
        bar.fraction = set;
        Assert.Equal(expected, bar.fraction);
    }
}

public class ParticleCollectionTests
{
    public ParticleCollectionTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    static readonly CameraView View = new(new Vector3(0, 5, -10), Rotations.Euler(20, 0, 0), 50f, 540f / 960f, 0.3f, 300f);

    /// <summary>
    /// Particles are emitted by hand with no start speed, so their number is count and they stay
    /// where the emitter stands, without any simulation step.
    /// </summary>
    static ParticleEmitter Emitter(string name, Vector3 at, ParticleShape shape, int count)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var e = go.AddComponent<ParticleEmitter>();
        e.playOnAwake = false;
        e.shape = shape;
        e.startSpeed = 0f;
        e.Emit(count);
        return e;
    }

    /// <summary>
    /// Cube particles join the ordinary opaque batches, one instance per particle, while billboards
    /// are handed on as whole emitters sorted by distance. Spent holds no particles and must not be
    /// listed.
    /// </summary>
    [Fact]
    public void Cube_particles_become_instances_and_billboard_emitters_are_listed_far_first()
    {
        var near = Emitter("Near sparks", new Vector3(0, 1, 2), ParticleShape.Billboard, 5);
        var far = Emitter("Far sparks", new Vector3(0, 1, 30), ParticleShape.Billboard, 5);
        var cubes = Emitter("Confetti", new Vector3(1, 1, 5), ParticleShape.Cube, 7);
        cubes.startColor = Color.Hex("#FFC83D");
        Emitter("Spent", new Vector3(0, 1, 5), ParticleShape.Billboard, 0);

        var c = new SceneCollector();
        c.Collect(View);
        Assert.Equal(new[] { far, near }, c.billboardEmitters.ToArray());
        var batch = Assert.Single(c.draws.opaque);
        Assert.Equal(Mesh.Cube, batch.mesh);
        Assert.Equal(7, batch.count);
        var (world, _) = InstancePacking.Unpack(batch.instances[0]);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 5), world.Translation) < 1e-3f);
        // The first matrix row is the scaled X axis, so its length is the particle's size even if
        // the particle is rotated.
        Assert.Equal(cubes.startSize, new Vector3(world.M11, world.M12, world.M13).Length(), 3);
    }
}
