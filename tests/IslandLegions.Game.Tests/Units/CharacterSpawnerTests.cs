/*
 * Checks how CharacterSpawner makes, files and reuses the bodies shown on the skin stand and in
 * the army. The constructor sets up the managers in an empty scene and swaps the first config
 * row's bodies for light templates that count their model loads and stat refreshes. Tests then ask
 * the spawner for ids and look at the current figure, at the ObjectPool entry under a key plus id,
 * and at playersList. A new body joins the army only in its Start, so a frame must pass before
 * that list is checked.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.content;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Units;

public class CharacterSpawnerTests : IDisposable
{
    /// <summary>A body that counts its model loads and stat refreshes, and joins the army on its first frame like a player unit.</summary>
    sealed class CountingUnit : Controller
    {
        public int loads, inits;
        /// <summary>
        /// Returning null leaves the body without a model; only the number of calls matters to
        /// these tests.
        /// </summary>
        public override CharacterAnimator LoadCharacter() { loads++; return null; }
        public override void Init() => inits++;
        protected override void Start()
        {
            // Only running bodies join. The skin bodies are built Idle, so a preview never enters
            // playersList by this route.
            if (state == State.Run) GameplayManager.Instance?.AddPlayer(this);
        }
    }

    readonly GameHarness _h = new(start: false);
    readonly DataManager _data;
    readonly GameplayManager _gm;
    readonly CharacterSpawner _spawner;

    public CharacterSpawnerTests()
    {
        SceneManager.CreateEmptyScene("spawn");
        _data = new GameObject("DataManager").AddComponent<DataManager>();
        var gmTemplate = GameObject.CreateTemplate("gm");
        // The mode is set on the template, so the manager made from it has that mode from the
        // start.
        gmTemplate.AddComponent<GameplayManager>().mode = Mode.Canon;
        _gm = EngineObject.Instantiate(gmTemplate).GetComponent<GameplayManager>();
        _spawner = new GameObject("Spawner").AddComponent<CharacterSpawner>();
        _spawner.mainSpawn = new GameObject("Main").transform;
        // The half turn makes the spawn's rotation differ from the identity, so a body that failed
        // to take it over would be noticed.
        _spawner.mainSpawn.SetPositionAndRotation(new Vector3(0, 0, -3), Rotations.Euler(0, 180, 0));
        _spawner.skinSpawn = new GameObject("Stand").transform;
        // Row 0 supplies the bodies for the other ids too: a request for skin 5 still yields this
        // row's body, with its id set to 5.
        var row = _data.gameConfig.mainCharacters[0];
        row.main = Body("main", State.Run);
        row.skin = Body("skin", State.Idle);
    }

    public void Dispose() => _h.Dispose();

    static GameObject Body(string name, State state)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<CountingUnit>().state = state;
        t.AddComponent<Character>();
        return t;
    }

    static CountingUnit Unit(GameObject go) => go.GetComponent<CountingUnit>();

    [Fact]
    public void ThePreviewOnTheStandWearsItsSkinsColoursNotTheWaitingGrey()
    {
        var config = _data.gameConfig;
        // The counting body loads no model and so has no paint to inspect; this test needs a body
        // that builds its figure.
        config.mainCharacters[0].skin = UnitTemplates.PlayerBody(GameObject.CreateTemplate("skin"), State.Idle, capsule: false);
        _spawner.SpawnSkin(1);
        _h.Step(2);
        var paint = _spawner.currentSkin.GetComponentInChildren<FigurePaint>();
        Assert.NotNull(paint);
        var own = config.characters[1].GetComponent<FigurePaint>();
        // The roles and renderers lists run in parallel, so the index of the Body role finds the
        // renderer that carries that colour.
        Color Body(FigurePaint p) => p.renderers[p.roles.IndexOf(FigureRole.Body)].material.color;
        Assert.Equal(Body(own), Body(paint));
    }

    [Fact]
    public void TheShownSkinOrMinusOneChangesNothing()
    {
        // With nothing shown yet, -1 must not create a figure. Further down it must not remove the
        // one on show either.
        _spawner.SpawnSkin(-1);
        Assert.Null(_spawner.currentSkin);
        _spawner.SpawnSkin(2);
        var shown = _spawner.currentSkin;
        _spawner.SpawnSkin(2);
        _spawner.SpawnSkin(-1);
        Assert.Same(shown, _spawner.currentSkin);
        Assert.Equal(2, _spawner.currentSkinId);
        Assert.Same(_spawner.skinSpawn, shown.transform.parent);
    }

    [Fact]
    public void APutAwayPreviewIsFiledUnderItsSkinAndANewOneIsMade()
    {
        _spawner.SpawnSkin(2);
        var first = _spawner.currentSkin;
        _spawner.SpawnSkin(5);
        Assert.NotSame(first, _spawner.currentSkin);
        Assert.False(first.activeSelf);
        // The key carries the id the preview had while shown, 2, not the id 5 that replaced it.
        Assert.Same(first, ObjectPool.Get<GameObject>(CharacterSpawner.SampleKey + 2));
        Assert.Equal(5, Unit(_spawner.currentSkin).id);
    }

    [Fact]
    public void ThePreviewBodyIsReusedUnchangedAndReloadsForItsNewId()
    {
        _spawner.SpawnChacracter(0, true);
        var body = _spawner.currentCharacter;
        _h.Step();
        var unit = Unit(body);
        Assert.Equal((1, 1), (unit.loads, unit.inits)); // the first frame's own load
        Assert.Equal(new[] { (Controller)unit }, _gm.playersList);

        // The first figure is filed and comes straight back although it was filed under 0 and 3 is
        // wanted. Because its id changes it must load and refresh once more, which takes the
        // counts from (1, 1) to (2, 2).
        _spawner.SpawnChacracter(3, false);
        Assert.Same(body, _spawner.currentCharacter);
        Assert.Equal(Vector3.One, body.transform.localScale);
        Assert.Equal(3, unit.id);
        Assert.Equal((2, 2), (unit.loads, unit.inits));
        Assert.True(body.activeSelf);
        // Filed and taken back at once: it stays the army's one unit.
        Assert.Equal(new[] { (Controller)unit }, _gm.playersList);
    }

    [Fact]
    public void WithAnEmptyPoolTheSkinScreensFigureIsADoubleSizePreviewBody()
    {
        _spawner.SpawnChacracter(4, false);
        var body = _spawner.currentCharacter;
        Assert.StartsWith("skin", body.name);
        // Doubling applies to a body freshly made from the skin template; the reused body in the
        // test above keeps its scale of one.
        Assert.Equal(new Vector3(2f), body.transform.localScale);
        Assert.Equal(4, Unit(body).id);
        Assert.Same(_spawner.mainSpawn, body.transform.parent);
        Assert.Equal(Vector3.Zero, body.transform.localPosition);
    }

    [Fact]
    public void AFiledFigureLeavesTheArmySoNoInactiveUnitLeadsIt()
    {
        _spawner.SpawnChacracter(2, true);
        var first = _spawner.currentCharacter;
        // Lets the first unit's Start add it to the army. Without this frame there would be
        // nothing for the second spawn to take out of playersList.
        _h.Step();
        _spawner.SpawnChacracter(4, true);
        _h.Step();
        var second = _spawner.currentCharacter;
        Assert.NotSame(first, second);
        Assert.False(first.activeSelf);
        Assert.Equal(new[] { (Controller)Unit(second) }, _gm.playersList);
        Assert.Same(first, ObjectPool.Get<GameObject>(CharacterSpawner.MainKey + 2));
    }

    [Fact]
    public void GetCharacterMakesABodyAtThePlaceOrReusesOneWhereItStood()
    {
        var a = _spawner.GetCharacter(6, new Vector3(1, 0, 4));
        Assert.Equal(new Vector3(1, 0, 4), a.transform.position);
        // A dot product near 1 means equal rotations, compared this way to allow for rounding.
        Assert.True(Quaternion.Dot(_spawner.mainSpawn.rotation, a.transform.rotation) > 0.9999f);
        Assert.Equal(6, Unit(a).id);
        Assert.Same(a, _spawner.GetCharacter());

        // The first frame does the body's own load and refresh, so the reuse below brings both
        // counts to exactly 2.
        _h.Step();
        a.SetActive(false);
        ObjectPool.Set(CharacterSpawner.MainKey + 0, a);
        // The position passed in holds only for a new body. The reused one stays at (1, 0, 4), so
        // a caller that wants it elsewhere has to move it.
        var again = _spawner.GetCharacter(7, new Vector3(9, 0, 9));
        Assert.Same(a, again);
        Assert.True(a.activeSelf);
        Assert.Equal(new Vector3(1, 0, 4), a.transform.position);
        Assert.Equal((7, 2, 2), (Unit(a).id, Unit(a).loads, Unit(a).inits));
    }

    [Fact]
    public void EnemiesAndBossesComeWithTheirStateAndId()
    {
        var enemy = _spawner.SpawnEnemy(5, State.Attack_2);
        Assert.NotNull(enemy);
        Assert.Equal((5, State.Attack_2), (enemy.id, enemy.state));
        Assert.True(enemy.gameObject.activeSelf);
        Assert.Null(enemy.transform.parent);

        _data.gameConfig.bossTemplates[1] = GameObject.CreateTemplate("boss");
        _data.gameConfig.bossTemplates[1].AddComponent<BossController>();
        var boss = _spawner.SpawnBoss(1, State.Idle);
        Assert.Equal((1, State.Idle), (boss.id, boss.state));
        // An id without a boss template gives null, so callers must check the result.
        Assert.Null(_spawner.SpawnBoss(99, State.Idle));
    }
}
