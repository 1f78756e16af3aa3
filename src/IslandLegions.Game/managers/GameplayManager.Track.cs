using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using Vantor;

namespace tumbark.managers
{
    public partial class GameplayManager
    {
        /// <summary>Where the road begins before the first module's own length.</summary>
        public const float TrackStartZ = -50f;
        /// <summary>Gap between the start point and the first module's near half.</summary>
        public const float FirstModuleOffset = 8.25f;
        /// <summary>Share of levels that place a key, in percent.</summary>
        public const int KeyChancePercent = 20;

        /// <summary>Assembles the level's track: its modules end to end along +Z, the island's castle last.</summary>
        void SpawnMap()
        {
            var data = DataManager.Instance;
            var config = data.gameConfig;
            var ids = data.GetCurrentLevelConfig();
            int n = ids.Count;
            float z = TrackStartZ;
            TileMap previous = null;
            for (int i = 0; i < n; i++)
            {
                var template = i == n - 1 ? config.GetModuleCastle(data.userData.CurrentEndgameID) : config.GetModule(ids[i]);
                var go = Instantiate(template, transform);
                var module = go.GetComponent<TileMap>();
                if (module == null)
                {
                    Debug.LogWarning($"GameplayManager: module '{template.name}' has no TileMap; it is placed with the default length");
                    module = go.AddComponent<TileMap>();
                }
                z += previous == null ? module.length + FirstModuleOffset : previous.length + module.length;
                go.transform.position = new Vector3(0f, 0f, z);
                modules.Add(module);
                if (module.keyPosition != null) keyPositions.Add(module.keyPosition);
                previous = module;
            }
            SpawnKeys();
        }

        /// <summary>One level in five places a key on one of the modules' key spots.</summary>
        void SpawnKeys()
        {
            if (Rand.Range(0, 100) >= KeyChancePercent) return;
            if (keyPositions.Count == 0) return;
            var spot = keyPositions[Rand.Range(0, keyPositions.Count)];
            var template = DataManager.Instance.gameConfig.keyTemplate;
            if (template == null) return;
            Instantiate(template, spot.position, Quaternion.Identity);
        }

        static bool FollowsCamera(Controller p) =>
            p != null && p.gameObject.activeInHierarchy &&
            p.state is State.Run or State.Attack_2 or State.Free or State.EndgameJoystick;

        /// <summary>
        /// Where the camera follows the army, in one pass over it: the middle of its width and its rear (its
        /// smallest z); false when no unit is running, fighting or walking.
        /// </summary>
        public bool GetCameraFocus(out float x, out float rear)
        {
            float min = float.MaxValue, max = float.MinValue, back = float.MaxValue;
            bool any = false;
            foreach (var p in playersList)
            {
                if (!FollowsCamera(p)) continue;
                var pos = p.transform.position;
                if (pos.X < min) min = pos.X;
                if (pos.X > max) max = pos.X;
                back = MathF.Min(back, pos.Z);
                any = true;
            }
            x = any ? (min + max) / 2f : 0f;
            rear = any ? back : 0f;
            return any;
        }

        /// <summary>The middle of the army's width, or null when no unit is running, fighting or walking.</summary>
        public float? GetPosXCamera() => GetCameraFocus(out float x, out _) ? x : null;

        /// <summary>The rear of the army (its smallest z), or null when no unit qualifies.</summary>
        public float? GetPosZCamera() => GetCameraFocus(out _, out float rear) ? rear : null;

        /// <summary>
        /// Makes the army exactly <paramref name="currentCount"/> units: the units that joined last die first;
        /// missing units are spawned in a chain from the rear of the army. An empty army is not refilled.
        /// </summary>
        public void CheckPlayerGate(int currentCount)
        {
            var snapshot = new List<Controller>(playersList);
            int m = snapshot.Count;
            if (m == 0) return;
            for (int index = 0; index < m; index++)
                if (index >= currentCount) snapshot[index].Death();
            if (m >= currentCount) return;
            if (characterSpawner == null) return;

            Vector3 p = snapshot[m - 1].transform.position;
            int skin = DataManager.Instance.userData.CurrentSkinId;
            for (int k = 0; k < currentCount - m; k++)
            {
                Vector3 q = GetPos(p);
                p = new Vector3(Mathf.Clamp(q.X, -4f, 4f), q.Y + 0.3f, q.Z);
                var unit = characterSpawner.GetCharacter(skin, p);
                if (unit == null) continue;
                var controller = unit.GetComponent<Controller>();
                if (controller != null) controller.state = State.Run;
                unit.GetComponent<Character>()?.SetPos(p, Quaternion.Identity);
            }
        }

        static readonly Vector3[] _neighbours =
        {
            new(-1.5f, 0f, 0f), new(1.5f, 0f, 0f), new(0f, 0f, 1.5f), new(0f, 0f, -1.5f),
        };

        /// <summary>A free spot 1.5 units from <paramref name="originPos"/> with ground under it, tried in a random order.</summary>
        Vector3 GetPos(Vector3 originPos)
        {
            // A fresh generator per call, seeded from the game's own so runs stay reproducible.
            var random = new System.Random(Rand.Range(int.MinValue, int.MaxValue));
            var order = new (double key, Vector3 pos)[_neighbours.Length];
            for (int i = 0; i < order.Length; i++) order[i] = (random.NextDouble(), originPos + _neighbours[i]);
            Array.Sort(order, (a, b) => a.key.CompareTo(b.key));
            foreach (var (_, pos) in order)
                if (CheckPos(pos)) return pos;

            float a = Rand.Range(-1f, 1f), b = Rand.Range(-1f, 1f);
            var d = new Vector3(a, 0f, b);
            return d.Length() > 0.00001f ? originPos + Vector3.Normalize(d) : originPos;
        }

        /// <summary>Ground or a module lies under the spot.</summary>
        bool CheckPos(Vector3 pos) =>
            Physics.Raycast(new Vector3(pos.X, 1f, pos.Z), -Vectors.Up, 100f, Physics.DefaultRaycastLayers);
    }
}
