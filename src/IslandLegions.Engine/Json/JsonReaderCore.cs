/*
 * Turns JSON text into objects of a given type by one recursive walk over the tokens of a
 * Utf8JsonReader. Read starts the walk and checks what follows it; ReadValue picks the branch by
 * target type and calls itself for fields, and ReadList calls it for elements. Each of these
 * leaves the reader on the last token of its value, so the caller's next Read moves on to the
 * following one. The text's bytes and a path such as a.b[2] travel along for error messages, which
 * give a line and position worked out from a byte offset.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace IslandLegions.Engine;

/// <summary>
/// Reads JSON into objects: keys matched exactly, then ignoring case; unknown keys skipped;
/// <c>null</c> leaves the current value; integers read exactly, never through a double.
/// </summary>
internal static class JsonReaderCore
{
    static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 64,
    };

    /// <summary>Reads <paramref name="text"/> as a <paramref name="type"/>; <paramref name="existing"/> is filled in place when given.</summary>
    public static object Read(string text, Type type, object existing)
    {
        if (text == null) throw new ArgumentNullException(nameof(text));
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            if (!reader.Read()) throw new JsonFormatException("no JSON value in the text", 1, 1);
            object value = ReadValue(ref reader, bytes, type, existing, "", out bool assigned);
            // A top-level null assigns nothing: the caller's object comes back as it was, or a
            // fresh default when none was given.
            if (!assigned) value = existing ?? NewDefault(type);
            if (reader.Read())
                throw Fail(bytes, reader.TokenStartIndex, "unexpected text after the JSON value");
            return value;
        }
        catch (JsonException e)
        {
            // The reader's own syntax errors: line and byte offset in the line, both 0-based.
            long line = e.LineNumber ?? 0, byteInLine = e.BytePositionInLine ?? 0;
            // The exception's offset counts from the start of its line, while Place wants one from
            // the start of the text.
            long offset = LineStart(bytes, line) + byteInLine;
            var (l, p) = Place(bytes, offset);
            throw new JsonFormatException(SyntaxReason(e.Message), l, p, e);
        }
    }

    /// <summary>
    /// Gives the value the reader stands on as the given type. assigned is false only for a JSON
    /// null, which lets the caller tell it from a real value and keep or default what it has.
    /// existing matters only for records; strings, numbers, enums and lists are made anew.
    /// </summary>
    static object ReadValue(ref Utf8JsonReader r, byte[] bytes, Type type, object existing, string path, out bool assigned)
    {
        assigned = true;
        if (r.TokenType == JsonTokenType.Null)
        {
            assigned = false;
            return null;
        }

        if (type == typeof(string))
        {
            Expect(ref r, bytes, JsonTokenType.String, "a string", path);
            return Text(ref r, bytes, path);
        }
        if (type == typeof(bool))
        {
            if (r.TokenType == JsonTokenType.True) return true;
            if (r.TokenType == JsonTokenType.False) return false;
            throw Mismatch(ref r, bytes, "true or false", path);
        }
        // Enums come first because IsPrimitive also accepts them, and ReadNumber has no case for
        // an enum type.
        if (type.IsEnum) return ReadEnum(ref r, bytes, type, path);
        if (JsonFields.IsPrimitive(type)) return ReadNumber(ref r, bytes, type, path);

        var element = JsonFields.ListElement(type);
        if (element != null) return ReadList(ref r, bytes, type, element, path);

        Expect(ref r, bytes, JsonTokenType.StartObject, "an object", path);
        object target = existing ?? NewDefault(type);
        var fields = JsonFields.Of(type);
        while (r.Read() && r.TokenType != JsonTokenType.EndObject)
        {
            string key = Text(ref r, bytes, path);
            // Moves from the key to its value; for an unknown key, Skip then passes over a whole
            // nested object or array.
            r.Read();
            if (!fields.exact.TryGetValue(key, out FieldInfo f) && !fields.ignoreCase.TryGetValue(key, out f))
            {
                r.Skip();
                continue;
            }
            // Only records are handed on to be filled in place, so their fields missing from the
            // text keep their values; a list is replaced whole.
            object current = JsonFields.IsRecord(f.FieldType) ? f.GetValue(target) : null;
            object v = ReadValue(ref r, bytes, f.FieldType, current, path.Length == 0 ? f.Name : path + "." + f.Name, out bool set);
            if (set) f.SetValue(target, v); // boxed structs are updated in place, so target stays the same box
        }
        return target;
    }

    static object ReadList(ref Utf8JsonReader r, byte[] bytes, Type type, Type element, string path)
    {
        Expect(ref r, bytes, JsonTokenType.StartArray, "an array", path);
        // An array is gathered untyped and copied once into its own type: no list type is made (and compiled) for
        // each element type an array holds.
        var items = type.IsArray ? new List<object>() : (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element));
        int index = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            object item = ReadValue(ref r, bytes, element, null, $"{path}[{index}]", out bool set);
            // A null element still takes its place as the default, so later indexes do not shift:
            // [1, null, 3] read as int[] gives 1, 0, 3.
            items.Add(set ? item : NewDefault(element));
            index++;
        }
        if (!type.IsArray) return items;
        var array = Array.CreateInstance(element, items.Count);
        items.CopyTo(array, 0);
        return array;
    }

    static object ReadEnum(ref Utf8JsonReader r, byte[] bytes, Type type, string path)
    {
        // Names match in any case. TryParse also takes digits in a string and names joined by
        // commas, so "2" works as 2 does.
        if (r.TokenType == JsonTokenType.String && Enum.TryParse(type, Text(ref r, bytes, path), true, out object named)) return named;
        if (r.TokenType == JsonTokenType.Number)
        {
            // ulong is read apart because its upper half does not fit a long.
            if (Enum.GetUnderlyingType(type) == typeof(ulong))
            {
                if (r.TryGetUInt64(out ulong u)) return Enum.ToObject(type, u);
            }
            else if (r.TryGetInt64(out long l)) return Enum.ToObject(type, l);
        }
        throw Mismatch(ref r, bytes, $"a number of {type.Name}", path);
    }

    static object ReadNumber(ref Utf8JsonReader r, byte[] bytes, Type type, string path)
    {
        // Each TryGet for a whole type fails on a fraction or a value outside its range, and the
        // code falls through to the mismatch: 300 for a byte is refused, not wrapped. A float is
        // parsed as a double and then narrowed, so 1e39 turns infinite and is refused too.
        if (r.TokenType == JsonTokenType.Number)
        {
            if (type == typeof(int) && r.TryGetInt32(out int i)) return i;
            if (type == typeof(long) && r.TryGetInt64(out long l)) return l;
            if (type == typeof(short) && r.TryGetInt16(out short s)) return s;
            if (type == typeof(sbyte) && r.TryGetSByte(out sbyte sb)) return sb;
            if (type == typeof(uint) && r.TryGetUInt32(out uint ui)) return ui;
            if (type == typeof(ulong) && r.TryGetUInt64(out ulong ul)) return ul;
            if (type == typeof(ushort) && r.TryGetUInt16(out ushort us)) return us;
            if (type == typeof(byte) && r.TryGetByte(out byte b)) return b;
            if (type == typeof(double) && r.TryGetDouble(out double d) && double.IsFinite(d)) return d;
            if (type == typeof(float) && r.TryGetDouble(out double fd) && float.IsFinite((float)fd)) return (float)fd;
        }
        string what = type == typeof(float) || type == typeof(double)
            ? "a number"
            : $"a whole number that fits {type.Name}";
        throw Mismatch(ref r, bytes, what, path);
    }

    static void Expect(ref Utf8JsonReader r, byte[] bytes, JsonTokenType token, string what, string path)
    {
        if (r.TokenType != token) throw Mismatch(ref r, bytes, what, path);
    }

    /// <summary>
    /// Builds the exception for the caller to throw. A found string with a broken escape makes Text
    /// throw its own failure instead.
    /// </summary>
    static JsonFormatException Mismatch(ref Utf8JsonReader r, byte[] bytes, string what, string path)
    {
        string found = r.TokenType switch
        {
            JsonTokenType.String => $"\"{Shorten(Text(ref r, bytes, path))}\"",
            JsonTokenType.Number => Encoding.UTF8.GetString(r.ValueSpan),
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "an array",
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            _ => r.TokenType.ToString(),
        };
        string where = path.Length == 0 ? "" : $" for '{path}'";
        return Fail(bytes, r.TokenStartIndex, $"expected {what}{where}, found {found}");
    }

    /// <summary>The string token as text; an escaped half of a surrogate pair cannot become one.</summary>
    static string Text(ref Utf8JsonReader r, byte[] bytes, string path)
    {
        try
        {
            return r.GetString();
        }
        catch (InvalidOperationException)
        {
            string where = path.Length == 0 ? "" : $" in '{path}'";
            throw Fail(bytes, r.TokenStartIndex, $"text{where} holds an unpaired surrogate escape (\\uD800 to \\uDFFF)");
        }
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    static JsonFormatException Fail(byte[] bytes, long offset, string reason)
    {
        var (line, pos) = Place(bytes, offset);
        return new JsonFormatException(reason, line, pos);
    }

    static string SyntaxReason(string message)
    {
        // The reader appends its own "LineNumber: … | BytePositionInLine: …"; ours is added by the exception.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', '.');
    }

    static long LineStart(byte[] bytes, long line)
    {
        long seen = 0;
        for (long i = 0; i < bytes.Length && seen < line; i++)
            if (bytes[i] == (byte)'\n' && ++seen == line) return i + 1;
        return 0;
    }

    /// <summary>1-based line and character position of a byte offset.</summary>
    internal static (int line, int position) Place(byte[] bytes, long offset)
    {
        offset = Math.Clamp(offset, 0, bytes.Length);
        int line = 1;
        long start = 0;
        for (long i = 0; i < offset; i++)
            if (bytes[i] == (byte)'\n') { line++; start = i + 1; }
        int chars = Encoding.UTF8.GetCharCount(bytes, (int)start, (int)(offset - start));
        return (line, chars + 1);
    }

    /// <summary>
    /// Starting value for a type: null for a string, an empty array or list, and otherwise a new
    /// instance, whose constructor may be private. A class without a parameterless constructor
    /// throws here, and Read does not turn that into a JsonFormatException.
    /// </summary>
    internal static object NewDefault(Type type)
    {
        if (type == typeof(string)) return null;
        if (type.IsValueType) return Activator.CreateInstance(type);
        if (JsonFields.ListElement(type) is Type element)
            return type.IsArray ? Array.CreateInstance(element, 0) : Activator.CreateInstance(type);
        return Activator.CreateInstance(type, nonPublic: true);
    }
}
