using System.Diagnostics;
using IslandLegions.Engine;
using IslandLegions.Game;
using IslandLegions.Render;
using Raylib_cs;

namespace IslandLegions.Bench;

/// <summary>
/// Renderer benchmark (<c>--bench</c> with <c>--demo units</c>): frame times of the animated showcase, then,
/// in the same window, of a bare instanced draw of the very same batches (no animation, no scene walk).
/// </summary>
public static class RenderBench
{
    public const int WarmupFrames = 60;

    public static int Run(GameOptions options, RunReport report)
    {
        int frames = Program.FrameLimit(options) ?? 300;
        using var window = new GameWindow(msaa: Program.Msaa);
        window.fixedStep = true;
        Time.targetFrameRate = 0;

        window.Run(() => window.framesShown >= WarmupFrames);
        var full = new FrameClock(frames);
        full.Start();
        int start = window.framesShown;
        double collect = 0;
        window.Run(() =>
        {
            if (window.framesShown > start) { full.Lap(); collect += window.renderer.collectMs; }
            return window.framesShown >= start + frames;
        });
        full.Stop();
        int fullDraws = window.renderer.drawCalls, fullInstances = window.renderer.instancesDrawn;
        long fullTriangles = window.renderer.trianglesDrawn, fullVertices = window.renderer.verticesDrawn;

        // Freeze this frame's batches and view, then draw only them.
        var draws = window.renderer.collector.draws;
        var batches = draws.opaque.Concat(draws.transparent).Select(Copy).ToList();
        var cam = Camera.main;
        var view = CameraView.From(cam, (float)Raylib.GetRenderWidth() / Raylib.GetRenderHeight());
        var bare = new FrameClock(frames);
        bare.Start();
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            window.renderer.RenderBare(view, batches, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.EndDrawing();
            bare.Lap();
        }
        bare.Stop();

        var fullReport = Summary(full);
        var bareReport = Summary(bare);
        Console.WriteLine($"units {options.units}, {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, MSAA {(Program.Msaa ? "4x" : "off")}, {frames} frames each");
        Console.WriteLine($"  animated scene : p50 {fullReport.p50:F2} ms  p95 {fullReport.p95:F2} ms  max {fullReport.max:F2} ms  ({fullDraws} draw calls, {fullInstances} instances, {fullTriangles} triangles, {fullVertices} vertices)");
        Console.WriteLine($"  bare instanced : p50 {bareReport.p50:F2} ms  p95 {bareReport.p95:F2} ms  max {bareReport.max:F2} ms  ({window.renderer.drawCalls} draw calls, {window.renderer.instancesDrawn} instances)");
        Console.WriteLine($"  of which walking the scene and batching: {collect / frames:F2} ms a frame");
        Console.WriteLine($"  managed allocations over the animated frames: {full.allocatedBytes} bytes");

        report.frames = window.framesShown;
        report.gameSeconds = Time.unscaledTime;
        report.wallSeconds = full.wallSeconds + bare.wallSeconds;
        report.allocatedBytes = full.allocatedBytes;
        report.SetFrameTimes(full.frameMs);
        return 0;
    }

    static DrawBatch Copy(DrawBatch b)
    {
        var c = new DrawBatch { instances = b.instances[..b.count], count = b.count };
        c.Set(b.mesh, b.unlit, b.transparent, b.texture);
        return c;
    }

    static (double p50, double p95, double max) Summary(FrameClock c)
    {
        var r = new RunReport();
        r.SetFrameTimes(c.frameMs);
        return (r.frameMsP50, r.frameMsP95, r.frameMsMax);
    }
}
