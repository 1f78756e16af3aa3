using System.Diagnostics;
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.PhysicsBench;

/// <summary>
/// A crowd on a track: N capsules (each with a recruit trigger child) run forward through gates,
/// boost pads, obstacles and between side walls. Times each fixed step and counts its allocations.
/// Usage: IslandLegions.PhysicsBench [--units N] [--steps N] [--warmup N] [--no-child-triggers] [--weave] [--trigger-radius R] [--idle]
/// [--queued] [--threads N]
/// (--idle: the units stand still, which shows what the frame loop itself costs and allocates;
/// --queued: the units queue their moves, resolved together after the fixed-step behaviours, on N threads, 0 = automatic).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int units = Arg(args, "--units", 1000);
        int steps = Arg(args, "--steps", 1000);
        int warmup = Arg(args, "--warmup", 200);
        bool childTriggers = !args.Contains("--no-child-triggers");
        bool weave = args.Contains("--weave");
        Counter.idle = args.Contains("--idle");
        Counter.queued = args.Contains("--queued");
        int threads = Arg(args, "--threads", 0);
        if (threads > 0) ParallelWork.threads = threads;

        EngineRuntime.Reset();
        IslandLegions.Engine.Debug.WriteToConsole = false;
        SceneManager.CreateEmptyScene("bench");
        var track = TrackBuilder.Build(length: 400f);
        float radius = float.TryParse(ArgText(args, "--trigger-radius"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out float r) ? r : 0.45f;
        var crowd = TrackBuilder.Crowd(units, childTriggers, weave, radius);
        Console.WriteLine($"{units} controllers{(childTriggers ? " each with a trigger child" : "")}, {(weave ? "each steering on its own" : "shared steering")}{(Counter.queued ? $", moves queued ({ParallelWork.threads} threads)" : "")}; " +
            $"{PhysicsCounts()} colliders in the world, {track} track pieces");

        const float dt = 0.02f;
        for (int i = 0; i < warmup; i++) GameLoop.Tick(dt);

        var times = new double[steps];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var sw = new Stopwatch();
        Counter.moveTicks = Counter.moveBytes = 0;
        // Queued moves are timed by the frame loop, around each batch.
        GameLoop.timePhases = Counter.queued;
        Array.Clear(GameLoop.phaseTicks);
        for (int i = 0; i < steps; i++)
        {
            sw.Restart();
            GameLoop.Tick(dt);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int gcs = GC.CollectionCount(0) - gcBefore;

        if (Counter.queued) Counter.moveTicks = GameLoop.phaseTicks[GameLoop.ControllerMovesSlot];
        double moveMs = Counter.moveTicks * 1000.0 / Stopwatch.Frequency / steps;
        Array.Sort(times);
        double mean = times.Average();
        double p50 = times[steps / 2], p95 = times[(int)(steps * 0.95)], max = times[^1];
        float front = crowd.Max(c => c.transform.position.Z), back = crowd.Min(c => c.transform.position.Z);
        int grounded = crowd.Count(c => c.isGrounded);
        Console.WriteLine($"step ms: mean {mean:F3}  p50 {p50:F3}  p95 {p95:F3}  max {max:F3}  (of which controller moves {moveMs:F3})");
        Console.WriteLine($"allocated per step: {(double)allocated / steps:F1} bytes in all, {(double)Counter.moveBytes / steps:F1} inside controller moves; gen0 collections {gcs}");
        Console.WriteLine($"crowd: front z {front:F1}, back z {back:F1}, grounded {grounded}/{units}, trigger entries {Counter.entries}, hits {Counter.hits}");
        Console.WriteLine($"goal, a mean step under 2 ms: {(mean < 2.0 ? "met" : "not met")}");
        return 0;
    }

    static string PhysicsCounts() => Physics.OverlapSphere(new Vector3(0, 0, 200), 1000f, Physics.AllLayers, QueryTriggerInteraction.Collide).Length.ToString();

    static string ArgText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
