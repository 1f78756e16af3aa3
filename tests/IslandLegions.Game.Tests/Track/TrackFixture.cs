using System.Numerics;
using IslandLegions.Engine;
using tumbark.content;
using tumbark.managers;
using tumbark.util;
using Vantor;

namespace IslandLegions.Game.Tests.Track;

/// <summary>
/// A data singleton over a small content set whose track modules are built from module JSON by the
/// real loader, and a run scene built by hand: touch field, steering reader, spawner and level manager.
/// Tests shape the modules and the level row, then load the level and step frames.
/// </summary>
public abstract class TrackFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    protected readonly MemorySettingsStore store = new();
    protected readonly ScriptedInput input = new();
    static int _scenes;

    /// <summary>Module JSON by module number; the castle (last slot) uses <see cref="castleJson"/>.</summary>
    protected readonly List<string> moduleJson = new() { Road(16.5f), Road(16.5f) };
    protected string castleJson = Road(30f);
    /// <summary>The level table; by default one module, then the castle.</summary>
    protected string levelsJson = "[{\"Level\":1,\"Module_1\":0,\"Module_2\":0}]";
    protected string charactersJson = "[" + string.Join(",", Enumerable.Range(0, 4).Select(i => $"{{\"Id\":{i},\"Attack\":10,\"Hp\":40}}")) + "]";

    protected DataManager data;
    protected GameConfig config;
    protected GameplayManager gm;
    protected PlayerInput playerInput;
    protected FixedTouchField touch;
    protected CharacterSpawner spawner;

    protected TrackFixture()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        Settings.store = store;
        Input.source = input;
        Network.current = new FakeNetwork { defaultStatus = 200 }; // the tap-to-start check finds a connection
        Rand.Seed(7);
        GameplayManager.ResetStatics();
        TrackModules.Register();
    }

    public virtual void Dispose() => EngineRuntime.Reset();

    public static string Road(float length, string items = "") => $"{{\"length\":{length.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"items\":[{items}]}}";

    GameContent Content()
    {
        var cd = new GameConfigData
        {
            enemyTexture = "enemy_body",
            keyTemplate = "key",
            iconCharacters = Names("icon", 4),
            mainCharacters = Enumerable.Range(0, 4).Select(i => new GameConfigData.MainCharacterData { name = $"skin{i}", icon = $"i{i}" }).ToList(),
            bossTemplates = Names("boss", 1),
            fogColors = new() { "#CDEBFF", "#FFE2C6" },
            modules = Names("module", moduleJson.Count),
            moduleCastles = Names("island", 1),
            swordTemplates = Names("sword", 1),
            shieldTemplates = Names("shield", 1),
            characters = Names("unit", 4),
            playerColors = Enumerable.Range(0, 4).Select(_ => "#2F7CF6").ToList(),
        };
        var gc = GameConfigLoader.Build(cd);
        var problems = new List<ContentProblem>();
        for (int i = 0; i < moduleJson.Count; i++)
            TrackModules.Fill(gc.modules[i], moduleJson[i], $"modules/module{i}.json", gc, null, problems);
        TrackModules.Fill(gc.moduleCastles[0], castleJson, "modules/island0.json", gc, null, problems);
        TrackItems.BuildKey(gc.keyTemplate);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var main = gc.mainCharacters[0].main;
        if (main.GetComponent<Controller>() == null) UnitTemplates.PlayerBody(main, State.Run, capsule: true);
        return new GameContent
        {
            gameConfig = gc,
            levelConfigJson = new TextAsset(ContentPaths.Levels, levelsJson),
            levelBossConfigJson = new TextAsset(ContentPaths.Castles, "[{\"level\":0,\"id_boss\":-1,\"sum_crept\":5}]"),
            characterConfigJson = new TextAsset(ContentPaths.Characters, charactersJson),
            enemyConfigJson = new TextAsset(ContentPaths.Enemies, charactersJson),
            bossConfigJson = new TextAsset(ContentPaths.Bosses, "[{\"Id\":0,\"Attack\":10,\"Hp\":100}]"),
        };
    }

    static List<string> Names(string prefix, int n) => Enumerable.Range(0, n).Select(i => prefix + i).ToList();

    /// <summary>Starts the data singleton (once) and loads a fresh run scene; the army starts empty.</summary>
    protected void LoadLevel(Action<Scene> extra = null)
    {
        if (data == null)
        {
            var content = Content();
            SceneManager.AddToBuild("boot" + (++_scenes), _ =>
            {
                data = new GameObject("DataManager").AddComponent<DataManager>();
                data.Assign(content);
            });
            SceneManager.LoadSceneNow("boot" + _scenes);
            config = data.gameConfig;
        }
        SceneManager.AddToBuild("level" + (++_scenes), scene =>
        {
            touch = TouchFieldFixture.Build();
            // The screen flow turns the first press on the field into the start of the run.
            new GameObject("UIManager").AddComponent<tumbark.ui.UIManager>().fixedTouchField = touch;
            var inputGo = new GameObject("PlayerInput");
            playerInput = inputGo.AddComponent<PlayerInput>();
            playerInput.fixedTouchField = touch;
            var sp = new GameObject("Spawner");
            spawner = sp.AddComponent<CharacterSpawner>();
            spawner.mainSpawn = new GameObject("MainSpawn").WithParent(sp.transform).transform;
            gm = new GameObject("GameplayManager").AddComponent<GameplayManager>();
            gm.mode = Mode.Run;
            gm.characterSpawner = spawner;
            extra?.Invoke(scene);
        });
        SceneManager.LoadSceneNow("level" + _scenes);
        Step();
        ClearArmy();
    }

    /// <summary>Removes whatever the spawner put on the track at the start.</summary>
    protected void ClearArmy()
    {
        foreach (var p in gm.playersList.ToArray())
        {
            p.gameObject.SetActive(false);
            gm.RemovePlayer(p);
        }
    }

    /// <summary>The run is under way (the player has tapped).</summary>
    protected void StartRun()
    {
        GameplayManager.MainMenu = false;
        GameplayManager.Run = true;
    }

    protected void Step(int frames = 1) => GameLoop.Run(frames, Frame);

    /// <summary>A player unit made from the run body, in <paramref name="state"/>, at <paramref name="at"/>.</summary>
    protected PlayerController Unit(Vector3 at, State state = State.Run, int id = 0)
    {
        var go = EngineObject.Instantiate(config.mainCharacters[0].main, at, Quaternion.Identity);
        var pc = go.GetComponent<PlayerController>();
        pc.state = state;
        pc.id = id;
        return pc;
    }

    /// <summary>Several units in a block behind <paramref name="front"/>, registered on their first frame.</summary>
    protected List<PlayerController> Army(int count, Vector3 front, float spacing = 0.8f)
    {
        var list = new List<PlayerController>();
        for (int i = 0; i < count; i++)
            list.Add(Unit(front + new Vector3((i % 4 - 1.5f) * spacing, 0f, -(i / 4) * spacing)));
        Step();
        return list;
    }

    /// <summary>Holds a finger on the touch field without dragging.</summary>
    protected void Hold()
    {
        input.Press(new Vector2(270, 700));
    }

}
