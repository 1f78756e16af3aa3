using System.CommandLine;
using IslandLegions.Engine;
using IslandLegions.Game;
using IslandLegions.Render;

namespace IslandLegions;

public static class Program
{
    public const float HeadlessStep = 1f / 60f;

    /// <summary>
    /// Multisampling: ISLAND_LEGIONS_MSAA=1 or 0 decides; otherwise on, except where OpenGL is likely to run
    /// in software, which pays dearly for it.
    /// </summary>
    public static bool Msaa => MsaaFrom(Environment.GetEnvironmentVariable("ISLAND_LEGIONS_MSAA"), GraphicsDevices.LikelySoftware);

    internal static bool MsaaFrom(string setting, Func<bool> likelySoftware) => setting switch
    {
        "0" => false,
        "1" => true,
        _ => !likelySoftware(),
    };

    static readonly System.Diagnostics.Stopwatch Trace = System.Diagnostics.Stopwatch.StartNew();
    internal static void Stamp(string what)
    {
        if (Environment.GetEnvironmentVariable("IL_TRACE") == "1")
            Console.Error.WriteLine($"{(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms {what} ({GC.GetTotalAllocatedBytes(false) / 1024} KB allocated)");
    }

    public static int Main(string[] args)
    {
        Stamp("main");
        var root = CommandLine.Build();
        root.SetAction(parse => Run(CommandLine.ToOptions(parse)));
        return root.Parse(args).Invoke();
    }

    /// <summary>Runs the game (or a showcase) with parsed options; returns the process exit code.</summary>
    public static int Run(GameOptions options)
    {
        Stamp("options parsed");
        if (options.dataDir != null)
        {
            Application.persistentDataPath = Path.GetFullPath(options.dataDir);
            Directory.CreateDirectory(Application.persistentDataPath);
        }
        if (options.validateContent) return ValidateContent();
        // Headless frames run back to back: the engine's and the game's code are compiled beside them,
        // from start-up on, by a few threads sharing it out (loading a scene runs much of both for the first time).
        // The engine's goes first: every frame runs its loop, whatever is being played.
        if (options.headless) JitWarmup.StartOnce(typeof(GameLoop).Assembly, typeof(tumbark.managers.GameplayManager).Assembly);

        string first;
        Task<int> configuring = null;
        if (options.demo == "units") first = Demo.UnitsDemo.Register(options.units, options.seed);
        else
        {
            first = tumbark.managers.BootScene.Name;
            // A window takes as long to open as the content takes to read: windowed, do both at once.
            if (!options.headless && !options.bench) configuring = Task.Run(() => Configure(options));
            else if (Configure(options) is int failed and not 0) return failed;
        }
        GameOptions.current = options;
        var report = new RunReport { seed = options.seed };
        RunReport.current = report;
        if (configuring == null) SceneManager.LoadScene(first);

        void Count(Debug.Level level, string _)
        {
            if (level == Debug.Level.Error) report.errors++;
            else if (level == Debug.Level.Warning) report.warnings++;
        }
        Debug.Logged += Count;
        int code;
        try
        {
            code = options.bench ? Bench.RenderBench.Run(options, report)
                : options.headless ? RunHeadless(options, report)
                : RunWindowed(options, report, configuring, first);
        }
        catch (WindowOpenException e)
        {
            Console.Error.WriteLine($"The game cannot open its window: {e.Message}.");
            Console.Error.WriteLine("Start it from a desktop session, or play it without a window with --headless.");
            code = 4;
        }
        catch (Exception e) when (options.report != null)
        {
            // A run that keeps a report still writes it, with the fault counted and logged.
            Debug.LogException(e);
            code = 3;
        }
        finally { Debug.Logged -= Count; }
        if (configuring != null && configuring.Result != 0) return configuring.Result;
        report.stateHash = StateHash.Compute();
        if (options.report != null) report.Save(options.report);
        return code;
    }

