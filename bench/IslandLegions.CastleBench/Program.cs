using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using Vantor;

// Headless frame time of a castle battle: an army of N shipped player bodies against N shipped garrison
// enemies on open ground, both sides in battle (Attack_2), for a number of 1/60 s frames.
// Usage: IslandLegions.CastleBench [--sizes 100,500,1000] [--frames N] [--warmup N] [--seed N] [--state Attack_2|Idle] [--alloc-types on] [--cycles N] [--play FRAMES] [--threads N]
// (--threads N: threads the engine's parallel passes may use, 1 for none; the units left must not change with it)
// (--passes on: each parallel pass of the measured frames, timed: see PrintPasses)
// (--cycles N: bytes one deactivate/reactivate of a unit body costs, as pools do, averaged over N)
// (--state Idle measures the standing crowd alone: bodies, animators, bars, physics.)
// Each size also prints where a frame goes: fixed-step behaviours, the physics step, Update, controller
// moves (inside the fixed step and Update), animators, LateUpdate and the rest of the frame.

var sizes = new List<int> { 100, 500, 1000 };
int frames = 600, warmup = 120, seed = 7;
var state = State.Attack_2;
AllocationSampler sampler = null;
ParallelPassProbe passes = null;
int cycles = 0, playFrames = 0;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    string v = args[i + 1];
    switch (args[i])
    {
        case "--sizes": sizes = v.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList(); break;
        case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
        case "--warmup": warmup = int.Parse(v, CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(v, CultureInfo.InvariantCulture); break;
        case "--state": state = Enum.Parse<State>(v, true); break;
        case "--play": playFrames = int.Parse(v, CultureInfo.InvariantCulture); break;
        case "--cycles": cycles = int.Parse(v, CultureInfo.InvariantCulture); break;
        case "--alloc-types": if (v == "on") sampler = new AllocationSampler(); break;
        case "--passes": if (v == "on") passes = new ParallelPassProbe(); break;
        case "--threads": ParallelWork.threads = int.Parse(v, CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

if (playFrames > 0)
{
    AllocationSampler.current = sampler;
    Play(playFrames, seed);
    if (sampler != null)
        foreach (var (type, b) in sampler.bytesByType.OrderByDescending(kv => kv.Value).Take(15)) Console.WriteLine($"      {b / 1024,8} KB sampled  {type}");
    return 0;
}
if (cycles > 0)
{
    AllocationSampler.current = sampler;
    Cycle(cycles, seed);
    if (sampler != null)
        foreach (var (type, b) in sampler.bytesByType.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"      {b / 1024,8} KB sampled  {type}");
    return 0;
}
Battle(200, 240, 0, seed, state); // let the JIT settle before anything is measured
Console.WriteLine($"threads {ParallelWork.threads}");
Console.WriteLine("army  enemies  frames   p50 ms   p95 ms   max ms   mean ms  B/frame | left: army enemies");
foreach (int n in sizes)
{
    if (sampler != null) { sampler.bytesByType.Clear(); AllocationSampler.current = sampler; }
    var (times, army, enemies, bytes, phases) = Battle(n, frames, warmup, seed, state, passes);
    if (sampler != null)
    {
        sampler.on = false;
        foreach (var (type, b) in sampler.bytesByType.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"      {b / 1024,8} KB sampled  {type}");
    }
    times.Sort();
    double P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))];
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5} {1,8} {2,7} {3,8:0.000} {4,8:0.000} {5,8:0.000} {6,9:0.000} {7,8:0} | {8,5} {9,7}",
        n, n, times.Count, P(0.5), P(0.95), times[^1], times.Average(), bytes, army, enemies));
    Console.WriteLine("      per frame, ms: " + string.Join("  ", phases.Select(p => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.000}", p.name, p.ms))));
    if (passes != null) PrintPasses(passes, times.Count, times.Average());
}
return 0;

// --play FRAMES: the game itself, autoplayed headless from the boot scene, with the bytes of every
// 600-frame stretch (level loads included) so steady stretches stand out.
static void Play(int frames, int seed)
{
    Headless(seed);
    Network.current = new FakeNetwork { defaultStatus = 200 };
    SceneManager.LoadScene(BootScene.Name);
    var script = new ScriptedInput();
    Input.source = script;
    tumbark.util.AutoPlayer.ForGame(script, seed);
    long stretch = GC.GetAllocatedBytesForCurrentThread();
    for (int f = 1; f <= frames; f++)
    {
        if (f == 600 && AllocationSampler.current != null) AllocationSampler.current.on = true;
        GameLoop.Tick(1f / 60f);
        if (f % 600 == 0)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"frames {f - 599,6}-{f,6}: {(now - stretch) / 600.0,8:0} B/frame  scene {SceneManager.activeScene.name}");
            stretch = now;
        }
    }
}

