using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Render;
using Raylib_cs;
using Color = IslandLegions.Engine.Color;
using Mesh = IslandLegions.Engine.Mesh;
using Material = IslandLegions.Engine.Material;

namespace IslandLegions.Render.Tests;

/// <summary>Draws a real frame (needs a display: CI gives it a virtual one) and reads the pixels back.</summary>
public class WindowedRenderTests
{
    public WindowedRenderTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    static void Shape(string name, Mesh mesh, Color c, Vector3 at, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(c) { unlit = true };
    }

    [Fact]
    public void A_frame_shows_the_world_the_right_way_round_with_front_faces_kept()
    {
        if (!TestDisplay.Available) return;
        string png = Path.Combine(Path.GetTempPath(), $"il-render-{Environment.ProcessId}.png");
        RenderSettings.fog = false;
        RenderSettings.skyTop = Color.Hex("#102030");
        RenderSettings.skyHorizon = Color.Hex("#102030");
        SceneManager.AddToBuild("probe", _ =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>().fieldOfView = 60f;
            Shape("Right", Mesh.Cube, Color.red, new Vector3(2.5f, 0, 10), new Vector3(2));
            Shape("Left", Mesh.Cube, Color.blue, new Vector3(-2.5f, 0, 10), new Vector3(2));
            // A single-sided quad facing the camera: it vanishes if culling keeps the wrong side.
            Shape("Up", Mesh.Quad, Color.green, new Vector3(0, 4, 10), new Vector3(2));
            // Lit from above: its top faces must come out brighter than its underside.
            var ball = new GameObject("Ball");
            ball.transform.position = new Vector3(2.5f, 3.5f, 10);
            ball.transform.localScale = new Vector3(2);
            var ballRenderer = ball.AddComponent<MeshRenderer>();
            ballRenderer.mesh = Mesh.Sphere;
            ballRenderer.material = new Material(Color.white);
            var board = new GameObject("Board");
            board.transform.position = new Vector3(0, 1.3f, 10);
            board.transform.localScale = new Vector3(2, 2, 1);
            var boardRenderer = board.AddComponent<MeshRenderer>();
            boardRenderer.mesh = Mesh.Quad;
            boardRenderer.material = new Material(Color.white) { unlit = true, texture = SceneTextures.Checker };
            var label = new GameObject("Label").AddComponent<TextMesh3D>();
            label.transform.position = new Vector3(0, -2.2f, 10);
            label.text = "L";
            label.fontSize = 3f;
            label.outlineColor = Color.clear;
            // An outlined bar of a letter: white inside, a red outline around it.
            var outlined = new GameObject("Outlined").AddComponent<TextMesh3D>();
            outlined.transform.position = new Vector3(-2.5f, 3.6f, 10);
            outlined.text = "I";
            outlined.fontSize = 3f;
            outlined.color = Color.white;
            outlined.outlineColor = Color.red;
            outlined.outlineWidth = 0.08f;
            var bar = new GameObject("Bar").AddComponent<WorldBar>();
            bar.transform.position = new Vector3(0, -4.5f, 10);
            bar.offset = Vector3.Zero;
            bar.width = 4f;
            bar.height = 0.6f;
            bar.fraction = 0.25f;
            bar.fillColor = Color.green;
            bar.backColor = Color.blue;
        });
        SceneManager.LoadScene("probe");

