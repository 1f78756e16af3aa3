namespace IslandLegions.SaveCrashProbe;

/// <summary>How many times to kill the saving child and how.</summary>
public sealed class CrashOptions
{
    public int kills = 40;
    public int seed = 1;
    /// <summary>Longest wait after the child is ready before it is killed.</summary>
    public double maxDelayMs = 40;
    /// <summary>Share of kills timed from the start of the process instead (they land in start-up and loading).</summary>
    public double startupShare = 0.1;
    /// <summary>Longest payload in characters; big payloads make each write take long enough to be hit.</summary>
    public int maxPayload = 96 * 1024;
    /// <summary>Where the two stores live (one written with Save, one by the background writer); a fresh temporary folder when null.</summary>
    public string folder;
    /// <summary>The child's command: the dotnet host and the probe's own assembly by default.</summary>
    public string host;
    public string probeAssembly;
    /// <summary>Called after each kill with its number (progress for long runs).</summary>
    public Action<int> progress;
}
