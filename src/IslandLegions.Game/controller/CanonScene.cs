using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using tumbark.ui;

namespace tumbark.controller
{
    /// <summary>
    /// Builds the cannon scene "gameplay_canon": the fort with the cannon and its operator, the field with
    /// three wave anchors of three lanes each, the end line, the camera, and the level manager in cannon mode.
    /// </summary>
    public static class CanonScene
    {
        /// <summary>Where the cannon stands on the fort and which way the field lies from it.</summary>
        public static readonly Vector3 CannonPosition = new(0f, CanonSceneArt.FortFloor, 51f);
        /// <summary>
        /// Heading of the cannon's mount. The cannon turns within local Y 120°–180°; the mount adds 30°, so the
        /// middle of that range (150°) points straight down the field.
        /// </summary>
        public const float MountYaw = 30f;
        public const float RestAimY = 150f;
        /// <summary>
        /// Barrel elevation in degrees and ball mass: the firing impulse of 100 sends a ball low over the
        /// field at 20 m/s; it lands some 22 m out and rolls on down its line, so it meets the first
        /// marcher in its way anywhere up the field.
        /// </summary>
        public const float BarrelElevation = 4f, BallMass = 5f;
        /// <summary>
        /// This scene's blast radius. A ball's own default (20 m) would clear half the field and every wave
        /// would fall where it appears; at 7 m a shot takes one road's wave, so the aim decides.
        /// </summary>
        public const float BlastRadius = 7f;
        /// <summary>Camera pitch and field of view: from behind the fort, the cannon at the bottom and the camps at the top.</summary>
        public const float CameraPitch = 29f, CameraFieldOfView = 34f;
        /// <summary>Wave anchors across the field (x) and how far up it they stand (z). Lanes sit 1.2 m apart, close enough that a ball cannot slip between two marchers.</summary>
        public static readonly float[] AnchorX = { -4.6f, 0f, 4.6f };
        public const float AnchorZ = 15f, LaneGap = 1.2f;

        /// <summary>The main menu's start hint in this scene: the cannon fires by itself, the player only aims.</summary>
        public const string StartHint = "DRAG TO AIM";

        public static void Build(Scene scene)
        {
            RenderSettings.skyTop = Color.Hex("#5BB8F5");
            RenderSettings.skyHorizon = Color.Hex("#CDEBFF");
            RenderSettings.fog = true;
            RenderSettings.fogColor = Color.Hex("#CDEBFF");
            RenderSettings.fogDensity = 0.006f;
            RenderSettings.lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.45f));

            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            var camera = camGo.AddComponent<Camera>();
            camera.backgroundColor = RenderSettings.skyHorizon;
            camera.fieldOfView = CameraFieldOfView;
            camera.farClipPlane = 400f;
            camGo.AddComponent<AudioListener>();

            var world = new GameObject("World").transform;
            var anchors = Anchors(world);
            CanonSceneArt.Ground(world);
            CanonSceneArt.FieldWithLanes(world, anchors);
            var fort = CanonSceneArt.Fort(world);

            var end = new GameObject("EndPoint").transform;
            end.SetParent(world, false);
            end.position = new Vector3(0f, 0f, CanonSceneArt.FieldEndZ);

            var spawnerGo = new GameObject("CharacterSpawner");
            var spawner = spawnerGo.AddComponent<CharacterSpawner>();
            var mainSpawn = new GameObject("MainSpawn").transform;
            mainSpawn.SetParent(fort, false);
            mainSpawn.position = CannonPosition + new Vector3(-2.4f, 0f, 1.2f);
            mainSpawn.rotation = Rotations.Euler(0f, 200f, 0f);
            spawner.mainSpawn = mainSpawn;

            var canon = Cannon(fort, camGo.transform, end);

            var gm = new GameObject("GameplayManager").AddComponent<GameplayManager>();
            gm.mode = Mode.Canon;
            gm.characterSpawner = spawner;
            gm.enemiesPos.AddRange(anchors);

            // The level's canvas, screens and touch field: the cannon aims with the field's drag.
            var ui = GameplayUi.Build(scene);
            var hint = ui.tut != null ? ui.tut.transform.Find("Label") : null;
            var label = hint != null ? hint.GetComponent<IslandLegions.Engine.UI.Text>() : null;
            if (label != null) label.text = StartHint;
        }

        /// <summary>Three anchors, each with its lanes at x − 2, x, x + 2.</summary>
        static List<Transform> Anchors(Transform world)
        {
            var list = new List<Transform>();
            for (int a = 0; a < AnchorX.Length; a++)
            {
                var anchor = new GameObject("Wave" + a).transform;
                anchor.SetParent(world, false);
                anchor.position = new Vector3(AnchorX[a], 0.05f, AnchorZ);
                for (int lane = 0; lane < GameplayManager.CanonLanes; lane++)
                {
                    var l = new GameObject("Lane" + lane).transform;
                    l.SetParent(anchor, false);
                    l.localPosition = new Vector3((lane - 1) * LaneGap, 0f, 0f);
                }
                list.Add(anchor);
            }
            return list;
        }

        /// <summary>The cannon on its mount, with recoil, muzzle and ball template wired into its controller.</summary>
        static CanonController Cannon(Transform fort, Transform camera, Transform end)
        {
            var mount = new GameObject("CannonMount").transform;
            mount.SetParent(fort, false);
            mount.position = CannonPosition;
            mount.rotation = Rotations.Euler(0f, MountYaw, 0f);
            CanonSceneArt.Part("Turntable", mount, Mesh.Cylinder, new Vector3(0, 0.08f, 0), new Vector3(3.4f, 0.16f, 3.4f), CanonSceneArt.StoneDark);

            var pivot = new GameObject("Canon");
            pivot.transform.SetParent(mount, false);
            pivot.transform.localPosition = new Vector3(0, 0.16f, 0);
            pivot.transform.localRotation = Rotations.Euler(90f, RestAimY, 0f);
            var (barrel, muzzle) = CanonSceneArt.CannonModel(pivot.transform, BarrelElevation);

            var recoil = barrel.gameObject.AddComponent<LegacyAnimation>();
            recoil.playAutomatically = false;
            recoil.AddClip(CanonSceneArt.RecoilClip(barrel));

            var canon = pivot.AddComponent<CanonController>();
            canon._animation = recoil;
            canon._firePoint = muzzle;
            canon._effectPoint = muzzle;
            canon._endPoint = end;
            canon._camera = camera;
            canon._boomTemplate = CanonSceneArt.BallTemplate(BallMass, 1 << Layers.Default, BlastRadius);
            camera.position = canon._originCameraPosition;
            camera.rotation = Rotations.Euler(CameraPitch, 180f, 0f);
            return canon;
        }
    }
}