        using (var window = new GameWindow(270, 480, msaa: false))
        {
            window.fixedStep = true;
            window.ScreenshotAt(png, 0f);
            window.Run(() => window.framesShown > 5);
            Assert.True(window.screenshotSaved);
        }

        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(270, image.Width);
            Raylib_cs.Color At(float fx, float fy) => Raylib.GetImageColor(image, (int)(fx * image.Width), (int)(fy * image.Height));
            // Cube centres sit at ±2.5 / 3.25 of the half width (tan 30° × 9:16 × 10 m), the quad 4 / 5.77 of the half height.
            var right = At(0.5f + 0.5f * 2.5f / 3.25f, 0.5f);
            var left = At(0.5f - 0.5f * 2.5f / 3.25f, 0.5f);
            Assert.True(right.R > 200 && right.B < 60, $"+X should be on the right: {right}");
            Assert.True(left.B > 200 && left.R < 60, $"−X should be on the left: {left}");
            var up = At(0.5f, 0.5f - 0.5f * 4f / 5.77f);
            Assert.True(up.G > 200 && up.R < 60, $"the camera-facing quad should be drawn above the centre: {up}");
            // The checker texture shows its squares: two neighbouring squares differ.
            float SX(float wx) => 0.5f + 0.5f * wx / 3.25f;
            float SY(float wy) => 0.5f - 0.5f * wy / 5.77f;
            var a1 = At(SX(-0.125f), SY(1.175f));
            var a2 = At(SX(0.125f), SY(1.175f));
            Assert.True(Math.Abs(a1.R - a2.R) > 25 && Math.Min(a1.R, a2.R) > 180, $"checker squares: {a1} next to {a2}");

            // Bars fill from the left: at a quarter, the left end is fill and the right end is back.
            float barY = 0.5f + 0.5f * 4.5f / 5.77f;
            var fill = At(0.5f - 0.5f * 1.5f / 3.25f, barY);
            var back = At(0.5f + 0.5f * 1f / 3.25f, barY);
            Assert.True(fill.G > 200 && fill.B < 60, $"the bar's filled quarter is on the left: {fill}");
            Assert.True(back.B > 200 && back.G < 60, $"the rest of the bar shows its back: {back}");

