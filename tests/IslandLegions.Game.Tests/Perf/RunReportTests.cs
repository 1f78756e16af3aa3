/*
 * Checks the figures a RunReport writes to JSON: frame time percentiles for each level and garbage
 * collections for each kind of play. Both tests start from TwoLevels, which records two finished
 * levels with known frame times. They then call MeasureHeap or go straight to ToJson, and read the
 * numbers back from the parsed text.
 */
using System.Text.Json;
using IslandLegions.Engine;

namespace IslandLegions.Game.Tests.Perf;

/// <summary>The run report's per-level frame times, which it works out between frames or when it is written.</summary>
public sealed class RunReportTests
{
    public RunReportTests() => EngineRuntime.Reset();

    static RunReport TwoLevels()
    {
        var report = new RunReport();
        report.BeginLevel();
        // The times are out of order on purpose: the middle entry as recorded happens to be 3, but
        // the last is 4 while the expected maximum is 5.
        foreach (double ms in new[] { 5.0, 1.0, 3.0, 2.0, 4.0 }) report.NoteFrame(ms);
        report.AddLevel(new LevelReport { index = 1 });
        report.BeginLevel();
        // Runs from 100 down to 1, so percentiles taken without sorting would come out wrong.
        for (int i = 1; i <= 100; i++) report.NoteFrame(101 - i);
        report.AddLevel(new LevelReport { index = 2 });
        return report;
    }

    [Theory]
    [InlineData(true)]   // headless: between frames, with the heap reading
    [InlineData(false)]  // windowed: only once the report is written
    public void Each_level_gets_its_own_frame_percentiles(bool measuredBetweenFrames)
    {
        var report = TwoLevels();
        if (measuredBetweenFrames) Assert.True(report.MeasureHeap());
        var levels = JsonDocument.Parse(report.ToJson()).RootElement.GetProperty("levels");
        var figures = levels.EnumerateArray().Select(l => (l.GetProperty("frames").GetInt32(), l.GetProperty("frameMs"))).ToArray();
        Assert.Equal(5, figures[0].Item1);
        // Sorted, the times are 1 to 5. The 50th percentile is the third value, 3; the 95th falls
        // at 0.95 * 5 = 4.75, rounded up to the fifth value, 5.
        Assert.Equal((3.0, 5.0, 5.0), (figures[0].Item2.GetProperty("p50").GetDouble(), figures[0].Item2.GetProperty("p95").GetDouble(), figures[0].Item2.GetProperty("max").GetDouble()));
        Assert.Equal(100, figures[1].Item1);
        Assert.Equal((50.0, 95.0, 100.0), (figures[1].Item2.GetProperty("p50").GetDouble(), figures[1].Item2.GetProperty("p95").GetDouble(), figures[1].Item2.GetProperty("max").GetDouble()));
    }

    [Fact]
    public void A_collection_is_counted_under_the_kind_of_play_it_ran_in_and_the_heap_reading_is_not()
    {
        var report = TwoLevels();
        report.BeginFrames();
        report.NotePhaseFrame("menu", 1 / 60.0, 1.0, 0);
        // Runs after the menu frame was noted and before the track frame is, so it belongs to the
        // track frame.
        GC.Collect(0);
        report.NotePhaseFrame("track", 1 / 60.0, 1.0, 0);
        Assert.True(report.MeasureHeap());
        // Noted right after the heap reading: if collections made by the reading were counted,
        // track would rise above 1.
        report.NotePhaseFrame("track", 1 / 60.0, 1.0, 0);
        report.NotePhaseFrame("menu", 1 / 60.0, 1.0, 0);
        var kinds = JsonDocument.Parse(report.ToJson()).RootElement.GetProperty("phases").EnumerateArray()
            .ToDictionary(p => p.GetProperty("name").GetString(), p => p.GetProperty("collections").GetInt32());
        Assert.Equal(0, kinds["menu"]);
        Assert.Equal(1, kinds["track"]);
    }
}
