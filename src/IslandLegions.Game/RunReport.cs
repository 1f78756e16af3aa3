using System.Text;
using System.Text.Json;

namespace IslandLegions.Game;

/// <summary>
/// The JSON summary of a run (<c>--report FILE</c>). The runner fills the timing; the game adds one
/// <see cref="LevelReport"/> per finished level to <see cref="current"/>.
/// </summary>
public sealed class RunReport
{
    public int seed;
    public int frames;
    public double gameSeconds;
    public double wallSeconds;
    /// <summary>Managed bytes allocated while frames ran (start-up excluded).</summary>
    public long allocatedBytes;
    public double frameMsP50, frameMsP95, frameMsMax;
    /// <summary>Fingerprint of every object's name, active flag and pose at the end of the run.</summary>
    public string stateHash;
    /// <summary>Windowed runs: milliseconds from process start to the first shown frame.</summary>
    public double? firstFrameMs;
    /// <summary>Error and warning lines logged during the run (the runner counts them).</summary>
    public int errors, warnings;
    public readonly List<LevelReport> levels = new();
    /// <summary>Where the frames went, by kind of play, in the order each kind first ran.</summary>
    public readonly List<PhaseReport> phases = new();

    readonly List<double> _levelFrames = new(8192);
    bool _inLevel;
    long _levelAllocStart;
    int _poolKeysAtStart;
    LevelReport _heapPending;
    // Finished levels whose frame-time figures are still to be worked out, with their frame times.
    readonly List<(LevelReport level, double[] frameMs)> _timesPending = new();

    /// <summary>The report of the running process, if one is being kept.</summary>
    public static RunReport current { get; set; }

    /// <summary>A level scene starts: its frames and allocations are counted from here.</summary>
    public void BeginLevel()
    {
        _inLevel = true;
        _levelFrames.Clear();
        _levelAllocStart = GC.GetTotalAllocatedBytes(false);
        // The live scene files its units' items under keys of their own: what outlived the last scene is read here.
        _poolKeysAtStart = global::ObjectPool.KeyCount;
    }

    /// <summary>The runner's wall time of one finished frame.</summary>
    public void NoteFrame(double ms)
    {
        if (_inLevel) _levelFrames.Add(ms);
    }

    long[] _partsBefore;
    TimeSpan _jitBefore, _pauseBefore;
    int _collectionsBefore;

    /// <summary>The runner's frames start now: compile time on the game thread and collections are counted from here.</summary>
    public void BeginFrames()
    {
        _jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        SnapshotCollections();
    }

    void SnapshotCollections()
    {
        _collectionsBefore = GC.CollectionCount(0);
        _pauseBefore = GC.GetTotalPauseDuration();
    }

    /// <summary>Counts one finished frame under <paramref name="phase"/>; <paramref name="partTicks"/>, when
    /// given, are the engine's running totals of time per part of the frame.</summary>
    public void NotePhaseFrame(string phase, double gameSeconds, double ms, long allocated, long[] partTicks = null)
    {
        PhaseReport p = null;
        for (int i = 0; i < phases.Count; i++)
            if (ReferenceEquals(phases[i].name, phase) || phases[i].name == phase) { p = phases[i]; break; }
        if (p == null) phases.Add(p = new PhaseReport { name = phase });
        p.frames++;
        p.gameSeconds += gameSeconds;
        p.wallSeconds += ms / 1000.0;
        p.allocatedBytes += allocated;
        if (allocated > 0) p.allocatingFrames++;
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        p.jitSeconds += (jit - _jitBefore).TotalSeconds;
        _jitBefore = jit;
        int collections = GC.CollectionCount(0);
        var pause = GC.GetTotalPauseDuration();
        p.collections += collections - _collectionsBefore;
        p.gcPauseSeconds += (pause - _pauseBefore).TotalSeconds;
        (_collectionsBefore, _pauseBefore) = (collections, pause);
        if (partTicks == null) return;
        if (_partsBefore == null) _partsBefore = new long[partTicks.Length];
        p.partTicks ??= new long[partTicks.Length];
        for (int i = 0; i < partTicks.Length; i++)
        {
            p.partTicks[i] += partTicks[i] - _partsBefore[i];
            _partsBefore[i] = partTicks[i];
        }
    }

    /// <summary>Adds a finished level, with the level's frame times and allocations and what the engine
    /// and the pools hold at its end. The heap is read here too, unless the runner measures it.</summary>
    public void AddLevel(LevelReport level)
    {
        bool begun = _inLevel;
        if (_inLevel)
        {
            level.allocatedBytes = GC.GetTotalAllocatedBytes(false) - _levelAllocStart;
            // The frame that ends the level is still running: it is not among them.
            level.frames = _levelFrames.Count;
            // Sorted between frames (MeasureHeap) or when the report is written, not in the frame that ends the level.
            if (_levelFrames.Count > 0) _timesPending.Add((level, _levelFrames.ToArray()));
        }
        _inLevel = false;
        _levelFrames.Clear();
        level.objects = IslandLegions.Engine.EngineDiagnostics.activeSceneObjects;
        level.persistentObjects = IslandLegions.Engine.EngineDiagnostics.persistentObjects;
        level.behaviours = IslandLegions.Engine.EngineDiagnostics.runningBehaviours;
        level.coroutines = IslandLegions.Engine.EngineDiagnostics.coroutines;
        level.tweens = IslandLegions.Engine.EngineDiagnostics.tweens;
        level.colliders = IslandLegions.Engine.EngineDiagnostics.colliders;
        level.pooled = global::ObjectPool.Count;
        level.poolKeys = begun ? _poolKeysAtStart : global::ObjectPool.KeyCount;
        (level.templatePoolIdle, level.templatePoolSpawned) = FennickPackage.ObjectPool.Counts();
        level.heapBytes = GC.GetTotalMemory(false);
        _heapPending = level;
        levels.Add(level);
    }

