using IslandLegions.Engine;

namespace IslandLegions.Game.Tests.Malformed;

/// <summary>
/// A clean engine with a captured log, a scratch folder, and a way to run a property so that an input
/// that makes a reader spin forever fails the test instead of stalling the run.
/// </summary>
public abstract class MalformedFixture : IDisposable
{
    protected readonly List<(Debug.Level level, string text)> log = new();
    protected readonly string scratch = Path.Combine(Path.GetTempPath(), "il-fuzz-" + Guid.NewGuid().ToString("N"));

    /// <summary>The repository's content folder.</summary>
    protected static readonly string RepoContent = FindContent();

    protected MalformedFixture()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        Debug.Logged += OnLog;
        Directory.CreateDirectory(scratch);
    }

    void OnLog(Debug.Level level, string text)
    {
        lock (log) log.Add((level, text));
    }

    public virtual void Dispose()
    {
        Debug.Logged -= OnLog;
        EngineRuntime.Reset();
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }

    protected bool Logged(string part) => log.Exists(l => l.level != Debug.Level.Info && l.text.Contains(part));

    /// <summary>Runs <paramref name="property"/>; fails if it has not finished within <paramref name="seconds"/>.</summary>
    protected static void WithinSeconds(int seconds, Action property)
    {
        var run = Task.Factory.StartNew(property, TaskCreationOptions.LongRunning);
        if (!run.Wait(TimeSpan.FromSeconds(seconds)))
            Assert.Fail($"the readers did not finish within {seconds} s: an input makes one spin (see the last case logged)");
        run.GetAwaiter().GetResult();
    }

    /// <summary>Writes text as a file on disk would hold it: UTF-8, a lone surrogate becoming U+FFFD.</summary>
    protected static void WriteText(string path, string text) => File.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Copies the named parts of the repository's content (files or folders) into a new folder.</summary>
    protected string CopyContent(string name, params string[] parts)
    {
        string dir = Path.Combine(scratch, name);
        foreach (string part in parts)
        {
            string from = Path.Combine(RepoContent, part);
            if (Directory.Exists(from))
            {
                foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                {
                    string to = Path.Combine(dir, Path.GetRelativePath(RepoContent, f));
                    Directory.CreateDirectory(Path.GetDirectoryName(to));
                    File.Copy(f, to, true);
                }
            }
            else
            {
                string to = Path.Combine(dir, part);
                Directory.CreateDirectory(Path.GetDirectoryName(to));
                File.Copy(from, to, true);
            }
        }
        return dir;
    }

    static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "gameConfig.json"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("no content folder above the test binaries");
    }
}
