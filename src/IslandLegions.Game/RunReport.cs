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
    public readonly List<LevelReport> levels = new();

    /// <summary>The report of the running process, if one is being kept.</summary>
    public static RunReport current { get; set; }

    public void AddLevel(LevelReport level) => levels.Add(level);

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

    public static double Percentile(double[] sorted, double p)
    {
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string ToJson()
    {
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
