/*
 * Checks the castle at the end of the road: its gate, garrison or boss, victory effects and the
 * way units take round its front wall, along with the pressure plates and side areas of the road.
 * Castle builds the area and its templates and Arrive walks a unit into its trigger, which starts
 * the battle. The rig must step once between the two, because the castle reads the level data and
 * places a boss on its first frame. On a garrison map the gate then has to slide open before the
 * enemies appear; on a boss map the fight starts at once.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Castle;

public class CastleAreaTests : IDisposable
{
    readonly CastleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A castle with a trigger across the road at z = 5, a gate and <paramref name="positions"/> spawn spots.</summary>
    CastleArea Castle(int bossId, int positions = 5)
    {
        _rig.Data.levelBossConfigs[0][0].id_boss = bossId;
        var go = new GameObject("castle");
        go.transform.position = new Vector3(0, 0, 5);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The trigger is 2 deep around z 5, so it covers z 4 to 6 and a unit starting at z 0 is
        // outside it.
        box.size = new Vector3(10, 4, 2);
        var castle = go.AddComponent<CastleArea>();
        castle.castleGate = new GameObject("gate").transform;
        castle.castleGate.SetParent(go.transform, false);
        castle.characterParent = go.transform;
        for (int i = 0; i < positions; i++)
        {
            var p = new GameObject("spawn" + i).transform;
            p.position = new Vector3(i * 2, 0, 20);
            castle.spawnPositions.Add(p);
        }
        var b = new GameObject("bossSpot").transform;
        b.position = new Vector3(0, 0, 18);
        castle.bossPositions.Add(b);

        var enemy = GameObject.CreateTemplate("enemy");
        // The template carries the fighting state, so each garrison enemy made from it is ready
        // for battle when placed.
        enemy.AddComponent<EnemyController>().state = State.Attack_2;
        enemy.AddComponent<CastleRig.Driver>().unit = enemy.GetComponent<EnemyController>();
        _rig.Data.gameConfig.enemyTemplate = enemy;
        var boss = _rig.Data.gameConfig.bossTemplates[0];
        // Adds the component only when it is missing, so a template that already has one does not
        // end up with two.
        if (boss.GetComponent<BossController>() == null) boss.AddComponent<BossController>();
        return castle;
    }

    /// <summary>An army unit with a capsule, walked into the castle trigger.</summary>
    CastleRig.Soldier Arrive(float x = 0)
    {
        var u = _rig.Unit(new Vector3(x, 1, 0));
        var cc = u.gameObject.AddComponent<CharacterController>();
        // The move covers z 0 to 5 in one call and fires the trigger within it, so callers can
        // check the result without stepping a frame.
        cc.Move(new Vector3(0, 0, 5));
        return u;
    }

    [Fact]
    public void AGarrisonIsPlacedOnlyOnceTheGateHasSlidOpenAndExtraEnemiesStackOnRandomSpots()
    {
        // Eight enemies for five spots: the first five fill the spots in order and the other three
        // share spots picked at random.
        _rig.Data.userData.CurrentCountEnemies = 8;
        var castle = Castle(-1);
        _rig.Step();
        Assert.False(castle.isBossMap);
        Assert.Null(castle.bossController);
        Assert.Same(castle, _rig.gm.castleArea);

        var first = Arrive();
        Assert.True(castle.inCastle);
        Assert.False(castle.started);
        // The slide takes about a second: at 0.9 s nobody has been placed, and at 1.1 s the whole
        // garrison stands.
        _rig.Seconds(0.9f);
        Assert.Empty(castle.enemies);
        // If this entry restarted the slide the garrison would still be missing at 1.1 s, and if
        // it started a second one there could be 16 enemies.
        Arrive(2); // a second unit entering changes nothing
        _rig.Seconds(0.2f);

        Assert.Equal(-1.5f, castle.castleGate.localPosition.Z, 4);
        Assert.True(castle.started);
        Assert.True(_rig.gm.CanEndGame);
        Assert.False(PlayerInput.canControl);
        Assert.Equal(State.Attack_2, first.state);
        Assert.Equal(8, castle.enemies.Count);
        var spots = castle.spawnPositions.Select(p => p.position).ToList();
        // Turns each position into its spot's index; an enemy standing anywhere else would give -1
        // and fail the range check below.
        var placed = castle.enemies.Select(e => spots.IndexOf(e.transform.position)).ToList();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, placed.Take(5));
        Assert.All(placed.Skip(5), i => Assert.InRange(i, 0, 4));
        Assert.Equal(8, _rig.gm.enemiesList.Count);
    }

    [Fact]
    public void OnABossMapTheBossStandsFromTheFirstFrameAndTheArrivalStartsItsFight()
    {
        var castle = Castle(0);
        _rig.Step();
        Assert.True(castle.isBossMap);
        var boss = castle.bossController;
        Assert.NotNull(boss);
        Assert.Equal(new Vector3(0, 0, 18), boss.transform.position);
        // The boss is registered as an enemy but stays idle, so it attacks nobody until a unit
        // arrives.
        Assert.Equal(State.Idle, boss.state);
        Assert.Contains(boss, _rig.gm.enemiesList);

        var u = Arrive();
        Assert.Equal(State.Attack_2, boss.state);
        Assert.Equal(State.Attack_2, u.state);
        Assert.True(castle.started);
        Assert.True(_rig.gm.CanEndGame);
        // Waits past the time a garrison would need to appear, which makes the single entry, the
        // boss itself, meaningful.
        _rig.Seconds(1.1f);
        Assert.Single(castle.enemies); // no garrison on a boss map
    }

    [Fact]
    public void KillingTheLastDefenderWinsTheLevelAndStoresNoSurvivors()
    {
        _rig.Data.userData.CurrentCountEnemies = 3;
        var castle = Castle(-1);
        _rig.Step();
        // The stored count is what the garrison is built from, so an update before the battle,
        // when no enemy exists yet, must not overwrite it with 0.
        castle.UpdateRemainEnemiesCount(); // before the battle: nothing stored
        Assert.Equal(3, _rig.Data.userData.CurrentCountEnemies);

        Arrive();
        _rig.Seconds(1.2f);
        var defenders = castle.enemies.Select(e => e.GetComponent<EnemyController>()).ToList();
        defenders[0].Death();
        // The castle counts the defenders still alive: 3 placed less 1 dead stores 2.
        castle.UpdateRemainEnemiesCount();
        Assert.Equal(2, _rig.Data.userData.CurrentCountEnemies);
        defenders[1].Death();
        // With one defender left there is no result yet; the last death ends the level within the
        // same call, without a further frame.
        Assert.Empty(_rig.ends);
        defenders[2].Death();
        Assert.Equal(new[] { (true, GameplayManager.WinReward()) }, _rig.ends);
        Assert.True(GameplayManager.EndGame);
        Assert.Equal(0, _rig.Data.userData.CurrentCountEnemies);
        // the next level takes its garrison from the table again
        Assert.Equal(_rig.Data.GetCurrentLevelBossConfig()[0].sum_crept, _rig.Data.GetCurrentEnemiesCount());
    }

    [Fact]
    public void TheVictoryLightsItsEffectsOneAfterAnother()
    {
        var castle = Castle(-1);
        for (int i = 0; i < 3; i++)
        {
            var fx = new GameObject("fx" + i).AddComponent<ParticleEmitter>();
            fx.gameObject.SetActive(false);
            castle.winEffects.Add(fx);
        }
        _rig.Step();
        // The first effect lights within the call, the second by 0.25 s and the third by 0.45 s,
        // so the effects are spaced in time and not by frames.
        castle.PlayEffectWin();
        Assert.Equal(new[] { true, false, false }, castle.winEffects.Select(f => f.gameObject.activeSelf));
        _rig.Seconds(0.25f);
        Assert.Equal(new[] { true, true, false }, castle.winEffects.Select(f => f.gameObject.activeSelf));
        _rig.Seconds(0.2f);
        Assert.All(castle.winEffects, f => Assert.True(f.gameObject.activeSelf));
    }

    [Fact]
    public void APressurePlateStartsItsTrapsOnceAndSideAreasSetTheSteeringLimit()
    {
        var plate = new GameObject("plate");
        plate.transform.position = new Vector3(0, 0, 5);
        var box = plate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2, 2, 2);
        var trigger = plate.AddComponent<TriggerController>();
        trigger.trigger = new GameObject("top").transform;
        trigger.trigger.SetParent(plate.transform, false);
        var trap = new GameObject("trap").AddComponent<Animator>();
        // The animator starts disabled, so its being enabled later can only come from the plate.
        trap.runtimeAnimatorController = FigureController.Shared;
        trap.enabled = false;
        trigger.animators.Add(trap);
        var side = new GameObject("side");
        // The side area lies over the plate, so one arrival sets off both triggers.
        side.transform.position = new Vector3(0, 0, 5);
        var sideBox = side.AddComponent<BoxCollider>();
        sideBox.isTrigger = true;
        sideBox.size = new Vector3(2, 2, 2);
        side.AddComponent<ColliderArea>().moveType = MoveType.StopLeft;
        _rig.Step();

        Arrive();
        Assert.True(trigger.isTrigger);
        Assert.True(trap.enabled);
        Assert.Equal(MoveType.StopLeft, _rig.gm._playerInput.moveType);
        // The plate's top slides down over time, while the trap and the steering limit change on
        // entry; 0.3 s is enough for the slide to finish.
        _rig.Seconds(0.3f);
        Assert.Equal(TriggerController.PressedZ, trigger.trigger.localPosition.Z, 4);

        // Puts trap and plate back by hand, so that any reaction to the second unit would show;
        // isTrigger stays set and blocks it.
        trap.enabled = false;
        trigger.trigger.localPosition = Vector3.Zero;
        Arrive();
        _rig.Seconds(0.3f);
        Assert.False(trap.enabled); // a pressed plate does nothing more
        Assert.Equal(0f, trigger.trigger.localPosition.Z);
    }
    // The gate's middle at z 5, its opening 2.8 to either side and the wall 1 deep before and behind it.
    [Theory]
    [InlineData(4f, 3f, 4f, 7.5f, true, 1.9f, 3.2f)]   // beside the gate, its enemy behind the wall: to the gate's mouth
    [InlineData(1f, 3.2f, 4f, 7.5f, true, 1f, 6.8f)]  // at the mouth: through the gate
    [InlineData(4f, 7.5f, 4f, 3f, true, 1.9f, 6.8f)]  // the other way round, from inside
    [InlineData(0f, 2f, 0.5f, 9f, false, 0.5f, 9f)]   // straight through the gate
    [InlineData(4f, 1f, -4f, 2f, false, -4f, 2f)]     // both in front of the wall
    public void TheFrontWallStandsBetweenUnitsOnEitherSideOfItAndTheWayGoesThroughTheGate(
        float fx, float fz, float tx, float tz, bool walled, float wx, float wz)
    {
        var castle = Castle(-1);
        // These numbers put the wall between z 4 and 6 and the opening between x -2.8 and 2.8. The
        // expected points keep a margin inside them: 2.8 - 0.9 = 1.9 across, 4 - 0.8 = 3.2 before
        // the wall and 6 + 0.8 = 6.8 behind it.
        castle.gateHalfWidth = 2.8f;
        castle.wallHalfDepth = 1f;
        _rig.Step();
        Vector3 from = new(fx, 0, fz), to = new(tx, 0, tz);
        Assert.False(castle.Walls(from, to)); // no battle yet: nobody goes round
        Assert.Equal(to, castle.WayTo(from, to));

        // Starts the battle directly, without an arrival or the gate's slide, because the wall
        // only counts once the battle is on.
        castle.StartBossBattle();
        Assert.Equal(walled, castle.Walls(from, to));
        // The way is given one leg at a time: from (4, 3) the answer is the near mouth (1.9, 3.2),
        // and a unit already at (1, 3.2) keeps its x and is sent through to z 6.8. When nothing is
        // in the way the target itself comes back.
        var way = castle.WayTo(from, to);
        Assert.Equal(wx, way.X, 3);
        Assert.Equal(wz, way.Z, 3);
    }
}

