using System.Text;
using System.Text.Json;
using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>
/// Appends one JSON object per line to a file. A line is on disk when <see cref="Append"/> returns, unless
/// the write failed: then it is kept (up to <see cref="MaxPending"/> lines, oldest dropped first) and
/// written before the next line, and the failure is reported once. A line cut short by an earlier crash
/// is closed off so the next line starts on its own.
/// </summary>
internal sealed class JsonLineFile
{
    public const int DefaultMaxPending = 10_000;

    readonly string _path;
    readonly object _lock = new();
    readonly Queue<string> _pending = new();
    bool _reported, _tailChecked;
    long _dropped;

    public JsonLineFile(string path, int maxPending = DefaultMaxPending)
    {
        _path = path;
        MaxPending = Math.Max(1, maxPending);
    }

    public string Path => _path;
    public int MaxPending { get; }
    /// <summary>Lines waiting for the file to become writable again.</summary>
    public int Pending { get { lock (_lock) return _pending.Count; } }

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
            _pending.Enqueue(line);
            while (_pending.Count > MaxPending) { _pending.Dequeue(); _dropped++; }
            try
            {
                string dir = System.IO.Path.GetDirectoryName(_path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var text = new StringBuilder();
                if (!_tailChecked && EndsMidLine()) text.Append('\n');
                foreach (string l in _pending) text.Append(l);
                File.AppendAllText(_path, text.ToString());
                _tailChecked = true;
                _pending.Clear();
                if (_reported)
                {
                    _reported = false;
                    Debug.Log(_dropped == 0
                        ? $"Zarvik: '{_path}' is written again."
                        : $"Zarvik: '{_path}' is written again; {_dropped} older events were dropped while it was not.");
                    _dropped = 0;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _tailChecked = false; // a write cut short may have left half a line
                if (_reported) return;
                _reported = true;
                Debug.LogError($"Zarvik: cannot write '{_path}' ({e.Message}); events are kept and written when it can be.");
            }
        }
    }

    /// <summary>True when the file's last line has no end (the process died while writing it).</summary>
    bool EndsMidLine()
    {
        if (!File.Exists(_path)) return false;
        using var fs = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (fs.Length == 0) return false;
        fs.Seek(-1, SeekOrigin.End);
        return fs.ReadByte() != '\n';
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
