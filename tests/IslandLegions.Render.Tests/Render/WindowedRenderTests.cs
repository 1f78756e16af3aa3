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

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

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
        if (!HasDisplay) return;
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
            var sky = At(0.5f, 0.02f);
            Assert.True(sky.R < 40 && sky.B > 30 && sky.B < 70, $"the sky colour fills the background: {sky}");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(png);
        }
    }
}
