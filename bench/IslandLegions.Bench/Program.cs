/*
 * Runs a set of idle behaviours and endlessly looping tweens for a warm-up, then times each
 * further frame and counts what the calling thread allocates meanwhile. Options come first, then
 * an engine reset, scene, warm-up, measurement and report. The exit code is the verdict: 0 when
 * the measured frames allocated nothing, 1 when they did, 2 for an unknown option.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using IslandLegions.Engine;

// Per-frame cost of the engine core with a crowd of idle behaviours and a set of looping tweens.
// Usage: IslandLegions.Bench [--behaviours N] [--tweens N] [--warmup N] [--frames N]

int behaviours = 2000, tweens = 500, warmup = 300, frames = 1000;
// Options are read as name and value pairs, so a last name without a value is ignored.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int n = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--behaviours": behaviours = n; break;
        case "--tweens": tweens = n; break;
        case "--warmup": warmup = n; break;
        case "--frames": frames = n; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

Debug.WriteToConsole = false;
EngineRuntime.Reset();
SceneManager.CreateEmptyScene("bench");

for (int i = 0; i < behaviours; i++)
    new GameObject("idle " + i).AddComponent<Idler>();

float sink = 0f;
Action<float> setter = v => sink = v; // one delegate for every value tween
for (int i = 0; i < tweens; i++)
{
    var t = new GameObject("tweened " + i).transform;
    // Spreads the tweens evenly over four kinds: 500 give 125 of each. All loop forever, so none
    // ends during the run.
    switch (i % 4)
    {
        case 0: t.TweenMove(new Vector3(i, 1f, 0f), 0.7f).SetLoops(-1, LoopType.Yoyo); break;
        case 1: t.TweenLocalRotate(new Vector3(0f, 360f, 0f), 1.3f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1); break;
        case 2: t.TweenScale(1.5f, 0.4f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
        default: Tweens.Value(0f, 1f, 0.9f, setter).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(t); break;
    }
}

const float dt = 1f / 60f;
GameLoop.Run(warmup, dt);

// Created before the byte count is read, so the array itself is not counted.
var ms = new double[frames];
long before = GC.GetAllocatedBytesForCurrentThread();
int gcBefore = GC.CollectionCount(0);
for (int f = 0; f < frames; f++)
{
    long start = Stopwatch.GetTimestamp();
    GameLoop.Tick(dt);
    ms[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}
// Read before the sorting and printing below, whose own allocations would otherwise count against
// the frames.
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
int collections = GC.CollectionCount(0) - gcBefore;

Array.Sort(ms);
double mean = ms.Average();
// Nearest rank in the sorted times: 1000 frames give index 949.
double p95 = ms[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.95) - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"behaviours {behaviours}, tweens {tweens} (live {Tweens.Count}), {frames} frames after {warmup} warm-up"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"frame ms: mean {mean:0.000}, p50 {ms[frames / 2]:0.000}, p95 {p95:0.000}, max {ms[^1]:0.000}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"allocated: {allocated} bytes in total, {allocated / (double)frames:0.##} bytes per frame, gen-0 collections {collections}"));
GC.KeepAlive(sink);
return allocated == 0 ? 0 : 1;

/// <summary>An idle behaviour: a trivial Update, as most scene objects have.</summary>
sealed class Idler : Behaviour
{
    float _t;
    protected override void Update() => _t += Time.deltaTime;
}
