/*
 * Turns hex colours and sizes into the game objects the castle content is made of. Child creates
 * and parents the object, Part adds a coloured mesh to such a child, and Block combines a collider
 * with a Part. Trigger differs in that it works on an object the caller already has. Materials
 * come from a cache shared by all callers, so changing one recolours every part that uses it.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.content
{
    /// <summary>The castle's palette and helpers that add children and coloured primitives to a template or a scene object.</summary>
    public static class CastleLook
    {
        public const string Stone = "#D2B98F";
        public const string StoneLight = "#E6D4B0";
        public const string StoneDark = "#9C8468";
        public const string Roof = "#C2453A";
        public const string RoofDark = "#9A3329";
        public const string Banner = "#E5483B";
        public const string BannerTrim = "#FFC83D";
        public const string Wood = "#9C6B43";
        public const string WoodDark = "#6E4A2C";
        public const string Iron = "#5E6670";
        public const string Courtyard = "#E9DFC8";
        public const string Rug = "#B8362C";
        public const string Grass = "#7CCB5B";
        public const string Flame = "#FFB347";
        public const string Magic = "#B26BFF";
        public const string Gold = "#FFC83D";

        /// <summary>
        /// Keyed by the hex text as written, so the same colour in different letter case gets a
        /// second material. Entries stay for the life of the process.
        /// </summary>
        static readonly Dictionary<string, Material> _materials = new();

        /// <summary>One shared material per colour, so equal parts draw together.</summary>
        public static Material Mat(string hex, bool unlit = false)
        {
            // The suffix keeps lit and unlit versions apart: "#FFB347" and "#FFB347!" are two
            // entries.
            string key = unlit ? hex + "!" : hex;
            if (_materials.TryGetValue(key, out var m)) return m;
            m = new Material(Color.Hex(hex), "castle_" + key) { unlit = unlit };
            _materials[key] = m;
            return m;
        }

        /// <summary>A child of the same kind as its parent (template or scene object).</summary>
        public static GameObject Child(GameObject parent, string name, Vector3 localPosition, Quaternion? rotation = null)
        {
            var go = parent.isTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
            // With false the child keeps its local values, so the position set next is relative to
            // the parent.
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = localPosition;
            if (rotation.HasValue) go.transform.localRotation = rotation.Value;
            // Copied once at creation, so a parent's layer must be set before its children are
            // added.
            go.layer = parent.layer;
            return go;
        }

        /// <summary>
        /// Adds only a renderer, so units pass through it. The scale sits on the returned object
        /// itself and also stretches anything parented to it.
        /// </summary>
        public static MeshRenderer Part(GameObject parent, string name, Mesh mesh, string hex, Vector3 localPosition, Vector3 scale,
            Quaternion? rotation = null, bool shadow = false, bool unlit = false)
        {
            var go = Child(parent, name, localPosition, rotation);
            go.transform.localScale = scale;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = Mat(hex, unlit);
            r.castShadow = shadow;
            return r;
        }

        /// <summary>A solid box the units bump into, drawn in one colour.</summary>
        public static GameObject Block(GameObject parent, string name, string hex, Vector3 center, Vector3 size, bool shadow = false)
        {
            var go = Child(parent, name, center);
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            // The size goes on a separate mesh child, so the block stays unscaled and further
            // children can be placed in metres.
            Part(go, "Mesh", Mesh.Cube, hex, Vector3.Zero, size, shadow: shadow);
            return go;
        }

        /// <summary>A trigger box (no mesh).</summary>
        public static BoxCollider Trigger(GameObject go, Vector3 size, Vector3 center = default)
        {
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = size;
            box.center = center;
            return box;
        }
    }
}
