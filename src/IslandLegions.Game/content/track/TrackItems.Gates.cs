/*
 * Builds a pair of operation gates across the road from one module item. Gates parses both texts
 * before it creates anything, so a malformed operation throws before the pair is begun; it then
 * builds the two halves and hands each the other's collider. TryParseGate does the reading and
 * reports failure by its return value, while ParseGate turns that failure into an exception naming
 * the field. Gate assembles one half: trigger box, tinted panel, label, glow emitter and the
 * GateController that refers to them.
 */
using System.Globalization;
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;

namespace tumbark.content
{
    public static partial class TrackItems
    {
        public const float GateWidth = 4.4f;
        public const float GateHeight = 3f;

        /// <summary>
        /// A gate pair across the road: {"z": 0, "left": "+10", "right": "x2"}. Operations are written
        /// "+n", "-n", "xn" (or "*n") and "÷n" (or "/n").
        /// </summary>
        static void Gates(ModuleItem item, ModuleContext m)
        {
            float z = item.Float("z");
            var (lt, ln) = ParseGate(item, "left");
            var (rt, rn) = ParseGate(item, "right");
            var pair = m.Child("Gates", new Vector3(0f, 0f, z));
            // The halves are centred at ±2.5, so with a width of 4.4 their triggers cover 0.3 to
            // 4.7 on each side and leave a gap of 0.6 around the middle post.
            var left = Gate(pair, "GateL", -RoadHalfWidth / 2f, lt, ln);
            var right = Gate(pair, "GateR", RoadHalfWidth / 2f, rt, rn);
            // Linked only once both halves exist, since each needs the other's collider. Gate puts
            // a single BoxCollider on the object it returns, so the lookup finds the trigger.
            left.secondGate = right.GetComponent<BoxCollider>();
            right.secondGate = left.GetComponent<BoxCollider>();
            TrackLook.Part(pair, "MiddlePost", Mesh.RoundedBox, TrackLook.Post, new Vector3(0f, GateHeight / 2f + 0.1f, 0f), new Vector3(0.4f, GateHeight + 0.2f, 0.4f));
        }


        /// <summary>Reads "+10", "x2", "÷3"…; throws for anything else.</summary>
        public static (GateController.Type type, int number) ParseGate(ModuleItem item, string field)
        {
            // A null text gets its own message here; TryParseGate would treat it as empty and the
            // error would quote nothing.
            string text = item.String(field) ?? throw new ModuleItemException(field, "needs an operation such as \"+10\", \"-5\", \"x2\" or \"÷2\"");
            if (TryParseGate(text, out var type, out int number)) return (type, number);
            throw new ModuleItemException(field, $"\"{text}\" is not an operation such as \"+10\", \"-5\", \"x2\" or \"÷2\"");
        }

        public static bool TryParseGate(string text, out GateController.Type type, out int number)
        {
            // Both outputs are set before the first return. After a failure number is 0, but type
            // may already hold the sign that was read: "+abc" returns false with Add.
            type = default;
            number = 0;
            text = text?.Trim() ?? "";
            // A sign and at least one more character are needed. This also keeps text[0] below
            // within range for null and blank input.
            if (text.Length < 2) return false;
            switch (text[0])
            {
                case '+': type = GateController.Type.Add; break;
                // Accepts the keyboard hyphen as well as the typographic minus sign.
                case '-': case '−': type = GateController.Type.Sub; break;
                case 'x': case 'X': case '*': case '×': type = GateController.Type.Mul; break;
                case '÷': case '/': type = GateController.Type.Div; break;
                default: return false;
            }
            // NumberStyles.None allows digits alone, so "+10" gives 10 while "+-5", "x 2" and
            // "x2.5" fail, as does a number above int.MaxValue. The result is therefore never
            // negative; the direction lies in type.
            return int.TryParse(text.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out number);
        }

        static GateController Gate(GameObject pair, string name, float x, GateController.Type type, int number)
        {
            // The colour follows the kind of operation and ignores the number.
            bool good = type is GateController.Type.Add or GateController.Type.Mul;
            string panel = good ? TrackLook.GatePlus : TrackLook.GateMinus;
            var go = GameObject.CreateTemplate(name);
            go.transform.SetParent(pair.transform, false);
            go.transform.localPosition = new Vector3(x, 0f, 0f);
            go.tag = "Gate";
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(GateWidth, GateHeight, 0.6f);
            box.center = new Vector3(0f, GateHeight / 2f, 0f);

            TrackLook.Part(go, "Panel", Mesh.Cube, panel, new Vector3(0f, GateHeight / 2f, 0f), new Vector3(GateWidth - 0.2f, GateHeight - 0.2f, 0.08f), alpha: 0.5f);
            TrackLook.Part(go, "Header", Mesh.RoundedBox, panel, new Vector3(0f, GateHeight + 0.05f, 0f), new Vector3(GateWidth, 0.3f, 0.3f));
            // The post belongs on the half's outer edge, chosen by the sign of x: the left half at
            // -2.5 puts it at local -2.2, which is -4.7 across the road.
            float outer = x < 0 ? -GateWidth / 2f : GateWidth / 2f;
            TrackLook.Part(go, "Post", Mesh.RoundedBox, TrackLook.Post, new Vector3(outer, GateHeight / 2f + 0.1f, 0f), new Vector3(0.4f, GateHeight + 0.2f, 0.4f));

            var label = GameObject.CreateTemplate("Label");
            label.transform.SetParent(go.transform, false);
            label.transform.localPosition = new Vector3(0f, GateHeight * 0.55f, 0f);
            var text = label.AddComponent<TextMesh3D>();
            text.fontSize = 1.9f;
            text.color = Color.white;
            text.outlineColor = Color.Hex("#1C2433");
            text.outlineWidth = 0.09f;
            text.faceCamera = true;

            var glow = GameObject.CreateTemplate("Glow");
            glow.transform.SetParent(go.transform, false);
            glow.transform.localPosition = new Vector3(0f, 0.1f, 0f);
            var e = glow.AddComponent<ParticleEmitter>();
            // The emitter does not start by itself; the controller receives it through particles
            // below.
            e.playOnAwake = false;
            e.loop = true;
            e.rateOverTime = 14f;
            e.startLifetime = 1.1f;
            e.startSpeed = 1.6f;
            e.speedVariation = 0.6f;
            e.spreadAngle = 12f;
            e.shapeRadius = GateWidth * 0.45f;
            e.startSize = 0.16f;
            e.endSize = 0.04f;
            e.endAlpha = 0f;
            e.maxParticles = 40;

            var gate = go.AddComponent<GateController>();
            gate.type = type;
            gate.number = number;
            gate.textMesh = text;
            gate.particles = new[] { e };
            gate.flashColor = Color.Hex(panel);
            return gate;
        }
    }
}
