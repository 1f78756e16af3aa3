using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Island;

/// <summary>
/// One island of the real content in an otherwise empty level scene: the data singleton, a level
/// manager with a unit spawner, and a camera looking straight down on the merge board. Steps fixed
/// 1/60 s frames; pointer helpers press, drag and release at world points.
/// </summary>
public sealed class IslandRig : IDisposable
{
    public readonly GameHarness harness;
    public readonly List<(Debug.Level level, string text)> log = new();
    public GameplayManager gm;
    public EndgameController island;
    public Camera cam;
    readonly Action<Debug.Level, string> _listener;

    public IslandRig(int endgameId = 0, int platformId = 0, Action<DataManager.UserData> save = null, MemorySettingsStore store = null)
    {
        harness = new GameHarness(start: false, store: store);
        _listener = (l, t) => log.Add((l, t));
        Debug.Logged += _listener;
        SceneManager.CreateEmptyScene("island-test");
        var data = new GameObject("DataManager").AddComponent<DataManager>();
        data.userData.CurrentEndgameID = endgameId;
        data.userData.CurrentPlatformID = platformId;
        save?.Invoke(data.userData);
        data.SaveUserData();
        GiveBossesBodies(data);
        Build(endgameId);
    }

    public DataManager Data => DataManager.Instance;
    public ScriptedInput Input => harness.input;
    public MergeController Board => island.mergeController;
    public List<MergeGrid> Cells => Board.Cells().ToList();
    public EndgamePlatform Platform(int i) => island.platforms[i];

    /// <summary>(Re)creates the level: manager, spawner, camera and the island, as a level load would.</summary>
    public void Build(int endgameId)
    {
        var template = GameObject.CreateTemplate("gm");
        template.AddComponent<GameplayManager>().mode = Mode.Canon;
        gm = EngineObject.Instantiate(template).GetComponent<GameplayManager>();
        gm.characterSpawner = new GameObject("Spawner").AddComponent<CharacterSpawner>();
        gm.characterSpawner.mainSpawn = new GameObject("MainSpawn").transform;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        cam = camGo.AddComponent<Camera>();
        var islandGo = EngineObject.Instantiate(Data.gameConfig.GetModuleCastle(endgameId), new Vector3(0, 0, 100), Quaternion.Identity, null);
        island = islandGo.GetComponentInChildren<EndgameController>();
        camGo.transform.position = Board.transform.position + new Vector3(0, 24, 0);
        camGo.transform.rotation = Rotations.Euler(90, 0, 0);
        Step(2);
    }

    /// <summary>A fresh level scene with the same save: the island comes back from the settings store.</summary>
    public void Reload(int endgameId)
    {
        SceneManager.CreateEmptyScene("island-test-" + Guid.NewGuid().ToString("N"));
        var data = DataManager.Instance;
        Build(endgameId);
        _ = data;
    }

    // The boss templates are filled by the castle's builder; a plain body stands in where it has not run.
    static void GiveBossesBodies(DataManager data)
    {
        foreach (var t in data.gameConfig.bossTemplates)
        {
            if (t.GetComponent<BossController>() != null) continue;
            t.AddComponent<BossController>();
            t.AddComponent<CharacterController>();
            t.AddComponent<Character>();
        }
    }

    public void Step(int frames = 1) => harness.Step(frames);
    public void Seconds(float s) => harness.Seconds(s);

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Press(Vector3 world) { Input.Press(ScreenOf(world)); Step(); }
    public void MoveTo(Vector3 world, int frames = 10) { Input.MoveTo(ScreenOf(world)); Step(frames); }
    public void Release() { Input.Release(); Step(); }

    /// <summary>A unit body of the given level, registered with the army.</summary>
    public PlayerController NewUnit(int id, Vector3 at)
    {
        var go = gm.characterSpawner.GetCharacter(id, at);
        var pc = go.GetComponent<PlayerController>();
        gm.AddPlayer(pc);
        return pc;
    }

    /// <summary>Puts a unit of level <paramref name="id"/> on a cell and lets it settle.</summary>
    public PlayerController Seat(MergeGrid cell, int id)
    {
        var pc = NewUnit(id, cell.transform.position);
        var cc = pc.GetComponent<CharacterController>();
        if (cc != null) cc.enabled = false;
        cell.AddCharacter(pc.gameObject);
        Seconds(0.2f);
        return pc;
    }

    public bool Logged(string part) => log.Any(l => l.text.Contains(part));

    public void Dispose()
    {
        Debug.Logged -= _listener;
        harness.Dispose();
    }
}