    /// <summary>
    /// Headless runners call this between frames: the level that just ended gets the managed heap read
    /// after a full collection (its live size, free of garbage not yet collected). Returns whether it
    /// measured, so the runner can leave that pause out of its frame times.
    /// </summary>
    public bool MeasureHeap()
    {
        FinishFrameTimes();
        if (_heapPending == null) return false;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        _heapPending.heapBytes = GC.GetTotalMemory(false);
        _heapPending = null;
        // These collections are the reading's, not the next frame's.
        SnapshotCollections();
        return true;
    }

    /// <summary>Sets the frame-time figures from per-frame milliseconds (nearest-rank percentiles).</summary>
    public void SetFrameTimes(IReadOnlyList<double> frameMs)
    {
        if (frameMs.Count == 0) { frameMsP50 = frameMsP95 = frameMsMax = 0; return; }
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        frameMsP50 = Percentile(sorted, 0.50);
        frameMsP95 = Percentile(sorted, 0.95);
        frameMsMax = sorted[^1];
    }

    void FinishFrameTimes()
    {
        foreach (var (level, frameMs) in _timesPending)
        {
            Array.Sort(frameMs);
            level.frameMsP50 = Percentile(frameMs, 0.50);
            level.frameMsP95 = Percentile(frameMs, 0.95);
            level.frameMsMax = frameMs[^1];
        }
        _timesPending.Clear();
    }

    public static double Percentile(double[] sorted, double p)
    {
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string ToJson()
    {
        FinishFrameTimes();
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", seed);
            w.WriteNumber("frames", frames);
            w.WriteNumber("gameSeconds", Math.Round(gameSeconds, 4));
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 4));
            w.WriteNumber("allocatedBytes", allocatedBytes);
            w.WriteStartObject("frameMs");
            w.WriteNumber("p50", Math.Round(frameMsP50, 4));
            w.WriteNumber("p95", Math.Round(frameMsP95, 4));
            w.WriteNumber("max", Math.Round(frameMsMax, 4));
            w.WriteEndObject();
            if (stateHash != null) w.WriteString("stateHash", stateHash);
            if (firstFrameMs.HasValue) w.WriteNumber("firstFrameMs", Math.Round(firstFrameMs.Value, 1));
            w.WriteNumber("errors", errors);
            w.WriteNumber("warnings", warnings);
            w.WriteStartArray("phases");
            foreach (var p in phases)
            {
                w.WriteStartObject();
                w.WriteString("name", p.name);
                w.WriteNumber("frames", p.frames);
                w.WriteNumber("gameSeconds", Math.Round(p.gameSeconds, 3));
                w.WriteNumber("wallSeconds", Math.Round(p.wallSeconds, 4));
                w.WriteNumber("allocatedBytes", p.allocatedBytes);
                w.WriteNumber("allocatingFrames", p.allocatingFrames);
                w.WriteNumber("jitSeconds", Math.Round(p.jitSeconds, 4));
                w.WriteNumber("collections", p.collections);
                w.WriteNumber("gcPauseSeconds", Math.Round(p.gcPauseSeconds, 4));
                if (p.partTicks != null)
                {
                    w.WriteStartObject("partSeconds");
                    for (int i = 0; i < p.partTicks.Length; i++)
                        w.WriteNumber(PhaseReport.PartNames[i], Math.Round(p.partTicks[i] / (double)System.Diagnostics.Stopwatch.Frequency, 4));
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("levels");
            foreach (var l in levels)
            {
                w.WriteStartObject();
                w.WriteNumber("index", l.index);
                w.WriteString("kind", l.kind);
                w.WriteString("result", l.result);
                w.WriteNumber("reward", l.reward);
                w.WriteNumber("gold", l.gold);
                w.WriteNumber("armyMax", l.armyMax);
                w.WriteNumber("seconds", Math.Round(l.seconds, 2));
                w.WriteNumber("armyEnd", l.armyEnd);
                w.WriteNumber("frames", l.frames);
                w.WriteStartObject("frameMs");
                w.WriteNumber("p50", Math.Round(l.frameMsP50, 4));
                w.WriteNumber("p95", Math.Round(l.frameMsP95, 4));
                w.WriteNumber("max", Math.Round(l.frameMsMax, 4));
                w.WriteEndObject();
                w.WriteNumber("allocatedBytes", l.allocatedBytes);
                w.WriteNumber("objects", l.objects);
                w.WriteNumber("persistentObjects", l.persistentObjects);
                w.WriteNumber("behaviours", l.behaviours);
                w.WriteNumber("coroutines", l.coroutines);
                w.WriteNumber("tweens", l.tweens);
                w.WriteNumber("colliders", l.colliders);
                w.WriteNumber("pooled", l.pooled);
                w.WriteNumber("poolKeys", l.poolKeys);
                w.WriteNumber("templatePoolIdle", l.templatePoolIdle);
                w.WriteNumber("templatePoolSpawned", l.templatePoolSpawned);
                w.WriteNumber("heapBytes", l.heapBytes);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes the report through a temporary file, so a reader never sees half of it.</summary>
    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = full + ".tmp";
        File.WriteAllText(tmp, ToJson());
        File.Move(tmp, full, overwrite: true);
    }
}
