using System.Numerics;
using System.Runtime.InteropServices;
using IslandLegions.Game;
using IslandLegions.Render;
using Raylib_cs;
using EngineMesh = IslandLegions.Engine.Mesh;

namespace IslandLegions.Bench;

/// <summary>
/// Where a frame of the renderer benchmark goes (<c>IL_RENDER_PROBE=1</c>): the triangles of one replayed
/// frame by mesh, then that frame and variants of it drawn bare, each with the drawing thread's own CPU time
/// and the wait in EndDrawing (the swap waits for the rasteriser threads). Variants: an empty frame, the
/// scenery or the crowd alone, the crowd shrunk to points (vertex work and culling only) or moved out of
/// view (vertex work only), every part at its stand-in or a cube, a tenth of each batch.
/// </summary>
static class RenderProbe
{
    public static void Run(SceneRenderer renderer, List<DrawBatch> batches, in CameraView view, int frames)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        using (var meshes = new GpuMeshCache(LitShader.PortableCopies))
        {
            Console.WriteLine("  triangles of one replayed frame, by mesh:");
            var rows = batches.GroupBy(b => b.mesh)
                .Select(g => (mesh: g.Key, count: g.Sum(b => b.count), gpu: meshes.Get(g.Key, g.First().texture != null)))
                .OrderByDescending(r => (long)r.count * r.gpu.trianglesPerCopy);
            foreach (var r in rows)
                Console.WriteLine($"    {r.mesh.name,-24} {r.count,6} x {r.gpu.trianglesPerCopy,3} triangles, {r.gpu.verticesPerCopy,3} vertices = {(long)r.count * r.gpu.trianglesPerCopy,7} triangles");
        }
        Census(batches, view, w, h);
        var v = view;
        var scenery = Copy(batches, b => b.count <= 2);
        var crowd = Copy(batches, b => b.count > 2);
        var points = Copy(batches, b => b.count > 2, m => { m.M11 = m.M12 = m.M13 = m.M21 = m.M22 = m.M23 = m.M31 = m.M32 = m.M33 = 0; return m; });
        var away = Copy(batches, b => b.count > 2, m => { m.M24 -= 1000f; return m; });
        var low = Copy(batches, b => b.count > 2, mesh: MeshLod.Low);
        var cubes = Copy(batches, b => b.count > 2, mesh: _ => EngineMesh.Cube);
        var tenth = Copy(batches, b => b.count > 2);
        foreach (var b in tenth) b.count = Math.Max(1, b.count / 10);

