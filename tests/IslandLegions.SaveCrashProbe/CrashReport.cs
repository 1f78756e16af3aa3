using System.Globalization;
using System.Text;

namespace IslandLegions.SaveCrashProbe;

/// <summary>What a run of kills found.</summary>
public sealed class CrashReport
{
    public int kills, killsWithSave, killsInStartup, killsBackground;
    /// <summary>Versions Save wrote, and versions set for the background writer (it writes the latest of them).</summary>
    public long versionsSaved, versionsHandedOver;
    /// <summary>Kills after which the store held the version being written (its rename had happened).</summary>
    public int inFlightLanded;
    /// <summary>Kills that left a temporary file behind: torn (a write cut short) or whole (cut before the rename).</summary>
    public int tempTorn, tempWhole;
    /// <summary>Kills that left the backup torn (cut while it was being copied).</summary>
    public int backupTorn;
    /// <summary>Kills that left the backup's own temporary copy behind (cut while the backup was being replaced).</summary>
    public int backupTempLeft;
    /// <summary>Read-backs served from the backup instead of the main file.</summary>
    public int fromBackup;
    public double wallSeconds;
    public readonly List<string> failures = new();

    public bool ok => failures.Count == 0;

    public override string ToString()
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.AppendLine(c, $"kills:                 {kills} ({killsBackground} of the background writer, {killsInStartup} timed from process start)");
        sb.AppendLine(c, $"versions saved:        {versionsSaved} ({killsWithSave} kills after at least one save)");
        sb.AppendLine(c, $"versions set:          {versionsHandedOver} (for the background writer)");
        sb.AppendLine(c, $"in-flight version kept:{inFlightLanded,6}");
        sb.AppendLine(c, $"temp file left:        {tempTorn} torn, {tempWhole} whole");
        sb.AppendLine(c, $"backup copy left:      {backupTempLeft}");
        sb.AppendLine(c, $"backup left torn:      {backupTorn}");
        sb.AppendLine(c, $"read from the backup:  {fromBackup}");
        sb.AppendLine(c, $"failures:              {failures.Count}");
        foreach (var f in failures.Take(20)) sb.AppendLine("  " + f);
        sb.Append(c, $"wall time:             {wallSeconds:0.0} s ({(kills > 0 ? wallSeconds * 1000 / kills : 0):0} ms a kill)");
        return sb.ToString();
    }
}
