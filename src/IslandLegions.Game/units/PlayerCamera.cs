using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;

namespace Vantor
{
    /// <summary>
    /// The camera rig of a level scene: five virtual cameras switched by the level's phase (exactly one
    /// active), an anchor that trails the army's middle and rear, and a water plane kept under the camera.
    /// </summary>
    public class PlayerCamera : Behaviour
    {
        public VirtualCamera beginCamera, followCamera, endgameCamera, winloseCamera, mergeCamera;
        public Camera Camera;
        public Transform water;
        /// <summary>The anchor the follow views track.</summary>
        public Transform target;
        public Vector3 pos;

        /// <summary>Scene fog density while a level runs.</summary>
        public const float FogDensity = 0.015f;

        protected override void Start()
        {
            RenderSettings.fogDensity = FogDensity;
            pos = transform.position;
            SetCamera(new[] { true, false, false, false, false });
        }

        protected override void Update()
        {
            if (water != null && Camera != null)
            {
                var w = water.position;
                water.position = new Vector3(w.X, w.Y, Camera.transform.position.Z);
            }
            var gm = GameplayManager.Instance;
            if (gm == null || target == null) return;
            if (!gm.GetCameraFocus(out float x, out float z)) return;
            pos.X = x;
            pos.Z = z;
            target.position = Vector3.Lerp(target.position, pos, MathF.Min(2f * Time.deltaTime, 1f));
        }

        /// <summary>Activates the five views by the flags, in the order begin, follow, endgame, win/lose, merge.</summary>
        public void SetCamera(bool[] vls)
        {
            var cams = Cameras();
            // Off first, so the brain never sees two live views.
            for (int i = 0; i < cams.Length; i++)
                if (cams[i] != null && !(i < vls.Length && vls[i])) cams[i].gameObject.SetActive(false);
            for (int i = 0; i < cams.Length; i++)
                if (cams[i] != null && i < vls.Length && vls[i]) cams[i].gameObject.SetActive(true);
        }

        VirtualCamera[] Cameras() => new[] { beginCamera, followCamera, endgameCamera, winloseCamera, mergeCamera };

        public void CameraOnFollow() => SetCamera(new[] { false, true, false, false, false });

        public void CameraOnAttack() => SetCamera(new[] { false, false, true, false, false });

        /// <summary>The merge view on the island: it follows and looks at the island and is the only view.</summary>
        public void CameraMerge() => OnIsland(mergeCamera, 4);

        /// <summary>The win view, on the island like the merge view.</summary>
        public void CameraOnWin() => OnIsland(winloseCamera, 3);

        void OnIsland(VirtualCamera cam, int index)
        {
            var island = GameplayManager.Instance != null ? GameplayManager.Instance.endgame : null;
            if (cam != null && island != null)
            {
                cam.LookAt = island.transform;
                cam.Follow = island.transform;
                cam.transform.position = island.transform.position;
            }
            var flags = new bool[5];
            flags[index] = true;
            SetCamera(flags);
        }

        /// <summary>Shows the water plane, or when it is already shown clears the camera to a plain colour.</summary>
        public void TurnBg()
        {
            if (water != null && !water.gameObject.activeSelf) water.gameObject.SetActive(true);
            else if (Camera != null) Camera.backgroundColor = new Color(0f, 1f, 0f, 1f / 255f);
        }

        /// <summary>The live view's name, for tests and tools.</summary>
        public VirtualCamera ActiveView()
        {
            foreach (var c in Cameras())
                if (c != null && c.gameObject.activeInHierarchy) return c;
            return null;
        }
    }
}
