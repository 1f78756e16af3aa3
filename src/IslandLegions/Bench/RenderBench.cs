using System.Diagnostics;
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game;
using IslandLegions.Render;
using Raylib_cs;

namespace IslandLegions.Bench;

/// <summary>
/// Renderer benchmark (<c>--bench</c> with <c>--demo units</c>): frame times of the animated showcase, then,
/// in the same window, of a bare instanced draw of the very same batches (no animation, no scene walk),
/// replaying copies of frames taken across the animated run.
/// </summary>
public static class RenderBench
{
    public const int WarmupFrames = 60;
    /// <summary>Animated frames whose batches the bare draw replays.</summary>
    public const int Snapshots = 10;

    public static int Run(GameOptions options, RunReport report)
    {
        int frames = Program.FrameLimit(options) ?? 300;
        using var window = new GameWindow(msaa: Program.Msaa);
        window.fixedStep = true;
        Time.targetFrameRate = 0;

        window.Run(() => window.framesShown >= WarmupFrames);
        var full = new FrameClock(frames);
        // Copies of the batches and view of frames spread over the run: the bare draw replays them in
        // turn, so it draws what the animated frames drew on average, not one frame of the loop.
        var snapshots = new List<(List<DrawBatch> batches, CameraView view)>();
        int every = Math.Max(1, frames / Snapshots);
        long copiedBytes = 0;
        full.Start();
        int start = window.framesShown;
        double collect = 0;
        window.Run(() =>
        {
            if (window.framesShown > start)
            {
                full.Lap();
                collect += window.renderer.collectMs;
                if ((window.framesShown - start - 1) % every == 0 && snapshots.Count < Snapshots)
                {
                    long before = GC.GetTotalAllocatedBytes(false);
                    snapshots.Add(Freeze(window));
                    copiedBytes += GC.GetTotalAllocatedBytes(false) - before;
                    full.Skip();
                }
            }
            return window.framesShown >= start + frames;
        });
        full.Stop();
        int fullDraws = window.renderer.drawCalls, fullInstances = window.renderer.instancesDrawn;
        long fullTriangles = window.renderer.trianglesDrawn, fullVertices = window.renderer.verticesDrawn;

        var bare = new FrameClock(frames);
        long bareInstances = 0;
        bare.Start();
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            var (batches, view) = snapshots[i * snapshots.Count / frames];
            Raylib.BeginDrawing();
            window.renderer.RenderBare(view, batches, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.EndDrawing();
            bare.Lap();
            bareInstances += window.renderer.instancesDrawn;
        }
        bare.Stop();

        if (Environment.GetEnvironmentVariable("IL_RENDER_PROBE") == "1") Probe(window, snapshots, frames);
        var fullReport = Summary(full);
        var bareReport = Summary(bare);
        Console.WriteLine($"units {options.units}, {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, MSAA {(Program.Msaa ? "4x" : "off")}, {frames} frames each");
        Console.WriteLine($"  animated scene : p50 {fullReport.p50:F2} ms  p95 {fullReport.p95:F2} ms  max {fullReport.max:F2} ms  (last frame: {fullDraws} draw calls, {fullInstances} instances, {fullTriangles} triangles, {fullVertices} vertices)");
        Console.WriteLine($"  bare instanced : p50 {bareReport.p50:F2} ms  p95 {bareReport.p95:F2} ms  max {bareReport.max:F2} ms  ({snapshots.Count} frames of the run replayed, {bareInstances / Math.Max(1, frames)} instances a frame on average)");
        Console.WriteLine($"  scene / bare    : {fullReport.p50 / Math.Max(1e-9, bareReport.p50):F2}");
        Console.WriteLine($"  parts drawn with their low-detail stand-in, last frame: {window.renderer.collector.lowDetail}");
        Console.WriteLine($"  scene walk and batching on the drawing thread (the rest overlaps the drawing): {collect / frames:F2} ms a frame");
        Console.WriteLine($"  managed allocations over the animated frames: {full.allocatedBytes - copiedBytes} bytes");

        report.frames = window.framesShown;
        report.gameSeconds = Time.unscaledTime;
        report.wallSeconds = full.wallSeconds + bare.wallSeconds;
        report.allocatedBytes = full.allocatedBytes;
        report.SetFrameTimes(full.frameMs);
        return 0;
    }

