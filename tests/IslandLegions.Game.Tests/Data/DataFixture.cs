using IslandLegions.Engine;
using tumbark.managers;

namespace IslandLegions.Game.Tests.Data;

/// <summary>
/// A clean engine, a memory settings store, a captured log and a small content set that each test
/// shapes to show the fault it is after.
/// </summary>
public abstract class DataFixture : IDisposable
{
    protected readonly MemorySettingsStore store = new();
    protected readonly List<(Debug.Level level, string text)> log = new();
    protected readonly string tempDir = Path.Combine(Path.GetTempPath(), "il-data-" + Guid.NewGuid().ToString("N"));
    static int _sceneCounter;

    // Content knobs, read when the data singleton is started.
    protected int characterCount = 10;
    protected int castleModules = 3;
    protected int swords = 3;
    protected int shields = 3;
    protected string levelsJson = Levels(4);
    protected string castlesJson = Castles(4);
    protected string charactersJson = Stats(10, 10, 40);
    protected string enemiesJson = Stats(10, 9, 36);
    protected string bossesJson = Stats(3, 25, 1500);

    protected DataFixture()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        Debug.Logged += OnLog;
        Settings.store = store;
        UserDataRecovery.folderOverride = tempDir;
    }

    void OnLog(Debug.Level level, string text) => log.Add((level, text));

    public virtual void Dispose()
    {
        Debug.Logged -= OnLog;
        UserDataRecovery.folderOverride = null;
        EngineRuntime.Reset();
        try { Directory.Delete(tempDir, true); } catch (IOException) { }
    }

    protected GameConfigData ConfigData() => new()
    {
        enemyTexture = "enemy_body",
        iconCharacters = Names("icon", characterCount),
        mainCharacters = Enumerable.Range(0, characterCount)
            .Select(i => new GameConfigData.MainCharacterData { name = $"skin{i}", icon = $"skin_icon{i}" }).ToList(),
        bossTemplates = Names("boss", 2),
        fogColors = new() { "#CDEBFF", "#FFE2C6" },
        modules = Names("module", 4),
        moduleCastles = Names("island", castleModules),
        swordTemplates = Names("sword", swords),
        shieldTemplates = Names("shield", shields),
        characters = Names("unit", characterCount),
        playerColors = Enumerable.Range(0, characterCount).Select(_ => "#2F7CF6").ToList(),
    };

    static List<string> Names(string prefix, int n) => Enumerable.Range(0, n).Select(i => prefix + i).ToList();

    /// <summary>Level rows of three modules and the castle slot.</summary>
    protected static string Levels(int rows) =>
        "[" + string.Join(",", Enumerable.Range(0, rows).Select(i =>
            $"{{\"Level\":{i + 1},\"Module_1\":{i % 4},\"Module_2\":1,\"Module_3\":2,\"Module_4\":0}}")) + "]";

    /// <summary>One castle row per level; each level's enemy count is 10 + level.</summary>
    protected static string Castles(int levels) =>
        "[" + string.Join(",", Enumerable.Range(0, levels).Select(i =>
            $"{{\"level\":{i},\"id_boss\":-1,\"sum_crept\":{10 + i}}}")) + "]";

    /// <summary>Ids 0 … n−1; attack = a × (id + 1), hit points = h × (id + 1).</summary>
    protected static string Stats(int n, long a, long h) =>
        "[" + string.Join(",", Enumerable.Range(0, n).Select(i =>
            $"{{\"Id\":{i},\"Attack\":{a * (i + 1)},\"Hp\":{h * (i + 1)}}}")) + "]";

    protected GameContent Content() => new()
    {
        gameConfig = GameConfigLoader.Build(ConfigData()),
        levelConfigJson = new TextAsset(ContentPaths.Levels, levelsJson),
        levelBossConfigJson = new TextAsset(ContentPaths.Castles, castlesJson),
        characterConfigJson = new TextAsset(ContentPaths.Characters, charactersJson),
        enemyConfigJson = new TextAsset(ContentPaths.Enemies, enemiesJson),
        bossConfigJson = new TextAsset(ContentPaths.Bosses, bossesJson),
    };

    /// <summary>Starts a data singleton in a boot scene, as start-up does; <paramref name="saved"/> is the stored record text.</summary>
    protected DataManager StartData(string saved = null, GameContent content = null)
    {
        if (saved != null) store.SetString(SettingKeys.USER_DATA, saved);
        content ??= Content();
        DataManager dm = null;
        string name = "boot" + (++_sceneCounter);
        SceneManager.AddToBuild(name, _ =>
        {
            dm = new GameObject("DataManager").AddComponent<DataManager>();
            dm.Assign(content);
        });
        SceneManager.LoadSceneNow(name);
        return dm;
    }

    protected string SavedText => store.GetString(SettingKeys.USER_DATA, null);

    protected DataManager.UserData Saved => JsonUtility.FromJson<DataManager.UserData>(SavedText);
}
