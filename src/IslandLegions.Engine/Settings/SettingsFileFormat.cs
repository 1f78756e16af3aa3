using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace IslandLegions.Engine;

/// <summary>
/// The settings file: one JSON object, keys sorted, integers as numbers and strings as strings.
/// Values of other kinds written by hand (lists, objects, fractions) are kept as their JSON text.
/// </summary>
internal static class SettingsFileFormat
{
    static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(List<KeyValuePair<string, object>> values)
    {
        values.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, WriteOptions))
        {
            w.WriteStartObject();
            foreach (var (key, value) in values)
            {
                if (value is int i) w.WriteNumber(key, i);
                else w.WriteString(key, (string)value);
            }
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    static ReadOnlySpan<byte> Bom => new byte[] { 0xEF, 0xBB, 0xBF };

    public static bool TryParse(byte[] bytes, out Dictionary<string, object> values, out string problem)
    {
        values = null;
        problem = null;
        if (bytes.AsSpan().Trim(" \t\r\n"u8).Length == 0)
        {
            problem = "is empty";
            return false;
        }
        // An editor may have saved it with a byte-order mark.
        ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(Bom) ? bytes.AsMemory(3) : bytes;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"holds a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }
            values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Null: break;
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString(); break;
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i): values[p.Name] = i; break;
                    default: values[p.Name] = p.Value.GetRawText(); break;
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})";
            return false;
        }
        catch (InvalidOperationException)
        {
            // A key or value that is not valid UTF-8, or an escaped half of a surrogate pair.
            values = null;
            problem = "holds text that is not valid UTF-8";
            return false;
        }
    }
}
