using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace tumbark.content
{
    /// <summary>
    /// One entry of a track module's "items" list: its kind and its own settings, read with defaults.
    /// A setting of the wrong type throws <see cref="ModuleItemException"/>, which the loader reports
    /// with the file and the item's place.
    /// </summary>
    public sealed class ModuleItem
    {
        /// <summary>No setting of a module is larger than this; beyond it a number is a typing slip (or an endless build).</summary>
        public const float MaxNumber = 1000f;
        /// <summary>The most units one item may stand on the road.</summary>
        public const int MaxUnits = 200;

        readonly JsonElement _json;

        public string kind { get; }
        /// <summary>Position of the item in its module's list.</summary>
        public int index { get; }

        public ModuleItem(JsonElement json, int index)
        {
            _json = json;
            this.index = index;
            kind = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? Text(k) : null;
        }

        public JsonElement json => _json;

        public bool Has(string name) => TryGet(name, out _);

        public float Float(string name, float fallback = 0f)
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number) return InRange(name, v);
            throw new ModuleItemException(name, $"must be a number, not {Describe(v)}");
        }

        public int Int(string name, int fallback = 0)
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && Math.Abs((long)i) <= (long)MaxNumber) return i;
            throw new ModuleItemException(name, $"must be a whole number, not {Describe(v)}");
        }

        public bool Bool(string name, bool fallback = false)
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            throw new ModuleItemException(name, $"must be true or false, not {Describe(v)}");
        }

        public string String(string name, string fallback = null)
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String)
                return Text(v) ?? throw new ModuleItemException(name, "holds an unpaired surrogate escape (\\uD800 to \\uDFFF)");
            throw new ModuleItemException(name, $"must be text, not {Describe(v)}");
        }

        /// <summary>A vector written as [x, y, z] (or [x, z] on the ground).</summary>
        public Vector3 Vector(string name, Vector3 fallback = default)
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Array)
            {
                var parts = new List<float>();
                foreach (var e in v.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Number) throw new ModuleItemException(name, "must hold numbers only");
                    parts.Add(InRange(name, e));
                }
                if (parts.Count == 3) return new Vector3(parts[0], parts[1], parts[2]);
                if (parts.Count == 2) return new Vector3(parts[0], 0f, parts[1]);
            }
            throw new ModuleItemException(name, $"must be [x, y, z] or [x, z], not {Describe(v)}");
        }

        /// <summary>The item's place on the module: "x" across, "y" up, "z" along the road.</summary>
        public Vector3 Position() => new(Float("x"), Float("y"), Float("z"));

        bool TryGet(string name, out JsonElement v)
        {
            v = default;
            return _json.ValueKind == JsonValueKind.Object && _json.TryGetProperty(name, out v) && v.ValueKind != JsonValueKind.Null;
        }

        static float InRange(string name, JsonElement v)
        {
            float f = v.GetSingle();
            if (float.IsFinite(f) && MathF.Abs(f) <= MaxNumber) return f;
            throw new ModuleItemException(name, $"must be a number from -{MaxNumber} to {MaxNumber}, not {v.GetRawText()}");
        }

        /// <summary>The string, or null when it holds an escaped half of a surrogate pair.</summary>
        static string Text(JsonElement v)
        {
            try { return v.GetString(); }
            catch (InvalidOperationException) { return null; }
        }

        static string Describe(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => v.GetRawText(),
            JsonValueKind.Number => v.GetRawText(),
            _ => v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
        };
    }
}
