/*
 * Runs content validation and loading against a private copy of the content folder, so tests can
 * damage files freely. The constructor resets the engine, registers the templates and copies the
 * content into a uniquely named temporary folder, which Dispose deletes. The failure tests edit or
 * delete only the meadow island's JSON, then look for a problem with the right file, field path or
 * message. The last test leaves the copy intact and inspects the islands built from it.
 */
using IslandLegions.Engine;
using tumbark.content;
using tumbark.managers;

namespace IslandLegions.Game.Tests.Island;

/// <summary>The island files of a copy of the repository's content, each broken in one way.</summary>
public class IslandContentTests : IDisposable
{
    /// <summary>
    /// Serves both as the path inside the copy and as the file name expected in problems, so the
    /// validator must report paths relative to the content folder with forward slashes.
    /// </summary>
    const string Meadow = "islands/island_meadow.json";
    readonly string _dir = Path.Combine(Path.GetTempPath(), "il-islands-" + Guid.NewGuid().ToString("N"));

    public IslandContentTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        GameTemplates.Register();
        Copy(Repository(), _dir);
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the first ancestor holding the solution file,
    /// so the tests must run from somewhere inside the repository.
    /// </summary>
    static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "IslandLegions.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no repository root");
    }

    static void Copy(string from, string to)
    {
        // Folders are made before files because File.Copy does not create missing ones.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }

    string Path0 => Path.Combine(_dir, Meadow);

    /// <summary>
    /// The first string must match the shipped JSON character for character, spaces included.
    /// Indexes in the field paths count from 0. A count of 0 is reported on the whole platform,
    /// since its garrison is then empty, while a negative count is reported on the entry itself.
    /// </summary>
    public static TheoryData<string, string, string, string> Breakages => new()
    {
        // replace this, with that: the problem names the place
        { "{\"id\": 1, \"count\": 5}", "{\"id\": 99, \"count\": 5}", "platforms[2].enemies[0].id", "enemy 99 has no row in tables/enemies.json" },
        { "\"bosses\": [{\"id\": 0, \"count\": 1}]", "\"bosses\": [{\"id\": 7, \"count\": 1}]", "platforms[2].bosses[0].id", "bossTemplates" },
        { "\"endgameID\": 0", "\"endgameID\": 3", "endgameID", "is 3 but 'island_meadow' is entry 0" },
        { "\"grass\": \"#7CCB5B\"", "\"grass\": \"green\"", "palette.grass", "is not a colour" },
        { "\"kind\": \"rock\"", "\"kind\": \"unicorn\"", "props[2].kind", "is not one of" },
        { "{\"id\": 0, \"count\": 4}", "{\"id\": 0, \"count\": 0}", "platforms[0]", "has no garrison" },
        { "{\"id\": 0, \"count\": 4}", "{\"id\": 0, \"count\": -2}", "platforms[0].enemies[0].count", "is negative" },
        { "\"boardRows\": 5", "\"boardRows\": 6", "boardRows", "is not 1 to 5" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void ABrokenIslandIsReportedWithItsFileAndPlace(string find, string replace, string field, string message)
    {
        string text = File.ReadAllText(Path0);
        // Fails early if the shipped file no longer contains the text. Otherwise Replace would
        // change nothing and the test would seem to blame the validator.
        Assert.Contains(find, text);
        File.WriteAllText(Path0, text.Replace(find, replace));
        var problems = ContentValidator.Validate(_dir);
        // Looks for one matching problem among possibly several, since Replace changes every
        // occurrence of the text.
        Assert.Contains(problems, p => p.file == Meadow && p.field == field && p.message.Contains(message));
    }

    [Fact]
    public void AnIslandWithTwoPlatformsIsTooShort()
    {
        string text = File.ReadAllText(Path0);
        // Finds the start of the last platform entry, so cutting there and closing the array and
        // the object leaves valid JSON with one platform fewer. The search depends on the file's
        // \n line ends and four-space indent; without a match the index is -1 and the slice
        // throws.
        int cut = text.LastIndexOf(",\n    {\"enemies\"", StringComparison.Ordinal);
        File.WriteAllText(Path0, text[..cut] + "\n  ]\n}\n");
        Assert.Contains(ContentValidator.Validate(_dir), p => p.file == Meadow && p.message.Contains("has 2 platforms"));
    }

    [Theory]
    [InlineData(null, "file is missing")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{\"endgameID\": ", "")]
    public void AMissingOrUnreadableIslandFileIsReportedAndStopsTheStart(string text, string message)
    {
        // A null row stands for a missing file.
        if (text == null) File.Delete(Path0); else File.WriteAllText(Path0, text);
        Assert.Contains(ContentValidator.Validate(_dir), p => p.file == Meadow && p.message.Contains(message));
        // Loading must refuse the content and carry the validator's kind of problem list, not skip
        // the bad island.
        var e = Assert.Throws<ContentException>(() => GameContent.Load(_dir));
        Assert.Contains(e.problems, p => p.file == Meadow);
    }

    [Fact]
    public void TheShippedIslandsBuildDistinctIslandsWithEverythingTheirPlatformsNeed()
    {
        Assert.Empty(ContentValidator.Validate(_dir));
        var config = GameContent.Load(_dir).gameConfig;
        Assert.True(config.moduleCastles.Count >= 3);
        var grass = new HashSet<string>();
        foreach (var root in config.moduleCastles)
        {
            // Passing true includes inactive objects in the search.
            var island = root.GetComponentInChildren<tumbark.controller.EndgameController>(true);
            Assert.NotNull(island);
            var board = root.GetComponentInChildren<tumbark.controller.MergeController>(true);
            Assert.Equal(25, board.Cells().Count());
            var platforms = root.GetComponentsInChildren<tumbark.controller.EndgamePlatform>(true);
            Assert.InRange(platforms.Length, 3, 5);
            for (int i = 0; i < platforms.Length; i++)
            {
                var p = platforms[i];
                Assert.Equal(i, p.platformID);
                // Each platform leads on through a door except the last, which must have none.
                Assert.Equal(i < platforms.Length - 1, p.nextDoor != null);
                Assert.NotNull(p.flag);
                Assert.NotNull(p.enemyFlag);
                Assert.NotNull(p.enemyCounterText);
                Assert.NotEmpty(p.completedEffects);
                Assert.NotNull(p.dropItem);
            }
            // Garrisons grow along the island.
            var sizes = platforms.Select(p => p.enemieConfigs.Sum(c => c.count) + 10 * p.bossConfigs.Sum(c => c.count)).ToList();
            // A boss weighs as much as ten enemies here, so five enemies and one boss give 15.
            // Only the first and last platforms are compared; the ones between may dip.
            Assert.True(sizes.Last() > sizes.First(), root.name);
            grass.Add(root.transform.FindDeep("Ground").GetComponent<MeshRenderer>().material.color.ToHex());
        }
        // The set drops duplicates, so the counts agree only when no two islands share a ground
        // colour.
        Assert.Equal(config.moduleCastles.Count, grass.Count);
        Assert.NotNull(config.giftBoxTemplate.GetComponent<tumbark.controller.GiftBoxController>());
    }
}
