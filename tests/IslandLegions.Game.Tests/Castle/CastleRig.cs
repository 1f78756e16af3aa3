using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Castle;

/// <summary>
/// A small level for the enemy, boss and castle tests: the repository's content and tables, a level
/// manager in run mode without a track, and hand-placed units that stand where they are put.
/// </summary>
public sealed class CastleRig : IDisposable
{
    /// <summary>An army unit that records its hits and dies the way a unit does: unregister, hide, ask the level.</summary>
    public sealed class Soldier : PlayerController
    {
        public readonly List<long> hits = new();
        public int deaths;

        public override void ReceiveDamage(long d)
        {
            if (death) return;
            hits.Add(d);
            long before = armor;
            armor = Math.Max(0, before - d);
            if (before - d <= 0) Death();
        }

        public override void Death()
        {
            if (death) return;
            deaths++;
            GameplayManager.Instance.RemovePlayer(this);
            gameObject.SetActive(false);
            death = true;
            GameplayManager.Instance.CheckLose();
        }
    }

    /// <summary>Calls a unit's per-frame step the way its locomotion would, without moving it.</summary>
    public sealed class Driver : Behaviour
    {
        public Controller unit;
        protected override void Update() { if (unit != null && unit.gameObject.activeInHierarchy) unit.OnCharacterUpdate(); }
    }

    readonly GameHarness _h = new(start: false);
    public readonly GameplayManager gm;
    public readonly List<(bool win, int reward)> ends = new();

    public CastleRig()
    {
        SceneManager.CreateEmptyScene("castle-test");
        new GameObject("DataManager").AddComponent<DataManager>();
        var go = GameObject.CreateTemplate("gm");
        go.AddComponent<GameplayManager>().mode = Mode.Canon; // no track assembly
        gm = EngineObject.Instantiate(go).GetComponent<GameplayManager>();
        gm.mode = Mode.Run;
        gm._playerInput = new GameObject("input").AddComponent<PlayerInput>();
        GameplayManager.MainMenu = false;
        GameplayManager.Run = true;
        GameplayManager.LevelEnded += (w, r) => ends.Add((w, r));
    }

    public DataManager Data => DataManager.Instance;

    public void Step(int frames = 1) => _h.Step(frames);
    public void Seconds(float s) => _h.Seconds(s);

    public Soldier Unit(Vector3 at, State state = State.Run, long armor = 100)
    {
        var s = new GameObject("unit") { tag = "Player" }.AddComponent<Soldier>();
        s.transform.position = at;
        s.state = state;
        s.armor = armor;
        gm.AddPlayer(s);
        return s;
    }

    /// <summary>An enemy driven in place (no locomotion), registered as on its first frame.</summary>
    public EnemyController Enemy(Vector3 at, State state, float circleTime = 0f)
    {
        var go = new GameObject("enemy");
        var e = go.AddComponent<EnemyController>();
        e.state = state;
        e.circleTime = circleTime;
        e.transform.position = at;
        go.AddComponent<Driver>().unit = e;
        return e;
    }

    public BossController Boss(Vector3 at, BossController.BossType type, int totalDamage, float radiusDamage = 3f)
    {
        var go = new GameObject("boss");
        var b = go.AddComponent<BossController>();
        b.bossType = type;
        b.totalDamage = totalDamage;
        b.radiusDamage = radiusDamage;
        b.radiusToAttack = 9f;
        b.transform.position = at;
        tumbark.content.UnitTemplates.HealthBar(go);
        go.AddComponent<Driver>().unit = b;
        return b;
    }

    public void Dispose() => _h.Dispose();
}
