/*
 * Supplies the track builders with colours, shared materials and one way to add a visible part.
 * Part creates a child template under the given parent and takes its material from Mat, which
 * makes one per colour and opacity on first use and returns the same object afterwards. Altering a
 * material taken from one part therefore alters the others of that colour. Part adds no collider,
 * so whatever must be touched needs one from the caller.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.content
{
    /// <summary>The track's palette and a helper that adds a coloured primitive to a template.</summary>
    public static class TrackLook
    {
        public const string Road = "#E8E2D6";
        public const string RoadEdge = "#C9BFAE";
        public const string RoadSeam = "#DDD5C6";
        public const string Wall = "#8C7B6B";
        public const string WallTop = "#A08F7E";
        public const string Grass = "#7CCB5B";
        public const string GrassDark = "#6AB84D";
        public const string Cliff = "#B9936B";
        public const string Water = "#3FA9D6";
        public const string GatePlus = "#3DDC67";
        public const string GateMinus = "#F0524A";
        public const string Post = "#FFFFFF";
        public const string Hazard = "#E5483B";
        public const string HazardStripe = "#FFC83D";
        public const string Steel = "#AEB8C4";
        public const string SteelDark = "#6F7A87";
        public const string Wood = "#9C6B43";
        public const string WoodDark = "#744C2C";
        public const string Key = "#FFD54A";
        public const string Boost = "#FFB020";
        public const string BoostArrow = "#FFE38A";
        public const string Bomb = "#2E2F3A";
        public const string Leaves = "#4FAF48";
        public const string LeavesLight = "#6CC45A";
        public const string Trunk = "#8A5A36";
        public const string Rock = "#A9A39A";

        /// <summary>
        /// Entries are kept for the life of the process. It is a plain Dictionary without a lock,
        /// so Mat must not be called from several threads at once.
        /// </summary>
        static readonly Dictionary<(string, bool), Material> _materials = new();

        /// <summary>One shared material per colour, so equal parts draw together.</summary>
        public static Material Mat(string hex, float alpha = 1f)
        {
            bool transparent = alpha < 1f;
            string key = transparent ? hex + "@" + alpha.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : hex;
            if (_materials.TryGetValue((key, transparent), out var m)) return m;
            var c = Color.Hex(hex);
            m = new Material(new Color(c.r, c.g, c.b, alpha), key) { transparent = transparent };
            _materials[(key, transparent)] = m;
            return m;
        }

        /// <summary>Adds a child with a mesh to a template object.</summary>
        public static MeshRenderer Part(GameObject parent, string name, Mesh mesh, string hex, Vector3 localPosition, Vector3 scale,
            Quaternion? rotation = null, float alpha = 1f, bool shadow = false)
        {
            var go = GameObject.CreateTemplate(name);
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = localPosition;
            // The scale lands on this child alone, so it does not stretch the parent's collider or
            // the parts beside it.
            go.transform.localScale = scale;
            if (rotation.HasValue) go.transform.localRotation = rotation.Value;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = Mat(hex, alpha);
            r.castShadow = shadow;
            return r;
        }
    }
}
