/*
 * Creates the nodes, shapes, colliders, labels and particle bursts from which islands are
 * assembled. Shape, Label and Burst all start from Node, which handles the parent and the local
 * position, and then add and set up one component, which they return. Box differs in that it adds
 * a collider to an object that already exists. Shape takes its material from a static cache, so
 * shapes of equal colour share one.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.content
{
    /// <summary>Small helpers that put primitive shapes together into island pieces, sharing one material per colour.</summary>
    public static class IslandParts
    {
        /// <summary>
        /// Lives as long as the program and is shared by all islands. Changing a material taken
        /// from here changes each shape that uses it; give a renderer its own Material before
        /// recolouring it.
        /// </summary>
        static readonly Dictionary<(string, bool), Material> _materials = new();

        public static Material MaterialOf(Color c, bool unlit = false)
        {
            // Colours with the same hex text count as equal. Lit and unlit versions are kept
            // apart, since the flag is set on the material itself.
            var key = (c.ToHex(), unlit);
            if (!_materials.TryGetValue(key, out var m))
            {
                m = new Material(c) { unlit = unlit };
                _materials[key] = m;
            }
            return m;
        }

        public static GameObject Node(Transform parent, string name, Vector3 localPos)
        {
            // Children of a template are templates too, so nothing of it joins the running scene.
            var go = parent != null && parent.gameObject.isTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
            // With false the node keeps its local values instead of its world place, and the
            // position set next is then relative to the parent.
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.localPosition = localPos;
            return go;
        }

        /// <summary>A shape under <paramref name="parent"/>: mesh, colour, local place, size and turn (degrees).</summary>
        public static MeshRenderer Shape(Transform parent, string name, Mesh mesh, Color color, Vector3 pos, Vector3 scale,
            Vector3 euler = default, bool shadow = false, bool unlit = false)
        {
            // The scale set below also applies to whatever is later put under this node, and to a
            // collider added to it.
            var go = Node(parent, name, pos);
            go.transform.localScale = scale;
            if (euler != default) go.transform.localRotation = Rotations.Euler(euler.X, euler.Y, euler.Z);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = MaterialOf(color, unlit);
            r.castShadow = shadow;
            return r;
        }

        /// <summary>
        /// Centre and size are in the object's own units: on a scaled shape, a size of one matches
        /// the mesh's extent.
        /// </summary>
        public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size, bool trigger)
        {
            var b = go.AddComponent<BoxCollider>();
            b.center = center;
            b.size = size;
            b.isTrigger = trigger;
            return b;
        }

        public static TextMesh3D Label(Transform parent, string name, Vector3 pos, string text, float size, Color color)
        {
            var go = Node(parent, name, pos);
            var t = go.AddComponent<TextMesh3D>();
            t.text = text;
            t.fontSize = size;
            t.color = color;
            return t;
        }

        public static ParticleEmitter Burst(Transform parent, string name, Vector3 pos, Color start, Color end, int count,
            float speed = 6f, float lifetime = 1.2f, float size = 0.25f, float gravity = 6f, float spread = 45f)
        {
            var go = Node(parent, name, pos);
            var p = go.AddComponent<ParticleEmitter>();
            // Nothing is emitted until the emitter is played. The rate of zero below leaves the
            // burst as its only source of particles.
            p.playOnAwake = false;
            p.loop = false;
            p.duration = 0.2f;
            p.startColor = start;
            p.endTint = end;
            p.endAlpha = 0.2f;
            p.startSpeed = speed;
            // Variations follow the given values, so a speed of 9 varies by 3.6 and the character
            // of the burst stays the same when it is made faster.
            p.speedVariation = speed * 0.4f;
            p.startLifetime = lifetime;
            p.lifetimeVariation = lifetime * 0.3f;
            p.startSize = size;
            p.endSize = size * 0.5f;
            p.gravity = gravity;
            p.spreadAngle = spread;
            // Twice the burst, so 40 allows 80: a second play has room while particles of the
            // first are still alive.
            p.maxParticles = count * 2;
            p.rateOverTime = 0f;
            p.AddBurst(count);
            return p;
        }
    }
}