    /// <summary>Reads the content and registers the game's scenes; 2 (with the problem printed) when the content is broken.</summary>
    static int Configure(GameOptions options)
    {
        try
        {
            tumbark.managers.GameEntry.Configure(new tumbark.managers.GameStartOptions
            {
                seed = options.seed,
                dev = options.dev,
                bonusLevel = options.bonus is bool on ? (on ? 0 : -1) : null,
            });
        }
        catch (tumbark.managers.ContentException e)
        {
            Console.Error.WriteLine("The game cannot start, its content is broken:");
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        Stamp("configured");
        return 0;
    }

    /// <summary>Checks every file and reference of the content; prints each problem with its place.</summary>
    static int ValidateContent()
    {
        string folder = tumbark.managers.ContentPaths.Resolve();
        var problems = tumbark.managers.ContentValidator.Validate(folder);
        foreach (var p in problems) Console.Error.WriteLine(p);
        if (problems.Count == 0) Console.WriteLine($"content OK: {folder}");
        else Console.Error.WriteLine($"{problems.Count} problem(s) in {folder}");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The frame budget of --frames and --seconds (whichever ends first), or null for no limit.</summary>
    public static int? FrameLimit(GameOptions o)
    {
        int? limit = o.frames;
        if (o.seconds is float s)
        {
            int bySeconds = (int)Math.Ceiling(s / HeadlessStep - 1e-3);
            limit = limit is int f ? Math.Min(f, bySeconds) : bySeconds;
        }
        return limit;
    }

    /// <summary>With --autoplay the bot takes over input: it plays through the same input layer a person uses.</summary>
    static void StartBot(GameOptions options)
    {
        if (!options.autoplay) return;
        var script = new ScriptedInput();
        Input.source = script;
        tumbark.util.AutoPlayer.ForGame(script, options.seed);
    }

    /// <summary>--levels N: the run ends once N levels have finished.</summary>
    static bool LevelsDone(GameOptions options, RunReport report) => options.levels is int n && report.levels.Count >= n;

    static int RunHeadless(GameOptions options, RunReport report)
    {
        Application.isHeadless = true;
        Application.nothingDrawn = true;
        // Headless runs (tests, bots, benchmarks, the soak) never touch the network: the tap-to-start
        // connection check is answered by a stand-in that is always connected.
        Network.current = new FakeNetwork { defaultStatus = 200 };
        int? limit = FrameLimit(options);
        var clock = new FrameClock(limit ?? 36_000);
        int frames = 0;
        StartBot(options);
        // Where each kind of play spends its frames, part by part, for the report.
        GameLoop.timePhases = true;
        Array.Clear(GameLoop.phaseTicks);
        // Start-up's garbage goes before the first frame, as each level's goes after its end; the report
        // counts collections from after it, so the first frame's kind of play is not charged for its pause.
        GC.Collect();
        report.BeginFrames();
        Stamp("headless frames start");
        clock.Start();
        try
        {
            while (!Application.quitRequested && (limit is not int max || frames < max) && !LevelsDone(options, report))
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                GameLoop.Tick(HeadlessStep);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                double ms = clock.Lap();
                report.NoteFrame(ms);
                report.NotePhaseFrame(tumbark.managers.GameplayManager.PlayPhase, Time.unscaledDeltaTime, ms, allocated, GameLoop.phaseTicks);
                // A level just ended: its heap is read after a full collection, outside the frame times.
                if (report.MeasureHeap()) clock.Skip();
            }
        }
        finally
        {
            clock.Stop();
            GameLoop.timePhases = false;
            Fill(report, clock, frames);
        }
        GameLoop.NotifyQuit();
        return 0;
    }

    static int RunWindowed(GameOptions options, RunReport report, Task<int> configuring, string first)
    {
        int? limit = FrameLimit(options);
        // The system network starts finding out whether it is connected while the window opens.
        _ = Network.current;
        Stamp("before window");
        using var window = new GameWindow(msaa: Msaa);
        Stamp("window open");
        if (configuring != null)
        {
            int configured = configuring.GetAwaiter().GetResult();
            if (configured != 0) return configured;
            SceneManager.LoadScene(first);
        }
        Audio.backend = IslandLegions.Render.Audio.RaylibAudioBackend.Open();
        Stamp("audio open");
        StartBot(options);
        bool capture = options.screenshot != null;
        window.fixedStep = capture;
        if (capture) window.ScreenshotAt(options.screenshot, options.screenshotAt);
        var clock = new FrameClock(limit ?? 36_000);
        clock.Start();
        window.Run(() =>
        {
            if (window.framesShown > 0) report.NoteFrame(clock.Lap());
            if (window.framesShown == 1) Stamp("first frame shown");
            return (limit is int max && window.framesShown >= max) || LevelsDone(options, report);
        });
        clock.Stop();
        Fill(report, clock, window.framesShown);
        report.firstFrameMs = window.firstFrameMs;
        if (capture && !window.screenshotSaved)
        {
            Console.Error.WriteLine($"no screenshot was saved to {options.screenshot}");
            return 1;
        }
        return 0;
    }

    static void Fill(RunReport report, FrameClock clock, int frames)
    {
        report.frames = frames;
        report.gameSeconds = Time.unscaledTime;
        report.wallSeconds = clock.wallSeconds;
        report.allocatedBytes = clock.allocatedBytes;
        report.SetFrameTimes(clock.frameMs);
    }
}
