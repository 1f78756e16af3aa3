using IslandLegions.Engine;

namespace tumbark.managers;

public partial class DataManager
{
    /// <summary>The level table's rows in file order.</summary>
    public List<LevelConfig> rawLevels;
    /// <summary>The module numbers of each level row (its non-negative slots, in slot order).</summary>
    public List<List<int>> levelConfigs;
    public List<LevelBossConfig> rawLevelBoss;
    /// <summary>Castle rows grouped by their <c>level</c>, each group in file order.</summary>
    public Dictionary<int, List<LevelBossConfig>> levelBossConfigs;
    public List<CharacterDataConfig> characterDataConfigs;
    public List<CharacterDataConfig> enemyDataConfigs;
    public List<CharacterDataConfig> bossDataConfigs;

    readonly HashSet<string> _missingRowsLogged = new();

    /// <summary>The number of levels of the game: the rows of the level table.</summary>
    public int levelCount => levelConfigs?.Count ?? 0;

    public void LoadLevelConfig()
    {
        rawLevels = TableReader.ReadRows<LevelConfig>(levelConfigJson);
        levelConfigs = new List<List<int>>(rawLevels.Count);
        foreach (var row in rawLevels) levelConfigs.Add(row.Modules());
    }

    public void LoadLevelBossConfig()
    {
        rawLevelBoss = TableReader.ReadRows<LevelBossConfig>(levelBossConfigJson);
        levelBossConfigs = new Dictionary<int, List<LevelBossConfig>>();
        foreach (var row in rawLevelBoss)
        {
            if (!levelBossConfigs.TryGetValue(row.level, out var group))
                levelBossConfigs[row.level] = group = new List<LevelBossConfig>();
            group.Add(row);
        }
    }

    public void LoadCharacterDataConfig()
    {
        characterDataConfigs = TableReader.ReadRows<CharacterDataConfig>(characterConfigJson);
        enemyDataConfigs = TableReader.ReadRows<CharacterDataConfig>(enemyConfigJson);
        bossDataConfigs = TableReader.ReadRows<CharacterDataConfig>(bossConfigJson);
    }

    /// <summary>The level played: the record's level, or the last row once the player is past the table.</summary>
    int CurrentLevelIndex => Math.Clamp(userData.CurrentLevel, 0, levelConfigs.Count - 1);

    public List<int> GetCurrentLevelConfig() => levelConfigs[CurrentLevelIndex];

    public LevelConfig GetCurrentRawLevelConfig() => rawLevels[CurrentLevelIndex];

    /// <summary>The castle rows of the current level; levels past the castle table take its last group.</summary>
    public List<LevelBossConfig> GetCurrentLevelBossConfig()
    {
        int k = CurrentLevelIndex;
        if (k >= levelBossConfigs.Count) k = levelBossConfigs.Count - 1;
        return levelBossConfigs[k];
    }

    public CharacterDataConfig GetCharacterDataConfig(int id) => Find(characterDataConfigs, id);
    public CharacterDataConfig GetEnemyDataConfig(int id) => Find(enemyDataConfigs, id);
    public CharacterDataConfig GetBossDataConfig(int id) => Find(bossDataConfigs, id);

    /// <summary>The first row with the id, or null.</summary>
    static CharacterDataConfig Find(List<CharacterDataConfig> rows, int id)
    {
        foreach (var row in rows)
            if (row.Id == id) return row;
        return null;
    }

    /// <summary>A stat row for the rules: a missing one falls back to the row defaults, logged once per table and id.</summary>
    CharacterDataConfig StatRow(CharacterDataConfig row, string table, int id)
    {
        if (row != null) return row;
        if (_missingRowsLogged.Add(table + "/" + id))
            Debug.LogWarning($"DataManager: the {table} table has no row for id {id}; using the row defaults");
        return new CharacterDataConfig();
    }
}