// A fresh engine for a headless run that draws nothing, with the game configured for the seed.
static void Headless(int seed)
{
    Debug.WriteToConsole = false;
    EngineRuntime.Reset();
    Settings.store = new MemorySettingsStore();
    Application.isHeadless = true;
    Application.nothingDrawn = true;
    GameEntry.Configure(new GameStartOptions { seed = seed });
}

static int Cycle(int n, int seed)
{
    Headless(seed);
    SceneManager.CreateEmptyScene("cycle-bench");
    new GameObject("DataManager").AddComponent<DataManager>();
    var config = DataManager.Instance.gameConfig;
    var body = EngineObject.Instantiate(config.mainCharacters[0].main);
    GameLoop.Tick(1f / 60f);
    for (int i = 0; i < 50; i++) { body.SetActive(false); body.SetActive(true); }
    long before = GC.GetAllocatedBytesForCurrentThread();
    if (AllocationSampler.current != null) AllocationSampler.current.on = true;
    for (int i = 0; i < n; i++) { body.SetActive(false); body.SetActive(true); }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    if (AllocationSampler.current != null) AllocationSampler.current.on = false;
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "unit body: {0:0.#} bytes per deactivate/reactivate ({1} cycles)", (double)bytes / n, n));
    // Which parts of it allocate: each behaviour disabled and enabled alone.
    var parts = new List<Behaviour>();
    body.GetComponentsInChildren(parts, true);
    foreach (var b in parts)
    {
        b.enabled = false; b.enabled = true;
        long at = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { b.enabled = false; b.enabled = true; }
        long each = (GC.GetAllocatedBytesForCurrentThread() - at) / 100;
        if (each > 0) Console.WriteLine($"   {b.GetType().Name} on '{b.gameObject.name}': {each} bytes per disable/enable");
    }
    return 0;
}

// Per body of a parallel pass, over the measured frames: passes a frame (and of them run on one thread),
// items a pass, microseconds a pass (wall), the calling thread's work before it since the last pass
// (gap), release to the first and the last helper starting, the last slice's end to the caller going on,
// the caller waiting for the helpers, slowest thread's share against the mean (imbalance), helpers asleep
// when woken and helpers that got no slice, per pass; then each thread's share of the work.
static void PrintPasses(ParallelPassProbe probe, int frames, double frameMs)
{
    double Us(long ticks, long per) => per > 0 ? ticks * 1e6 / System.Diagnostics.Stopwatch.Frequency / per : 0;
    var inv = CultureInfo.InvariantCulture;
    Console.WriteLine("      pass                              /frame inline  items  wall us  work us   gap us  start1 us startN us  end us  wait us  imbal  asleep  idle");
    double inPasses = 0;
    foreach (var s in probe.sites)
    {
        long spread = s.passes - s.inline;
        inPasses += Us(s.wall, frames);
        double mean = s.used > 0 ? (double)s.busy / s.used : 0;
        double imbal = spread > 0 && mean > 0 ? (double)s.slowestBusy / spread / (s.busy / (double)s.used) : 1;
        Console.WriteLine(string.Format(inv, "      {0,-34} {1,5:0.00} {2,6:0.00} {3,6:0} {4,8:0.0} {13,8:0.0} {5,8:0.0} {6,9:0.0} {7,9:0.0} {8,7:0.0} {9,8:0.0} {10,6:0.00} {11,7:0.00} {12,5:0.00}",
            s.name.Length > 34 ? s.name[..34] : s.name, (double)s.passes / frames, (double)s.inline / Math.Max(1, s.passes), (double)s.items / Math.Max(1, s.passes),
            Us(s.wall, s.passes), Us(s.gapBefore, s.passes), Us(s.toFirstStart, spread), Us(s.toLastStart, spread), Us(s.lastEndToReturn, spread), Us(s.callerWait, spread),
            imbal, (double)s.asleep / Math.Max(1, spread), (double)s.idle / Math.Max(1, spread), Us(s.busy, s.passes)));
        if (spread > 0)
            Console.WriteLine("        share by thread: " + string.Join(" ", s.busyBy.TakeWhile((b, i) => i == 0 || b > 0).Select(b => string.Format(inv, "{0:0.00}", s.busy > 0 ? (double)b / s.busy : 0))));
    }
    Console.WriteLine(string.Format(inv, "      in passes {0:0.000} ms a frame, the calling thread alone {1:0.000} ms (frame {2:0.000} ms)", inPasses / 1000, frameMs - inPasses / 1000, frameMs));
}

