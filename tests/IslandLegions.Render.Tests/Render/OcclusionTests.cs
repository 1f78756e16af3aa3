/*
 * Checks which parts and blob shadows SceneCollector leaves out because nearer solid parts cover
 * them, and that doing so does not alter the picture. The first tests place a wall or ball and
 * small probes in front of one fixed view, then read the collector's counters and the batches it
 * would draw. Another test checks the geometry behind those decisions: the ball and box that
 * MeshInterior says fit inside a mesh must not cross any of its faces. The last test renders a
 * whole crowd twice, with and without occlusion, and compares the screenshots pixel by pixel; it
 * needs a display.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Render;
using Raylib_cs;
using Color = IslandLegions.Engine.Color;
using Material = IslandLegions.Engine.Material;
using Mesh = IslandLegions.Engine.Mesh;
using Transform = IslandLegions.Engine.Transform;

namespace IslandLegions.Render.Tests;

/// <summary>Small parts hidden behind nearer solid ones are left out, and only those.</summary>
public class OcclusionTests
{
    /// <summary>
    /// Runs before each case. The exact instance counts below hold only if the scene contains
    /// nothing but what the test itself creates.
    /// </summary>
    public OcclusionTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    /// <summary>
    /// A portrait view from above, tilted down. Its aspect is 540 / 960, and the tests pass the
    /// same 960 to the collector as the view height in pixels.
    /// </summary>
    static readonly CameraView View = new(new Vector3(0, 5, -10), Rotations.Euler(20, 0, 0), 50f, 540f / 960f, 0.3f, 300f);

    /// <summary>
    /// Position and scale are local to the parent, if there is one, because the parent is set
    /// before them and without keeping the world pose. The renderer is returned so that callers can
    /// alter its tint, material or shadow.
    /// </summary>
    static MeshRenderer Part(string name, Mesh mesh, Vector3 at, Vector3 scale, Color colour, Transform parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(colour);
        return r;
    }

    /// <summary>
    /// The peeking case is tight. From the eye at x 0, z -10, the wall's front edge at x 2, z 4.75
    /// lines up with x = 2 * 18 / 14.75, about 2.44, at z 8. The probe spans 2.40 to 2.50 there, so
    /// a sliver shows and it must be drawn.
    /// </summary>
    public static TheoryData<string, string, Vector3, bool> Cases => new()
    {
        { "behind the middle of a wall", "wall", new Vector3(0, 1, 8), true },
        { "behind a ball", "ball", new Vector3(0, 1, 8), true },
        { "behind a wall, peeking past its edge", "wall", new Vector3(2.45f, 1, 8), false },
        { "beside a wall", "wall", new Vector3(3.5f, 1, 8), false },
        { "in front of a wall", "wall", new Vector3(0, 1, 3), false },
        { "behind a see-through wall", "glass", new Vector3(0, 1, 8), false },
        { "behind a textured wall (its texture may be see-through)", "textured", new Vector3(0, 1, 8), false },
        { "behind a wall, over its top", "wall", new Vector3(0, 3.4f, 8), false },
        { "behind a wall leaning under a squashed parent", "sheared", new Vector3(0, 1, 8), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_small_part_is_left_out_only_when_a_nearer_solid_part_covers_all_of_it(string what, string cover, Vector3 at, bool hidden)
    {
        var blocker = new GameObject("Blocker");
        blocker.transform.position = new Vector3(0, 1, 5);
        var mesh = cover == "ball" ? new Mesh(MeshShape.Sphere, 8, "Ball") : Mesh.Cube;
        // Ball and wall are both 4 units wide and high around the blocker's position, so the same
        // probe position lies behind the middle of either.
        var solid = Part("Solid", mesh, Vector3.Zero, cover == "ball" ? new Vector3(4f) : new Vector3(4, 4, 0.5f), Color.white, blocker.transform);
        if (cover == "glass") solid.tint = Color.white.WithAlpha(0.5f);
        if (cover == "textured") solid.material = new Material(Color.white) { texture = SceneTextures.Checker };
        if (cover == "sheared")
        {
            // A turned part under a stretched parent is sheared: no box inside it can be trusted.
            blocker.transform.localScale = new Vector3(1f, 0.25f, 1f);
            solid.transform.localRotation = Rotations.Euler(0, 0, 40f);
            // The height of 16 cancels the parent's 0.25, giving 4 as for the upright wall, so the
            // case differs by its shear and not by being too small to cover the probe.
            solid.transform.localScale = new Vector3(4, 16, 0.5f);
        }
        Part("Probe", Mesh.Cube, at, new Vector3(0.1f), Color.red);

        var c = new SceneCollector();
        c.Collect(View, 960);
        // Nothing may fall outside the view, otherwise a probe missing from the draws could be due
        // to view culling instead of occlusion.
        Assert.True(c.culled == 0, what);
        Assert.Equal(hidden ? 1 : 0, c.occluded);
        // The blocker itself always counts as one instance; the probe is the second when it is
        // seen.
        Assert.Equal(hidden ? 1 : 2, c.draws.instanceCount);
        // Without a view height (no pixel sizes) nothing is looked up.
        c.Collect(View);
        // The same collector is used again, so this also shows that the hidden count starts over
        // with each collection.
        Assert.Equal((0, 2), (c.occluded, c.draws.instanceCount));
    }

    [Theory]
    [InlineData(0f, 8f, true)]      // behind the middle of the wall
    [InlineData(2.45f, 8f, false)]  // behind it, the disc reaching past its edge
    [InlineData(0f, 3f, false)]     // in front of it
    public void A_shadow_is_left_out_only_when_nearer_solid_parts_cover_all_of_its_disc(float x, float z, bool hidden)
    {
        Part("Wall", Mesh.Cube, new Vector3(0, 1, 5), new Vector3(4, 4, 0.5f), Color.white);
        // A ball on the ground: its disc is wider than the ball, so the disc decides.
        var caster = Part("Caster", new Mesh(MeshShape.Sphere, 8, "Ball"), new Vector3(x, 1, z), new Vector3(0.1f), Color.red);
        // The caster is the one part here that throws a shadow, so the shadow counts below can be
        // 0 or 1 and nothing else.
        caster.castShadow = true;
        var c = new SceneCollector();
        c.Collect(View, 960);
        // A hidden shadow is still included in shadowCount; hiddenShadows tells how many of those
        // were dropped.
        Assert.Equal((1, hidden ? 1 : 0), (c.shadowCount, c.hiddenShadows));
        // Wall and ball are opaque, which leaves the shadow's disc as the one thing that can
        // appear among the transparent batches.
        Assert.Equal(hidden ? 0 : 1, c.draws.transparent.Sum(b => b.count));
    }

    [Fact]
    public void Drawing_share_by_share_on_one_thread_still_leaves_out_the_hidden_parts()
    {
        Part("Wall", Mesh.Cube, new Vector3(0, 1, 5), new Vector3(4, 4, 0.5f), Color.white);
        // Five rows of eight probes, x from -1.2 to 0.9 and y from 0 to 1.6, all well within the
        // outline of the wall in front.
        for (int i = 0; i < 40; i++) Part("Probe " + i, Mesh.Cube, new Vector3(i % 8 * 0.3f - 1.2f, i / 8 * 0.4f, 8), new Vector3(0.1f), Color.red);
        var c = new SceneCollector { threads = 1 };
        c.Begin(View, 960, 8);
        var drawn = new List<int>();
        // The order of calls matters: Begin, then the opaque share of every k, then the late share
        // of every k, then End, after which the counters are read.
        for (int k = 0; k < c.shares; k++) drawn.Add(c.Opaque(k).Sum(b => b.count));
        for (int k = 0; k < c.shares; k++) drawn.Add(c.Late(k).Sum(b => b.count));
        c.End();
        // Of 41 parts just the wall is drawn. Summing both passes would also expose a probe that
        // was merely put off to the late pass, or a part drawn twice.
        Assert.Equal((40, 1), (c.occluded, drawn.Sum()));
    }

    [Fact]
    public void What_surely_lies_inside_a_mesh_stays_inside_every_face_of_it_and_its_stand_ins()
    {
        // The pair is the radius of a ball about the origin and the box's size as a fraction of
        // the extents. A unit cube holds a ball of radius 0.5 and fills its own box entirely.
        Assert.Equal((0.5f, 1f), MeshInterior.Of(MeshBuilder.Build(Mesh.Cube), Mesh.Cube.extents));
        // Open or hollow shapes hide nothing behind their inside.
        Assert.Equal(0f, MeshInterior.Ball(Mesh.Plane));
        // The middle of a torus is its hole, so no box around the origin lies within the solid.
        Assert.Equal(0f, MeshInterior.Box(Mesh.Torus));
        var figureParts = new[] { new Mesh(MeshShape.Sphere, 8, "Head"), new Mesh(MeshShape.Capsule, 6, "Limb"), Mesh.RoundedBox, new Mesh(MeshShape.Cylinder, 8, "Ring"), new Mesh(MeshShape.Cone, 6, "Spike") };
        foreach (var mesh in figureParts.SelectMany(m => new[] { m, MeshLod.Low(m), MeshLod.Tiny(m) }).Distinct())
        {
            var data = MeshLod.Build(mesh) ?? MeshBuilder.Build(mesh);
            float ball = MeshInterior.Ball(mesh), box = MeshInterior.Box(mesh);
            // Without this lower bound a result of zero would pass all the face checks below while
            // never hiding anything.
            Assert.True(ball > 0.1f && box > 0.1f, $"{mesh.name}: ball {ball}, box {box}");
            for (int i = 0; i < data.vertexCount; i += 3)
            {
                Vector3 a = data.positions[i];
                // The normal comes from the triangle's winding, so d is the signed distance of its
                // plane from the origin. A ball about the origin stays behind the plane while its
                // radius is at most d.
                var n = Vector3.Normalize(Vector3.Cross(data.positions[i + 1] - a, data.positions[i + 2] - a));
                float d = Vector3.Dot(n, a);
                Assert.True(ball <= d + 1e-5f, $"{mesh.name}: the ball crosses a face");
                for (int k = 0; k < 8; k++)
                {
                    // The three bits of k choose the signs, so k = 5 gives (1, -1, 1). Testing
                    // corners is enough, since the point of a box furthest along any direction is
                    // a corner.
                    var corner = mesh.extents * box * new Vector3((k & 1) != 0 ? 1 : -1, (k & 2) != 0 ? 1 : -1, (k & 4) != 0 ? 1 : -1);
                    Assert.True(Vector3.Dot(n, corner) <= d + 1e-5f, $"{mesh.name}: the box crosses a face");
                }
            }
        }
    }

    [Fact]
    public void Leaving_out_hidden_parts_and_drawing_figures_nearest_first_change_no_pixel_of_a_crowd()
    {
        if (!TestDisplay.Available) return;
        static void Crowd()
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>().fieldOfView = 50f;
            cam.transform.position = new Vector3(0, 3.2f, -4f);
            cam.transform.rotation = Rotations.Euler(30, 0, 0);
            var ball = new Mesh(MeshShape.Sphere, 8, "Head");
            var limb = new Mesh(MeshShape.Capsule, 6, "Limb");
            // Rows with gaps between the figures, so that parts behind peek through them.
            for (int i = 0; i < 96; i++)
            {
                var fig = new GameObject("Figure " + i);
                fig.AddComponent<Animator>();
                // Twelve rows of eight, 0.6 apart, with every second row shifted by 0.37, about
                // half the 0.75 spacing. Figure 9 stands at x = 0.75 - 2.8 + 0.37 = -1.68, z =
                // 0.6.
                fig.transform.position = new Vector3(i % 8 * 0.75f - 2.8f + (i / 8 % 2) * 0.37f, 0, i / 8 * 0.6f);
                // Turns vary between -30 and 30 degrees but are fixed by the index, so both shots
                // show the same crowd: figure 3 gets 69 % 60 - 30 = -21.
                fig.transform.rotation = Rotations.Euler(0, i * 23f % 60f - 30f, 0);
                var body = new Color(0.2f + i % 5 * 0.15f, 0.4f, 0.9f);
                // The torso alone casts a shadow, one for each figure.
                Part("Torso", Mesh.RoundedBox, new Vector3(0, 0.62f, 0), new Vector3(0.36f, 0.34f, 0.27f), body, fig.transform).castShadow = true;
                Part("Head", ball, new Vector3(0, 1.0f, 0), new Vector3(0.44f, 0.42f, 0.42f), new Color(1f, 0.8f, 0.6f), fig.transform);
                foreach (float side in new[] { -1f, 1f })
                {
                    Part("Leg", limb, new Vector3(0.09f * side, 0.3f, 0), new Vector3(0.14f, 0.13f, 0.14f), Color.Hex("#334455"), fig.transform);
                    Part("Boot", Mesh.RoundedBox, new Vector3(0.09f * side, 0.05f, 0.03f), new Vector3(0.13f, 0.08f, 0.19f), Color.Hex("#222222"), fig.transform);
                    Part("Fist", ball, new Vector3(0.25f * side, 0.5f, 0.05f), new Vector3(0.12f), new Color(1f, 0.8f, 0.6f), fig.transform);
                }
            }
        }

        (Raylib_cs.Image image, int occluded, int shadows) Shot(bool occlusion)
        {
            // The name carries the setting and the process id, so neither the two shots nor test
            // runs side by side overwrite each other's file.
            string png = Path.Combine(Path.GetTempPath(), $"il-occlusion-{occlusion}-{Environment.ProcessId}.png");
            // Each shot from a fresh start, so both take the same first frame.
            EngineRuntime.Reset();
            RenderSettings.fog = true;
            SceneManager.AddToBuild("crowd", _ => Crowd());
            SceneManager.LoadScene("crowd");
            int hidden, shadows;
            using (var window = new GameWindow(270, 480, msaa: false))
            {
                window.fixedStep = true;
                window.renderer.collector.occlusion = occlusion;
                // Figures taken nearest first change no pixel either.
                window.renderer.collector.nearFirst = occlusion;
                // On one thread the drawing thread finds the hidden parts itself, never drawing them all for want of a helper.
                window.renderer.collector.threads = 1;
                // The screenshot has to be requested before Run, which returns once its condition
                // holds, here after a few frames have been shown.
                window.ScreenshotAt(png, 0f);
                window.Run(() => window.framesShown > 3);
                Assert.True(window.screenshotSaved);
                // Read while the window still exists, as the counters belong to its renderer's
                // collector.
                hidden = window.renderer.collector.occluded;
                shadows = window.renderer.collector.hiddenShadows;
            }
            // The pixels are held in memory from here on, so the file can be deleted. The caller
            // owns the image and must unload it.
            var image = Raylib.LoadImage(png);
            File.Delete(png);
            return (image, hidden, shadows);
        }

        var (with, occluded, hiddenShadows) = Shot(true);
        var (without, none, noShadows) = Shot(false);
        try
        {
            // Zero counts in the second shot prove that the switch really turned occlusion off, so
            // the comparison is between two different ways of drawing.
            Assert.Equal((0, 0), (none, noShadows));
            // Equal pictures would mean little if hardly anything had been left out, hence the
            // minimum counts for parts and shadows.
            Assert.True(occluded > 30, $"only {occluded} parts were found hidden");
            Assert.True(hiddenShadows > 5, $"only {hiddenShadows} shadows were found hidden");
            int differ = 0;
            for (int y = 0; y < with.Height; y++)
                for (int x = 0; x < with.Width; x++)
                {
                    var a = Raylib.GetImageColor(with, x, y);
                    var b = Raylib.GetImageColor(without, x, y);
                    // Alpha is ignored; a difference of one step in any colour channel counts as a
                    // changed pixel.
                    if (a.R != b.R || a.G != b.G || a.B != b.B) differ++;
                }
            // Only where two parts meet at the very same depth may the other one win (they are drawn in another order).
            Assert.True(differ <= 4, $"{differ} pixels changed");
        }
        finally
        {
            Raylib.UnloadImage(with);
            Raylib.UnloadImage(without);
        }
    }
}
