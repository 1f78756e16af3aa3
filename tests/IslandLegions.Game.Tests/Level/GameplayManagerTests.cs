/*
 * Tests how GameplayManager keeps its lists of players and enemies and when it declares a level
 * won or lost. The constructor sets up an empty scene with a DataManager and a manager in cannon
 * mode, and records what LevelEnded reports in _ends. Tests add bare units, change the phase flags
 * Run and CanEndGame, and then remove units or call CheckLose and CheckWin. Those that need a run
 * level create a second manager, which replaces the first as GameplayManager.Instance.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Level;

public class GameplayManagerTests : IDisposable
{
    /// <summary>
    /// A controller whose Win only counts its calls, so tests can tell who celebrated and how
    /// often.
    /// </summary>
    sealed class Unit : Controller
    {
        public int wins;
        public override void Win() => wins++;
    }

    readonly GameHarness _h = new(start: false);
    readonly GameplayManager _gm;
    /// <summary>
    /// Collects each reported end of a level, so its length also shows whether one was reported
    /// twice.
    /// </summary>
    readonly List<(bool win, int reward)> _ends = new();

    public GameplayManagerTests()
    {
        SceneManager.CreateEmptyScene("level");
        var data = new GameObject("DataManager").AddComponent<DataManager>();
        _gm = NewManager(Mode.Canon); // cannon mode: no track assembly, no waves until told
        GameplayManager.LevelEnded += (w, r) => _ends.Add((w, r));
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The mode is set on the template, so the instance already has it when it comes to life. The
    /// new manager also becomes GameplayManager.Instance.
    /// </summary>
    static GameplayManager NewManager(Mode mode)
    {
        var go = GameObject.CreateTemplate("gm");
        go.AddComponent<GameplayManager>().mode = mode;
        return EngineObject.Instantiate(go).GetComponent<GameplayManager>();
    }

    /// <summary>
    /// Position and state are set before the unit is registered. The default state Run keeps a
    /// level alive on the track, so pass another one where that matters.
    /// </summary>
    Unit AddUnit(Vector3 at, State state = State.Run, bool enemy = false)
    {
        var u = new GameObject(enemy ? "enemy" : "unit").AddComponent<Unit>();
        u.transform.position = at;
        u.state = state;
        if (enemy) _gm.AddEnemy(u); else _gm.AddPlayer(u);
        return u;
    }

    [Fact]
    public void RegistriesHoldNoDuplicatesAndTolerateRepeats()
    {
        var a = AddUnit(Vector3.Zero);
        _gm.AddPlayer(a);
        var stranger = new GameObject("x").AddComponent<Unit>();
        // Removing a unit that was never added has to be harmless, as does the second removal
        // below.
        _gm.RemovePlayer(stranger);
        var e = AddUnit(Vector3.One, State.Attack_2, enemy: true);
        _gm.AddEnemy(e);
        Assert.Single(_gm.playersList);
        // playersList and players hold the same units and must change together.
        Assert.Single(_gm.players);
        Assert.Single(_gm.enemiesList);
        _gm.RemovePlayer(a);
        _gm.RemovePlayer(a);
        Assert.Empty(_gm.playersList);
        Assert.Empty(_gm.players);
    }

    [Fact]
    public void EveryChangeToTheListsMovesTheStampBattleStepsCheck()
    {
        var a = AddUnit(Vector3.Zero); // both registered
        var e = AddUnit(Vector3.One, State.Attack_2, enemy: true);
        // The order matters: each change starts from the state the one before it left, so none of
        // them is an empty repeat that could rightly leave the stamp alone.
        var changes = new (string what, Action change)[]
        {
            ("unlist enemy", () => _gm.UnlistEnemy(e)),
            ("add enemy", () => _gm.AddEnemy(e)),
            ("remove enemy", () => _gm.RemoveEnemy(e)),
            ("remove player", () => _gm.RemovePlayer(a)),
            ("add player", () => _gm.AddPlayer(a)),
        };
        foreach (var (what, change) in changes)
        {
            long before = _gm.RegistryStamp;
            change();
            Assert.True(_gm.RegistryStamp != before, what);
        }
        long settled = _gm.RegistryStamp;
        _gm.UnlistEnemy(e); // not listed: nothing changes
        Assert.Equal(settled, _gm.RegistryStamp);
        // Both lists were empty for a moment on the way, and that alone must not end a level.
        Assert.Empty(_ends);
    }

    /// <summary>
    /// A positive value caps the result: 3 gives the first three units. Zero and below mean no cap,
    /// and 10 is more than the five units in range.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 5)]
    [InlineData(-1, 5)]
    [InlineData(10, 5)]
    public void UnitsInRadiusComeInArmyOrderUpToTheLimit(int totalDamage, int expected)
    {
        // The five units stand at x = 0 to 1.2, inside the radius of 2.
        var inside = Enumerable.Range(0, 5).Select(i => AddUnit(new Vector3(i * 0.3f, 0, 0))).ToList();
        AddUnit(new Vector3(2, 0, 0)); // exactly on the radius: out
        AddUnit(new Vector3(0, 0, 5));
        var found = _gm.GetAllPlayerInRadius(Vector3.Zero, 2f, totalDamage);
        Assert.Equal(inside.Take(expected), found);
    }

    [Fact]
    public void ClosestEnemyIsOnlyAnEnemyInBattleAndTiesKeepTheEarlierEntry()
    {
        // The nearest enemy is passed over because it is in Attack_1; only Attack_2 counts as
        // being in battle.
        AddUnit(new Vector3(0.1f, 0, 0), State.Attack_1, enemy: true);
        Assert.Null(_gm.GetClosestEnemy(Vector3.Zero));
        var first = AddUnit(new Vector3(3, 0, 0), State.Attack_2, enemy: true);
        AddUnit(new Vector3(-3, 0, 0), State.Attack_2, enemy: true);
        // Both enemies are 3 away, so a later one must be strictly closer to replace an earlier
        // one.
        Assert.Same(first, _gm.GetClosestEnemy(Vector3.Zero));
        // The search for players does not ask for a battle state: an idle unit is found, and the
        // tie again goes to the earlier entry.
        var p1 = AddUnit(new Vector3(0, 0, 2), State.Idle);
        AddUnit(new Vector3(0, 0, -2));
        Assert.Same(p1, _gm.GetClosestPlayer(Vector3.Zero));
        Assert.Null(NewManager(Mode.Canon).GetClosestPlayer(Vector3.Zero));
    }

    [Fact]
    public void TheLastUnitDyingOnTheTrackLosesWithFiftyGoldOnce()
    {
        // Run marks the track phase, in which losing the last unit is a defeat. Compare the island
        // phase below, where a death ends the level as won.
        GameplayManager.Run = true;
        var enemy = AddUnit(Vector3.One, State.Attack_2, enemy: true);
        var u = AddUnit(Vector3.Zero);
        _gm.CheckLose();
        Assert.Empty(_ends); // a running unit keeps the level alive

        _gm.RemovePlayer(u);
        _gm.CheckLose();
        _gm.CheckLose(); // the last enemy and unit can go in one frame: a level ends once
        Assert.Equal(new[] { (false, 50) }, _ends);
        Assert.True(GameplayManager.EndGame);
        // The enemy left standing celebrates, and just once despite the second CheckLose.
        Assert.Equal(1, enemy.wins);
    }

    /// <summary>
    /// Three steps of GoldIncrease raise the reward from 450 to 900, which is 150 a step.
    /// </summary>
    [Theory]
    [InlineData(0, 450)]
    [InlineData(3, 900)]
    public void ADeathDuringTheIslandPhaseEndsTheLevelAsWon(int goldIncrease, int reward)
    {
        DataManager.Instance.userData.GoldIncrease = goldIncrease;
        GameplayManager.Run = false;
        // A unit steered by joystick is still alive here, and unlike a running unit it does not
        // keep the level going.
        var steered = AddUnit(Vector3.Zero, State.EndgameJoystick);
        var dying = AddUnit(Vector3.One);
        _gm.RemovePlayer(dying);
        _gm.CheckLose();
        Assert.Equal(new[] { (true, reward) }, _ends);
        Assert.Equal(1, steered.wins);
    }

    [Fact]
    public void TheCastleWinFreesTheFirstUnitAndCelebratesTheRest()
    {
        var gm = NewManager(Mode.Canon);
        gm.mode = Mode.Run; // a run level without track assembly
        var first = new GameObject("first").AddComponent<Unit>();
        var second = new GameObject("second").AddComponent<Unit>();
        gm.AddPlayer(first);
        gm.AddPlayer(second);
        var enemy = new GameObject("enemy").AddComponent<Unit>();
        gm.AddEnemy(enemy);

        gm.CheckWin();
        Assert.Empty(_ends); // the castle battle has not started
        // CanEndGame is the gate for a castle win: without it CheckWin does nothing, and with it
        // the enemies still listed decide.
        gm.CanEndGame = true;
        gm.CheckWin();
        Assert.Empty(_ends); // a defender still stands
        gm.RemoveEnemy(enemy); // the last removal decides
        Assert.Single(_ends);
        Assert.True(_ends[0].win);
        // The first unit is set apart from the army: it is put in Free on a layer of its own and
        // does not celebrate, while the second one does.
        Assert.Equal(State.Free, first.state);
        Assert.Equal(LayerMask.NameToLayer("IgnoreCollision"), first.gameObject.layer);
        Assert.Equal(0, first.wins);
        Assert.Equal(1, second.wins);
    }

    [Fact]
    public void TheIslandsWaitingGarrisonsDoNotHoldTheCastleWinBack()
    {
        var gm = NewManager(Mode.Canon);
        gm.mode = Mode.Run;
        gm.endgame = new GameObject("island").AddComponent<tumbark.controller.EndgameController>();
        var platform = new GameObject("platform");
        // Garrison and defender are the same kind of unit. What tells them apart is that the
        // garrison sits below the island in the hierarchy.
        platform.transform.SetParent(gm.endgame.transform);
        var garrison = new GameObject("garrison").AddComponent<Unit>();
        garrison.transform.SetParent(platform.transform);
        gm.AddEnemy(garrison);
        var defender = new GameObject("defender").AddComponent<Unit>();
        gm.AddEnemy(defender);
        gm.CanEndGame = true;

        gm.RemoveEnemy(defender);
        Assert.Single(_ends);
        // The garrison is passed over when the win is decided, not taken off the list.
        Assert.Contains(garrison, gm.enemiesList);
    }

    [Fact]
    public void ASquadSoldierPairedWithAUnitHoldsTheCastleWinUntilItIsLeftWithNoUnitToMeet()
    {
        // Its unit fell elsewhere and the army has moved on: nothing will ever come for the soldier, and
        // the level must not wait for it.
        var gm = NewManager(Mode.Canon);
        gm.mode = Mode.Run;
        var unit = new GameObject("unit").AddComponent<Vantor.PlayerController>();
        var squad = new GameObject("squad").AddComponent<tumbark.controller.EnemyController>();
        // State and target together make the soldier one that is still about to meet a unit, which
        // holds the win back.
        squad.state = State.Attack_1;
        squad.target = unit;
        gm.AddEnemy(squad);
        var defender = new GameObject("defender").AddComponent<Unit>();
        gm.AddEnemy(defender);
        gm.CanEndGame = true;

        gm.RemoveEnemy(defender);
        _h.Step(2);
        Assert.Empty(_ends); // the soldier is about to meet its unit
        // Nothing is removed from the lists here. Switching the target off is enough, so the
        // manager has to look again in its own frame step.
        unit.gameObject.SetActive(false);
        _h.Step();
        Assert.Single(_ends);
        Assert.True(_ends[0].win);
        Assert.Contains(squad, gm.enemiesList);
    }

    [Fact]
    public void ACastleWinWithNoArmyLeftStillEnds()
    {
        var gm = NewManager(Mode.Canon);
        gm.mode = Mode.Run;
        gm.CanEndGame = true;
        // With no units there is no first one to set free, and the win must still be reported.
        gm.CheckWin();
        Assert.Single(_ends);
    }

    [Fact]
    public void SetPlayerStateWritesOnlyActiveUnits()
    {
        var a = AddUnit(Vector3.Zero);
        var b = AddUnit(Vector3.One);
        // An inactive unit stays registered but keeps its old state.
        b.gameObject.SetActive(false);
        _gm.SetPlayerState(State.Attack_2);
        Assert.Equal(State.Attack_2, a.state);
        Assert.Equal(State.Run, b.state);
    }

    [Fact]
    public void ANewLevelSceneResetsThePhaseFlags()
    {
        // The flags are static and outlive a level, so they are first set to the opposite of what
        // a fresh manager must leave behind.
        GameplayManager.Run = true;
        GameplayManager.EndGame = true;
        GameplayManager.MainMenu = false;
        var gm = NewManager(Mode.Canon);
        Assert.Same(gm, GameplayManager.Instance);
        Assert.True(GameplayManager.MainMenu);
        Assert.False(GameplayManager.Run);
        Assert.False(GameplayManager.EndGame);
    }
}