            // Text reads the right way round: the "L"'s upright is left of its middle at the top.
            int x0 = (int)(image.Width * 0.3f), x1 = (int)(image.Width * 0.7f);
            int y0 = (int)(image.Height * (0.5f + 0.5f * 0.2f / 5.77f)), y1 = (int)(image.Height * (0.5f + 0.5f * 4.2f / 5.77f));
            int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (Raylib.GetImageColor(image, x, y).R > 200 && Raylib.GetImageColor(image, x, y).G > 200)
                    { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y); }
            Assert.True(maxX > minX + 10 && maxY > minY + 10, "the label is drawn");
            double sum = 0; int count = 0;
            for (int y = minY; y < minY + (maxY - minY) / 3; y++)
                for (int x = minX; x <= maxX; x++)
                    if (Raylib.GetImageColor(image, x, y).R > 200) { sum += x; count++; }
            Assert.True(sum / count < (minX + maxX) / 2.0, "the text is mirrored");

            float ballX = 0.5f + 0.5f * 2.5f / 3.25f;
            var top = At(ballX, 0.5f - 0.5f * 4.2f / 5.77f);
            var underside = At(ballX, 0.5f - 0.5f * 2.8f / 5.77f);
            Assert.True(top.R > underside.R + 40, $"the light falls on the top of the ball: top {top}, underside {underside}");

            // Across the outlined "I" on its middle row: background, red outline, white stem, red, background,
            // the outline as wide as asked on both sides (0.08 × 3 m at 270 / 6.5 pixels a metre ≈ 10 pixels).
            int rowY = (int)(image.Height * SY(3.6f));
            var runs = new List<(char kind, int length)>();
            for (int x = (int)(image.Width * SX(-4.2f)); x < (int)(image.Width * SX(-0.8f)); x++)
            {
                var p = Raylib.GetImageColor(image, x, rowY);
                char k = p.R > 200 && p.G > 200 ? 'W' : p.R > 150 && p.G < 80 ? 'R' : p.R < 60 ? '.' : '~';
                if (k == '~') continue;
                if (runs.Count > 0 && runs[^1].kind == k) runs[^1] = (k, runs[^1].length + 1);
                else runs.Add((k, 1));
            }
            Assert.Equal(".RWR.", new string(runs.Select(r => r.kind).ToArray()));
            float expected = 0.08f * 3f * 270f / 6.5f;
            Assert.InRange(runs[1].length, expected * 0.6f, expected * 1.4f);
            Assert.InRange(runs[3].length, expected * 0.6f, expected * 1.4f);

            var sky = At(0.5f, 0.02f);
            Assert.True(sky.R < 40 && sky.B > 30 && sky.B < 70, $"the sky colour fills the background: {sky}");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(png);
        }
    }

    [Fact]
    public void The_sky_put_in_behind_the_scene_leaves_the_picture_of_the_sky_drawn_first()
    {
        if (!TestDisplay.Available) return;
        Raylib_cs.Image Shot(bool skyBehind)
        {
            string png = Path.Combine(Path.GetTempPath(), $"il-sky-{skyBehind}-{Environment.ProcessId}.png");
            EngineRuntime.Reset();
            RenderSettings.fog = true;
            RenderSettings.skyTop = Color.Hex("#2040C0");
            RenderSettings.skyHorizon = Color.Hex("#E0F0FF");
            SceneManager.AddToBuild("sky", _ =>
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" };
                var camera = cam.AddComponent<Camera>();
                camera.fieldOfView = 60f;
                camera.farClipPlane = 60f;
                cam.transform.rotation = Rotations.Euler(10, 0, 0);
                // Lit and unlit parts, one almost at the far plane, a see-through one half over the sky, a shadow.
                var lit = new GameObject("Lit");
                lit.transform.position = new Vector3(-1.5f, -1, 8);
                lit.transform.localScale = new Vector3(2);
                var litRenderer = lit.AddComponent<MeshRenderer>();
                litRenderer.mesh = Mesh.Sphere;
                litRenderer.material = new Material(Color.white);
                litRenderer.castShadow = true;
                Shape("Unlit", Mesh.Cube, Color.red, new Vector3(2, -2, 12), new Vector3(2));
                Shape("Far", Mesh.Cube, Color.green, new Vector3(0, 4, 59f), new Vector3(6));
                Shape("Glass", Mesh.Cube, Color.blue.WithAlpha(0.5f), new Vector3(1.5f, 1.5f, 9), new Vector3(2, 4, 1));
            });
            SceneManager.LoadScene("sky");
            using (var window = new GameWindow(270, 480, msaa: false))
            {
                window.fixedStep = true;
                window.renderer.skyBehind = skyBehind;
                window.ScreenshotAt(png, 0f);
                window.Run(() => window.framesShown > 3);
                Assert.True(window.screenshotSaved);
            }
            var image = Raylib.LoadImage(png);
            File.Delete(png);
            return image;
        }

        var behind = Shot(true);
        var first = Shot(false);
        try
        {
            int differ = 0, worst = 0;
            for (int y = 0; y < behind.Height; y++)
                for (int x = 0; x < behind.Width; x++)
                {
                    var a = Raylib.GetImageColor(behind, x, y);
                    var b = Raylib.GetImageColor(first, x, y);
                    int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    if (d > 0) differ++;
                    worst = Math.Max(worst, d);
                }
            Assert.True(differ == 0, $"{differ} pixels changed, by up to {worst}");
        }
        finally
        {
            Raylib.UnloadImage(behind);
            Raylib.UnloadImage(first);
        }
    }

    [Fact]
    public void A_real_time_window_keeps_to_the_target_rate_and_steps_the_clock_by_the_frame_time()
    {
        if (!TestDisplay.Available) return;
        SceneManager.AddToBuild("empty", _ => new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>());
        SceneManager.LoadScene("empty");
        using var window = new GameWindow(180, 320, msaa: false);
        Time.targetFrameRate = 30;
        window.Run(() => window.framesShown >= 3);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        float clock = Time.unscaledTime;
        int start = window.framesShown;
        var steps = new List<float>();
        window.Run(() =>
        {
            if (window.framesShown > start) steps.Add(Time.unscaledDeltaTime);
            return window.framesShown >= start + 12;
        });
        double seconds = wall.Elapsed.TotalSeconds;
        // Twelve frames at 30 a second: not faster, and the game clock moved with the wall clock.
        Assert.True(seconds >= 12 / 30.0 * 0.9, $"12 frames took {seconds:F3} s");
        Assert.InRange(Time.unscaledTime - clock, (float)seconds * 0.75f, (float)seconds * 1.1f);
        Assert.All(steps, dt => Assert.InRange(dt, 1f / 30f * 0.8f, 0.25f));
    }

    [Fact]
    public unsafe void The_label_font_built_in_the_background_is_the_one_built_on_the_spot()
    {
        if (!TestDisplay.Available) return;
        string content = Path.GetDirectoryName(Path.GetDirectoryName(IslandLegions.Render.UI.UiFont.FindFile()));
        TestDisplay.OpenHidden();
        try
        {
            var (direct, directField) = WorldFont.Load(content);
            WorldFont.PrepareInBackground(content);
            var (prepared, preparedField) = WorldFont.Load(content);
            // One prepared for another folder is dropped, and the font is built for the one asked.
            WorldFont.PrepareInBackground(Path.Combine(content, "elsewhere"));
            var (rebuilt, rebuiltField) = WorldFont.Load(content);
            Assert.True(directField && preparedField && rebuiltField);
            foreach (var f in new[] { prepared, rebuilt })
            {
                Assert.True(f.Texture.Id > 0);
                Assert.Equal((direct.Texture.Width, direct.Texture.Height, direct.GlyphCount), (f.Texture.Width, f.Texture.Height, f.GlyphCount));
                for (int g = 0; g < direct.GlyphCount; g += 7)
                    Assert.Equal((direct.Recs[g], direct.Glyphs[g].Value), (f.Recs[g], f.Glyphs[g].Value));
            }
            foreach (var f in new[] { direct, prepared, rebuilt }) Raylib.UnloadFont(f);
        }
        finally { Raylib.CloseWindow(); }
    }

    // The window starts a frame's scene walk before it shows the last frame: a render must still draw what a
    // walk of its own size finds, as the level of detail and the view follow the size.
    static void Rows()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 50f;
        cam.transform.position = new Vector3(0, 4f, -6f);
        cam.transform.rotation = Rotations.Euler(30, 0, 0);
        // Balls near and far: on a small target more of them fall under the stand-in size.
        for (int i = 0; i < 60; i++) Shape("Ball " + i, Mesh.Sphere, Color.white, new Vector3(i % 10 - 4.5f, 0.3f, i / 10 * 3f), new Vector3(0.5f));
    }

    // (stand-ins, triangles) of one frame drawn at width × height, after a walk started for another size (or none).
    static (int low, long triangles) Frame(SceneRenderer renderer, int width, int height, (int w, int h)? preparedFor)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            if (preparedFor is var (pw, ph)) renderer.Prepare(pw, ph);
            Raylib.BeginTextureMode(target);
            renderer.Render(width, height);
            Raylib.EndTextureMode();
            return (renderer.collector.lowDetail, renderer.trianglesDrawn);
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    [Theory]
    [InlineData(60, 100)]   // started for a smaller target than drawn
    [InlineData(540, 960)]  // started for a bigger one
    [InlineData(270, 480)]  // started for the same size: the walk is used as it is
    public void A_render_draws_what_a_walk_of_its_own_size_finds(int preparedWidth, int preparedHeight)
    {
        if (!TestDisplay.Available) return;
        TestDisplay.OpenHidden();
        var renderer = new SceneRenderer();
        try
        {
            SceneManager.AddToBuild("rows", _ => Rows());
            SceneManager.LoadScene("rows");
            GameLoop.Tick(1f / 60f);
            var own = Frame(renderer, 270, 480, null);
            var small = Frame(renderer, 60, 100, null);
            Assert.True(small.low > own.low, $"the fixture shows no size effect: {small.low} stand-ins small, {own.low} at size");
            Assert.Equal(own, Frame(renderer, 270, 480, (preparedWidth, preparedHeight)));
            // And the walk started ahead leaves nothing behind for the next render.
            Assert.Equal(own, Frame(renderer, 270, 480, null));
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }
}
