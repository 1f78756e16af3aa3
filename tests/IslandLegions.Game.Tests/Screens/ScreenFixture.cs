using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using IslandLegions.Game.Ads;
using IslandLegions.Game.Tests.Data;
using tumbark.controller;
using tumbark.managers;
using tumbark.ui;
using Vantor;

namespace IslandLegions.Game.Tests.Screens;

/// <summary>
/// A level scene with the real interface over a small content set: the data singleton, a level
/// manager, a camera and <see cref="GameplayUi"/>; build index 1 is a bare "loader" scene, so a level
/// start shows up as that scene becoming active. Ads are absent unless <see cref="WithAds"/> asks for
/// ones that always finish; the network is a fake.
/// </summary>
public abstract class ScreenFixture : DataFixture
{
    public const float Frame = 1f / 60f;
    protected readonly FakeNetwork net = new();
    protected readonly ScriptedInput input = new();
    protected GameplayManager gm;
    protected UIManager ui;
    static int _levels;

    protected sealed class Dummy : Controller { }

    /// <summary>A merge board that counts the units it is asked for and has <see cref="free"/> cells.</summary>
    protected sealed class FakeBoard : MergeController
    {
        public int free = 25, spawned;
        public override bool HasFreeCell() => free > 0;
        public override void SpawnCharacters(int count)
        {
            int k = Math.Min(count, free);
            free -= k;
            spawned += k;
        }
    }

    protected sealed class FakeIsland : EndgameController
    {
        public int formations;
        public override void SetFormation() => formations++;
    }

    protected ScreenFixture()
    {
        characterCount = 16;
        Directory.CreateDirectory(tempDir);
        Application.persistentDataPath = tempDir;
        Application.contentPath = tempDir;
        Network.current = net;
        Input.source = input;
        LinkSettings.current = new LinkSettings { connectionCheckUrl = "https://check.example/", privacyPolicyUrl = "https://privacy.example/policy" };
        AdServices.settings = new AdSettings();
        SceneManager.AddToBuild("zero", _ => { });
        SceneManager.AddToBuild("loader", _ => { });
    }

    /// <summary>Ads that always show and are always watched to the end: every continuation runs at once.</summary>
    protected AdsController WithAds()
    {
        AdServices.settings = new AdSettings { dontShowForTest = true };
        var go = new GameObject("Ads");
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<AdsController>();
    }

    /// <summary>Starts the data with a record shaped by <paramref name="shape"/>, then opens a level scene and runs its first frame.</summary>
    protected void OpenLevel(Action<DataManager.UserData> shape = null)
    {
        var u = new DataManager.UserData();
        shape?.Invoke(u);
        if (DataManager.Instance == null) StartData(JsonUtility.ToJson(u));
        else
        {
            shape?.Invoke(DataManager.Instance.userData);
            DataManager.Instance.SaveUserData();
        }
        string name = "level" + (++_levels);
        SceneManager.AddToBuild(name, scene =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            gm = new GameObject("GameplayManager").AddComponent<GameplayManager>();
            ui = GameplayUi.Build(scene);
        });
        SceneManager.LoadSceneNow(name);
        Step();
    }

    protected DataManager Data => DataManager.Instance;
    protected DataManager.UserData User => DataManager.Instance.userData;
    protected string SceneName => SceneManager.activeScene.name;

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) GameLoop.Tick(Frame);
    }

    protected void Seconds(float s) => Step((int)MathF.Ceiling(s / Frame - 1e-3f));

    protected List<string> Events => ((LocalAnalytics)AdServices.analytics).Events.Select(e => e.Name).ToList();

    protected static bool Shown(Component c) => c != null && c.gameObject.activeInHierarchy;
    protected static bool Shown(GameObject g) => g != null && g.activeInHierarchy;

    /// <summary>A press and release at a window position, through the input layer.</summary>
    protected void Tap(Vector2 at)
    {
        input.PointerPosition = at;
        input.PointerHeld = true;
        Step(2);
        input.PointerHeld = false;
        Step(2);
    }

    /// <summary>The window position of an element's centre.</summary>
    protected static Vector2 CentreOf(Component c) => RectTransform.Of(c.transform).screenRect.center;

    /// <summary>An empty spot of the main menu (between the level label and the upgrade cards).</summary>
    protected static readonly Vector2 OpenSpot = new(270f, 420f);

    protected Dummy AddArmyUnit()
    {
        var d = new GameObject("unit").AddComponent<Dummy>();
        gm.AddPlayer(d);
        return d;
    }

    protected (FakeIsland island, FakeBoard board) AddIsland()
    {
        var island = new GameObject("island").AddComponent<FakeIsland>();
        var board = new GameObject("board").AddComponent<FakeBoard>();
        island.mergeController = board;
        gm.endgame = island;
        return (island, board);
    }
}
