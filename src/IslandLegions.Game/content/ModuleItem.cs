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
        readonly JsonElement _json;

        public string kind { get; }
        /// <summary>Position of the item in its module's list.</summary>
        public int index { get; }

        public ModuleItem(JsonElement json, int index)
        {
            _json = json;
            this.index = index;
            kind = json.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
        }

        public JsonElement json => _json;

        public bool Has(string name) => _json.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

        public float Float(string name, float fallback = 0f)
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number) return v.GetSingle();
            throw new ModuleItemException(name, $"must be a number, not {Describe(v)}");
        }

        public int Int(string name, int fallback = 0)
        {
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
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
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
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
                    parts.Add(e.GetSingle());
                }
                if (parts.Count == 3) return new Vector3(parts[0], parts[1], parts[2]);
                if (parts.Count == 2) return new Vector3(parts[0], 0f, parts[1]);
            }
            throw new ModuleItemException(name, $"must be [x, y, z] or [x, z], not {Describe(v)}");
        }

        /// <summary>The item's place on the module: "x" across, "y" up, "z" along the road.</summary>
        public Vector3 Position() => new(Float("x"), Float("y"), Float("z"));

        bool TryGet(string name, out JsonElement v) =>
            _json.TryGetProperty(name, out v) && v.ValueKind != JsonValueKind.Null;

        static string Describe(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => "\"" + v.GetString() + "\"",
            JsonValueKind.Number => v.GetRawText(),
            _ => v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
        };
    }
}
