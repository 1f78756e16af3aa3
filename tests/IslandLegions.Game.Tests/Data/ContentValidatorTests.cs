/*
 * Runs the content validator over two folders: the repository's own content directory, which must
 * be free of problems, and a temporary one written from the fixture's knobs. A fixture test first
 * changes the JSON strings, _editConfig or _leaveOut, and then calls ValidateFixture, which writes
 * the files and returns the problems as text. The order matters because the knobs are read only at
 * that moment. Other tests pass the same kinds of folder to GameContent.Load or to a starting
 * DataManager, to show that good content starts the game and faulty content is refused.
 */
using IslandLegions.Engine;
using tumbark.managers;

namespace IslandLegions.Game.Tests.Data;

public sealed class ContentValidatorTests : DataFixture
{
    /// <summary>
    /// Runs in ValidateFixture on the freshly built config, before it is turned into JSON, so a
    /// test can break gameConfig.json by editing an object instead of text. The default changes
    /// nothing.
    /// </summary>
    Action<GameConfigData> _editConfig = _ => { };
    /// <summary>
    /// Relative paths that Write deletes instead of writing, which is how a test gets a missing
    /// file.
    /// </summary>
    readonly HashSet<string> _leaveOut = new();

    // The shipped modules use every area's item kinds, whichever tests ran before.
    public ContentValidatorTests() => tumbark.content.GameTemplates.Register();

    static string RepositoryContent()
    {
        // Climbs from the test binaries to the first directory that holds the solution file.
        // Parent is null above the drive root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "IslandLegions.slnx")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no repository root above " + AppContext.BaseDirectory);
    }

    /// <summary>Writes the fixture's content as files and checks the folder.</summary>
    List<string> ValidateFixture()
    {
        var data = ConfigData();
        _editConfig(data);
        Write(ContentPaths.GameConfig, JsonUtility.ToJson(data));
        Write(ContentPaths.Levels, levelsJson);
        Write(ContentPaths.Castles, castlesJson);
        Write(ContentPaths.Characters, charactersJson);
        Write(ContentPaths.Enemies, enemiesJson);
        Write(ContentPaths.Bosses, bossesJson);
        return ContentValidator.Validate(tempDir).Select(p => p.ToString()).ToList();
    }

    void Write(string relative, string text)
    {
        string path = Path.Combine(tempDir, relative);
        // Needed for a left-out file too: File.Delete accepts a missing file but throws when the
        // directory itself is missing.
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        if (_leaveOut.Contains(relative)) File.Delete(path);
        else File.WriteAllText(path, text);
    }

    [Fact]
    public void The_shipped_content_has_no_problem()
    {
        var problems = ContentValidator.Validate(RepositoryContent());
        // Comparing the texts rather than the problem objects makes a failing run print what is
        // wrong and where.
        Assert.Empty(problems.Select(p => p.ToString()));
    }

