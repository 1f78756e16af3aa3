/*
 * Runs the program from headless command lines and checks its exit code, its JSON report and the
 * engine state it leaves. Most tests use RunInProcess, which calls Program.Main inside the test
 * process, so statics such as SceneManager and Application can be read afterwards. Tests that need
 * a fresh process, a real window attempt or the text on stderr start the built dll with RunChild.
 * Engine state is static, so it is reset around each test and again before each in-process run.
 */
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using System.Text.Json;
using IslandLegions.Engine;
using IslandLegions.Game;

namespace IslandLegions.Tests;

public class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share this folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), $"il-app-{Guid.NewGuid():N}");

    public HeadlessRunTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The command line is split at spaces, so no argument may contain one, the temporary path
    /// included. The exit code is handed out unchecked, but a run that writes no report fails here
    /// when the file is read.
    /// </summary>
    JsonElement RunInProcess(string args, out int code)
    {
        // One test may run the program several times, and a later run must not start with the
        // scenes and statics of the one before.
        EngineRuntime.Reset();
        string report = Path.Combine(_dir, $"{Guid.NewGuid():N}.json");
        code = Program.Main($"{args} --report {report}".Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    [Fact]
    public void A_headless_run_stops_on_time_and_writes_the_report()
    {
        var r = RunInProcess("--headless --seed 7 --seconds 2 --demo units --units 20", out int code);
        Assert.Equal(0, code);
        Assert.True(Application.isHeadless);
        Assert.Equal(7, r.GetProperty("seed").GetInt32());
        // Two seconds come to 120 frames because headless time moves 1/60 s a frame, whatever the
        // real speed.
        Assert.Equal(120, r.GetProperty("frames").GetInt32());
        Assert.Equal(2.0, r.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.True(r.GetProperty("wallSeconds").GetDouble() > 0);
        Assert.True(r.GetProperty("allocatedBytes").GetInt64() >= 0);
        var ms = r.GetProperty("frameMs");
        double p50 = ms.GetProperty("p50").GetDouble(), p95 = ms.GetProperty("p95").GetDouble(), max = ms.GetProperty("max").GetDouble();
        Assert.True(p50 > 0 && p50 <= p95 && p95 <= max, $"{p50} {p95} {max}");
        Assert.Equal(JsonValueKind.Array, r.GetProperty("levels").ValueKind);
    }

    [Fact]
    public void Runs_with_the_same_seed_agree_and_other_seeds_differ()
    {
        // The hash is compared between runs, never with a stored value, so a change to the game's
        // rules does not break this test as long as runs stay repeatable.
        string Hash(int seed) => RunInProcess($"--headless --seed {seed} --frames 200 --demo units --units 30", out _).GetProperty("stateHash").GetString();
        string a = Hash(3), b = Hash(3), c = Hash(4);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);

        // The game itself: ten seconds through boot, loader and into the level, twice.
        string Game(int seed) => RunInProcess($"--headless --seed {seed} --seconds 10 --data-dir {Path.Combine(_dir, "g" + Guid.NewGuid().ToString("N"))}", out _).GetProperty("stateHash").GetString();
        // Game makes a new data folder on each call; with a shared one, progress saved by the
        // first run could change the second.
        Assert.Equal(Game(7), Game(7));
    }

    [Fact]
    public void An_autoplayed_level_is_reported_by_kind_of_play()
    {
        var r = RunInProcess($"--headless --autoplay --levels 1 --seed 5 --data-dir {Path.Combine(_dir, "p")}", out int code);
        Assert.Equal(0, code);
        var phases = r.GetProperty("phases").EnumerateArray().ToList();
        // Each kind once, in the order a level goes through them.
        Assert.Equal(new[] { "loading", "menu", "track", "battle" }, phases.Select(p => p.GetProperty("name").GetString()).Take(4));
        // The sum takes in all phases, also those after the first four, so a frame counted twice
        // or left out of every phase shows up here.
        Assert.Equal(r.GetProperty("frames").GetInt32(), phases.Sum(p => p.GetProperty("frames").GetInt32()));
        // Compared to one decimal only, since each phase's time may be rounded before it is added.
        Assert.Equal(r.GetProperty("gameSeconds").GetDouble(), phases.Sum(p => p.GetProperty("gameSeconds").GetDouble()), 1);
        // Wall time has only an upper bound: time spent between phases may belong to none of them.
        // The extra millisecond absorbs rounding.
        Assert.True(phases.Sum(p => p.GetProperty("wallSeconds").GetDouble()) <= r.GetProperty("wallSeconds").GetDouble() + 1e-3);
        foreach (var p in phases)
        {
            Assert.True(p.GetProperty("frames").GetInt32() > 0);
            Assert.InRange(p.GetProperty("allocatingFrames").GetInt32(), 0, p.GetProperty("frames").GetInt32());
            // An allocating frame allocates at least one byte, so 40 such frames need at least 40
            // bytes.
            Assert.True(p.GetProperty("allocatedBytes").GetInt64() >= p.GetProperty("allocatingFrames").GetInt32());
            // The parts of the frame (controller moves aside: they run inside the other parts) add up to no more than the frames took.
            var parts = p.GetProperty("partSeconds").EnumerateObject().Where(q => q.Name != "controllerMoves").Sum(q => q.Value.GetDouble());
            Assert.InRange(parts, 0, p.GetProperty("wallSeconds").GetDouble() + 1e-3);
            // Compile time is counted from the first frame on, inside the frames that paid it.
            Assert.InRange(p.GetProperty("jitSeconds").GetDouble(), 0, p.GetProperty("wallSeconds").GetDouble() + 1e-3);
        }
        // Single also fails the test if the track phase is missing or listed twice.
        var track = phases.Single(p => p.GetProperty("name").GetString() == "track").GetProperty("partSeconds");
        Assert.True(track.GetProperty("fixed").GetDouble() > 0 && track.GetProperty("update").GetDouble() > 0);
    }

    [Fact]
    public void The_game_boots_headless_into_its_first_scene()
    {
        var r = RunInProcess("--headless --frames 10", out int code);
        Assert.Equal(0, code);
        // The active scene can be read here because the run took place in this process and nothing
        // has reset the engine since.
        Assert.Equal(tumbark.managers.BootScene.Name, SceneManager.activeScene.name);
        Assert.Equal(10, r.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void The_data_folder_option_is_created_and_used()
    {
        string data = Path.Combine(_dir, "data");
        RunInProcess($"--headless --frames 1 --data-dir {data}", out _);
        Assert.True(Directory.Exists(data));
        // The expected path is made absolute, so the comparison is between full paths.
        Assert.Equal(Path.GetFullPath(data), Application.persistentDataPath);
    }

    [Fact]
    public void The_built_program_runs_as_a_process_and_refuses_bad_arguments()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "IslandLegions.dll");
        string report = Path.Combine(_dir, "child.json");
        var (ok, _) = RunChild(dll, $"--headless --frames 30 --report {report}");
        Assert.Equal(0, ok);
        Assert.Equal(30, JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("frames").GetInt32());

        // A negative frame count has to be turned down with a message on stderr as well as a
        // failing exit code.
        var (bad, stderr) = RunChild(dll, "--frames -3");
        Assert.NotEqual(0, bad);
        Assert.Contains("negative", stderr);
    }

    [Fact]
    public void A_display_that_takes_no_window_is_a_clear_message_not_a_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A display number no server here answers on.
        int free = Enumerable.Range(900, 99).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        string dll = Path.Combine(AppContext.BaseDirectory, "IslandLegions.dll");
        // Without --headless the program tries to open a window. DISPLAY is changed for the child
        // only, so other tests keep the real one.
        var (code, stderr) = RunChild(dll, $"--data-dir {Path.Combine(_dir, "data")} --seconds 1", ("DISPLAY", $":{free}"));
        // The exact code tells this handled failure from an unhandled exception, which would end
        // the process with another one.
        Assert.Equal(4, code);
        Assert.Contains("cannot open its window", stderr);
        Assert.Contains($"display :{free} after", stderr);
    }

    [Fact]
    public void Content_validation_checks_the_module_files_in_a_fresh_process()
    {
        // The program and a copy of its content side by side, so the copy can be spoilt.
        string app = Path.Combine(_dir, "app");
        Directory.CreateDirectory(app);
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory))
        {
            string name = Path.GetFileName(f);
            // The prefix also brings along the runtime configuration that dotnet looks for beside
            // the dll.
            if (name.StartsWith("IslandLegions", StringComparison.Ordinal) || name is "Raylib-cs.dll" or "System.CommandLine.dll")
                File.Copy(f, Path.Combine(app, name));
        }
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(app, "content"));
        string dll = Path.Combine(app, "IslandLegions.dll");
        // The unspoilt copy must pass first; otherwise the failure below could come from an
        // incomplete copy and not from the edit.
        var (good, goodErr) = RunChild(dll, "--validate-content");
        Assert.True(good == 0, goodErr);

        // GetFiles promises no order, so the names are sorted to spoil the same module on every
        // machine.
        string module = Directory.GetFiles(Path.Combine(app, "content", "modules"), "*.json").Order()
            .First(f => File.ReadAllText(f).Contains("\"gates\""));
        // Only a quoted word changes, so the file is still valid JSON and the complaint has to
        // come from the content check, not from the parser.
        File.WriteAllText(module, File.ReadAllText(module).Replace("\"gates\"", "\"gatez\""));
        var (bad, badErr) = RunChild(dll, "--validate-content");
        Assert.NotEqual(0, bad);
        Assert.Contains($"modules/{Path.GetFileName(module)}", badErr);
        Assert.Contains("unknown item kind \"gatez\"", badErr);
    }

    /// <summary>
    /// Copies the files of this level, then calls itself for each subfolder. A file already present
    /// in the target makes File.Copy throw.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// Starts the dll under dotnet and returns its exit code with all it wrote to stderr. The dll
    /// path is quoted here, but args goes in as it stands, so callers must quote any value that
    /// holds a space.
    /// </summary>
    static (int code, string stderr) RunChild(string dll, string args, params (string name, string value)[] environment)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // These are set on top of the environment the child inherits from the test process.
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException(args); }
        return (p.ExitCode, err);
    }
}
