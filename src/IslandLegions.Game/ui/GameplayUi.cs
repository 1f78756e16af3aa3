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
        public static readonly Vector3 StandPosition = new(0f, 40f, -80f);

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

        /// <summary>
        /// The preview stand, away from the track and the army, with a camera in front of it that is active
        /// only on the skin screen; the spawner puts the preview figure on the stand. The figure faces along
        /// the stand's forward (+Z), towards the camera; the plinth shows with the camera.
        /// </summary>
        static GameObject BuildSkinCamera()
        {
            var stand = new GameObject("SkinStand");
            stand.transform.position = StandPosition;
            var anchor = new GameObject("SkinSpawn").transform;
            anchor.SetParent(stand.transform, false);
            var spawner = EngineObject.FindObjectOfType<tumbark.managers.CharacterSpawner>(true);
            if (spawner != null) spawner.skinSpawn = anchor;

            var go = new GameObject("SkinCamera");
            var cam = go.AddComponent<Camera>();
            cam.fieldOfView = 32f;
            cam.backgroundColor = Color.Hex("#9ED8FF");
            Vector3 at = anchor.position, ahead = anchor.forward;
            ahead = new Vector3(ahead.X, 0f, ahead.Z);
            ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
            // Pitched so the figure stands in the upper third, above the skin grid.
            go.transform.position = at + ahead * 12f + new Vector3(0f, 1.4f, 0f);
            go.transform.LookAt(at + new Vector3(0f, -1.25f, 0f));

            var plinth = new GameObject("Plinth");
            plinth.transform.SetParent(go.transform, false);
            plinth.transform.position = at + new Vector3(0f, -0.15f, 0f);
            plinth.transform.rotation = Quaternion.Identity;
            plinth.transform.localScale = new Vector3(2.4f, 0.3f, 2.4f);
            var r = plinth.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cylinder;
            r.material = new Material(Color.Hex("#FFFFFF"));
            go.SetActive(false);
            return go;
        }
    }
}
