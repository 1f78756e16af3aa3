using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Castle;

/// <summary>The bot plays castle levels of the shipped content from the first tap to the result.</summary>
public class CastleLevelScenarioTests
{
    const int GarrisonLevel = 2, BossLevel = 4;

    static MemorySettingsStore StoreAtLevel(int level)
    {
        var store = new MemorySettingsStore();
        store.SetString(SettingKeys.USER_DATA, JsonUtility.ToJson(new DataManager.UserData { CurrentLevel = level }));
        return store;
    }

    static DataManager.UserData Saved(MemorySettingsStore store) =>
        JsonUtility.FromJson<DataManager.UserData>(store.GetString(SettingKeys.USER_DATA, ""));

    /// <summary>Loads the level, lets the bot play it and returns how it ended.</summary>
    static List<(bool win, int reward)> Play(GameHarness h, float maxSeconds = 150f)
    {
        Assert.True(h.RunUntilScene("gameplay"));
        var ends = new List<(bool, int)>();
        GameplayManager.LevelEnded += (w, r) => ends.Add((w, r));
        h.Bot.AddSkill(new TrackBot());
        Assert.True(h.RunUntil(() => GameplayManager.EndGame, maxSeconds), "the level did not end");
        h.Seconds(1f); // a level ends once: nothing more is reported after it
        return ends;
    }

    [Fact]
    public void TheBotWinsAGarrisonCastleAndNoDefenderIsLeftOnRecord()
    {
        var store = StoreAtLevel(GarrisonLevel);
        using var h = new GameHarness(seed: 3, store: store);
        var ends = Play(h);
        var gm = GameplayManager.Instance;
        var castle = gm.castleArea;

        Assert.False(castle.isBossMap);
        Assert.True(castle.inCastle && castle.started);
        Assert.Equal(h.Data.GetCurrentLevelBossConfig()[0].sum_crept, castle.enemies.Count);
        Assert.All(castle.enemies, e => Assert.False(e.activeSelf));
        // Every track squad met the army too; only the island's garrisons, waiting for their own battles, remain.
        Assert.All(gm.enemiesList, e => Assert.True(e.transform.IsChildOf(gm.endgame.transform), $"{e.name} at z {e.transform.position.Z}"));
        Assert.Equal(new[] { (true, GameplayManager.WinReward()) }, ends);
        Assert.Equal(State.Free, gm.playersList[0].state);
        Assert.True(gm.playersList.Count > 10, $"{gm.playersList.Count} units survived");
        Assert.Equal(0, Saved(store).CurrentCountEnemies);
        Assert.Equal(GarrisonLevel, Saved(store).CurrentLevel); // the result screen moves the level on
    }

    [Fact]
    public void TheBotBeatsTheFirstBossAndTheNextBossStartsAfresh()
    {
        var store = StoreAtLevel(BossLevel);
        using var h = new GameHarness(seed: 3, store: store);
        var ends = Play(h);
        var castle = GameplayManager.Instance.castleArea;
        var boss = castle.bossController;
        Assert.True(castle.isBossMap);
        Assert.Single(castle.enemies); // no garrison on a boss map
        Assert.Equal(BossController.BossType.Hammer, boss.bossType);
        Assert.True(boss.death);
        Assert.Equal(new[] { (true, GameplayManager.WinReward()) }, ends);
        Assert.Equal(0, Saved(store).CurrentBossArmor);
    }

    [Fact]
    public void ABossThatBeatsTheArmyKeepsItsWoundsForTheNextAttempt()
    {
        // A boss far beyond this army: it wins, and what the army took off it stays taken.
        const long tough = 400000;
        var store = StoreAtLevel(BossLevel);
        var record = Saved(store);
        record.CurrentBossArmor = tough;
        store.SetString(SettingKeys.USER_DATA, JsonUtility.ToJson(record));
        long left;
        using (var h = new GameHarness(seed: 3, store: store))
        {
            var ends = Play(h, 240f);
            var boss = GameplayManager.Instance.castleArea.bossController;
            Assert.Equal(new[] { (false, 50) }, ends);
            Assert.Empty(GameplayManager.Instance.playersList);
            Assert.False(boss.death);
            left = boss.armor;
            Assert.InRange(left, 1, tough - 1);
            Assert.Equal(left, Saved(store).CurrentBossArmor);
        }
        using (var again = new GameHarness(seed: 4, store: store))
        {
            Assert.True(again.RunUntilScene("gameplay"));
            again.Step();
            var boss = GameplayManager.Instance.castleArea.bossController;
            Assert.Equal(left, boss.armor);
            Assert.Equal(State.Idle, boss.state); // it waits for the army
        }
    }
}
