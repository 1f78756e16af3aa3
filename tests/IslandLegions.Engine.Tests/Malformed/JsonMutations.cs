using System.Text;
using System.Text.RegularExpressions;
using CsCheck;

namespace IslandLegions.Tests.Malformed;

/// <summary>
/// Broken variants of a valid JSON text (truncated, values of the wrong kind, numbers out of range,
/// huge strings, deep nesting, stray characters, repeated keys, a byte-order mark) and JSON-like text
/// made from scratch out of the text's own keys, for feeding the game's readers.
/// </summary>
public static class JsonMutations
{
    static readonly Regex Token = new(
        @"""(?:[^""\\]|\\.)*""(?<key>\s*:)?|-?\d+(?:\.\d+)?(?:[eE][+-]?\d+)?|true|false|null",
        RegexOptions.Compiled);

    /// <summary>Values that stress a reader: every kind, numbers past every range, strings a decoder trips on.</summary>
    public static readonly string[] OddValues =
    {
        "null", "true", "false", "0", "-1", "-7", "3.5", "-0", "1E+2", "2147483647", "2147483648",
        "-2147483649", "9223372036854775808", "1e39", "1e400", "-1e400", "\"\"", "\"x\"", "\"12\"",
        "\"#GGGGGG\"", "\"\\ud800\"", "\"a\\udc00b\"", "\"\\u0000\"", "[]", "{}", "[null]", "[-5]",
        "[1e400,2]", "{\"id\":-1,\"count\":-1}", "[[[]]]",
    };

    static readonly string[] HugeNumbers =
    {
        "2147483647", "-2147483648", "2147483648", "4294967296", "9223372036854775807",
        "99999999999999999999999999", "1e38", "1e39", "1e308", "1e400", "-1e400", "1.7976931348623157e308", "1e-400",
    };

    static readonly char[] StrayChars =
    {
        '{', '}', '[', ']', ',', ':', '"', '\\', ' ', '\n', '\t', '\0', '\u0001', '\u007f', 'e', '-', '.', '0', '9',
        'é', '\u00a0', '\u2028', '\ufeff', '\ufffd', '\ud83d', '\ude00', '/', '*',
    };

    /// <summary>All the ways of breaking <paramref name="valid"/>, evenly mixed.</summary>
    public static Gen<string> Of(string valid)
    {
        var tokens = Token.Matches(valid).ToArray();
        var values = tokens.Where(t => !t.Groups["key"].Success).ToArray();
        var keys = tokens.Where(t => t.Groups["key"].Success).ToArray();
        var numbers = values.Where(t => t.Value[0] is '-' or (>= '0' and <= '9')).ToArray();
        var keyNames = keys.Select(k => k.Value[..(k.Value.LastIndexOf('"') + 1)]).Distinct().ToArray();

        var gens = new List<Gen<string>>
        {
            // Truncated at any point.
            Gen.Int[0, Math.Max(0, valid.Length - 1)].Select(n => valid[..n]),
            // One to three values replaced by a value of another kind.
            Replace(valid, values, Gen.OneOfConst(OddValues)).SelectMany(t => Replace(t, Token.Matches(t).Where(m => !m.Groups["key"].Success).ToArray(), Gen.OneOfConst(OddValues))),
            // Stray characters inserted, replaced or removed.
            Stray(valid),
            // A byte-order mark, with or without a further fault.
            Gen.Bool.Select(Gen.Int[0, Math.Max(0, valid.Length - 1)], (whole, n) => "\ufeff" + (whole ? valid : valid[..n])),
            // Deep nesting in place of a value, closed or not.
            Replace(valid, values, Gen.Int[2, 4000].Select(Gen.Bool, Gen.Bool, (d, arrays, closed) => Nest(d, arrays, closed))),
            // A huge string in place of a value or a key.
            Replace(valid, tokens, Gen.Int[1000, 200_000].Select(Gen.Char.AlphaNumeric, Gen.Bool,
                (n, c, key) => "\"" + new string(c, n) + "\"" + (key ? ":" : ""))),
            // From scratch, with the text's own keys so it reaches past the top level.
            Scratch(keyNames.Length == 0 ? new[] { "\"a\"" } : keyNames),
        };
        if (numbers.Length > 0) gens.Add(Replace(valid, numbers, Gen.OneOfConst(HugeNumbers)));
        if (keys.Length > 0) gens.Add(DuplicateKey(valid, keys));
        return Gen.OneOf(gens.ToArray());
    }

    /// <summary>Bytes of the broken texts, and bytes broken below the text: invalid UTF-8, raw noise.</summary>
    public static Gen<byte[]> Bytes(string valid)
    {
        byte[] raw = Encoding.UTF8.GetBytes(valid);
        return Gen.Frequency(
            (6, Of(valid).Select(t => Encoding.UTF8.GetBytes(t))),
            (2, Gen.Int[0, raw.Length].Select(Gen.Byte.Array[1, 8], (at, junk) =>
            {
                var b = new List<byte>(raw);
                b.InsertRange(Math.Min(at, b.Count), junk);
                return b.ToArray();
            })),
            (1, Gen.Int[0, raw.Length].Select(Gen.OneOfConst<byte[]>(new byte[] { 0xC3, 0x28 }, new byte[] { 0xFF }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xE2, 0x82 }),
                (at, junk) =>
                {
                    // Invalid UTF-8 inside the first string value after the point.
                    var b = new List<byte>(raw);
                    int q = b.IndexOf((byte)'"', Math.Min(at, b.Count));
                    b.InsertRange(q < 0 ? Math.Min(at, b.Count) : q + 1, junk);
                    return b.ToArray();
                })),
            (1, Gen.Byte.Array[0, 512]));
    }

    static Gen<string> Replace(string text, Match[] at, Gen<string> with)
    {
        if (at.Length == 0) return Gen.Const(text);
        return Gen.Int[0, at.Length - 1].Select(with, (i, w) =>
            text[..at[i].Index] + w + text[(at[i].Index + at[i].Length)..]);
    }

    static Gen<string> Stray(string text) =>
        Gen.Select(Gen.Int[0, text.Length], Gen.Int[0, 2], Gen.OneOfConst(StrayChars)).Array[1, 6].Select(edits =>
        {
            var sb = new StringBuilder(text);
            foreach (var (at, op, c) in edits)
            {
                int i = Math.Min(at, sb.Length);
                if (op == 0 || sb.Length == 0 || i == sb.Length) sb.Insert(i, c);
                else if (op == 1) sb[i] = c;
                else sb.Remove(i, 1);
            }
            return sb.ToString();
        });

    static Gen<string> DuplicateKey(string text, Match[] keys) =>
        Gen.Int[0, keys.Length - 1].Select(Gen.OneOfConst(OddValues), (i, v) =>
        {
            var k = keys[i];
            string name = k.Value[..(k.Value.LastIndexOf('"') + 1)];
            return text[..k.Index] + name + ":" + v + "," + text[k.Index..];
        });

    static string Nest(int depth, bool arrays, bool closed)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append(arrays ? "[" : "{\"a\":");
        sb.Append('1');
        if (closed) for (int i = 0; i < depth; i++) sb.Append(arrays ? ']' : '}');
        return sb.ToString();
    }

    static Gen<string> Scratch(string[] keys)
    {
        Gen<string> Value(int depth)
        {
            var leaf = Gen.OneOf(Gen.OneOfConst(OddValues), Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                Gen.String[Gen.Char, 0, 12].Select(s => System.Text.Json.JsonSerializer.Serialize(s)));
            if (depth == 0) return leaf;
            var inner = Value(depth - 1);
            var array = inner.Array[0, 4].Select(a => "[" + string.Join(",", a) + "]");
            var obj = Gen.Select(Gen.OneOfConst(keys), inner).Array[0, 5]
                .Select(kv => "{" + string.Join(",", kv.Select(p => p.Item1 + ":" + p.Item2)) + "}");
            return Gen.OneOf(leaf, array, obj, obj);
        }
        return Value(3);
    }
}