        Console.WriteLine($"  {"drawn bare",-34} {"p50",8} {"p95",8} {"CPU",8} {"raster",8} {"swap",8}   (ms; CPU: the drawing thread's own; raster: the rasteriser threads'; swap: the wait in EndDrawing)");
        Time("empty frame (clear)", frames, null, () => Raylib.ClearBackground(Raylib_cs.Color.SkyBlue));
        Time("empty frame, sky gradient", frames, null, () =>
        {
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.DrawRectangleGradientV(0, 0, w, h, Raylib_cs.Color.Blue, Raylib_cs.Color.SkyBlue);
        });
        foreach (var (name, list) in new[]
        {
            ("one replayed frame", batches), ("its scenery alone", scenery), ("its crowd alone", crowd),
            ("crowd shrunk to points", points), ("crowd moved out of view", away), ("crowd, every part at its stand-in", low),
            ("crowd, every part a cube", cubes), ("crowd, a tenth of each batch", tenth),
        })
            Time(name, frames, renderer, () => renderer.RenderBare(v, list, w, h));
    }

    /// <param name="renderer">The renderer whose triangles and instances to show, or null for none.</param>
    static void Time(string name, int frames, SceneRenderer renderer, Action draw)
    {
        var clock = new FrameClock(frames);
        double swap = 0;
        long cpu0 = ThreadCpuNs();
        double raster0 = RasteriserCpuMs();
        clock.Start();
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            draw();
            Rlgl.DrawRenderBatchActive();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            swap += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            clock.Lap();
        }
        clock.Stop();
        long cpu1 = ThreadCpuNs();
        double raster1 = RasteriserCpuMs();
        var r = new RunReport();
        r.SetFrameTimes(clock.frameMs);
        string cpu = cpu0 < 0 ? "n/a" : ((cpu1 - cpu0) / 1e6 / frames).ToString("F2");
        string raster = raster0 < 0 ? "n/a" : ((raster1 - raster0) / frames).ToString("F2");
        Console.WriteLine($"  {name,-34} {r.frameMsP50,8:F2} {r.frameMsP95,8:F2} {cpu,8} {raster,8} {swap / frames,8:F2}   {(renderer == null ? "" : $"{renderer.trianglesDrawn} triangles, {renderer.instancesDrawn} instances")}");
    }

    // Of the triangles sent, those that face the camera (the ones software OpenGL sets up and bins), and
    // their mean area on screen, by mesh.
    static void Census(List<DrawBatch> batches, in CameraView view, int w, int h)
    {
        Console.WriteLine("  triangles facing the camera, by mesh (mean area in pixels; under one pixel):");
        long allFacing = 0, allSent = 0;
        foreach (var g in batches.GroupBy(b => b.mesh).OrderByDescending(g => g.Sum(b => b.count)))
        {
            var shape = GpuMeshCache.Shape(g.Key);
            var corners = new Vector2[shape.vertexCount];
            long sent = 0, facing = 0, tiny = 0;
            double area = 0;
            foreach (var b in g)
                for (int i = 0; i < b.count; i++)
                {
                    var (world, _) = InstancePacking.Unpack(b.instances[i]);
                    bool behind = false;
                    for (int v = 0; v < shape.vertexCount && !behind; v++)
                        behind = !ViewMath.WorldToScreen(Vector3.Transform(shape.positions[v], world), view.viewProjection, w, h, out corners[v]);
                    if (behind) continue;
                    for (int t = 0; t < shape.triangleCount; t++)
                    {
                        sent++;
                        Vector2 a = corners[3 * t], e1 = corners[3 * t + 1] - a, e2 = corners[3 * t + 2] - a;
                        // On screen (y down) an outward triangle seen from outside winds clockwise.
                        float twice = e1.X * e2.Y - e1.Y * e2.X;
                        if (twice <= 0f) continue;
                        facing++;
                        area += twice * 0.5;
                        if (twice < 2f) tiny++;
                    }
                }
            allFacing += facing;
            allSent += sent;
            Console.WriteLine($"    {g.Key.name,-24} {sent,7} sent {facing,7} facing ({100.0 * facing / Math.Max(1, sent),3:F0} %), {area / Math.Max(1, facing),6:F1} px, {tiny,6} under 1 px");
        }
        Console.WriteLine($"    all {allSent} sent, {allFacing} facing");
    }

    static List<DrawBatch> Copy(List<DrawBatch> batches, Func<DrawBatch, bool> keep, Func<Matrix4x4, Matrix4x4> move = null, Func<EngineMesh, EngineMesh> mesh = null)
    {
        var copies = new List<DrawBatch>();
        foreach (var b in batches.Where(keep))
        {
            var instances = b.instances[..b.count];
            if (move != null) for (int i = 0; i < instances.Length; i++) instances[i] = move(instances[i]);
            var c = new DrawBatch { instances = instances, count = b.count };
            c.Set(mesh?.Invoke(b.mesh) ?? b.mesh, b.unlit, b.transparent, b.texture);
            copies.Add(c);
        }
        return copies;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    /// <summary>
    /// CPU time in milliseconds of this process's software rasteriser threads (llvmpipe's), or -1 where
    /// they cannot be read: the work of shading the pixels, beside the drawing thread's sending.
    /// </summary>
    internal static double RasteriserCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        long ticks = 0;
        bool any = false;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                // Fields after the parenthesised name: state is the first, utime the 12th, stime the 13th.
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(fields[11]) + long.Parse(fields[12]);
                any = true;
            }
            catch (IOException) { } // the thread ended meanwhile
        }
        return any ? ticks * 1000.0 / 100 : -1;
    }

    // CPU time of the calling thread in nanoseconds, or -1 where it cannot be read.
    internal static long ThreadCpuNs()
    {
        const int ThreadCpuClock = 3;
        if (!OperatingSystem.IsLinux()) return -1;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.seconds * 1_000_000_000L + t.nanoseconds : -1;
    }
}
