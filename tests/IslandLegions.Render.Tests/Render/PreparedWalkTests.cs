using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Render;
using Raylib_cs;
using Color = IslandLegions.Engine.Color;
using Mesh = IslandLegions.Engine.Mesh;
using Material = IslandLegions.Engine.Material;

namespace IslandLegions.Render.Tests;

/// <summary>
/// The window starts a frame's scene walk before it shows the last frame. A render must draw what a walk
/// of its own size finds, whatever was started ahead: the level of detail and the view follow the size.
/// </summary>
public class PreparedWalkTests
{
    public PreparedWalkTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    static void Rows()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 50f;
        cam.transform.position = new Vector3(0, 4f, -6f);
        cam.transform.rotation = Rotations.Euler(30, 0, 0);
        // Balls near and far: on a small target more of them fall under the stand-in size.
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("Ball " + i);
            go.transform.position = new Vector3(i % 10 - 4.5f, 0.3f, i / 10 * 3f);
            go.transform.localScale = new Vector3(0.5f);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Sphere;
            r.material = new Material(Color.white);
        }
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
