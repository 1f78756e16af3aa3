/*
 * Compares the cost of a live scene with a bare redraw of batches copied from it. Run first lets
 * the window warm up, then starts a second window.Run whose callback laps a FrameClock for each
 * frame shown and now and then stores a copy made by Freeze and Copy. The same renderer then draws
 * those copies through RenderBare under a clock of its own. The renderer's counters describe its
 * latest draw, so the live run's figures are read before the bare loop begins. Summary and
 * PhaseSplit turn the raw times into the printed lines, and the RunReport is filled last.
 */
using System.Diagnostics;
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
        // Both the animated run and the bare loop use this count, so their percentiles rest on
        // equally many frames unless the window is closed early.
        int frames = Program.FrameLimit(options) ?? 300;
        using var window = new GameWindow(msaa: Program.Msaa);
        window.fixedStep = true;
        Time.targetFrameRate = 0;

        // The callback ends a Run by returning true and the window stays open, so the measured run
        // below continues in a window that has already drawn its first frames.
        window.Run(() => window.framesShown >= WarmupFrames);
        var full = new FrameClock(frames);
        // Copies of the batches and view of frames spread over the run: the bare draw replays them in
        // turn, so it draws what the animated frames drew on average, not one frame of the loop.
        var snapshots = new List<(List<DrawBatch> batches, CameraView view)>();
        // 300 frames give a snapshot every 30th frame. Under 10 frames the division yields 0, and
        // the floor of 1 keeps the modulo below from dividing by zero.
        int every = Math.Max(1, frames / Snapshots);
        long copiedBytes = 0;
        long cpuStart = RenderProbe.ThreadCpuNs();
        double rasterStart = RenderProbe.RasteriserCpuMs();
        // The phase ticks add up over frames, so whatever was there before is wiped and the timing
        // is switched on for the measured frames only.
        Array.Clear(GameLoop.phaseTicks);
        GameLoop.timePhases = true;
        full.Start();
        // The warm-up frames are already in framesShown, so the callback counts from this value
        // and not from zero.
        int start = window.framesShown;
        double collect = 0;
        long sentTriangles = 0, sentInstances = 0;
        window.Run(() =>
        {
            // While the count still equals start, no frame of this run has been shown and there is
            // nothing to lap or add up.
            if (window.framesShown > start)
            {
                full.Lap();
                collect += window.renderer.collectMs;
                sentTriangles += window.renderer.trianglesDrawn;
                sentInstances += window.renderer.instancesDrawn;
                // Frames count from 0 here, so 300 frames are copied at 0, 30 and so on up to 270.
                // The cap matters when the division leaves a rest: with 305 frames, frame 300
                // would otherwise become an eleventh snapshot.
                if ((window.framesShown - start - 1) % every == 0 && snapshots.Count < Snapshots)
                {
                    // The copy allocates too. Its bytes are summed apart and taken off the printed
                    // allocation figure, while the report gets the total with them in.
                    long before = GC.GetTotalAllocatedBytes(false);
                    snapshots.Add(Freeze(window));
                    copiedBytes += GC.GetTotalAllocatedBytes(false) - before;
                    full.Skip();
                }
            }
            return window.framesShown >= start + frames;
        });
        full.Stop();
        GameLoop.timePhases = false;
        double drawingCpuMs = (RenderProbe.ThreadCpuNs() - cpuStart) / 1e6 / frames;
        double rasterCpuMs = (RenderProbe.RasteriserCpuMs() - rasterStart) / frames;
        // Read now: the bare draw (and the probe) that follow allocate too.
        long fullAllocated = full.allocatedBytes;
        // These must be read before the bare loop, because RenderBare changes the same renderer's
        // counters.
        int fullDraws = window.renderer.drawCalls, fullInstances = window.renderer.instancesDrawn;
        long fullTriangles = window.renderer.trianglesDrawn, fullVertices = window.renderer.verticesDrawn;

        var bare = new FrameClock(frames);
        long bareInstances = 0;
        bare.Start();
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            // Spreads the snapshots evenly in order: with 10 snapshots and 300 frames, i from 0 to
            // 29 takes the first and i = 299 gives 2990 / 300 = 9, the last. As i stays below
            // frames, the index stays below the count.
            var (batches, view) = snapshots[i * snapshots.Count / frames];
            Raylib.BeginDrawing();
            window.renderer.RenderBare(view, batches, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.EndDrawing();
            bare.Lap();
            bareInstances += window.renderer.instancesDrawn;
        }
        bare.Stop();

        // Runs after both measurements so that its own draws and allocations enter neither; of 10
        // snapshots it takes index 5, from the middle of the run.
        if (Environment.GetEnvironmentVariable("IL_RENDER_PROBE") == "1" && snapshots.Count > 0)
        {
            var (batches, view) = snapshots[snapshots.Count / 2];
            RenderProbe.Run(window.renderer, batches, view, frames);
        }
        var fullReport = Summary(full);
        var bareReport = Summary(bare);
        Console.WriteLine($"units {options.units}, {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, MSAA {(Program.Msaa ? "4x" : "off")}, {frames} frames each");
        Console.WriteLine($"  animated scene : p50 {fullReport.p50:F2} ms  p95 {fullReport.p95:F2} ms  max {fullReport.max:F2} ms  (last frame: {fullDraws} draw calls, {fullInstances} instances, {fullTriangles} triangles, {fullVertices} vertices)");
        Console.WriteLine($"  animated frames on average: {sentInstances / frames} instances, {sentTriangles / frames} triangles");
        Console.WriteLine($"  bare instanced : p50 {bareReport.p50:F2} ms  p95 {bareReport.p95:F2} ms  max {bareReport.max:F2} ms  ({snapshots.Count} frames of the run replayed, {bareInstances / Math.Max(1, frames)} instances a frame on average)");
        Console.WriteLine($"  scene / bare    : {fullReport.p50 / Math.Max(1e-9, bareReport.p50):F2}");
        Console.WriteLine($"  parts drawn with their low-detail stand-in, last frame: {window.renderer.collector.lowDetail}, small details left out: {window.renderer.collector.droppedDetail}, hidden parts left out: {window.renderer.collector.occluded}, hidden shadows: {window.renderer.collector.hiddenShadows} of {window.renderer.collector.shadowCount}");
        Console.WriteLine($"  the drawing thread's own CPU time over the animated frames (update, walk, sending): {drawingCpuMs:F2} ms a frame");
        // A negative start value means the rasteriser threads could not be read, so the line is
        // left out.
        if (rasterStart >= 0) Console.WriteLine($"  the rasteriser threads' CPU time over the animated frames: {rasterCpuMs:F2} ms a frame");
        Console.WriteLine($"  scene walk and batching on the drawing thread (the rest overlaps the drawing): {collect / frames:F2} ms a frame");
        Console.WriteLine($"  the animated frames' phases (ms a frame): {PhaseSplit(frames)}");
        Console.WriteLine($"  managed allocations over the animated frames: {fullAllocated - copiedBytes} bytes");

        // The report mixes spans: wall time covers both clocks, but allocations and frame times
        // come from the animated run alone.
        report.frames = window.framesShown;
        report.gameSeconds = Time.unscaledTime;
        report.wallSeconds = full.wallSeconds + bare.wallSeconds;
        report.allocatedBytes = fullAllocated;
        report.SetFrameTimes(full.frameMs);
        return 0;
    }

    // This frame's batches and view, copied.
    static (List<DrawBatch>, CameraView) Freeze(GameWindow window)
    {
        // ToList runs the query at once, so the batches are copied while this frame is current;
        // left lazy, they would be read only at replay. Opaque batches stay ahead of transparent
        // ones.
        var draws = window.renderer.collector.draws;
        var batches = draws.opaque.Concat(draws.transparent).Select(Copy).ToList();
        // The cast comes before the division: as integers, 1280 / 720 would give an aspect of 1.
        var view = CameraView.From(Camera.main, (float)Raylib.GetRenderWidth() / Raylib.GetRenderHeight());
        return (batches, view);
    }

    static DrawBatch Copy(DrawBatch b)
    {
        // The range makes a new array of just the used entries, as instances may be longer than
        // count. Mesh and texture are shared with the source batch.
        var c = new DrawBatch { instances = b.instances[..b.count], count = b.count };
        c.Set(b.mesh, b.unlit, b.transparent, b.texture);
        return c;
    }

    // Wall time of each frame phase that took any, the drawing included.
    static string PhaseSplit(int frames)
    {
        var parts = new List<string>();
        // Starts at 1, so the phase with value 0 is not listed; a phase added after Destroy would
        // need this bound moved.
        for (int i = 1; i <= (int)FramePhase.Destroy; i++)
        {
            double ms = GameLoop.phaseTicks[i] * 1000.0 / Stopwatch.Frequency / frames;
            // Anything smaller would print as 0.00 with two decimals.
            if (ms >= 0.005) parts.Add($"{((FramePhase)i).ToString().ToLowerInvariant()} {ms:F2}");
        }
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Borrows a throwaway RunReport so the printed percentiles are worked out the same way as
    /// those of the real report.
    /// </summary>
    static (double p50, double p95, double max) Summary(FrameClock c)
    {
        var r = new RunReport();
        r.SetFrameTimes(c.frameMs);
        return (r.frameMsP50, r.frameMsP95, r.frameMsMax);
    }
}
