using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.ui
{
    /// <summary>
    /// Builds the interface of a level scene: the canvas and event system, the touch field at the bottom,
    /// the top bar, the island controls and hints, every screen and popup, the pause overlay, the skin
    /// camera with its preview stand, and the <see cref="UIManager"/> that switches between them. The
    /// scene's main camera (tagged "MainCamera") should exist before this runs.
    /// </summary>
    public static class GameplayUi
    {
        /// <summary>Where the skin preview figure stands, away from the track.</summary>
        public static readonly Vector3 StandPosition = new(60f, 0f, -40f);

        public static UIManager Build(Scene scene)
        {
            UiFactory.EnsureEventSystem();
            var canvas = UiFactory.CreateCanvas("GameplayCanvas", 10);
            var c = canvas.transform;
            var managerObject = new GameObject("UIManager");
            var ui = managerObject.AddComponent<UIManager>();

            // Bottom to top: what is built later is drawn above and hit first.
            RunControlsView.BuildTouch(c, ui);
            ui.topbarIngame = HudView.Build(c);
            ui.topbarIngame.gameObject.SetActive(false);
            RunControlsView.BuildHints(c, ui);
            RunControlsView.BuildMerge(c, ui);
            ui.mainMenuScreen = MainMenuView.Build(c, ui);
            ui.endGameScreen = ResultView.Build(c);
            ui.rewardScreen = KeyChestView.Build(c);
            ui.skinScreen = SkinView.Build(c);
            ui.skinRewardScreen = SkinRewardView.BuildScreen(c);
            ui.tutorialScreen = RunControlsView.BuildTutorial(c, ui, ui.mainMenuScreen);
            ui.popupSetting = PopupsView.BuildSettings(c);
            ui.internet = PopupsView.BuildNoConnection(c);
            ui.waitingBg = PopupsView.BuildWaiting(c);

            var keys = managerObject.AddComponent<DesktopKeys>();
            keys.ui = ui;
            keys.pause = PauseView.Build(c);

            var main = FindMainCamera();
            ui.mainCamera = main != null ? main.gameObject : null;
            ui.skinCamera = BuildSkinCamera();
            SkinIcons.RequestAll();
            return ui;
        }

        /// <summary>A camera looking at the preview stand; active only on the skin screen.</summary>
        // Objects of a scene being built are not awake yet, so the camera is found by its tag.
        static Camera FindMainCamera()
        {
            Camera first = null;
            foreach (var c in EngineObject.FindObjectsOfType<Camera>(true))
            {
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }

        static GameObject BuildSkinCamera()
        {
            var stand = new GameObject("SkinStand");
            stand.transform.position = StandPosition;
            var plinth = new GameObject("Plinth");
            plinth.transform.SetParent(stand.transform, false);
            plinth.transform.localPosition = new Vector3(0f, -0.15f, 0f);
            plinth.transform.localScale = new Vector3(2.4f, 0.3f, 2.4f);
            var r = plinth.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cylinder;
            r.material = new Material(Color.Hex("#FFFFFF"));
            var spot = new GameObject("SkinSpawn");
            spot.transform.SetParent(stand.transform, false);
            spot.transform.localRotation = Rotations.Euler(0, 180, 0);
            // The spawner puts the skin preview here unless the scene gave it a place of its own.
            var spawner = EngineObject.FindObjectOfType<tumbark.managers.CharacterSpawner>(true);
            if (spawner != null && spawner.skinSpawn == null) spawner.skinSpawn = spot.transform;

            var go = new GameObject("SkinCamera");
            var cam = go.AddComponent<Camera>();
            cam.fieldOfView = 32f;
            cam.backgroundColor = Color.Hex("#9ED8FF");
            go.transform.position = StandPosition + new Vector3(0f, 2.6f, -7.5f);
            go.transform.LookAt(StandPosition + new Vector3(0f, 0.4f, 0f));
            go.SetActive(false);
            return go;
        }
    }
}
