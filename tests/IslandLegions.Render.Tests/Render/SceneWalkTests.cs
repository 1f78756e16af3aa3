using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Render;

namespace IslandLegions.Render.Tests;

/// <summary>The walk shared between threads, and the cheaper stand-ins of small parts.</summary>
public class SceneWalkTests
{
    public SceneWalkTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    static readonly CameraView View = new(new Vector3(0, 5, -10), Rotations.Euler(20, 0, 0), 50f, 540f / 960f, 0.3f, 300f);
    static readonly Mesh Ball = new(MeshShape.Sphere, 8, "Ball");

    static MeshRenderer Part(Transform parent, string name, Vector3 at, Mesh mesh, Color colour)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(colour);
        return r;
    }

    // Many small figures (body, head, a glass visor, a shadow, some labels), a crowd under one parent
    // that the walk splits, and objects switched off on the way.
    static void Crowd()
    {
        var army = new GameObject("Army");
        for (int i = 0; i < 160; i++)
        {
            var fig = new GameObject("Figure " + i);
            if (i % 2 == 0) fig.transform.SetParent(army.transform, false);
            fig.transform.position = new Vector3(i % 16 - 8f, 0, i / 16 * 2f);
            fig.transform.rotation = Rotations.Euler(0, i * 7f, 0);
            var body = Part(fig.transform, "Body", new Vector3(0, 0.5f, 0), Mesh.RoundedBox, new Color(i / 160f, 0.3f, 0.8f));
            body.castShadow = true;
            Part(body.transform, "Head", new Vector3(0, 0.6f, 0), Ball, Color.white);
            Part(fig.transform, "Visor", new Vector3(0, 1.1f, 0.2f), Mesh.Cube, Color.white.WithAlpha(0.5f));
            if (i % 9 == 0)
            {
                var label = new GameObject("Label").AddComponent<TextMesh3D>();
                label.transform.SetParent(fig.transform, false);
                label.text = "+" + i;
            }
            if (i % 11 == 0) body.gameObject.SetActive(false);
        }
    }

    // Each batch's mesh and count, then its instances.
    static object[] Batches(IReadOnlyList<DrawBatch> list) =>
        list.SelectMany(b => new object[] { b.mesh, b.count }.Concat(b.instances[..b.count].Cast<object>())).ToArray();

    [Fact]
    public void A_walk_shared_between_threads_gives_what_one_thread_finds_in_the_same_order()
    {
        Crowd();
        var one = new SceneCollector { threads = 1 };
        var many = new SceneCollector { threads = 4 };
        one.Collect(View, 960);
        many.Collect(View, 960);

        Assert.True(one.draws.instanceCount > 300);
        Assert.Equal(Batches(one.draws.opaque), Batches(many.draws.opaque));
        Assert.Equal(Batches(one.draws.transparent), Batches(many.draws.transparent));
        Assert.Equal(one.overlays.ToArray().Select(o => o.text), many.overlays.ToArray().Select(o => o.text));
        Assert.Equal((one.culled, one.shadowCount, one.lowDetail), (many.culled, many.shadowCount, many.lowDetail));

        // A second frame after the crowd moved reuses the shares and still agrees.
        foreach (var go in SceneManager.activeScene.GetRootGameObjects()) go.transform.position += new Vector3(0.5f, 0, 1f);
        one.Collect(View, 960);
        many.Collect(View, 960);
        Assert.Equal(Batches(one.draws.opaque), Batches(many.draws.opaque));
    }

    [Fact]
    public void Figures_are_walked_nearest_first_after_the_rest_which_keeps_the_scene_order()
    {
        // Scenery made far to near, then figures far, near, middle, each with a head above its body.
        var ground = Part(null, "Ground", new Vector3(0, 0, 40), Mesh.Cube, Color.white).transform;
        Part(null, "Road", new Vector3(0, 0, 10), Mesh.Cube, Color.white);
        Part(ground, "Mark", new Vector3(0, 0.5f, 0), Mesh.Cube, Color.white);
        foreach (float z in new[] { 30f, 5f, 15f })
        {
            var fig = new GameObject("Figure");
            fig.AddComponent<Animator>();
            fig.transform.position = new Vector3(0, 0, z);
            Part(fig.transform, "Body", new Vector3(0, 0.5f, 0), Mesh.Cube, Color.white);
            Part(fig.transform, "Head", new Vector3(0, 1.2f, 0), Mesh.Cube, Color.white);
        }
        float[] Order(bool nearFirst)
        {
            var c = new SceneCollector { nearFirst = nearFirst };
            c.Collect(View);
            var cubes = Assert.Single(c.draws.opaque);
            return cubes.instances[..cubes.count].Select(m => MathF.Round(InstancePacking.Unpack(m).world.Translation.Z * 10f + InstancePacking.Unpack(m).world.Translation.Y)).ToArray();
        }
        // z * 10 + height: the ground, its mark, the road, then each figure's body and head.
        Assert.Equal(new float[] { 400, 400, 100, 50, 51, 150, 151, 300, 301 }, Order(true));
        Assert.Equal(new float[] { 400, 400, 100, 300, 301, 50, 51, 150, 151 }, Order(false));
    }

    [Fact]
    public void A_failing_ground_probe_in_a_shared_walk_reaches_the_caller()
    {
        Crowd();
        var probe = SceneCollector.groundHeight;
        try
        {
            SceneCollector.groundHeight = r => r.transform.root.name == "Figure 151" ? throw new InvalidOperationException("no ground") : 0f;
            var c = new SceneCollector { threads = 4 };
            var e = Assert.ThrowsAny<Exception>(() => c.Collect(View, 960));
            Assert.Contains("no ground", e.ToString());
            // The walk is usable again afterwards.
            SceneCollector.groundHeight = probe;
            c.Collect(View, 960);
            Assert.True(c.draws.instanceCount > 300);
        }
        finally { SceneCollector.groundHeight = probe; }
    }

    [Fact]
    public void Figures_with_a_part_in_view_are_marked_drawn_for_their_animators()
    {
        var army = new GameObject("Army");
        var figures = new List<(Animator animator, bool inView)>();
        for (int i = 0; i < 60; i++)
        {
            bool inView = i % 3 != 0;
            var fig = new GameObject("Figure " + i);
            fig.transform.SetParent(army.transform, false);
            fig.transform.position = inView ? new Vector3(i % 10 - 5f, 0, 5f + i / 10) : new Vector3(0, 0, -40f);
            var animator = fig.AddComponent<Animator>();
            var pivot = new GameObject("Pivot");
            pivot.transform.SetParent(fig.transform, false);
            Part(pivot.transform, "Body", new Vector3(0, 0.5f, 0), Mesh.RoundedBox, Color.white);
            figures.Add((animator, inView));
        }
        // A figure with many parts right under it is walked whole, so its parts still reach its animator.
        var big = new GameObject("Boss");
        big.transform.position = new Vector3(0, 0, 8);
        var bossAnimator = big.AddComponent<Animator>();
        for (int i = 0; i < 12; i++) Part(big.transform, "Part " + i, new Vector3(0, i * 0.2f, 0), Mesh.Cube, Color.white);

        var c = new SceneCollector { threads = 4 };
        c.Collect(View, 960);
        foreach (var (animator, inView) in figures)
            Assert.Equal(inView ? Time.frameCount : Animator.NeverDrawn, animator.drawnFrame);
        Assert.Equal(Time.frameCount, bossAnimator.drawnFrame);
    }

    public enum Detail { Full, Low, Tiny }

    [Theory]
    [InlineData(0f, 960, false, Detail.Full, false)]    // near: full detail
    [InlineData(18f, 960, false, Detail.Low, true)]     // middle distance: the stand-in
    [InlineData(120f, 960, false, Detail.Tiny, true)]   // far: the coarsest stand-in
    [InlineData(120f, 0, false, Detail.Full, false)]    // no view height given: full detail
    [InlineData(120f, 960, true, Detail.Full, true)]    // textured: its own mesh always (its shadow is not textured)
    public void Small_parts_on_screen_get_the_stand_in(float distance, int viewHeight, bool textured, Detail detail, bool smallShadow)
    {
        var r = Part(null, "Head", new Vector3(0, 0, distance), Ball, Color.white);
        r.transform.localScale = new Vector3(0.4f);
        r.castShadow = true;
        if (textured) r.material = new Material(Color.white) { texture = "enemy_body" };
        var c = new SceneCollector { lodPixels = 24f, tinyPixels = 8f }; // about 36 pixels near, 16 in the middle, 4 far
        c.Collect(View, viewHeight);
        var batch = Assert.Single(c.draws.opaque);
        Assert.Equal(detail switch { Detail.Low => MeshLod.Low(Ball), Detail.Tiny => MeshLod.Tiny(Ball), _ => Ball }, batch.mesh);
        Assert.Equal(detail == Detail.Full ? 0 : 1, c.lowDetail);
        // The shadow under it is small on screen whenever the part is.
        var shadow = Assert.Single(c.draws.transparent);
        Assert.Equal(smallShadow ? SceneCollector.ShadowDiscLow : SceneCollector.ShadowDisc, shadow.mesh);
    }

    [Theory]
    [InlineData(0f, 960, 12f, true)]     // about 36 pixels: drawn
    [InlineData(18f, 960, 12f, true)]    // about 16 pixels: drawn, as its stand-in
    [InlineData(120f, 960, 12f, false)]  // about 4 pixels: left out
    [InlineData(120f, 960, 0f, true)]    // no minimum: drawn however small
    [InlineData(120f, 0, 12f, true)]     // no view height given: drawn
    public void Small_details_are_left_out_under_their_minimum_size_on_screen(float distance, int viewHeight, float minPixels, bool drawn)
    {
        var detail = Part(null, "Eye", new Vector3(0, 0, distance), Ball, Color.black);
        detail.transform.localScale = new Vector3(0.4f);
        detail.minPixels = minPixels;
        Part(null, "Body", new Vector3(0, 0, distance), Mesh.Cube, Color.white);
        var c = new SceneCollector { lodPixels = 24f, tinyPixels = 8f };
        c.Collect(View, viewHeight);
        // The body beside it is drawn whatever happens to the detail.
        Assert.Equal(drawn ? 2 : 1, c.draws.opaque.Sum(b => b.count));
        Assert.Contains(c.draws.opaque, b => b.mesh == Mesh.Cube && b.count == 1);
        Assert.Equal(drawn ? 0 : 1, c.droppedDetail);
    }

    [Theory]
    [InlineData(180f, false, true)]  // facing the camera
    [InlineData(90f, false, true)]   // side on
    [InlineData(0f, false, false)]   // its back to the camera: hidden behind what carries it
    [InlineData(0f, true, true)]     // not marked as a front detail: drawn whichever way it faces
    [InlineData(-20f, false, false)] // a little turned, still from behind
    public void Front_details_are_left_out_while_seen_from_behind(float yaw, bool anySide, bool drawn)
    {
        var carrier = new GameObject("Head");
        carrier.transform.rotation = Rotations.Euler(0, yaw, 0);
        carrier.transform.localScale = new Vector3(2f); // the facing test holds whatever the scale
        var eye = Part(carrier.transform, "Eye", new Vector3(0, 0, 0.2f), Ball, Color.black);
        eye.transform.localScale = new Vector3(0.1f, 0.1f, 0.05f);
        eye.frontOnly = !anySide;
        var c = new SceneCollector();
        c.Collect(View, 960);
        Assert.Equal(drawn ? 1 : 0, c.draws.opaque.Sum(b => b.count));
        Assert.Equal(drawn ? 0 : 1, c.droppedDetail);
    }

    [Fact]
    public void Small_and_large_shadows_each_stay_one_run_drawn_before_the_other_see_through_things()
    {
        // By distance alone the discs would alternate: small far, large in the middle, small near.
        // Far off to the side: behind the big one its shadow would be hidden.
        var far = Part(null, "Far", new Vector3(-8, 0, 60), Mesh.Cube, Color.white);
        var big = Part(null, "Big", new Vector3(0, 0, 30), Mesh.Cube, Color.white);
        big.transform.localScale = new Vector3(6f);
        var near = Part(null, "Near", new Vector3(2, 0, 20), Mesh.Cube, Color.white);
        near.transform.localScale = new Vector3(0.2f);
        foreach (var r in new[] { far, big, near }) r.castShadow = true;
        var glass = Part(null, "Glass", new Vector3(0, 1, 80), Mesh.Cube, Color.white.WithAlpha(0.5f));

        var c = new SceneCollector();
        c.Collect(View, 960);
        var runs = c.draws.transparent;
        Assert.Equal(new[] { SceneCollector.ShadowDiscLow, SceneCollector.ShadowDisc, Mesh.Cube }, runs.Select(r => r.mesh));
        Assert.Equal(new[] { 2, 1, 1 }, runs.Select(r => r.count));
        // Within a run, farthest first.
        Assert.True(InstancePacking.Unpack(runs[0].instances[0]).world.Translation.Z > InstancePacking.Unpack(runs[0].instances[1]).world.Translation.Z);
    }

    [Theory]
    // shape, detail, the stand-in's shape and detail, whether the coarsest stand-in is shared by every mesh of the kind
    [InlineData(MeshShape.Sphere, 16f, MeshShape.Sphere, 8, true)]
    [InlineData(MeshShape.Sphere, 8f, MeshShape.Sphere, 6, true)]
    [InlineData(MeshShape.Sphere, 5f, MeshShape.Sphere, 4, true)]
    [InlineData(MeshShape.Capsule, 6f, MeshShape.Capsule, 4, true)]
    [InlineData(MeshShape.Cylinder, 0f, MeshShape.Cylinder, 6, true)] // no detail given: the builder's default, halved
    [InlineData(MeshShape.Cylinder, 8f, MeshShape.Cylinder, 6, true)]
    [InlineData(MeshShape.Cone, 6f, MeshShape.Cone, 4, true)]
    [InlineData(MeshShape.Cone, 4f, MeshShape.Cone, 4, false)]        // already as coarse as it goes: itself
    [InlineData(MeshShape.RoundedBox, 0.15f, MeshShape.Cube, 0, true)]
    [InlineData(MeshShape.Cube, 0f, MeshShape.Cube, 0, false)]
    public void Stand_ins_have_fewer_triangles_and_are_made_once(MeshShape shape, float detail, MeshShape lowShape, float lowDetail, bool tinyShared)
    {
        var mesh = new Mesh(shape, detail);
        var low = MeshLod.Low(mesh);
        Assert.Same(low, MeshLod.Low(mesh));
        Assert.Equal(lowShape, low.shape);
        if (lowShape != MeshShape.Cube) Assert.Equal(lowDetail, low.detail);
        int full = Triangles(mesh), cheap = Triangles(low);
        if (low == mesh) Assert.Equal(full, cheap);
        else Assert.True(cheap < full, $"{cheap} triangles in the stand-in, {full} in the mesh");

        // The coarsest stand-in: never finer than the stand-in, of the same kind, one mesh for the kind.
        var tiny = MeshLod.Tiny(mesh);
        Assert.Equal(lowShape, tiny.shape);
        Assert.True(Triangles(tiny) <= cheap, $"{Triangles(tiny)} triangles in the coarsest stand-in, {cheap} in the stand-in");
        var other = new Mesh(shape, detail);
        Assert.Equal(tinyShared, ReferenceEquals(tiny, MeshLod.Tiny(other)));
        var (min, max) = (MeshLod.Build(tiny) ?? MeshBuilder.Build(tiny)).Bounds();
        Assert.True(Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)) is var m && m.X <= mesh.extents.X + 1e-4f && m.Y <= mesh.extents.Y + 1e-4f,
            $"the coarsest stand-in spans {min}..{max}, more than the mesh's extents");
    }

    static int Triangles(Mesh m) => (MeshLod.Build(m) ?? MeshBuilder.Build(m)).triangleCount;
}

