/*
 * Pins how an enemy finds a target, clashes, strikes, takes damage and dies, using hand-placed
 * units in a CastleRig. Enemies from the rig are driven in place by its Driver, so distances stay
 * as set unless a test moves something itself. Attack_1 is the squad behaviour, where enemy and
 * unit claim each other and die together on contact; Attack_2 is the garrison behaviour, where
 * blows take armor points. GarrisonEnemyTests uses the config's enemy template instead, so its
 * figure and clips produce the swings. Enemies register on their first frame, so a test steps
 * before it reads enemiesList or calls Init.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.content;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Castle;

public class EnemyControllerTests : IDisposable
{
    readonly CastleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0.49f, true)]  // squared distance 1 + 0.25 + 0.2401 = 1.4901
    [InlineData(0.5f, false)]  // exactly 1.5: not yet
    public void ASquadEnemyAndItsUnitDieTogetherJustInsideTheClashDistance(float z, bool clash)
    {
        var unit = _rig.Unit(Vector3.Zero);
        // The default circleTime of 0 makes the enemy search at once, so a single step covers both
        // the search and the clash check.
        var enemy = _rig.Enemy(new Vector3(1f, 0.5f, z), State.Attack_1);
        _rig.Step();

        Assert.Equal(clash, enemy.death);
        Assert.Equal(clash, unit.death);
        Assert.Equal(clash ? 0 : 1, _rig.gm.enemiesList.Count);
        if (!clash)
        {
            // Without a clash the claim is mutual: gm.players maps the unit to its enemy, and the
            // unit leaves Run and takes that enemy as its target.
            Assert.Same(enemy, _rig.gm.players[unit]);
            Assert.Equal(State.Attack_1, unit.state);
            Assert.Same(enemy, unit.target);
        }
    }

    [Fact]
    public void SquadEnemiesPreferTheNearestFreeUnitInReachAndGangUpWhenNoneIsFree()
    {
        var far = _rig.Unit(new Vector3(0, 0, 5.6f)); // just outside the 5 m radius of both
        var unit = _rig.Unit(new Vector3(0, 0, 3));
        var first = _rig.Enemy(Vector3.Zero, State.Attack_1, circleTime: 1f);
        var second = _rig.Enemy(new Vector3(0, 0, 0.5f), State.Attack_1, circleTime: 1f);
        second.time = 0.5f; // searches half a second after the first

        // With a period of 1 s and a head start of 0.5 s, second searches at about 0.5 s and first
        // at about 1 s, so 0.6 s falls between the two.
        _rig.Seconds(0.6f);
        Assert.Null(first.target);
        Assert.Same(unit, second.target);
        Assert.Equal(State.Attack_1, unit.state);
        Assert.Same(second, unit.target);

        // About 1.1 s have now passed: first has searched, while second's next turn is due only at
        // about 1.5 s.
        _rig.Seconds(0.5f);
        Assert.Same(unit, first.target); // no free unit in reach: the engaged one
        Assert.Same(first, _rig.gm.players[unit]); // the newer claim replaces the older
        Assert.Same(second, unit.target); // an engaged unit keeps its own enemy
        // An unclaimed unit still has an entry in gm.players, with null as its value.
        Assert.Null(_rig.gm.players[far]);
        Assert.Equal(State.Run, far.state);

        unit.Death();
        // Slightly more than one full period, so both timers come round at least once after the
        // death.
        _rig.Seconds(1.05f);
        Assert.Null(first.target); // both search again and find nobody in reach
        Assert.Null(second.target);
        Assert.Equal(2, _rig.gm.enemiesList.Count);
    }

    [Fact]
    public void AGarrisonEnemyChasesTheNearestUnitAndHitsItAtEachHitFrame()
    {
        // The squared distances are 9 and 16, so the unit in front is the nearer one; being Idle
        // does not rule it out.
        var near = _rig.Unit(new Vector3(0, 0, 3), State.Idle);
        _rig.Unit(new Vector3(0, 0, -4));
        var enemy = _rig.Enemy(Vector3.Zero, State.Attack_2);
        _rig.Step();
        enemy.Init();
        Assert.Same(near, enemy.target);
        long attack = _rig.Data.GetAttackEnemies(enemy.id);
        Assert.Equal(attack, enemy.damage);
        // TakeDamage deals the enemy's blow to its target. Soldier stops recording once dead, so
        // two entries also mean that the first blow left some of the unit's 100 points.
        enemy.TakeDamage();
        enemy.TakeDamage();
        Assert.Equal(new[] { attack, attack }, near.hits);
    }

    /// <summary>
    /// A hit of 250 on 200 points would give -50, but armor stops at 0; 199 leaves 1 and the enemy
    /// lives.
    /// </summary>
    [Theory]
    [InlineData(200, 250, 0, true)]
    [InlineData(200, 200, 0, true)]
    [InlineData(200, 199, 1, false)]
    public void AHitTakesPointsOnceAndKillsAtZeroOrBelow(long armor, long hit, long left, bool dies)
    {
        var enemy = _rig.Enemy(Vector3.Zero, State.Attack_2);
        UnitTemplates.HealthBar(enemy.gameObject);
        _rig.Step();
        enemy.Init();
        // Armor and the bar's health are set after Init, so the case's numbers stand rather than
        // those of a freshly initialised enemy.
        enemy.armor = armor;
        enemy.characterProcessBar.mHealth = armor;
        int told = 0;
        GameplayManager.ChangedEnemyCallback = _ => told++;

        enemy.ReceiveDamage(hit);
        Assert.Equal(left, enemy.armor);
        Assert.Equal(1f, enemy.characterProcessBar.fraction); // the bar shows the points before the blow
        Assert.True(enemy.characterProcessBar.isShown || dies);
        Assert.Equal(dies, enemy.death);

        // In the two deadly cases the hit has already killed the enemy and these calls must change
        // nothing. In the third, the first Death does the killing. Either way the callback runs
        // once, which also shows that a hit the enemy survives does not trigger it.
        enemy.Death();
        enemy.Death();
        enemy.ReceiveDamage(hit);
        Assert.Equal(1, told);
        Assert.Empty(_rig.gm.enemiesList);
        Assert.False(enemy.gameObject.activeSelf);
    }

    /// <summary>
    /// An id of -1 means none was set, so the result is the player's skin plus one, wrapping from
    /// 15 to 0; an id already set, such as 7, is kept.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 4)]
    [InlineData(15, -1, 0)] // the last character wraps to the first
    [InlineData(15, 7, 7)]
    public void AnEnemyWithoutAnIdWearsTheCharacterAfterThePlayers(int skin, int id, int expected)
    {
        _rig.Data.userData.CurrentSkinId = skin;
        var enemy = _rig.Enemy(Vector3.Zero, State.Idle);
        enemy.gameObject.AddComponent<Character>();
        enemy.id = id;
        enemy.LoadCharacter();
        Assert.Equal(expected, enemy.id);
        var paint = enemy.GetComponentInChildren<FigurePaint>(true);
        Assert.StartsWith("enemy_", paint.palette.name); // the army's figure in enemy colours
    }

    [Fact]
    public void OutsideTheFightingStatesAnEnemyNeitherSearchesNorClashes()
    {
        var unit = _rig.Unit(new Vector3(0, 0, 0.5f));
        // The unit stands at a squared distance of 0.25, well within the clash distance of 1.5,
        // and circleTime is 0, so the state alone holds the enemy back.
        foreach (var s in new[] { State.Idle, State.Run, State.Free, State.Battle })
        {
            var e = _rig.Enemy(Vector3.Zero, s);
            _rig.Step(3);
            Assert.Null(e.target);
            Assert.False(e.death);
        }
        Assert.False(unit.death);
        Assert.Equal(State.Run, unit.state);
    }

    [Fact]
    public void ABombAnEnemyBumpsIntoGoesOffAndTakesItAlong()
    {
        var bomb = new GameObject("bomb") { tag = CanonBoom.BoomTag };
        bomb.transform.position = new Vector3(0, 0.5f, 3);
        // The unit cube centred at z 3 begins at z 2.5, so a move from 0 towards 3 runs into it.
        bomb.AddComponent<BoxCollider>().size = Vector3.One;
        var boom = bomb.AddComponent<CanonBoom>();
        boom.auto = false;
        boom.radius = 2f;
        var enemy = _rig.Enemy(new Vector3(0, 0, 0), State.CanonMode);
        var cc = enemy.gameObject.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 0.55f, 0);
        _rig.Step();
        // No step follows: the contact during Move must itself set off the bomb and kill the
        // enemy.
        cc.Move(new Vector3(0, 0, 3));
        Assert.True(boom.boom);
        Assert.True(enemy.death);
    }

    [Fact]
    public void AMarcherDiesAtTheCannonsEndPoint()
    {
        var cannon = new GameObject("cannon").AddComponent<CanonController>();
        cannon.endPoint = new GameObject("end").transform;
        cannon.endPoint.position = new Vector3(0, 0, 10);
        _rig.gm.canonController = cannon;
        var before = _rig.Enemy(new Vector3(0, 0, 9.9f), State.CanonMode);
        // This enemy is 3 to the side of the end point and still dies, while the one 0.1 short of
        // it survives, so progress along z decides, not distance.
        var at = _rig.Enemy(new Vector3(3, 0, 10f), State.CanonMode);
        _rig.Step();
        Assert.False(before.death);
        Assert.True(at.death);
    }
}

/// <summary>The shipped garrison enemy with its figure and attack clips.</summary>
public class GarrisonEnemyTests : IDisposable
{
    readonly CastleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The two squared distances lie on either side of the attack reach.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10.2f, false)]
    public void AGarrisonEnemyInReachStopsAndItsSwingsLandAtTheHitFrames(float distanceSq, bool swings)
    {
        // The box is 1 high and centred at -0.5, which puts its top at y 0, where the units stand.
        var ground = new GameObject("ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(40, 1, 40);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        // The large armor keeps the unit alive through two seconds of blows, so its hits go on
        // being recorded.
        var unit = _rig.Unit(new Vector3(0, 0, MathF.Sqrt(distanceSq)), State.Attack_2, armor: 100000);
        var enemy = EngineObject.Instantiate(_rig.Data.gameConfig.enemyTemplate).GetComponent<EnemyController>();
        Assert.Equal(State.Attack_2, enemy.state);
        enemy.circleTime = 0f; // looks at once
        _rig.Step();
        Assert.Same(unit, enemy.target);
        Assert.Equal(swings, enemy.Character.CharacterAnim.IsAttacking);
        if (!swings) return;

        _rig.Seconds(2f);
        Assert.NotEmpty(unit.hits);
        Assert.All(unit.hits, h => Assert.Equal(enemy.damage, h));
        Assert.Equal(_rig.Data.GetAttackEnemies(enemy.id), enemy.damage);
        // The enemy must still be within reach after its swings, not pushed or carried away from
        // the unit.
        Assert.True(Vector3.DistanceSquared(enemy.transform.position, unit.transform.position) < EnemyController.AttackDistanceSq);
    }
}
