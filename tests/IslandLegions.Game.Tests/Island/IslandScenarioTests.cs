/*
 * Plays a full level headless with the autoplay bot until the battle on the island is lost, then
 * opens the level scene again and compares the garrison found there with the one left behind. The
 * same seed goes to the harness and the bot. The two visits are linked only through the saved user
 * data and settings.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.controller;
using tumbark.managers;
using tumbark.util;

namespace IslandLegions.Game.Tests.Island;

public class IslandScenarioTests
{
    /// <summary>
    /// Counts units by kind and id, because an enemy and a boss can share an id.
    /// </summary>
    static Dictionary<(bool boss, int id), int> Garrison(EndgamePlatform p)
    {
        var d = new Dictionary<(bool, int), int>();
        foreach (var e in p.enemies) d[(false, e.id)] = d.GetValueOrDefault((false, e.id)) + 1;
        foreach (var b in p.boss) d[(true, b.id)] = d.GetValueOrDefault((true, b.id)) + 1;
        return d;
    }

    [Fact]
    public void ALevelRunsOntoTheIslandConquersAPlatformFallsOnALaterOneAndTheNextVisitFindsTheSurvivors()
    {
        using var h = new GameHarness(seed: 3);
        Assert.True(h.RunUntilScene("gameplay"));
        AutoPlayer.ForGame(h.input, 3);
        Assert.True(h.RunUntil(() => GameplayManager.EndGame, 180f), "the level ends");

        var island = GameplayManager.Instance.endgame;
        Assert.True(island.inCastle);
        Assert.False(island.mergeController.IsBoardShown);
        // The battle is lost: no unit fights on (reinforcements from a gift box may stand aside).
        Assert.DoesNotContain(GameplayManager.Instance.playersList, u => u.state == Vantor.State.Attack_2);
        Assert.True(island.toIndex > island.fromIndex, "at least one platform was conquered");
        Assert.Equal(island.toIndex, h.Data.userData.CurrentPlatformID);
        var lost = island.platforms[island.toIndex];
        Assert.True(lost.inBattle);
        Assert.True(lost.Remaining > 0);
        var survivors = Garrison(lost);
        int platform = lost.platformID;
        string savedEnemies = Settings.GetString(lost.EnemyKey);
        // The save groups enemies by id with a count, so the counts are summed to compare with the
        // living enemies.
        Assert.Equal(lost.enemies.Count, JsonUtility.FromJson<List<EndgamePlatform.EnemyConfig>>(savedEnemies).Sum(c => c.count));

        // The next visit: the level loader opens the level scene again.
        SceneManager.LoadScene(1);
        // The old level is still the active scene right after LoadScene. Without waiting for it to
        // go, the next wait would succeed at once and inspect the old island.
        Assert.True(h.RunUntil(() => h.SceneName != "gameplay", 2f));
        Assert.True(h.RunUntilScene("gameplay"));
        h.Step(2);
        var again = GameplayManager.Instance.endgame;
        Assert.NotSame(island, again);
        Assert.Equal(platform, again.fromIndex);
        var next = again.platforms[platform];
        Assert.Equal(survivors, Garrison(next));
        Assert.Equal($"{next.Remaining}/{next.Remaining}", next.enemyCounterText.text);
        Assert.All(next.enemies, e => Assert.True(e.gameObject.activeSelf));
        // Platforms before the saved one were conquered and must come back empty.
        for (int k = 0; k < platform; k++) Assert.Equal(0, again.platforms[k].Remaining);
    }
}
