/*
 * Tests that a settings store survives the sudden death of its writer. Run keeps two store folders
 * through all the kills; for each one KillOnce starts a child on one folder, collects the versions
 * it reports on standard output, and kills it. Those lines give the lowest and highest version the
 * folder may hold. Inspect then looks at the leftover files and Verify reads the store back; the
 * version it accepts stays in the Lane as the baseline for that folder's next child. Broken
 * expectations are gathered in the CrashReport, not thrown.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using IslandLegions.Engine;

namespace IslandLegions.SaveCrashProbe;

/// <summary>
/// Starts the saving child again and again, kills it with SIGKILL at a random moment, and checks
/// after every kill that the store reads back whole, as the last version saved or the one that was
/// being written, with nothing else lost.
/// </summary>
public static class CrashDriver
{
    /// <summary>
    /// One store folder with its own way of writing. The modes never share a folder, because they
    /// store different keys and allow different version bounds.
    /// </summary>
    sealed class Lane
    {
        public string dir;
        public bool background;
        public int version = -1; // what the store held after the last kill; -1 before the first write
    }

    public static CrashReport Run(CrashOptions o)
    {
        var report = new CrashReport();
        var clock = Stopwatch.StartNew();
        string root = o.folder ?? Path.Combine(Path.GetTempPath(), "il-crash-" + Guid.NewGuid().ToString("N"));
        var lanes = new[]
        {
            new Lane { dir = Path.Combine(root, "save"), background = false },
            new Lane { dir = Path.Combine(root, "background"), background = true },
        };
        foreach (var lane in lanes)
        {
            // Both lanes start empty to match version = -1. In a folder named by the caller, only
            // these two subfolders are wiped.
            if (Directory.Exists(lane.dir)) Directory.Delete(lane.dir, true);
            Directory.CreateDirectory(lane.dir);
        }
        string host = o.host ?? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        string probe = o.probeAssembly ?? typeof(CrashDriver).Assembly.Location;
        var rng = new Random(o.seed);
        try
        {
            for (int i = 0; i < o.kills; i++)
            {
                var lane = lanes[rng.Next(4) == 0 ? 1 : 0]; // most kills hit explicit saves
                bool fromStart = rng.NextDouble() < o.startupShare;
                // Start-up kills get 150 ms more because their clock also covers launching the
                // process: with maxDelayMs at 40, the delay is below 190 ms instead of 40.
                double delayMs = rng.NextDouble() * (fromStart ? o.maxDelayMs + 150 : o.maxDelayMs);
                // The seed fixes lanes, delays and child seeds, so a run repeats its plan, though
                // where each kill lands still depends on the machine's timing.
                KillOnce(i, lane, host, probe, rng.Next(), fromStart, delayMs, o.maxPayload, report);
                o.progress?.Invoke(i + 1);
            }
        }
        finally
        {
            report.wallSeconds = clock.Elapsed.TotalSeconds;
            // A generated folder is kept when failures were recorded, so the files can be
            // examined; a folder the caller named is never removed.
            if (o.folder == null && report.ok) TryDelete(root);
        }
        return report;
    }

    static void KillOnce(int n, Lane lane, string host, string probe, int seed, bool fromStart, double delayMs,
                         int maxPayload, CrashReport report)
    {
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The order must match what Program reads after "child": folder, mode, seed, longest
        // payload.
        foreach (var a in new[] { probe, "child", lane.dir, lane.background ? "background" : "save",
                                  seed.ToString(CultureInfo.InvariantCulture), maxPayload.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);

        // The output handlers run on other threads, so the list is locked on each access.
        var lines = new List<string>();
        var ready = new ManualResetEventSlim();
        using var child = new Process { StartInfo = psi };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            // A "bad" line also ends the wait, otherwise a child that refuses its store would hold
            // the driver for the full 30 seconds.
            if (e.Data.StartsWith("ready ", StringComparison.Ordinal) || e.Data.StartsWith("bad ", StringComparison.Ordinal)) ready.Set();
        };
        var stderr = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };

        var spawned = Stopwatch.StartNew();
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!fromStart && !ready.Wait(TimeSpan.FromSeconds(30)))
        {
            Kill(child);
            report.failures.Add($"kill {n}: the child never became ready; {stderr}");
            return;
        }
        // Spins instead of sleeping, since a sleep is too coarse for delays of a few milliseconds.
        // The loop also ends early if the child exits.
        var wait = Stopwatch.StartNew();
        var until = TimeSpan.FromMilliseconds(delayMs);
        while ((fromStart ? spawned : wait).Elapsed < until && !child.HasExited) Thread.SpinWait(50);

        // Must be read before Kill, after which an exit no longer tells who caused it.
        bool exitedByItself = child.HasExited;
        Kill(child);
        child.WaitForExit(); // also drains both pipes
        report.kills++;
        if (lane.background) report.killsBackground++;
        if (fromStart) report.killsInStartup++;

        // The list has to be complete here. If "saved 9" were missing after "saved 8", hi would be
        // 9 instead of 10, and a store rightly holding 10 would be reported as a failure.
        string[] seen;
        lock (lines) seen = lines.ToArray();
        // Tested before the exit check because a child that prints "bad" also exits by itself, and
        // its reason says more than its exit code.
        var bad = seen.FirstOrDefault(l => l.StartsWith("bad ", StringComparison.Ordinal));
        if (bad != null)
        {
            report.failures.Add($"kill {n} ({Name(lane)}): on start the child found {bad[4..]}");
            return;
        }
        if (exitedByItself)
        {
            report.failures.Add($"kill {n} ({Name(lane)}): the child exited by itself ({child.ExitCode}); {stderr}");
            return;
        }

        int readyAt = Last(seen, "ready ");
        // A child prints only "saved" or only "set" lines, so the other term is -1 and Max picks
        // the one in use.
        int lastDone = Math.Max(Last(seen, "saved "), Last(seen, "set "));
        if (readyAt >= 0 && lane.version >= 0 && readyAt != lane.version)
            report.failures.Add($"kill {n} ({Name(lane)}): the child read version {readyAt}, the driver had read {lane.version}");

        // The bounds: never below what was already on disk or acknowledged by Save; never beyond the
        // version being written when the kill came.
        int lo, hi;
        // Killed before "ready" was seen, the child may only have written the first version: an
        // empty lane allows -1..0, a lane at 12 allows just 12.
        if (readyAt < 0)
        {
            lo = lane.version;
            hi = Math.Max(lane.version, 0); // a first run may have written version 0
        }
        else if (lane.background)
        {
            // "set" promises nothing about the disk, so the floor stays at what the child read.
            // With ready 5 and set 8 the range is 5..9, as 9 may have been set but not yet
            // printed.
            lo = readyAt;
            hi = Math.Max(readyAt, lastDone) + 1;
        }
        else
        {
            // Here each "saved" line is a promise: ready 5 and saved 8 give 8..9, where 9 is the
            // save that was under way or finished but not yet printed.
            lo = Math.Max(readyAt, lastDone);
            hi = lo + 1;
        }
        if (lastDone > readyAt)
        {
            int count = lastDone - Math.Max(readyAt, 0);
            if (lane.background) report.versionsHandedOver += count;
            else { report.killsWithSave++; report.versionsSaved += count; }
        }

        // Inspect goes first, so the leftovers are counted before Verify opens a store on the
        // folder.
        Inspect(n, lane, hi, report);
        Verify(n, lane, lo, hi, report);
    }

    static void Verify(int n, Lane lane, int lo, int hi, CrashReport report)
    {
        using var store = new FileSettingsStore(lane.dir, autoSave: false);
        if (store.loadedFrom == "backup") report.fromBackup++;
        // counterKey has to mirror what SaveLoop passed to Put. The background lane has no counter
        // key, since its writer could catch the store between the two Set calls.
        if (!SaveRecord.TryRead(store, counterKey: !lane.background, out int version, out string problem))
        {
            report.failures.Add($"kill {n} ({Name(lane)}): read back from {store.loadedFrom}: {problem}");
            return;
        }
        if (version < lo || version > hi)
        {
            report.failures.Add($"kill {n} ({Name(lane)}): read back version {version} from {store.loadedFrom}, expected {lo}..{hi}");
            return;
        }
        // When lo equals hi no newer version was possible, so nothing counts as landed. Only an
        // accepted version moves the baseline.
        if (version == hi && hi > lo) report.inFlightLanded++;
        lane.version = version;
    }

    /// <summary>
    /// Counts what the kill left beside the main file; a backup that is there must be a whole version
    /// no newer than the one the main file will give.
    /// </summary>
    static void Inspect(int n, Lane lane, int hi, CrashReport report)
    {
        string temp = Path.Combine(lane.dir, FileSettingsStore.TempName);
        if (File.Exists(temp))
        {
            // Neither kind of leftover is a failure; both are only counted.
            if (ParsesAsJson(temp)) report.tempWhole++; else report.tempTorn++;
        }
        if (File.Exists(Path.Combine(lane.dir, FileSettingsStore.BackupTempName))) report.backupTempLeft++;
        string backup = Path.Combine(lane.dir, FileSettingsStore.BackupName);
        if (!File.Exists(backup)) return;
        if (!ParsesAsJson(backup))
        {
            report.backupTorn++;
            report.failures.Add($"kill {n} ({Name(lane)}): the backup was left torn");
            return;
        }
        // The backup is copied under the main file's name into a sibling folder, so the store
        // loads it as its main file and the lane's own folder stays untouched.
        string scratch = lane.dir + ".backup-check";
        if (Directory.Exists(scratch)) Directory.Delete(scratch, true);
        Directory.CreateDirectory(scratch);
        File.Copy(backup, Path.Combine(scratch, FileSettingsStore.FileName));
        using (var store = new FileSettingsStore(scratch, autoSave: false))
        {
            if (!SaveRecord.TryRead(store, counterKey: !lane.background, out int version, out string problem))
                report.failures.Add($"kill {n} ({Name(lane)}): the backup does not read back whole: {problem}");
            else if (version > hi)
                report.failures.Add($"kill {n} ({Name(lane)}): the backup holds version {version}, newer than any written");
        }
        Directory.Delete(scratch, true);
    }

    /// <summary>
    /// An empty or cut-off file fails to parse and gives false, as does a file that can't be read
    /// or whose root isn't an object.
    /// </summary>
    static bool ParsesAsJson(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// Searches backwards for the newest line with a plain number after the prefix, skipping any
    /// that don't parse: "saved 7" then "saved " gives 7. Returns -1 if there is none.
    /// </summary>
    static int Last(string[] lines, string prefix)
    {
        for (int i = lines.Length - 1; i >= 0; i--)
            if (lines[i].StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(lines[i].AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int v))
                return v;
        return -1;
    }

    static string Name(Lane lane) => lane.background ? "background writer" : "Save";

    // Process.Kill sends SIGKILL on Unix: no handler, finaliser or exit hook runs in the child.
    static void Kill(Process p)
    {
        try { p.Kill(); } catch (InvalidOperationException) { }
    }

    /// <summary>
    /// Runs inside Run's finally block, so a failed clean-up must not throw and hide the result.
    /// </summary>
    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