    [Fact]
    public void The_shipped_content_starts_the_game()
    {
        var dm = StartData(content: GameContent.Load(RepositoryContent()));
        Assert.Null(dm.contentError);
        Assert.True(dm.levelCount >= 60);
        Assert.Equal(16, dm.gameConfig.characters.Count);
        // Each of the 16 characters needs a hero row and an enemy row with positive values; an
        // enemy id without a row would give -1 and fail here.
        for (int id = 0; id < 16; id++) Assert.True(dm.GetAttackHero(id) > 0 && dm.GetDefendEnemies(id) > 0);
        Assert.DoesNotContain(log, l => l.level != Debug.Level.Info);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_assigned_content_the_singleton_reads_the_content_folder_or_refuses_to_start(bool good)
    {
        // The content path is static and outlives this test, so the finally block puts it back
        // even when an assertion fails.
        string saved = Application.contentPath;
        try
        {
            Application.contentPath = good ? RepositoryContent() : tempDir;
            // Creating the subfolder also creates tempDir, which the next write needs. The tables
            // folder stays empty, so the level table is the missing file expected below.
            if (!good) Directory.CreateDirectory(Path.Combine(tempDir, "tables"));
            if (!good) File.WriteAllText(Path.Combine(tempDir, ContentPaths.GameConfig), "{\"fogColors\":[\"#FFFFFF\"]}");
            // Unlike StartData, nothing calls Assign here. The assertions follow at once, so the
            // component has to find and check the content while it is being added.
            var dm = new GameObject("DataManager").AddComponent<DataManager>();

            Assert.Equal(good, dm.contentError == null);
            Assert.Equal(!good, Application.quitRequested);
            if (good) Assert.Equal(6, dm.gameConfig.moduleCastles.Count);
            else Assert.Contains(log, l => l.level == Debug.Level.Error && l.text.Contains("tables/levels.json: file is missing"));
        }
        finally
        {
            Application.contentPath = saved;
        }
    }

    [Fact]
    public void The_fixture_is_valid_and_the_castle_slot_number_is_not_looked_up()
    {
        // The last filled slot of a row is the castle slot. Here that is Module_2, so 99 passes
        // although the fixture has only modules 0 to 3; the same number in an earlier slot would
        // be reported.
        levelsJson = "[{\"Module_1\":1,\"Module_2\":99}]";
        Assert.Empty(ValidateFixture());
    }

    /// <summary>
    /// Pairs of a change to the test instance and a text that one problem must contain. Rows count
    /// from 0, lines and columns from 1: in the first case row 1 stands on the third line of the
    /// text, and in the "1:19" case the value 1.5 begins at the nineteenth character. A key left
    /// out of a row takes its default, hence the reported enemy count and hit points of -1. The
    /// config cases start from ten characters, so removing one entry gives the 9 in the message.
    /// </summary>
    public static TheoryData<Action<ContentValidatorTests>, string> Faults => new()
    {
        { t => t.levelsJson = "[\n  {\"Module_1\":0,\"Module_2\":0},\n  {\"Module_1\":1,\"Module_2\":9,\"Module_5\":0}\n]",
          "tables/levels.json:3: row 1, Module_2: module 9 is not in gameConfig.json modules (0 to 3)" },
        { t => t.levelsJson = "[{\"Level\":1,\"Module_1\":-1}]",
          "tables/levels.json:1: row 0: no module slot is 0 or more" },
        { t => t.levelsJson = "[]", "tables/levels.json: the level table needs at least one row" },
        { t => t.levelsJson = "{\"Level\":1}", "tables/levels.json:1:1: a table must be a JSON array of rows" },
        { t => t.castlesJson = "[{\"level\":0,\"sum_crept\":1},{\"level\":2,\"sum_crept\":1},{\"level\":4,\"sum_crept\":1}]",
          "tables/castles.json: no rows for level 1, 3: castle levels must run 0, 1, 2 … 4 without a gap" },
        { t => t.castlesJson = "[{\"level\":0,\"sum_crept\":0,\"id_boss\":2}]",
          "tables/castles.json:1: row 0, id_boss: boss 2 is not -1 or in gameConfig.json bossTemplates (0 to 1)" },
        { t => t.castlesJson = "[{\"level\":0}]", "row 0, sum_crept: enemy count -1 is negative" },
        { t => t.castlesJson = "[{\"level\":-1,\"sum_crept\":3}]", "row 0, level: level -1 is not a level index" },
        { t => t.charactersJson = Stats(9, 10, 40), "tables/characters.json: no row for character id 9" },
        { t => t.enemiesJson = "[" + Stats(10, 9, 36).Trim('[', ']').Replace("{\"Id\":4,", "{\"Id\":44,") + "]",
          "tables/enemies.json: no row for enemy id (enemy ids wrap at the number of characters) 4" },
        { t => t.bossesJson = Stats(2, 25, 1500), "tables/bosses.json: no row for endgame island id 2" },
        { t => t.bossesJson = "[\n{\"Id\":0,\"Attack\":1},{\"Id\":1,\"Attack\":1,\"Hp\":5},\n{\"Id\":2,\"Attack\":1,\"Hp\":5}]",
          "tables/bosses.json:2: row 0, Hp: hit points -1 are below 1" },
        { t => t.enemiesJson = "[\n  {\"Id\": 0, \"Attack\": 1 \"Hp\": 2}\n]", "tables/enemies.json:2:" },
        { t => t.charactersJson = "[{\"Id\":0,\"Attack\":1.5,\"Hp\":2}]", "tables/characters.json:1:19: expected a whole number" },
        { t => t._leaveOut.Add(ContentPaths.Bosses), "tables/bosses.json: file is missing" },
        { t => t._editConfig = d => d.fogColors.RemoveAt(1), "gameConfig.json: fogColors: needs at least 2 colours" },
        { t => t._editConfig = d => d.fogColors[0] = "sky", "gameConfig.json: fogColors[0]: \"sky\" is not a colour" },
        { t => t._editConfig = d => d.playerColors.RemoveAt(0), "playerColors: has 9 colours but there are 10 characters" },
        { t => t._editConfig = d => d.iconCharacters.RemoveAt(0), "iconCharacters: has 9 icons but there are 10 skins" },
        { t => t._editConfig = d => d.mainCharacters.RemoveAt(0), "mainCharacters: has 9 skins" },
        { t => t._editConfig = d => d.characters.RemoveAt(0), "characters: has 9 models but there are 10 skins" },
        { t => t._editConfig = d => d.moduleCastles.Clear(), "moduleCastles: needs at least one castle module" },
        { t => t._editConfig = d => d.modules[2] = "", "gameConfig.json: modules[2]: is empty" },
        { t => t._editConfig = d => d.keyTemplate = "", "gameConfig.json: keyTemplate: needs a template name" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported_with_its_file_and_place(Action<ContentValidatorTests> fault, string expected)
    {
        // The change must come before ValidateFixture, which reads the knobs. xUnit builds a new
        // instance for each case, so no fault leaks into the next.
        fault(this);
        var problems = ValidateFixture();
        // Other problems may stand beside the expected one; a single match is enough.
        Assert.Contains(problems, p => p.StartsWith(expected) || p.Contains(expected));
    }

    [Fact]
    public void Every_problem_is_reported_at_once_and_loading_refuses_the_content()
    {
        levelsJson = "[{\"Module_1\":7,\"Module_2\":0}]";
        bossesJson = Stats(1, 25, 1500);
        _editConfig = d => d.fogColors.RemoveAt(0);
        // One problem per file: module 7 is outside 0 to 3, the boss table has only id 0 for three
        // islands, and one fog colour is left where two are needed. The missing boss ids 1 and 2
        // count as a single problem.
        Assert.Equal(3, ValidateFixture().Count);

        // Loads the files that ValidateFixture has just left in tempDir, so it must come after
        // that call. The exception has to carry the whole list, not just the first problem.
        var e = Assert.Throws<ContentException>(() => GameContent.Load(tempDir));
        Assert.Equal(3, e.problems.Count);
        Assert.Contains("tables/levels.json:1: row 0, Module_1", e.Message);
        Assert.Contains("tables/bosses.json", e.Message);
        Assert.Contains("gameConfig.json: fogColors", e.Message);
    }
}