public class SceneWalkAllocationTests
{
    public SceneWalkAllocationTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    [Fact]
    public void A_steady_shared_walk_allocates_nothing()
    {
        var view = new CameraView(new Vector3(0, 5, -10), Rotations.Euler(20, 0, 0), 50f, 540f / 960f, 0.3f, 300f);
        for (int i = 0; i < 200; i++)
        {
            var fig = new GameObject("Figure " + i);
            fig.transform.position = new Vector3(i % 20 - 10f, 0, i / 20 * 2f);
            for (int p = 0; p < 3; p++)
            {
                var part = new GameObject("Part");
                part.transform.SetParent(fig.transform, false);
                part.transform.localPosition = new Vector3(0, p * 0.4f, 0);
                var r = part.AddComponent<MeshRenderer>();
                r.castShadow = p == 0;
                if (p == 2) r.tint = Color.white.WithAlpha(0.5f);
            }
        }
        var c = new SceneCollector { threads = 4 };
        void Frame()
        {
            c.Begin(view, 960, 8);
            for (int k = 0; k < c.shares; k++) _ = c.Opaque(k);
            for (int k = 0; k < c.shares; k++) _ = c.Late(k);
            c.End();
        }
        for (int f = 0; f < 20; f++) Frame();
        Assert.True(c.shares > 1);
        // This thread's bytes and the walk's helper threads', not the whole process's: threads an earlier
        // test left running may allocate meanwhile.
        static long Walked() => GC.GetAllocatedBytesForCurrentThread() + SceneCollector.helperAllocatedBytes;
        long before = Walked();
        for (int f = 0; f < 10; f++) Frame();
        Assert.Equal(0, Walked() - before);
    }
}
