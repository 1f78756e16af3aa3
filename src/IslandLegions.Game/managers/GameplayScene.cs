using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.controller;
using tumbark.ui;
using Vantor;

namespace tumbark.managers
{
    /// <summary>
    /// Builds the run scene "gameplay": the camera rig with its five views, light and water, the level
    /// manager with its spawner, the shared steering reader and the touch field under the screens.
    /// </summary>
    public static class GameplayScene
    {
        /// <summary>Where the first unit stands, just past the start of the road.</summary>
        public static readonly Vector3 StartPosition = new(0f, 0f, -38f);

        public static void Build(Scene scene)
        {
            RenderSettings.fog = true;
            RenderSettings.lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.45f));
            RenderSettings.ambient = new Color(0.62f, 0.64f, 0.7f);

            var rig = BuildCameraRig(out var camera);
            BuildWater(rig);

            var kill = new GameObject("KillZone");
            kill.transform.position = new Vector3(0f, -6f, 200f);
            var killBox = kill.AddComponent<BoxCollider>();
            killBox.isTrigger = true;
            killBox.size = new Vector3(200f, 4f, 800f);
            kill.AddComponent<KillZone>();

            var spawnerGo = new GameObject("CharacterSpawner");
            var spawner = spawnerGo.AddComponent<CharacterSpawner>();
            var main = new GameObject("MainSpawn").WithParent(spawnerGo.transform);
            main.transform.position = StartPosition;
            spawner.mainSpawn = main.transform;
            // The skin preview stands away from the track, where the interface puts its stand.

            var inputGo = new GameObject("PlayerInput");
            var input = inputGo.AddComponent<PlayerInput>();
            inputGo.AddComponent<JoinControls>();

            var gm = new GameObject("GameplayManager").AddComponent<GameplayManager>();
            gm.mode = Mode.Run;
            gm.characterSpawner = spawner;

            // The canvas, screens and touch field of the level; the touch field lies under every screen.
            var ui = tumbark.ui.GameplayUi.Build(scene);
            input.fixedTouchField = ui.fixedTouchField;
            input.floatingJoystick = ui.floatingJoystick;
        }

        /// <summary>The rendering camera on a brain, and the rig whose views follow the army's anchor.</summary>
        static PlayerCamera BuildCameraRig(out Camera camera)
        {
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camera = camGo.AddComponent<Camera>();
            camera.fieldOfView = 50f;
            camera.farClipPlane = 260f;
            camera.backgroundColor = RenderSettings.skyHorizon;
            camGo.AddComponent<CameraBrain>().defaultBlend = 1f;
            camGo.transform.position = StartPosition + new Vector3(0f, 9f, -9f);
            camGo.transform.rotation = Rotations.Euler(40f, 0f, 0f);

            var rigGo = new GameObject("CameraRig");
            rigGo.transform.position = StartPosition;
            var rig = rigGo.AddComponent<PlayerCamera>();
            rig.Camera = camera;
            var target = new GameObject("CameraTarget");
            target.transform.position = StartPosition;
            rig.target = target.transform;

            // Main menu: low, close and a little to the side of the first unit.
            rig.beginCamera = View(rigGo, "BeginCamera", target.transform, new Vector3(0f, 5.5f, -8.5f), new Vector3(0f, 1.2f, 3f), 46f, 0f);
            // Run: behind and above, about 40° down, the army in the lower third and the next gates ahead.
            rig.followCamera = View(rigGo, "FollowCamera", target.transform, new Vector3(0f, 14f, -8f), new Vector3(0f, 0f, 11f), 50f, 0.25f);
            // Castle or island formation: higher and further back to take in the battle.
            rig.endgameCamera = View(rigGo, "EndgameCamera", target.transform, new Vector3(0f, 17f, -14f), new Vector3(0f, 0f, 7f), 52f, 0.4f);
            rig.winloseCamera = View(rigGo, "WinLoseCamera", target.transform, new Vector3(0f, 9f, -12f), new Vector3(0f, 1f, 0f), 50f, 0.5f);
            rig.mergeCamera = View(rigGo, "MergeCamera", target.transform, new Vector3(0f, 19f, -13.5f), Vector3.Zero, 52f, 0.5f);
            return rig;
        }

        static VirtualCamera View(GameObject rig, string name, Transform target, Vector3 offset, Vector3 lookOffset, float fov, float damping)
        {
            var go = new GameObject(name).WithParent(rig.transform);
            var v = go.AddComponent<VirtualCamera>();
            v.Follow = target;
            v.LookAt = target;
            v.followOffset = offset;
            v.lookAtOffset = lookOffset;
            v.fieldOfView = fov;
            v.damping = damping;
            go.SetActive(name == "BeginCamera");
            return v;
        }

        static void BuildWater(PlayerCamera rig)
        {
            var water = new GameObject("Water");
            water.transform.position = new Vector3(0f, -1.3f, 0f);
            water.transform.localScale = new Vector3(320f, 1f, 420f);
            var r = water.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Plane;
            r.material = new Material(Color.Hex("#3FA9D6"), "Water");
            rig.water = water.transform;
        }
    }
}
