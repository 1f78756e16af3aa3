using System.Numerics;
using IslandLegions.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = IslandLegions.Engine.Color;
using Mesh = IslandLegions.Engine.Mesh;

namespace IslandLegions.Render.Tests;

/// <summary>
/// The mesh shader's light and fog, read back from render targets of several sizes and viewports: each face's
/// shade follows its own plane, and its fog its distance from the eye.
/// </summary>
public class LitShaderTests
{
    public LitShaderTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
    }

    static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));
    static readonly Color Ambient = new(0.55f, 0.58f, 0.65f), FogColor = new(0.2f, 0.9f, 0.4f);
    const float FogDensity = 0.08f;
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>What the shader should give a grey face of normal <paramref name="n"/> at <paramref name="distance"/> from the eye.</summary>
    static Vector3 Expected(Vector3 n, float distance)
    {
        var lightColor = SceneRenderer.lightColor;
        float diffuse = MathF.Max(Vector3.Dot(n, -Light), 0f), skyward = 0.82f + 0.18f * n.Y;
        var lit = new Vector3(Ambient.r, Ambient.g, Ambient.b) * skyward + new Vector3(lightColor.r, lightColor.g, lightColor.b) * diffuse;
        float fd = FogDensity * distance, fog = MathF.Exp(-fd * fd);
        return Vector3.Lerp(new Vector3(FogColor.r, FogColor.g, FogColor.b), lit * Grey.r, fog);
    }

    [Theory]
    // target width, height, the viewport inside it (x, y, width, height), an orthographic view
    [InlineData(96, 64, 0, 0, 96, 64, false)]
    [InlineData(48, 120, 0, 0, 48, 120, false)]
    [InlineData(160, 90, 80, 30, 80, 60, false)]
    [InlineData(90, 70, 10, 5, 70, 60, true)]
    public void Faces_are_lit_and_fogged_by_their_own_plane_and_distance(int width, int height, int vx, int vy, int vw, int vh, bool orthographic)
    {
        if (!TestDisplay.Available) return;
        TestDisplay.OpenHidden();
        var shader = new LitShader();
        var meshes = new GpuMeshCache(shader.copies);
        var target = LoadRenderTexture(width, height);
        try
        {
            // A turned cube below and ahead of an eye away from the origin: its top and two of its sides show.
            var eye = new Vector3(5f, 3f, -8f);
            var centre = eye + new Vector3(0.4f, -3f, 6f);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(centre);
            var view = new CameraView(eye, Rotations.LookRotation(Vector3.Normalize(centre - eye)), 60f, (float)vw / vh, 0.1f, 100f,
                orthographic, orthographicSize: 3f);

            Rlgl.DrawRenderBatchActive();
            BeginTextureMode(target);
            ClearBackground(Raylib_cs.Color.Black);
            Rlgl.Viewport(vx, vy, vw, vh);
            SceneRenderer.Begin3D(view);
            Rlgl.SetCullFace(ViewMath.CulledFace);
            Rlgl.EnableBackfaceCulling();
            shader.SetFrame(Light, SceneRenderer.lightColor, Ambient, eye, FogColor, FogDensity);
            Span<Matrix4x4> one = stackalloc Matrix4x4[] { InstancePacking.Pack(world, Grey) };
            shader.Draw(meshes.Get(Mesh.Cube, textured: false), one, null, unlit: false);
            SceneRenderer.End3D();
            EndTextureMode();

            var image = LoadImageFromTexture(target.Texture);
            try
            {
                // Face centres pulled a little towards the cube's centre stay inside the face on screen.
                int faces = 0;
                foreach (var local in new[] { Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX })
                {
                    var n = Vector3.Transform(local, turn);
                    var onFace = Vector3.Transform(local * 0.5f, world);
                    var point = Vector3.Lerp(onFace, centre, 0.05f);
                    if (Vector3.Dot(n, eye - onFace) <= 0f) continue;
                    faces++;
                    Assert.True(ViewMath.WorldToScreen(point, view.viewProjection, vw, vh, out var screen));
                    // Render targets read back bottom row first, as the viewport counts its y.
                    int x = vx + (int)screen.X, y = vy + vh - 1 - (int)screen.Y;
                    var got = GetImageColor(image, x, y);
                    var want = Expected(n, Vector3.Distance(onFace, eye)) * 255f;
                    Assert.True(Math.Abs(got.R - want.X) <= 3 && Math.Abs(got.G - want.Y) <= 3 && Math.Abs(got.B - want.Z) <= 3,
                        $"face {local} at ({x}, {y}): got {got}, want {want}");
                }
                Assert.True(faces >= 2, $"{faces} faces seen");
            }
            finally { UnloadImage(image); }
        }
        finally { Release(target, meshes, shader); }
    }

    [Theory]
    [InlineData(LitShader.MaxCopies)]
    [InlineData(LitShader.PortableCopies)]
    [InlineData(1_000_000)] // more uniforms than any driver has: drawn in portable groups
    public void Every_instance_of_a_batch_lands_where_its_own_matrix_puts_it_in_its_own_colour(int asked)
    {
        if (!TestDisplay.Available) return;
        TestDisplay.OpenHidden();
        var shader = new LitShader(asked);
        var meshes = new GpuMeshCache(shader.copies);
        var target = LoadRenderTexture(160, 160);
        try
        {
            Assert.Equal(asked == LitShader.MaxCopies ? LitShader.MaxCopies : LitShader.PortableCopies, shader.copies);
            // 20 x 20 unlit cubes, more than two full groups of either size, each a colour of its own.
            const int Side = 20;
            var packed = new Matrix4x4[Side * Side];
            for (int i = 0; i < packed.Length; i++)
            {
                var at = new Vector3(i % Side - 9.5f, i / Side - 9.5f, 0f);
                packed[i] = InstancePacking.Pack(Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(at), new Color((i % Side) / 19f, (i / Side) / 19f, 0.5f));
            }
            var view = new CameraView(new Vector3(0, 0, -10), Quaternion.Identity, 60f, 1f, 0.1f, 100f, orthographic: true, orthographicSize: 10f);
            Rlgl.DrawRenderBatchActive();
            BeginTextureMode(target);
            ClearBackground(Raylib_cs.Color.Black);
            SceneRenderer.Begin3D(view);
            Rlgl.SetCullFace(ViewMath.CulledFace);
            Rlgl.EnableBackfaceCulling();
            shader.SetFrame(Light, SceneRenderer.lightColor, Ambient, view.position, FogColor, 0f);
            shader.Draw(meshes.Get(Mesh.Cube, textured: false), packed, null, unlit: true);
            SceneRenderer.End3D();
            EndTextureMode();

            var image = LoadImageFromTexture(target.Texture);
            try
            {
                for (int i = 0; i < packed.Length; i++)
                {
                    // Cell centres, 8 pixels a cell; render targets read back bottom row first.
                    int x = (i % Side) * 8 + 4, y = (i / Side) * 8 + 4;
                    var got = GetImageColor(image, x, y);
                    int wantR = (int)MathF.Round((i % Side) / 19f * 255f), wantG = (int)MathF.Round((i / Side) / 19f * 255f);
                    Assert.True(Math.Abs(got.R - wantR) <= 2 && Math.Abs(got.G - wantG) <= 2 && Math.Abs(got.B - 128) <= 2,
                        $"instance {i} at ({x}, {y}): got {got}, want ({wantR}, {wantG}, 128)");
                }
            }
            finally { UnloadImage(image); }
        }
        finally { Release(target, meshes, shader); }
    }

    static void Release(RenderTexture2D target, GpuMeshCache meshes, LitShader shader)
    {
        UnloadRenderTexture(target);
        meshes.Dispose();
        shader.Dispose();
        CloseWindow();
    }
}
