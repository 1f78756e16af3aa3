using System.Numerics;
using IslandLegions.Engine;
using Raylib_cs;
using EngineColor = IslandLegions.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace IslandLegions.Render;

/// <summary>
/// Draws the loaded scenes from <see cref="Camera.main"/>: the sky gradient, opaque instanced batches,
/// blob shadows and transparent runs back to front, billboard particles, then world labels and bars. Reads the scene only.
/// Needs an open window (an OpenGL context).
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>Colour of the directional light.</summary>
    public static EngineColor lightColor = new(0.52f, 0.5f, 0.46f);

    readonly LitShader _shader = new();
    readonly GpuMeshCache _meshes;
    readonly SceneCollector _collector = new();
    readonly OverlayRenderer _overlays = new(() => WorldFont.Load(Application.contentPath));
    readonly ParticleRenderer _particles = new();

    public SceneRenderer() => _meshes = new GpuMeshCache(_shader.copies);

    public SceneCollector collector => _collector;
    /// <summary>
    /// Instances drawn between flushes (0: never). A software renderer starts rasterising what it was
    /// given at a flush while the rest is still being sent, instead of all of it at the end of the frame.
    /// </summary>
    public int flushEvery { get; set; }
    int _sinceFlush;
    public int drawCalls { get; private set; }
    public int instancesDrawn { get; private set; }
    /// <summary>Triangles and vertices the last frame's instanced draws sent to the GPU.</summary>
    public long trianglesDrawn { get; private set; }
    public long verticesDrawn { get; private set; }
    /// <summary>
    /// Whether the sky goes in after the opaque pass, only where nothing was drawn (its pixels under the
    /// scene are never shaded); else first, under everything. The picture is the same.
    /// </summary>
    public bool skyBehind { get; set; } = true;
    /// <summary>Milliseconds the last frame's drawing thread spent on the scene walk and batching (the rest of the walk overlaps the drawing).</summary>
    public double collectMs { get; private set; }

    // A walk started by Prepare for the next Render, the view it was started for, and its cost on this thread.
    bool _prepared;
    int _preparedWidth, _preparedHeight;
    CameraView _preparedView;
    double _prepareMs;

    /// <summary>
    /// Starts the scene walk of the next <see cref="Render"/> of this size on the worker threads, so it
    /// runs while this thread still does other work (shows the frame before). No scene change may
    /// happen until that <see cref="Render"/>; a Render of another size walks again.
    /// </summary>
    public void Prepare(int width, int height)
    {
        if (_prepared) { _collector.End(); _prepared = false; }
        var cam = Camera.main;
        if (cam == null || !cam.isActiveAndEnabled || height <= 0 || width <= 0) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _preparedView = CameraView.From(cam, (float)width / height);
        // The walk runs on worker threads while this one draws each share's opaque batches as they come.
        _collector.Begin(_preparedView, height, 2 * _collector.threads);
        _prepareMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        (_preparedWidth, _preparedHeight, _prepared) = (width, height, true);
    }

    /// <summary>Draws one frame into the current render target; call between BeginDrawing and EndDrawing.</summary>
    public void Render(int width, int height)
    {
        drawCalls = 0;
        instancesDrawn = 0;
        trianglesDrawn = 0;
        verticesDrawn = 0;
        _sinceFlush = 0;
        Raylib.ClearBackground(ToRl(RenderSettings.skyHorizon));
        if (!_prepared || _preparedWidth != width || _preparedHeight != height) Prepare(width, height);
        bool skyLater = skyBehind && _prepared;
        if (!skyLater) Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(RenderSettings.skyTop), ToRl(RenderSettings.skyHorizon));
        if (!_prepared) return;
        _prepared = false;
        var view = _preparedView;
        double walkMs = _prepareMs;
        long t0;

        Begin3D(view);
        _shader.SetFrame(RenderSettings.lightDirection, lightColor, RenderSettings.ambient, view.position,
            RenderSettings.fogColor, RenderSettings.fog ? RenderSettings.fogDensity : 0f);

        Rlgl.SetCullFace(ViewMath.CulledFace);
        Rlgl.EnableBackfaceCulling();
        for (int k = 0; k < _collector.shares; k++)
        {
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var share = _collector.Opaque(k);
            walkMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            DrawAll(share);
        }
        for (int k = 0; k < _collector.shares; k++)
        {
            t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var share = _collector.Late(k);
            walkMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            DrawAll(share);
        }
        t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _collector.End();
        collectMs = walkMs + System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        DrawAll(_collector.particles.opaque);
        if (skyLater) DrawSky(view);

        Rlgl.DisableDepthMask();
        DrawAll(_collector.draws.transparent);
        Rlgl.EnableDepthMask();

        _particles.Draw(view, _collector.billboardEmitters);
        _overlays.Draw(_collector.overlays, view);
        End3D();
    }

    // By index: a foreach over the interface would box an enumerator every frame.
    void DrawAll(IReadOnlyList<DrawBatch> batches)
    {
        for (int i = 0; i < batches.Count; i++) Draw(batches[i]);
    }

    /// <summary>
    /// Draws prepared batches from a fixed view with nothing else: no scene walk, no labels, no UI.
    /// The floor a frame of the same meshes can cost (benchmarks).
    /// </summary>
    public void RenderBare(in CameraView view, IReadOnlyList<DrawBatch> batches, int width, int height)
    {
        drawCalls = 0;
        instancesDrawn = 0;
        trianglesDrawn = 0;
        verticesDrawn = 0;
        _sinceFlush = 0;
        Raylib.ClearBackground(ToRl(RenderSettings.skyHorizon));
        if (!skyBehind) Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(RenderSettings.skyTop), ToRl(RenderSettings.skyHorizon));
        Begin3D(view);
        _shader.SetFrame(RenderSettings.lightDirection, lightColor, RenderSettings.ambient, view.position,
            RenderSettings.fogColor, RenderSettings.fog ? RenderSettings.fogDensity : 0f);
        Rlgl.SetCullFace(ViewMath.CulledFace);
        Rlgl.EnableBackfaceCulling();
        foreach (var b in batches)
            if (!b.transparent) Draw(b);
        if (skyBehind) DrawSky(view);
        Rlgl.DisableDepthMask();
        foreach (var b in batches)
            if (b.transparent) Draw(b);
        Rlgl.EnableDepthMask();
        End3D();
    }

    // The sky gradient on the far plane, where the depth buffer still holds what it was cleared to: behind
    // every opaque part, and each of its pixels the colour the gradient drawn first would have left there.
    static void DrawSky(in CameraView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Not pushed: rlgl would then move the vertices, not the matrix the batch is drawn with.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RlColor top = ToRl(RenderSettings.skyTop), horizon = ToRl(RenderSettings.skyHorizon);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(view.view));
    }

    void Draw(DrawBatch b)
    {
        if (b.count == 0) return;
        var mesh = _meshes.Get(b.mesh, textured: b.texture != null);
        _shader.Draw(mesh, b.instances.AsSpan(0, b.count), b.texture != null ? SceneTextures.Get(b.texture) : null, b.unlit);
        drawCalls += (b.count + mesh.copies - 1) / mesh.copies;
        instancesDrawn += b.count;
        _sinceFlush += b.count;
        if (flushEvery > 0 && _sinceFlush >= flushEvery)
        {
            GlFlush.Flush();
            _sinceFlush = 0;
        }
        trianglesDrawn += (long)mesh.trianglesPerCopy * b.count;
        verticesDrawn += (long)mesh.verticesPerCopy * b.count;
    }

    /// <summary>Loads a view's projection and view matrices and turns depth testing on.</summary>
    internal static void Begin3D(in CameraView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(view.projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(view.view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Undoes <see cref="Begin3D"/>: flushes, restores the matrices, depth test off, default culling.</summary>
    internal static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
    }

    public static RlColor ToRl(EngineColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
        _particles.Dispose();
        _overlays.Dispose();
        SceneTextures.Unload();
    }
}