    static void Probe(GameWindow window, List<(List<DrawBatch> batches, CameraView view)> snapshots, int frames)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        void Time(string name, Action<int> draw)
        {
            var c = new FrameClock(frames);
            double swap = 0;
            long cpu0 = ThreadCpuNs();
            c.Start();
            for (int i = 0; i < frames; i++)
            {
                Raylib.BeginDrawing();
                draw(i);
                Rlgl.DrawRenderBatchActive();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                swap += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                c.Lap();
            }
            c.Stop();
            double cpu = (ThreadCpuNs() - cpu0) / 1e6 / frames;
            var s = Summary(c);
            Console.WriteLine($"  probe {name,-28}: p50 {s.p50:F2} ms  p95 {s.p95:F2}  cpu {cpu:F2} (EndDrawing {swap / frames:F2} ms)  tris {window.renderer.trianglesDrawn} inst {window.renderer.instancesDrawn}");
        }
        List<DrawBatch> Map(List<DrawBatch> src, Func<DrawBatch, bool> keep, Func<Matrix4x4, Matrix4x4> f, Func<IslandLegions.Engine.Mesh, IslandLegions.Engine.Mesh> mesh = null)
        {
            var r = new List<DrawBatch>();
            foreach (var b in src)
            {
                if (!keep(b)) continue;
                var c = new DrawBatch { instances = b.instances[..b.count].Select(f).ToArray(), count = b.count };
                c.Set(mesh != null ? mesh(b.mesh) : b.mesh, b.unlit, b.transparent, b.texture);
                r.Add(c);
            }
            return r;
        }
        var snap = snapshots.Count > 0 ? snapshots[snapshots.Count / 2] : default;
        var cache = new GpuMeshCache();
        foreach (var g in snap.batches.GroupBy(b => b.mesh.name).Select(g => (g.Key, n: g.Sum(b => b.count), t: cache.Get(g.First().mesh, g.First().texture != null).trianglesPerCopy, v: cache.Get(g.First().mesh, g.First().texture != null).verticesPerCopy)).OrderByDescending(x => x.n * x.t))
            Console.WriteLine($"    {g.Key,-24} {g.n,6} x {g.t,4} tris {g.v,4} verts = {g.n * g.t,7} tris");
        Time("clear", i => Raylib.ClearBackground(Raylib_cs.Color.SkyBlue));
        Time("clear+gradient", i => { Raylib.ClearBackground(Raylib_cs.Color.SkyBlue); Raylib.DrawRectangleGradientV(0, 0, w, h, Raylib_cs.Color.Blue, Raylib_cs.Color.SkyBlue); });
        Time("bare one snapshot", i => window.renderer.RenderBare(snap.view, snap.batches, w, h));
        var big = Map(snap.batches, b => b.count <= 2, m => m);
        Time("only batches of <=2 (ground)", i => window.renderer.RenderBare(snap.view, big, w, h));
        var crowd = Map(snap.batches, b => b.count > 2, m => m);
        Time("only batches of >2 (crowd)", i => window.renderer.RenderBare(snap.view, crowd, w, h));
        var zero = Map(snap.batches, b => b.count > 2, m => { m.M11 = m.M12 = m.M13 = m.M21 = m.M22 = m.M23 = m.M31 = m.M32 = m.M33 = 0; return m; });
        Time("crowd zero-scaled", i => window.renderer.RenderBare(snap.view, zero, w, h));
        var away = Map(snap.batches, b => b.count > 2, m => { m.M24 -= 1000f; return m; });
        Time("crowd moved out of view", i => window.renderer.RenderBare(snap.view, away, w, h));
        var low = Map(snap.batches, b => b.count > 2, m => m, MeshLod.Low);
        Time("crowd all low", i => window.renderer.RenderBare(snap.view, low, w, h));
        var cubes = Map(snap.batches, b => b.count > 2, m => m, _ => IslandLegions.Engine.Mesh.Cube);
        Time("crowd all cubes", i => window.renderer.RenderBare(snap.view, cubes, w, h));
        var tenth = Map(snap.batches, b => b.count > 2, m => m);
        foreach (var b in tenth) b.count = Math.Max(1, b.count / 10);
        Time("crowd a tenth", i => window.renderer.RenderBare(snap.view, tenth, w, h));
    }

    [System.Runtime.InteropServices.DllImport("libc")] static extern int clock_gettime(int clock, out Timespec t);
    struct Timespec { public long sec, nsec; }
    static long ThreadCpuNs() { clock_gettime(3, out var t); return t.sec * 1000000000L + t.nsec; }

    // This frame's batches and view, copied.
    static (List<DrawBatch>, CameraView) Freeze(GameWindow window)
    {
        var draws = window.renderer.collector.draws;
        var batches = draws.opaque.Concat(draws.transparent).Select(Copy).ToList();
        var view = CameraView.From(Camera.main, (float)Raylib.GetRenderWidth() / Raylib.GetRenderHeight());
        return (batches, view);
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
