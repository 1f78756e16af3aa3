/*
 * Turns an object graph into JSON text. Write opens a UTF-8 writer over a growable buffer and
 * hands the root to WriteValue, which writes scalars directly and calls itself for list items and
 * object fields. JsonFields decides which types count as lists and which fields take part.
 */
using System.Buffers;
using System.Collections;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace IslandLegions.Engine;

/// <summary>Writes objects as compact JSON: fields in declaration order, enums as numbers.</summary>
internal static class JsonWriterCore
{
    /// <summary>
    /// The root is depth 0, so a value at depth 64 is still written and a non-null one at 65
    /// throws. This ends a reference cycle with an exception instead of a stack overflow.
    /// </summary>
    const int MaxDepth = 64;

    static readonly JsonWriterOptions Options = new()
    {
        Indented = false,
        // Keep text readable in a save file: no \u escapes for accents or quotes inside strings.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    public static string Write(object value)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes its pending bytes into the buffer, so the buffer may be
        // read only after this block.
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            WriteValue(writer, value, value?.GetType(), 0);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void WriteValue(Utf8JsonWriter w, object value, Type type, int depth)
    {
        if (value == null) { w.WriteNullValue(); return; }
        if (depth > MaxDepth) throw new InvalidOperationException($"JSON nesting deeper than {MaxDepth} (a reference cycle?) at type {type.Name}");
        // The runtime type replaces the declared one, so a field declared as a base class is
        // written with the fields of the object it holds.
        type = value.GetType();

        switch (value)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case short sh: w.WriteNumberValue(sh); return;
            case sbyte sb: w.WriteNumberValue(sb); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case ushort us: w.WriteNumberValue(us); return;
            case byte by: w.WriteNumberValue(by); return;
            case float f:
                // JSON has no NaN or infinity and the writer would throw on them, so null takes
                // their place.
                if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteNullValue();
                return;
            case double d:
                if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteNullValue();
                return;
        }

        if (type.IsEnum)
        {
            var underlying = Enum.GetUnderlyingType(type);
            // A ulong-backed value above long.MaxValue would overflow in Convert.ToInt64, hence
            // the separate branch.
            if (underlying == typeof(ulong)) w.WriteNumberValue(Convert.ToUInt64(value));
            else w.WriteNumberValue(Convert.ToInt64(value));
            return;
        }

        var element = JsonFields.ListElement(type);
        if (element != null)
        {
            w.WriteStartArray();
            foreach (var item in (IList)value) WriteValue(w, item, element, depth + 1);
            w.WriteEndArray();
            return;
        }

        w.WriteStartObject();
        foreach (var f in JsonFields.Of(type).fields)
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(value), f.FieldType, depth + 1);
        }
        w.WriteEndObject();
    }
}
