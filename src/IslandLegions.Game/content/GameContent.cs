using tumbark.util;
using static tumbark.managers.DataManager;

namespace tumbark.managers;

/// <summary>
/// Everything the game reads from the content folder at start-up: the catalogue and the five tables,
/// as text (for <see cref="DataManager"/>) and parsed (for checking).
/// </summary>
public sealed class GameContent
{
    public string folder;
    public TextAsset gameConfigJson;
    public TextAsset levelConfigJson, levelBossConfigJson, characterConfigJson, enemyConfigJson, bossConfigJson;
    public GameConfigData configData;
    public ContentTable<LevelConfig> levels;
    public ContentTable<LevelBossConfig> castles;
    public ContentTable<CharacterDataConfig> characters, enemies, bosses;
    /// <summary>The built catalogue; set by <see cref="Load"/>.</summary>
    public GameConfig gameConfig;

    /// <summary>Reads and parses every file. Each failure becomes a problem and leaves its part null.</summary>
    public static GameContent Read(string folder, List<ContentProblem> problems)
    {
        var c = new GameContent { folder = folder };
        c.gameConfigJson = ContentPaths.Read(folder, ContentPaths.GameConfig, problems);
        if (c.gameConfigJson != null)
            c.configData = Parse(problems, () => GameConfigLoader.ReadData(c.gameConfigJson));

        c.levelConfigJson = ContentPaths.Read(folder, ContentPaths.Levels, problems);
        c.levelBossConfigJson = ContentPaths.Read(folder, ContentPaths.Castles, problems);
        c.characterConfigJson = ContentPaths.Read(folder, ContentPaths.Characters, problems);
        c.enemyConfigJson = ContentPaths.Read(folder, ContentPaths.Enemies, problems);
        c.bossConfigJson = ContentPaths.Read(folder, ContentPaths.Bosses, problems);
        c.levels = Table<LevelConfig>(c.levelConfigJson, problems);
        c.castles = Table<LevelBossConfig>(c.levelBossConfigJson, problems);
        c.characters = Table<CharacterDataConfig>(c.characterConfigJson, problems);
        c.enemies = Table<CharacterDataConfig>(c.enemyConfigJson, problems);
        c.bosses = Table<CharacterDataConfig>(c.bossConfigJson, problems);
        return c;
    }

    /// <summary>
    /// Reads, checks and builds the content of <paramref name="folder"/>. Throws <see cref="ContentException"/>
    /// listing every problem, so the game does not start on broken content.
    /// </summary>
    public static GameContent Load(string folder)
    {
        var problems = new List<ContentProblem>();
        var content = Read(folder, problems);
        ContentValidator.Check(content, problems);
        if (problems.Count > 0) throw new ContentException(problems);
        content.gameConfig = GameConfigLoader.Build(content.configData, folder);
        return content;
    }

    static ContentTable<T> Table<T>(TextAsset asset, List<ContentProblem> problems) =>
        asset == null ? null : Parse(problems, () => TableReader.Read<T>(asset));

    static T Parse<T>(List<ContentProblem> problems, Func<T> read) where T : class
    {
        try
        {
            return read();
        }
        catch (ContentException e)
        {
            problems.AddRange(e.problems);
            return null;
        }
    }
}
