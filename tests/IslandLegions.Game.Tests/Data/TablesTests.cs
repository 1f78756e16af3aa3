/*
 * Covers how the level, castle and stat tables are parsed and looked up. Each test sets its JSON
 * knobs before StartData, which builds the content from them, and then queries the running
 * DataManager. Lookups past the end of a table, or for an id without a row, have defined results
 * instead of failing.
 */
using IslandLegions.Engine;
using tumbark.managers;

namespace IslandLegions.Game.Tests.Data;

public sealed class TablesTests : DataFixture
{
    /// <summary>
    /// Negative, null and absent slots are skipped, key case does not matter, and the result
    /// follows slot numbers: Module_8 written before Module_1 still comes last.
    /// </summary>
    [Theory]
    [InlineData("{\"Module_1\":3,\"Module_2\":-1,\"Module_3\":7}", new[] { 3, 7 })]
    [InlineData("{\"Module_1\":3,\"Module_4\":null,\"Module_5\":2}", new[] { 3, 2 })]
    [InlineData("{\"module_1\":5}", new[] { 5 })]
    [InlineData("{\"Module_8\":0,\"Module_1\":1}", new[] { 1, 0 })]
    [InlineData("{\"Level\":3}", new int[0])]
    public void A_level_row_lists_its_non_negative_slots_in_slot_order(string row, int[] modules)
    {
        levelsJson = "[" + row + "]";
        var dm = StartData();
        Assert.Equal(modules, dm.GetCurrentLevelConfig());
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(19, 19, 19)]
    [InlineData(25, 25, 19)]
    [InlineData(29, 29, 19)]
    [InlineData(45, 29, 19)]
    public void Levels_past_a_table_replay_its_last_row_or_group(int currentLevel, int levelRow, int castleGroup)
    {
        // Thirty level rows and twenty castle groups have last indexes 29 and 19, so each table is
        // limited separately: level 25 uses level row 25 but castle group 19.
        levelsJson = Levels(30);
        castlesJson = Castles(20);
        var dm = StartData($"{{\"CurrentLevel\":{currentLevel}}}");

        // The fixture numbers Level from 1, hence the + 1.
        Assert.Equal(levelRow + 1, dm.GetCurrentRawLevelConfig().Level);
        Assert.Same(dm.levelConfigs[levelRow], dm.GetCurrentLevelConfig());
        Assert.Equal(castleGroup, dm.GetCurrentLevelBossConfig()[0].level);
        // Only the lookup is limited; the player's level itself must stay as saved.
        Assert.Equal(currentLevel, dm.userData.CurrentLevel);
    }

    [Fact]
    public void Castle_rows_group_by_level_in_file_order()
    {
        // The rows of level 0 stand around those of level 1, so grouping cannot rely on
        // neighbouring rows.
        castlesJson = "[{\"level\":0,\"sum_crept\":1},{\"level\":1,\"sum_crept\":2}," +
                      "{\"level\":1,\"id_boss\":1,\"sum_crept\":3},{\"level\":0,\"sum_crept\":4}]";
        var dm = StartData("{\"CurrentLevel\":1}");
        Assert.Equal(new[] { 2, 3 }, dm.GetCurrentLevelBossConfig().Select(r => r.sum_crept));
        Assert.Equal(new[] { 1, 4 }, dm.levelBossConfigs[0].Select(r => r.sum_crept));
        Assert.Equal(4, dm.rawLevelBoss.Count);
    }

    [Fact]
    public void Stat_lookups_take_the_first_row_with_the_id_and_hold_64_bit_values()
    {
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so parsing through one would
        // change it. The second row with id 2 must be ignored.
        charactersJson = "[{\"Id\":2,\"Attack\":3000000000,\"Hp\":9007199254740993},{\"Id\":2,\"Attack\":1,\"Hp\":1}," +
                         "{\"id\":0,\"attack\":5,\"hp\":6}]";
        var dm = StartData();

        var row = dm.GetCharacterDataConfig(2);
        Assert.Equal(3_000_000_000, row.Attack);
        Assert.Equal(9_007_199_254_740_993, row.Hp);
        Assert.Equal(5, dm.GetCharacterDataConfig(0).Attack);
        Assert.Null(dm.GetCharacterDataConfig(7));
        Assert.Null(dm.GetEnemyDataConfig(99));
    }

    [Fact]
    public void A_stat_rule_on_an_id_without_a_row_uses_the_row_defaults_and_says_so_once()
    {
        var dm = StartData();
        Assert.Equal(-1, dm.GetAttackEnemies(42));
        Assert.Equal(-1, dm.GetDefendEnemies(42));
        // Two lookups of id 42 may leave only one warning; otherwise repeated lookups would flood
        // the log.
        Assert.Single(log, l => l.level == Debug.Level.Warning && l.text.Contains("enemy table has no row for id 42"));
    }
}
