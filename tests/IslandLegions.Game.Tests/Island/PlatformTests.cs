/*
 * Exercises an island platform from the spawning of its garrison to the clearing of the last
 * platform. Tests go through Rig, which lets them fill the settings store before the island is
 * built, because the garrison has already been spawned from the saved lists when the rig is
 * returned. The lists sit under keys that name island and platform, so enemy_0_1 holds the enemies
 * of island 0, platform 1. Deaths are played with Kill, which raises the static GameplayManager
 * callbacks that make a platform drop the unit, save the survivors and, after the last one, open
 * the way onward.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Island;

public class PlatformTests : IDisposable
{
    /// <summary>
    /// Stays null until a test calls Rig, hence the null check in Dispose. Call Rig once per test,
    /// as only the rig held here is disposed.
    /// </summary>
    IslandRig _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// Runs saved on the store before the rig is constructed. Values written later would miss the
    /// spawning of the garrison.
    /// </summary>
    IslandRig Rig(int island = 0, int platform = 0, Action<MemorySettingsStore> saved = null)
    {
        var store = new MemorySettingsStore();
        saved?.Invoke(store);
        return _rig = new IslandRig(island, platform, store: store);
    }

    /// <summary>
    /// Reports a death without any fighting: the unit is switched off first, then the callback for
    /// its kind is invoked directly. A controller that is neither enemy nor boss is just switched
    /// off.
    /// </summary>
    static void Kill(Controller unit)
    {
        unit.gameObject.SetActive(false);
        if (unit is EnemyController e) GameplayManager.ChangedEnemyCallback?.Invoke(e);
        else if (unit is BossController b) GameplayManager.ChangedBossCallback?.Invoke(b);
    }

    [Fact]
    public void OnlyTheCurrentPlatformOfTheCurrentIslandShowsItsGarrison()
    {
        var rig = Rig(platform: 1);
        // maxIndex is a count here: the platforms run from 0 to 2.
        Assert.Equal(3, rig.island.maxIndex);
        Assert.Equal(1, rig.island.fromIndex);
        Assert.All(rig.Platform(0).enemies, e => Assert.False(e.gameObject.activeSelf));
        Assert.All(rig.Platform(1).enemies, e => Assert.True(e.gameObject.activeSelf));
        Assert.All(rig.Platform(2).enemies, e => Assert.False(e.gameObject.activeSelf));
        // The counter reads survivors/total. With nothing saved, platform 1 takes the seven
        // enemies of the scene.
        Assert.Equal("7/7", rig.Platform(1).enemyCounterText.text);
    }

    [Fact]
    public void SavedListsOfZerosStartThePlatformClearedWithTenCoins()
    {
        var rig = Rig(saved: s =>
        {
            // A count of zero is a real saved state, a platform already beaten, and so must not
            // bring back the scene's garrison as a missing key does.
            s.SetString("enemy_0_0", "[{\"id\":0,\"count\":0}]");
            s.SetString("boss_0_0", "[]");
        });
        var p = rig.Platform(0);
        // Coins count below once they are active and can be picked up, so they get 1.2 seconds
        // first.
        rig.Seconds(1.2f);
        Assert.Empty(p.enemies);
        Assert.False(p.textSt1.activeSelf);
        Assert.True(p.textSt2.activeSelf);
        Assert.True(p.flag.activeSelf);
        Assert.False(p.nextDoor.activeSelf);
        Assert.True(p.platformTut.GetChild(0).gameObject.activeSelf);
        // stateColor2 marks the cleared platform, while stateColor1 is still on platform 1, whose
        // garrison stands.
        Assert.Equal(rig.island.stateColor2, p.meshRenderer.material.color);
        Assert.Equal(10, EngineObject.FindObjectsOfType<DropItemController>().Count(d => d.gameObject.activeInHierarchy && d.canPickUp));
        Assert.Equal(rig.island.stateColor1, rig.Platform(1).meshRenderer.material.color);
    }

    [Fact]
    public void EachDeathRewritesTheSavedGarrisonAtOnceAndAReloadSpawnsTheSurvivors()
    {
        var rig = Rig(saved: s => s.SetString("enemy_0_0", "[{\"id\":1,\"count\":1},{\"id\":2,\"count\":3}]"));
        var p = rig.Platform(0);
        Assert.Equal(4, p.enemies.Count);
        Assert.Equal("4/4", p.enemyCounterText.text);
        var type2 = p.enemies.First(e => e.id == 2);
        Kill(type2);
        // No frame runs between Kill and this check, so the list has to be written inside the
        // callback itself. Three units of id 2 have become two.
        Assert.Equal("[{\"id\":1,\"count\":1},{\"id\":2,\"count\":2}]", Settings.GetString("enemy_0_0"));
        Assert.Equal("[]", Settings.GetString("boss_0_0"));
        Assert.Equal("3/4", p.enemyCounterText.text);
        // A second report for the same unit must change nothing: it has already left the list, so
        // the count stays at 2 instead of falling to 1.
        Kill(type2);
        Assert.Equal("[{\"id\":1,\"count\":1},{\"id\":2,\"count\":2}]", Settings.GetString("enemy_0_0"));

        // The reload reads the list saved above: 1 + 2 = 3 units, and the counter's total starts
        // again at 3, not at the former 4.
        rig.Reload(0);
        var again = rig.Platform(0);
        Assert.Equal(2, again.enemies.Count(e => e.id == 2));
        Assert.Equal(3, again.enemies.Count);
        Assert.Equal("3/3", again.enemyCounterText.text);
    }

    [Fact]
    public void TheCounterStartsAtTheSurvivorsNotTheSceneGarrison()
    {
        // Five saved enemies stand against the seven of the scene, so a total taken from the scene
        // would show here as 7.
        var rig = Rig(platform: 1, saved: s => s.SetString("enemy_0_1", "[{\"id\":0,\"count\":5}]"));
        Assert.Equal("5/5", rig.Platform(1).enemyCounterText.text);
    }

    [Fact]
    public void ATenUnitGarrisonTakesTheFirstTenPointsOfAFourByFourGridEnemiesFirst()
    {
        // Ten units need a side of 4, since 3 x 3 gives only 9 places. Of the 16 points the last
        // six stay empty.
        var rig = Rig(saved: s =>
        {
            s.SetString("enemy_0_0", "[{\"id\":0,\"count\":7}]");
            s.SetString("boss_0_0", "[{\"id\":0,\"count\":3}]");
        });
        var p = rig.Platform(0);
        // Placed again here so the check sees the layout before any physics step pushes big bodies apart.
        p.Formation();
        Assert.Equal(4, p.formation._unitWidth);
        Assert.Equal(4, p.formation._unitDepth);
        // EvaluatePoints gives offsets from the formation, so its position is added to compare
        // them with world positions.
        var points = p.formation.EvaluatePoints().Select(q => p.formation.transform.position + q).ToList();
        Assert.Equal(16, points.Count);
        // The order matters: indices 0 to 6 are the enemies and 7 to 9 the bosses, matched one to
        // one with the points.
        var placed = p.enemies.Cast<Controller>().Concat(p.boss).ToList();
        Assert.Equal(10, placed.Count);
        for (int k = 0; k < 10; k++)
        {
            var at = placed[k].transform.position;
            // Height is left out; the place on the ground has to match within 0.05.
            Assert.True(Vector2.Distance(new Vector2(points[k].X, points[k].Z), new Vector2(at.X, at.Z)) < 0.05f, $"unit {k}");
            Assert.Same(p.transform, placed[k].transform.parent);
        }
        // x-major: the first four points share x.
        Assert.All(points.Take(4), q => Assert.Equal(points[0].X, q.X, 3));
    }

    /// <summary>
    /// Each row pairs a saved text with a piece of the expected log message: an object where a list
    /// belongs, a list cut off in the middle, a well-formed list with a negative count, and plain
    /// text.
    /// </summary>
    public static TheoryData<string, string> BadSavedValues => new()
    {
        { "{\"id\":0,\"count\":2}", "not a valid list" },
        { "[{\"id\":0,\"count\":", "not a valid list" },
        { "[{\"id\":0,\"count\":-3}]", "negative count" },
        { "hello", "not a valid list" },
    };

    [Theory]
    [MemberData(nameof(BadSavedValues))]
    public void ABadSavedGarrisonFallsBackToTheSceneAndIsKeptUntilTheNextSave(string bad, string message)
    {
        var rig = Rig(saved: s => s.SetString("enemy_0_0", bad));
        var p = rig.Platform(0);
        Assert.Equal(4, p.enemies.Count);
        // The log has to name the key as well as the reason.
        Assert.True(rig.Logged("enemy_0_0") && rig.Logged(message));
        // Loading leaves the unreadable text in place; it is replaced by the next save, which the
        // death below causes.
        Assert.Equal(bad, Settings.GetString("enemy_0_0"));
        Kill(p.enemies[0]);
        // The scene's four enemies all have id 0, so one death leaves a count of 3.
        Assert.Equal("[{\"id\":0,\"count\":3}]", Settings.GetString("enemy_0_0"));
    }

    [Fact]
    public void UnknownIdsInASavedListAreSkippedWithALogLine()
    {
        // Only the unknown entry is dropped. Its four units are not replaced by others, and the
        // two of id 1 still spawn.
        var rig = Rig(saved: s => s.SetString("enemy_0_0", "[{\"id\":999,\"count\":4},{\"id\":1,\"count\":2}]"));
        var p = rig.Platform(0);
        Assert.Equal(2, p.enemies.Count);
        Assert.All(p.enemies, e => Assert.Equal(1, e.id));
        Assert.True(rig.Logged("enemy id 999 is unknown"));
    }

    [Fact]
    public void EnteringTheTriggerStartsOneBattleAndNoneOnAClearedPlatform()
    {
        // Platform 0 starts cleared, so BeginBattle must leave both the platform and the army's
        // state alone.
        var rig = Rig(saved: s => s.SetString("enemy_0_0", "[{\"id\":0,\"count\":0}]"));
        var unit = rig.NewUnit(0, Vector3.Zero);
        unit.state = State.EndgameJoystick;
        rig.Platform(0).BeginBattle();
        Assert.False(rig.Platform(0).inBattle);
        Assert.Equal(State.EndgameJoystick, unit.state);
        rig.Platform(1).BeginBattle();
        Assert.True(rig.Platform(1).inBattle);
        Assert.Same(rig.Platform(1), rig.island.platformBattle);
        // The start of a battle moves both sides to Attack_2, the state in which GetClosestEnemy
        // accepts an enemy as a target.
        Assert.Equal(State.Attack_2, unit.state);
        Assert.All(rig.Platform(1).enemies, e => Assert.Equal(State.Attack_2, e.state));
    }

    [Fact]
    public void AGarrisonJoinsTheLevelsEnemiesOnlyWhenItsBattleBegins()
    {
        var rig = Rig();
        var p = rig.Platform(0);
        // These steps give the waiting garrison the chance to register, so its absence from
        // enemiesList means something.
        rig.Step(3);
        Assert.DoesNotContain(rig.gm.enemiesList, e => p.enemies.Contains(e));
        p.BeginBattle();
        rig.Step(2);
        Assert.All(p.enemies, e => Assert.Contains(e, rig.gm.enemiesList));
        Assert.Same(p.enemies[0], rig.gm.GetClosestEnemy(p.enemies[0].transform.position));
    }

    [Fact]
    public void ClearingAPlatformOpensTheDoorAdvancesThePlatformAndDropsAGiftBox()
    {
        var rig = Rig();
        var p = rig.Platform(0);
        var unit = rig.NewUnit(0, Vector3.Zero);
        p.BeginBattle();
        // Kill removes units from p.enemies, so the loop has to run over a copy.
        foreach (var e in p.enemies.ToList()) Kill(e);
        Assert.Equal(1, rig.Data.userData.CurrentPlatformID);
        Assert.Equal(1, rig.island.toIndex);
        Assert.Equal(State.EndgameJoystick, unit.state);
        Assert.False(p.nextDoor.activeSelf);
        var box = EngineObject.FindObjectOfType<GiftBoxController>();
        Assert.NotNull(box);
        var flag = p.flag.transform.position;
        // The offset from flag to box is measured on the ground, with Z stored in the vector's Y.
        var d = new Vector2(box.transform.position.X - flag.X, box.transform.position.Z - flag.Z);
        Assert.InRange(d.Length(), 2.9f, 4.1f);
        Assert.True(d.Y < 0.1f, "the box lands on the flag's −Z side");
        Assert.All(rig.Platform(1).enemies, e => Assert.True(e.gameObject.activeSelf));
    }

    [Fact]
    public void ClearingTheLastPlatformDeletesEveryKeyOfTheIslandAndMovesToTheNextIsland()
    {
        var events = new List<string>();
        var rig = Rig(platform: 2, saved: s =>
        {
            // The two earlier platforms are saved as cleared, and one key belongs to island 1 to
            // show that the clean-up stops at the island's border.
            s.SetString("enemy_0_0", "[{\"id\":0,\"count\":0}]");
            s.SetString("boss_0_0", "[]");
            s.SetString("enemy_0_1", "[{\"id\":0,\"count\":0}]");
            s.SetString("boss_0_1", "[]");
            s.SetString("enemy_1_0", "[{\"id\":1,\"count\":2}]");
        });
        DataManager.AnalyticsEvent += events.Add;
        int skin = rig.Data.userData.CurrentSkinId;
        var last = rig.Platform(2);
        Assert.Null(last.nextDoor);
        // Enemies and bosses both have to fall before the platform counts as cleared. The copy is
        // needed because the lists shrink during the loop.
        foreach (var u in last.enemies.Cast<Controller>().Concat(last.boss).ToList()) Kill(u);
        foreach (var key in new[] { "enemy_0_0", "boss_0_0", "enemy_0_1", "boss_0_1", "enemy_0_2", "boss_0_2" })
            Assert.False(Settings.HasKey(key), key);
        Assert.True(Settings.HasKey("enemy_1_0"));
        // Progress moves from island 0, platform 2 to island 1, platform 0, and the skin goes up
        // by one.
        Assert.Equal(1, rig.Data.userData.CurrentEndgameID);
        Assert.Equal(0, rig.Data.userData.CurrentPlatformID);
        Assert.Equal(skin + 1, rig.Data.userData.CurrentSkinId);
        Assert.Contains("win_map_0", events);
        Assert.True(GameplayManager.EndGame);
    }

    [Fact]
    public void ADeathOfAnotherPlatformsUnitIsIgnored()
    {
        var rig = Rig();
        var p0 = rig.Platform(0);
        var p1 = rig.Platform(1);
        string before = Settings.GetString(p0.EnemyKey);
        // The callback is static and reaches every subscriber, so a platform has to check that the
        // unit is its own. Platform 1 goes from 7 to 6, while platform 0 keeps its 4 units and its
        // saved text.
        Kill(p1.enemies[0]);
        Assert.Equal(before, Settings.GetString(p0.EnemyKey));
        Assert.Equal(4, p0.enemies.Count);
        Assert.Equal(6, p1.enemies.Count);
    }
}
