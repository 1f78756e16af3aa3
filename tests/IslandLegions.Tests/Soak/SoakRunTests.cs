/*
 * Runs the program inside the test process and reads from its JSON report how levels went, whether
 * counts grew and how errors were recorded. Soak starts a bot-played run, insists on exit code 0
 * and returns the report, whose last level is then compared with its second. The error test plants
 * a fault first and calls Program.Main itself, because one of its cases must end with another
 * code. Engine state is static, so the constructor and Dispose reset it around each test.
 */
using System.Text.Json;
using IslandLegions.Engine;
using IslandLegions.Game;

namespace IslandLegions.Tests;

/// <summary>A short soak in the test process: the bot plays a few levels through every screen.</summary>
public class SoakRunTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), $"il-soak-{Guid.NewGuid():N}");

    public SoakRunTests()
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

    JsonElement Soak(string extra, int levels)
    {
        string report = Path.Combine(_dir, $"{Guid.NewGuid():N}.json");
        // A new data folder for each run, so that no saved progress carries over from another.
        string data = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        // The frame limit ends a run in which the bot gets stuck before its last level. Empty
        // entries are dropped because an empty extra leaves two spaces in a row.
        int code = Program.Main($"--headless --autoplay --levels {levels} --seed 3 {extra} --frames 60000 --data-dir {data} --report {report}"
            .Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(0, code);
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement;
    }

    // Counts that a leak makes grow from level to level whatever the level's content. Objects kept across loads
    // (pooled effects and sounds) grow until the pools hold the most a level needs at once — a castle battle
    // more than a plain track — so over a few levels they only get a ceiling; bench/soak.sh compares replays.
    static readonly string[] SteadyCounts = { "poolKeys", "templatePoolSpawned", "coroutines", "tweens" };
    const int PersistentObjectsCeiling = 2000;

    /// <summary>
    /// Each row gives extra arguments, the number of levels to play and the kinds a level may be,
    /// separated by spaces.
    /// </summary>
    [Theory]
    [InlineData("", 4, "island castle")]
    [InlineData("--bonus", 3, "cannon")]
    public void A_few_levels_play_through_without_errors_and_their_counts_hold(string extra, int count, string kinds)
    {
        var r = Soak(extra, count);
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        var levels = r.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal(count, levels.Count);
        foreach (var l in levels)
        {
            Assert.Contains(l.GetProperty("kind").GetString(), kinds.Split(' '));
            Assert.Contains(l.GetProperty("result").GetString(), new[] { "win", "lose" });
            // The peak can never be below what is left at the end, whether the level was won or
            // lost.
            Assert.True(l.GetProperty("armyMax").GetInt32() >= l.GetProperty("armyEnd").GetInt32());
            Assert.True(l.GetProperty("frames").GetInt32() > 60, "a level lasts more than a second");
            var ms = l.GetProperty("frameMs");
            double p50 = ms.GetProperty("p50").GetDouble(), p95 = ms.GetProperty("p95").GetDouble(), max = ms.GetProperty("max").GetDouble();
            Assert.True(p50 > 0 && p50 <= p95 && p95 <= max, $"{p50} {p95} {max}");
            Assert.True(l.GetProperty("allocatedBytes").GetInt64() > 0);
            Assert.True(l.GetProperty("objects").GetInt32() > 0 && l.GetProperty("behaviours").GetInt32() > 0);
            Assert.True(l.GetProperty("heapBytes").GetInt64() > 0);
        }
        // Indices run on with each win; a lost level is played again.
        for (int i = 1; i < levels.Count; i++)
        {
            int step = levels[i].GetProperty("index").GetInt32() - levels[i - 1].GetProperty("index").GetInt32();
            Assert.Equal(levels[i - 1].GetProperty("result").GetString() == "win" ? 1 : 0, step);
        }
        // The second level is the base for comparison, since the first also bears one-time set-up.
        var second = levels[1];
        var last = levels[^1];
        // A quarter more plus 8 is allowed: 40 at the second level permits 58 at the last. The
        // fixed 8 keeps counts near zero from failing over a few objects.
        foreach (var name in SteadyCounts)
            Assert.True(last.GetProperty(name).GetInt32() <= second.GetProperty(name).GetInt32() * 1.25 + 8,
                $"{name}: {second.GetProperty(name).GetInt32()} at the 2nd level, {last.GetProperty(name).GetInt32()} at the last");
        Assert.All(levels, l => Assert.InRange(l.GetProperty("persistentObjects").GetInt32(), 1, PersistentObjectsCeiling));
        // The live heap (read after a full collection) does not run away over a few levels.
        Assert.True(last.GetProperty("heapBytes").GetInt64() <= second.GetProperty("heapBytes").GetInt64() * 1.5,
            $"heap {second.GetProperty("heapBytes").GetInt64()} → {last.GetProperty("heapBytes").GetInt64()}");
    }

    /// <summary>
    /// Goes wrong once, in its third Update, and is quiet before and after, so the report should
    /// count exactly one error.
    /// </summary>
    sealed class Faulty : Behaviour
    {
        public bool throws;
        int _frames;
        protected override void Update()
        {
            if (++_frames != 3) return;
            if (throws) throw new InvalidOperationException("broken on purpose");
            Debug.LogError("logged on purpose");
        }
    }

    /// <summary>
    /// The first two leave the run going to its last frame; the third escapes the game loop and
    /// ends it.
    /// </summary>
    public enum Fault { Logged, ThrownByABehaviour, ThrownOutOfTheFrame }

    /// <summary>
    /// Each row gives the expected exit code, then the expected frames. The fault out of the frame
    /// strikes in frame 3, so only the 2 frames completed before it are reported; the 3 in that row
    /// is the exit code.
    /// </summary>
    [Theory]
    [InlineData(Fault.Logged, 0, 10)]
    [InlineData(Fault.ThrownByABehaviour, 0, 10)]
    [InlineData(Fault.ThrownOutOfTheFrame, 3, 2)]
    public void Errors_and_a_fault_that_ends_the_run_are_counted_in_its_report(Fault fault, int exitCode, int frames)
    {
        string report = Path.Combine(_dir, "e.json");
        // The render hook runs outside any behaviour's Update, so its exception is not handled as
        // a behaviour's fault.
        if (fault == Fault.ThrownOutOfTheFrame)
            GameLoop.render = () => { if (Time.frameCount == 3) throw new InvalidOperationException("broken on purpose"); };
        else
        {
            var go = new GameObject("faulty");
            go.AddComponent<Faulty>().throws = fault == Fault.ThrownByABehaviour;
            // The object is made before Main runs and has to outlive any scene load during
            // start-up, or the fault would never happen.
            EngineObject.DontDestroyOnLoad(go);
        }
        int code = Program.Main($"--headless --frames 10 --demo units --units 5 --report {report}".Split(' '));
        Assert.Equal(exitCode, code);
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        // One error in all three cases: a fault that ends the run is counted like a logged one,
        // and the report is still written.
        Assert.Equal(1, r.GetProperty("errors").GetInt32());
        Assert.Equal(frames, r.GetProperty("frames").GetInt32());
    }
}
