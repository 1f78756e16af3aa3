using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using Vantor;

// Headless frame time of a castle battle: an army of N shipped player bodies against N shipped garrison
// enemies on open ground, both sides in battle (Attack_2), for a number of 1/60 s frames.
// Usage: IslandLegions.CastleBench [--sizes 100,500,1000] [--frames N] [--warmup N] [--seed N] [--state Attack_2|Idle]
// (--state Idle measures the standing crowd alone: bodies, animators, bars, physics.)

var sizes = new List<int> { 100, 500, 1000 };
int frames = 600, warmup = 120, seed = 7;
var state = State.Attack_2;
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
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

Battle(200, 240, 0, seed, state); // let the JIT settle before anything is measured
Console.WriteLine("army  enemies  frames   p50 ms   p95 ms   max ms   mean ms  | left: army enemies");
foreach (int n in sizes)
{
    var (times, army, enemies) = Battle(n, frames, warmup, seed, state);
    times.Sort();
    double P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))];
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5} {1,8} {2,7} {3,8:0.000} {4,8:0.000} {5,8:0.000} {6,9:0.000}  | {7,5} {8,7}",
        n, n, times.Count, P(0.5), P(0.95), times[^1], times.Average(), army, enemies));
}
return 0;

static (List<double> times, int army, int enemies) Battle(int n, int frames, int warmup, int seed, State state)
{
    Debug.WriteToConsole = false;
    EngineRuntime.Reset();
    Settings.store = new MemorySettingsStore();
    Application.isHeadless = true;
    GameEntry.Configure(new GameStartOptions { seed = seed });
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
    for (int f = 0; f < warmup + frames; f++)
    {
        sw.Restart();
        GameLoop.Tick(1f / 60f);
        sw.Stop();
        if (f >= warmup) times.Add(sw.Elapsed.TotalMilliseconds);
    }
    return (times, gm.playersList.Count, gm.enemiesList.Count);
}
