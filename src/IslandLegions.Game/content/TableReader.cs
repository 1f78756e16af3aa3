using System.Text;
using System.Text.Json;
using IslandLegions.Engine;

namespace tumbark.managers;

/// <summary>
/// Reads a table file (a JSON array of row objects) with the engine's JSON utility: keys ignoring
/// case, unknown keys skipped, null or absent keys keeping the row's defaults.
/// </summary>
public static class TableReader
{
    /// <summary>The rows in file order; a file that is not a valid table throws <see cref="ContentException"/>.</summary>
    public static List<T> ReadRows<T>(TextAsset asset) => Read<T>(asset).rows;

    public static ContentTable<T> Read<T>(TextAsset asset)
    {
        if (asset == null) throw new ContentException(new ContentProblem(null, $"no table given for {typeof(T).Name} rows"));
        string text = asset.text ?? "";
        List<T> rows;
        try
        {
            string trimmed = text.TrimStart();
            if (trimmed.Length > 0 && trimmed[0] != '[')
            {
                var (l, p) = FirstTokenPlace(text);
                throw new ContentException(new ContentProblem(asset.name, "a table must be a JSON array of rows", l, position: p));
            }
            rows = JsonUtility.FromJson<List<T>>(text);
        }
        catch (JsonFormatException e)
        {
            throw new ContentException(new ContentProblem(asset.name, e.Reason, e.Line, position: e.Position));
        }
        return new ContentTable<T> { asset = asset, rows = rows, lines = RowLines(text) };
    }

    /// <summary>Line of the start of each element of a top-level array (the text is known to be valid).</summary>
    static List<int> RowLines(string text)
    {
        var lines = new List<int>();
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return lines;
        var starts = new List<long>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            starts.Add(reader.TokenStartIndex);
            reader.Skip();
        }
        int line = 1, next = 0;
        for (long i = 0; i < bytes.Length && next < starts.Count; i++)
        {
            while (next < starts.Count && starts[next] == i) { lines.Add(line); next++; }
            if (bytes[i] == (byte)'\n') line++;
        }
        return lines;
    }

    static (int line, int position) FirstTokenPlace(string text)
    {
        int line = 1, pos = 1;
        foreach (char c in text)
        {
            if (!char.IsWhiteSpace(c)) break;
            if (c == '\n') { line++; pos = 1; } else pos++;
        }
        return (line, pos);
    }
}
