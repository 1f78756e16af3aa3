/*
 * Checks the castle boss: whom it targets, how its hammer and magic attacks deal damage, and how
 * its armour is saved between fights. CastleRig supplies the level, the army units, which record
 * their hits, and the boss, and moves time. Attack tests get their boss from FightingBoss, which
 * steps one frame so that a target is chosen, and then call OnAttackEvent directly instead of
 * waiting for an animation. Units have to be placed before that frame if the boss is to pick among
 * them.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Castle;

public class BossControllerTests : IDisposable
{
    readonly CastleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The units stand 0.4 apart along x, starting at the given point; with the boss at the origin
    /// the first is therefore the nearest and becomes its target.
    /// </summary>
    List<CastleRig.Soldier> FiveAround(Vector3 at) =>
        Enumerable.Range(0, 5).Select(i => _rig.Unit(at + new Vector3(i * 0.4f, 0, 0))).ToList();

    /// <summary>
    /// The state must be set before the step, because a boss outside Attack_2 chooses nobody and
    /// the attack would have no target.
    /// </summary>
    BossController FightingBoss(BossController.BossType type, int totalDamage)
    {
        var boss = _rig.Boss(Vector3.Zero, type, totalDamage);
        boss.state = State.Attack_2;
        _rig.Step();
        return boss;
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 5)] // no limit
    public void AHammerSwingHurtsAtMostTotalDamageUnitsInArmyOrder(int totalDamage, int hurt)
    {
        // Joins the army first but stands 7 behind the target, out of the swing's reach. It must
        // neither be hurt nor use up a place in the damage limit.
        var outside = _rig.Unit(new Vector3(0, 0, 9));
        var units = FiveAround(new Vector3(0, 0, 2));
        var boss = FightingBoss(BossController.BossType.Hammer, totalDamage);
        Assert.Same(units[0], boss.target);

        boss.OnAttackEvent();
        // With a limit of 2, units 0 and 1 each hold one hit of boss.damage and units 2 to 4 hold
        // none; with 0 all five are hit once.
        for (int i = 0; i < units.Count; i++)
            Assert.Equal(i < hurt ? new[] { boss.damage } : Array.Empty<long>(), units[i].hits);
        Assert.Empty(outside.hits);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void MagicMissilesLandAfterTheirFlightAndHurtNobodyOnceTheBossIsDead(bool bossDies, bool sound)
    {
        // TurnSound switches the sound off here, and the missiles must then be launched at volume
        // 0.
        if (!sound) _rig.Data.TurnSound();
        var template = GameObject.CreateTemplate("missile");
        var fire = template.AddComponent<MissileFire>();
        fire.audios.Add(template.AddComponent<AudioSource>());
        _rig.Data.gameConfig.missileFire = template;
        var units = FiveAround(new Vector3(0, 0, 2));
        var boss = FightingBoss(BossController.BossType.Magic, 2);

        boss.OnAttackEvent();
        var missiles = UnityObjects<MissileFire>();
        Assert.Equal(2, missiles.Count);
        Assert.All(missiles, m => Assert.Equal(sound ? 1f : 0f, m.audios[0].volume));
        // Each missile starts at a fixed offset from the unit it is meant for, not at the boss.
        Assert.Equal(units[0].transform.position + MissileFire.LaunchOffset, missiles[0].transform.position);
        if (bossDies) boss.Death();
        _rig.Seconds(0.4f);
        Assert.All(units, u => Assert.Empty(u.hits)); // still in the air
        // 0.6 s after launch the flight is over: it ends somewhere between the two checks, and
        // damage is dealt on landing, not at launch.
        _rig.Seconds(0.2f);
        Assert.Equal(bossDies ? 0 : 1, units[0].hits.Count);
        Assert.Equal(bossDies ? 0 : 1, units[1].hits.Count);
        Assert.Empty(units[2].hits);
        // The missile finishes its flight even when the boss died meanwhile; only the damage is
        // dropped.
        Assert.Equal(units[0].transform.position, missiles[0].transform.position);

        _rig.Seconds(1.5f); // two seconds after launch the missiles are filed for reuse
        Assert.All(missiles, m => Assert.False(m.gameObject.activeSelf));
        if (!bossDies)
        {
            boss.OnAttackEvent();
            // The second volley takes the two filed missiles again, so the count stays at 2
            // instead of growing to 4.
            Assert.Equal(2, UnityObjects<MissileFire>().Count);
        }
    }

    /// <summary>
    /// Looks only at components on the scene's root objects; a missile parented under something
    /// else would not be counted.
    /// </summary>
    static List<T> UnityObjects<T>() where T : Behaviour =>
        SceneManager.activeScene.GetRootGameObjects().Select(g => g.GetComponent<T>()).Where(c => c != null).ToList();

    [Fact]
    public void TheBossComesBackWithItsSavedArmourAndADeadBossSavesZero()
    {
        // The full armour comes from the boss table, while the saved 300 only sets where this boss
        // resumes.
        long full = _rig.Data.GetBossDataConfig(_rig.Data.userData.CurrentEndgameID).Hp;
        _rig.Data.userData.CurrentBossArmor = 300;
        var boss = _rig.Boss(Vector3.Zero, BossController.BossType.Hammer, 2);
        _rig.Step();
        Assert.Equal(full, boss.maxArmor);
        Assert.Equal(300, boss.armor);

        boss.ReceiveDamage(100);
        Assert.Equal(300f / full, boss.characterProcessBar.fraction, 4); // the bar shows the points before the blow
        Assert.Equal(200, boss.armor);
        Assert.Equal(200, SavedRecord().CurrentBossArmor);

        boss.ReceiveDamage(200); // exactly what is left
        Assert.True(boss.death);
        Assert.Equal(0, SavedRecord().CurrentBossArmor);
        Assert.Empty(_rig.gm.enemiesList);

        // The zero saved by the dead boss counts as no saved armour, so the next boss starts full
        // rather than dead.
        var next = _rig.Boss(Vector3.Zero, BossController.BossType.Hammer, 2);
        _rig.Step();
        Assert.Equal(full, next.armor);
    }

    /// <summary>
    /// Reads the record back from the stored settings instead of the live userData, which proves
    /// that the armour was really written out.
    /// </summary>
    static DataManager.UserData SavedRecord() => JsonUtility.FromJson<DataManager.UserData>(Settings.GetString(SettingKeys.USER_DATA, ""));

    /// <summary>
    /// The first two rows fail on the state alone; the last two keep the fighting state and set one
    /// level flag each, so each condition is tested by itself.
    /// </summary>
    [Theory]
    [InlineData(State.Idle, false, false)]
    [InlineData(State.Attack_1, false, false)]
    [InlineData(State.Attack_2, true, false)]
    [InlineData(State.Attack_2, false, true)]
    public void OutsideItsBattleOrAfterTheLevelTheBossChoosesNobody(State state, bool endGame, bool mainMenu)
    {
        _rig.Unit(new Vector3(0, 0, 2));
        var boss = _rig.Boss(Vector3.Zero, BossController.BossType.Hammer, 2);
        boss.state = state;
        GameplayManager.EndGame = endGame;
        GameplayManager.MainMenu = mainMenu;
        _rig.Step(3);
        Assert.Null(boss.target);
    }

    [Fact]
    public void WhenItsTargetFallsTheBossTurnsToTheNearestLivingUnit()
    {
        // The army's last unit stands beyond the swing's reach of the fallen one: striking where the first
        // target fell would hurt nobody, and the battle would never end.
        var first = _rig.Unit(new Vector3(0, 0, 2));
        var boss = FightingBoss(BossController.BossType.Hammer, 0);
        var last = _rig.Unit(new Vector3(0, 0, 8));
        first.Death();
        _rig.Step();
        Assert.Same(last, boss.target);
        // The swing is centred on the target and not on the boss, so the unit at z 8 is hit while
        // the boss still stands at the origin.
        boss.OnAttackEvent();
        Assert.Single(last.hits);
    }

    [Fact]
    public void ABossThatCannotCloseInOnItsTargetTurnsToTheNearestUnit()
    {
        // The rig's boss stands still, as one held back by the crowd around it would.
        var far = _rig.Unit(new Vector3(0, 0, 6));
        var boss = FightingBoss(BossController.BossType.Hammer, 0);
        Assert.Same(far, boss.target);
        // A nearer unit alone does not change the target: the boss keeps the one at 6 until
        // ChaseSeconds have passed, then takes the one at 4.5.
        var close = _rig.Unit(new Vector3(0, 0, 4.5f));
        _rig.Seconds(BossController.ChaseSeconds - 0.2f);
        Assert.Same(far, boss.target);
        _rig.Seconds(0.4f);
        Assert.Same(close, boss.target);
    }
}
