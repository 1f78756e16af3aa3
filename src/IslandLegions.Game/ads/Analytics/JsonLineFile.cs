using System.Text;
using System.Text.Json;
using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>Appends one JSON object per line to a file; a write failure is reported once and the record is kept in memory.</summary>
internal sealed class JsonLineFile
{
    readonly string _path;
    readonly object _lock = new();
    bool _reported;

    public JsonLineFile(string path) { _path = path; }

    public string Path => _path;

    public void Append(Action<Utf8JsonWriter> writeObject)
    {
        if (string.IsNullOrEmpty(_path)) return;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            writeObject(w);
            w.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        lock (_lock)
        {
            try
            {
                string dir = System.IO.Path.GetDirectoryName(_path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.AppendAllText(_path, line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_reported) return;
                _reported = true;
                Debug.LogError($"Zarvik: cannot write '{_path}' ({e.Message}); events are kept in memory only.");
            }
        }
    }

    public static void WriteParameters(Utf8JsonWriter w, IReadOnlyList<AnalyticsParameter> parameters)
    {
        w.WriteStartObject("params");
        foreach (var p in parameters)
        {
            switch (p.Value)
            {
                case long l: w.WriteNumber(p.Name, l); break;
                case double d when double.IsFinite(d): w.WriteNumber(p.Name, d); break;
                case double d: w.WriteString(p.Name, d.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                default: w.WriteString(p.Name, p.Value as string ?? ""); break;
            }
        }
        w.WriteEndObject();
    }
}
