/*
 * Exercises JsonLineFile on a real file in a temporary folder, first with different earlier
 * contents and then with writing blocked. To block it, a test creates a directory at the file's
 * own path; deleting that directory lets the next Append go through. Event writes one named line,
 * Events reads the names back, and _log collects the engine's messages so that the error reports
 * can be checked as well.
 */
using System.Text.Json;
using IslandLegions.Engine;
using IslandLegions.Game.Ads;

namespace IslandLegions.Game.Tests.Release;

/// <summary>The event files a publisher ships from: every logged line arrives whole, at least once, in order.</summary>
public sealed class JsonLineFileTests : IDisposable
{
    /// <summary>
    /// A new name for each instance, so that tests never meet each other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "il-jsonl-" + Guid.NewGuid().ToString("N"));
    readonly List<(Debug.Level level, string text)> _log = new();
    string File1 => Path.Combine(_dir, "analytics.jsonl");

    public JsonLineFileTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        // Logged is a static event, so Dispose must detach the handler or this instance would go
        // on receiving messages from later tests.
        Debug.Logged += OnLog;
        Directory.CreateDirectory(_dir);
    }

    void OnLog(Debug.Level level, string text) => _log.Add((level, text));

    public void Dispose()
    {
        Debug.Logged -= OnLog;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static void Event(JsonLineFile file, string name) => file.Append(w => w.WriteString("event", name));

    /// <summary>The events of the whole lines; lines that do not parse are skipped, as a shipper would.</summary>
    List<string> Events()
    {
        var names = new List<string>();
        foreach (string line in File.ReadAllLines(File1))
        {
            try { names.Add(JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()); }
            catch (JsonException) { }
        }
        return names;
    }

    /// <summary>
    /// The number is the line count expected after the first new event; the test writes two, hence
    /// the + 1 there. For the cut file that is the old line, the fragment and new, 3 in all, and
    /// newer makes 4.
    /// </summary>
    public static TheoryData<string, string, int> EarlierFiles => new()
    {
        { "none", null, 1 },
        { "empty", "", 1 },
        { "whole lines", "{\"event\":\"old\"}\n", 2 },
        { "cut mid-line by a crash", "{\"event\":\"old\"}\n{\"t\":\"2026-12-23T09:00:00Z\",\"ev", 3 },
    };

    [Theory]
    [MemberData(nameof(EarlierFiles))]
    public void A_new_line_starts_on_its_own_whatever_the_file_ended_with(string what, string earlier, int lines)
    {
        if (earlier != null) File.WriteAllText(File1, earlier);
        var file = new JsonLineFile(File1);
        Event(file, "new");
        Event(file, "newer");

        var all = File.ReadAllLines(File1);
        Assert.True(all.Length == lines + 1, what);
        // Where the earlier text held the old event, that name comes first and is skipped. The cut
        // fragment does not parse, so Events has already left it out.
        Assert.Equal(new[] { "new", "newer" }, Events().Skip(earlier?.Contains("old") == true ? 1 : 0));
        Assert.DoesNotContain(all, string.IsNullOrEmpty);
    }

    [Fact]
    public void Lines_that_could_not_be_written_are_written_in_order_once_the_file_can_be()
    {
        Directory.CreateDirectory(File1); // something in the way of the file
        var file = new JsonLineFile(File1);
        Event(file, "a");
        Event(file, "b");
        Assert.Equal(2, file.Pending);
        // Two writes failed but just one error was logged, so a lasting fault does not flood the
        // log.
        Assert.Single(_log, l => l.level == Debug.Level.Error);

        Directory.Delete(File1);
        // This append also writes what was held back, and a and b must reach the file before c.
        Event(file, "c");

        Assert.Equal(new[] { "a", "b", "c" }, Events());
        Assert.Equal(0, file.Pending);
        Assert.Contains(_log, l => l.text.Contains("written again"));
    }

    [Fact]
    public void While_the_file_cannot_be_written_only_the_newest_lines_are_kept()
    {
        Directory.CreateDirectory(File1);
        // Room for two lines: the third event pushes out a and leaves b and c. The append of d
        // then pushes out b before writing, so the file holds c and d and the log reports 2
        // dropped.
        var file = new JsonLineFile(File1, maxPending: 2);
        foreach (string name in new[] { "a", "b", "c" }) Event(file, name);
        Assert.Equal(2, file.Pending);

        Directory.Delete(File1);
        Event(file, "d");

        Assert.Equal(new[] { "c", "d" }, Events());
        Assert.Contains(_log, l => l.text.Contains("2 older events were dropped"));
    }
}
