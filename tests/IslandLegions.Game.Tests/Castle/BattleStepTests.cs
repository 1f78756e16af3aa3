using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using Vantor;

namespace IslandLegions.Game.Tests.Castle;

/// <summary>
/// Battle units work out their frame before the frame's Updates; an Update that runs before a unit's own
/// and changes what the unit read must not leave it acting on the old picture.
/// </summary>
public class BattleStepTests
{
    /// <summary>Runs first in the frame's Updates (enabled before the units) and changes the battle once.</summary>
    sealed class Meddler : Behaviour
    {
        public int atFrame;
        public Action change;
        protected override void Update() { if (Time.frameCount == atFrame) change(); }
    }

    [Theory]
    [InlineData("the foe is moved")]
    [InlineData("a nearer foe joins")]
    [InlineData("the unit is moved")]
    [InlineData("the foe falls")]
    [InlineData("nothing")]
    public void AChangeBeforeTheUnitsTurnIsSeenInTheSameFrame(string change)
    {
        // Two units, worked out ahead as a big battle's are.
        int from = BattleStep.aheadFrom, threads = ParallelWork.threads;
        BattleStep.aheadFrom = 0;
        ParallelWork.threads = Math.Max(2, threads);
        try { Change(change); }
        finally { BattleStep.aheadFrom = from; ParallelWork.threads = threads; }
    }

    static void Change(string change)
    {
        using var rig = new CastleRig();
        var meddler = new GameObject("meddler").AddComponent<Meddler>();
        Ground();
        var unit = Unit(rig, new Vector3(0, 0, 0));
        EnemyController Foe(Vector3 at) => BattleStepTests.Foe(rig, at);
        var foe = Foe(new Vector3(0, 0, 12));
        EnemyController other = null;
        rig.Step(3);
        // Facing away, so the frame's step turns the unit.
        unit.transform.rotation = Rotations.Euler(0, 180, 0);

        meddler.atFrame = Time.frameCount + 1;
        meddler.change = change switch
        {
            "the foe is moved" => () => foe.Character.SetPos(new Vector3(12, 0, 0), Quaternion.Identity),
            "a nearer foe joins" => () => { other = Foe(new Vector3(-6, 0, 0)); rig.gm.AddEnemy(other); },
            "the unit is moved" => () => unit.Character.SetPos(new Vector3(0, 0, 24), Quaternion.Identity),
            "the foe falls" => () => foe.Death(),
            _ => () => { },
        };
        rig.Step();

        PosedAfresh(unit.transform);
        var pos = unit.transform.position;
        var steering = unit.Character.Steering.current;
        if (change == "the foe falls")
        {
            Assert.Null(unit.target);
            Assert.Equal(Vector3.Zero, steering);
            return;
        }
        var goal = other ?? foe;
        Assert.Same(goal, unit.target);
        var way = Vector3.Normalize(goal.transform.position - pos);
        Assert.True(Vector3.Dot(way, Vector3.Normalize(steering)) > 0.99f, $"{change}: steering {steering}, foe at {goal.transform.position - pos}");
        // Frames with and without a physics step: the unit's parts follow each turn.
        for (int i = 0; i < 4; i++)
        {
            rig.Step();
            PosedAfresh(unit.transform);
        }
    }

    static void Ground()
    {
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(100, 1, 100);
        ground.transform.position = new Vector3(0, -0.5f, 0);
    }

    /// <summary>An army unit in a castle battle, registered.</summary>
    static PlayerController Unit(CastleRig rig, Vector3 at)
    {
        var u = EngineObject.Instantiate(rig.Data.gameConfig.mainCharacters[0].main).GetComponent<PlayerController>();
        u.state = State.Attack_2;
        u.id = 0;
        u.Character.SetPos(at, Quaternion.Identity);
        rig.gm.AddPlayer(u);
        return u;
    }

    /// <summary>A garrison enemy; it registers itself on its first frame.</summary>
    static EnemyController Foe(CastleRig rig, Vector3 at)
    {
        var e = EngineObject.Instantiate(rig.Data.gameConfig.enemyTemplate).GetComponent<EnemyController>();
        e.state = State.Attack_2;
        e.Character.SetPos(at, Quaternion.Identity);
        return e;
    }

    /// <summary>Every transform below <paramref name="root"/> reads the pose its parent's and its own local values give (a turn readied ahead leaves none stale).</summary>
    static void PosedAfresh(Transform root)
    {
        foreach (var child in root.Children())
        {
            var expected = Matrix4x4.CreateScale(child.localScale) * Matrix4x4.CreateFromQuaternion(child.localRotation)
                * Matrix4x4.CreateTranslation(child.localPosition) * root.localToWorldMatrix;
            var actual = child.localToWorldMatrix;
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"{child.gameObject.name}: [{r},{c}] {actual[r, c]}, expected {expected[r, c]}");
            PosedAfresh(child);
        }
    }

    [Fact]
    public void AUnitPutAwayKeepsNoFoeAlive()
    {
        // An army unit and an enemy each work out a step against the other; both are then put away (pooled),
        // and the foe of each is destroyed: neither foe may live on in the step its unit applied last.
        int from = BattleStep.aheadFrom, threads = ParallelWork.threads;
        BattleStep.aheadFrom = 0;
        ParallelWork.threads = Math.Max(2, threads);
        try
        {
            using var rig = new CastleRig();
            var (unit, enemy, foes) = FightThenPutAway(rig);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.False(foes[0].IsAlive, "the army unit's foe");
            Assert.False(foes[1].IsAlive, "the enemy's foe");
            GC.KeepAlive(unit);
            GC.KeepAlive(enemy);
        }
        finally { BattleStep.aheadFrom = from; ParallelWork.threads = threads; }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (PlayerController, EnemyController, WeakReference[]) FightThenPutAway(CastleRig rig)
    {
        Ground();
        // Each keeper faces a foe of its own, far from the other pair.
        var unit = Unit(rig, new Vector3(0, 0, 0));
        var unitFoe = Foe(rig, new Vector3(0, 0, 6));
        var enemy = Foe(rig, new Vector3(40, 0, 0));
        var enemyFoe = Unit(rig, new Vector3(40, 0, 6));
        rig.Step();
        // The enemy looks for a target on its next frame.
        enemy.time = enemy.circleTime;
        rig.Step(2);
        Assert.Same(unitFoe, unit.target);
        Assert.Same(enemyFoe, enemy.target);
        unit.gameObject.SetActive(false);
        enemy.gameObject.SetActive(false);
        unit.target = null;
        enemy.target = null;
        var foes = new[] { new WeakReference(unitFoe), new WeakReference(enemyFoe) };
        unitFoe.Death();
        enemyFoe.Death();
        EngineObject.DestroyImmediate(unitFoe.gameObject);
        EngineObject.DestroyImmediate(enemyFoe.gameObject);
        rig.Step(2);
        return (unit, enemy, foes);
    }
}