static (List<double> times, int army, int enemies, double bytesPerFrame, List<(string name, double ms)> phases) Battle(int n, int frames, int warmup, int seed, State state, ParallelPassProbe passes = null)
{
    Headless(seed);
    SceneManager.CreateEmptyScene("castle-bench");
    new GameObject("DataManager").AddComponent<DataManager>();
    var gmTemplate = GameObject.CreateTemplate("GameplayManager");
    gmTemplate.AddComponent<GameplayManager>().mode = Mode.Canon; // no track: the battle alone
    var gm = EngineObject.Instantiate(gmTemplate).GetComponent<GameplayManager>();
    gm.mode = Mode.Run;
    gm._playerInput = new GameObject("Input").AddComponent<PlayerInput>();
    GameplayManager.MainMenu = false;
    GameplayManager.Run = true;
    var config = DataManager.Instance.gameConfig;
    // Long-lived armies: the fight goes on for the whole measurement.
    var ground = new GameObject("Ground").AddComponent<BoxCollider>();
    ground.size = new Vector3(400, 1, 400);
    ground.transform.position = new Vector3(0, -0.5f, 0);

    int cols = (int)MathF.Ceiling(MathF.Sqrt(n));
    for (int i = 0; i < n; i++)
    {
        var p = EngineObject.Instantiate(config.mainCharacters[0].main);
        var pc = p.GetComponent<PlayerController>();
        pc.state = state;
        pc.id = 0;
        p.GetComponent<Character>().SetPos(new Vector3((i % cols - cols / 2f) * 1.2f, 0, -4f - (i / cols) * 1.2f), Quaternion.Identity);
        gm.AddPlayer(pc);

        var e = EngineObject.Instantiate(config.enemyTemplate);
        e.GetComponent<EnemyController>().state = state;
        e.GetComponent<Character>().SetPos(new Vector3((i % cols - cols / 2f) * 1.2f, 0, 4f + (i / cols) * 1.2f), Rotations.Euler(0, 180, 0));
    }
    var times = new List<double>(frames);
    var sw = new Stopwatch();
    // Timed from the start, so the bodies are known before the measured frames (counted from their first).
    ParallelWork.probe = passes;
    long allocated = 0;
    for (int f = 0; f < warmup + frames; f++)
    {
        if (f == warmup)
        {
            allocated = GC.GetAllocatedBytesForCurrentThread();
            if (AllocationSampler.current != null) AllocationSampler.current.on = true;
            Array.Clear(GameLoop.phaseTicks);
            GameLoop.timePhases = true;
            passes?.Clear();
        }
        sw.Restart();
        GameLoop.Tick(1f / 60f);
        sw.Stop();
        if (f >= warmup) times.Add(sw.Elapsed.TotalMilliseconds);
    }
    allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
    GameLoop.timePhases = false;
    ParallelWork.probe = null;
    return (times, gm.playersList.Count, gm.enemiesList.Count, frames > 0 ? (double)allocated / frames : 0, Phases(frames));
}

// Where a frame goes: fixed-step behaviours (with the controller moves they make), the physics step,
// Update (with its moves), animators, LateUpdate and the rest.
static List<(string name, double ms)> Phases(int frames)
{
    var t = GameLoop.phaseTicks;
    double Ms(long ticks) => frames > 0 ? ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / frames : 0;
    long named = t[(int)FramePhase.Fixed] + t[GameLoop.PhysicsStepSlot] + t[(int)FramePhase.Update] + t[(int)FramePhase.Animation] + t[(int)FramePhase.LateUpdate];
    long all = 0;
    for (int i = 0; i < GameLoop.PhysicsStepSlot + 1; i++) all += t[i];
    return new()
    {
        ("fixed", Ms(t[(int)FramePhase.Fixed])),
        ("physics", Ms(t[GameLoop.PhysicsStepSlot])),
        ("update", Ms(t[(int)FramePhase.Update])),
        ("(moves)", Ms(t[GameLoop.ControllerMovesSlot])),
        ("animation", Ms(t[(int)FramePhase.Animation])),
        ("late", Ms(t[(int)FramePhase.LateUpdate])),
        ("other", Ms(all - named)),
    };
}

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type: --alloc-types.</summary>
sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    public readonly Dictionary<string, long> bytesByType = new();
    public bool on;
    public static AllocationSampler current;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        int a = e.PayloadNames.IndexOf("AllocationAmount");
        if (i < 0 || a < 0) return;
        string type = e.Payload[i]?.ToString() ?? "?";
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + Convert.ToInt64(e.Payload[a]);
    }
}

