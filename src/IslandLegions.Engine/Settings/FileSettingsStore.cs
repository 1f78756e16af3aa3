using System.Globalization;

namespace IslandLegions.Engine;

/// <summary>
/// Keeps every key in one readable JSON file, <c>settings.json</c>, in a folder.
/// <para>Writes are atomic: the new text goes to <c>settings.json.tmp</c>, is flushed to disk, the
/// current file is copied to <c>settings.json.bak.tmp</c> and renamed over <c>settings.json.bak</c>, and
/// the temporary file is renamed over the current one, so a crash at any moment leaves
/// <c>settings.json</c> as the old or the new whole text and the backup whole.</para>
/// <para>With <see cref="autoSave"/> (the default) every change is written soon after on a background
/// thread, the latest state winning when changes come quickly; <see cref="Save"/> writes at once and
/// waits. Loading never throws: an unreadable file is kept aside and the backup is used, else the
/// store starts empty; each case is logged.</para>
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.json";
    public const string BackupName = FileName + ".bak";
    public const string TempName = FileName + ".tmp";
    public const string BackupTempName = BackupName + ".tmp";

    readonly object _gate = new();   // guards the values and the counters
    readonly object _io = new();     // one writer at a time
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    long _changes, _written;
    bool _writerQueued, _writeFailing, _disposed;
    // An unreadable main file that could not be moved aside must not be copied over a good backup.
    bool _mainUnreadable;

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    string TempPath { get; }
    string BackupTempPath { get; }

    /// <summary>Write each change in the background (true) or only on <see cref="Save"/> (false).</summary>
    public bool autoSave { get; set; }

    /// <summary>Where the values came from at load: "file", "backup" or "empty".</summary>
    public string loadedFrom { get; private set; } = "empty";

    public FileSettingsStore(string folder, bool autoSave = true)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("a folder is needed", nameof(folder));
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = Path.Combine(Folder, BackupName);
        TempPath = Path.Combine(Folder, TempName);
        BackupTempPath = Path.Combine(Folder, BackupTempName);
        this.autoSave = autoSave;
        Load();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    // ---- reads and writes of values ----

    public string GetString(string key, string defaultValue = "")
    {
        if (key == null) return defaultValue;
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (key == null) return defaultValue;
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public bool HasKey(string key)
    {
        if (key == null) return false;
        lock (_gate) return _values.ContainsKey(key);
    }

    public void SetString(string key, string value) => Put(key, value ?? "");
    public void SetInt(string key, int value) => Put(key, value);

    public void DeleteKey(string key)
    {
        if (key == null) return;
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            _changes++;
        }
        Changed();
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _changes++;
        }
        Changed();
    }

    void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _changes++;
        }
        Changed();
    }

    void Changed()
    {
        if (!autoSave || _disposed) return;
        lock (_gate)
        {
            if (_writerQueued) return;
            _writerQueued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => BackgroundWrite(), null);
    }

    void BackgroundWrite()
    {
        while (true)
        {
            lock (_gate)
            {
                if (_written >= _changes) { _writerQueued = false; return; }
            }
            if (!WritePending())
            {
                // Retried at the next change or Save.
                lock (_gate) _writerQueued = false;
                return;
            }
        }
    }

    public bool Save() => WritePending();

    /// <summary>Writes the latest values if any change is not on disk yet.</summary>
    bool WritePending()
    {
        lock (_io)
        {
            List<KeyValuePair<string, object>> snapshot;
            long version;
            lock (_gate)
            {
                if (_written >= _changes) return true;
                version = _changes;
                snapshot = new List<KeyValuePair<string, object>>(_values);
            }
            try
            {
                WriteAtomically(SettingsFileFormat.Write(snapshot));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                if (!_writeFailing)
                    Debug.LogError($"settings: could not write {FilePath}: {e.Message}; the values stay in memory and are written at the next save");
                _writeFailing = true;
                return false;
            }
            if (_writeFailing) Debug.Log($"settings: {FilePath} written again");
            _writeFailing = false;
            lock (_gate) _written = Math.Max(_written, version);
            return true;
        }
    }

    void WriteAtomically(byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(FilePath) && !_mainUnreadable)
        {
            // Copied aside then renamed: a copy cut short must not replace the good backup.
            File.Copy(FilePath, BackupTempPath, overwrite: true);
            File.Move(BackupTempPath, BackupPath, overwrite: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
        _mainUnreadable = false;
    }

    // ---- loading ----

    void Load()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"settings: cannot use the folder {Folder}: {e.Message}; starting with empty settings");
            return;
        }

        if (TryReadFile(FilePath, out var values, out string problem))
        {
            Adopt(values, "file");
            return;
        }

        bool mainPresent = problem != null;
        if (mainPresent) KeepAside(problem);

        if (TryReadFile(BackupPath, out values, out string backupProblem))
        {
            Adopt(values, "backup");
            Debug.LogWarning(mainPresent
                ? $"settings: {FilePath} {problem}; restored {values.Count} keys from {BackupName}"
                : $"settings: {FilePath} is missing; restored {values.Count} keys from {BackupName}");
            return;
        }

        if (mainPresent)
            Debug.LogError($"settings: {FilePath} {problem} and {BackupName} " +
                           (backupProblem ?? "is missing") + "; starting with empty settings");
        else if (backupProblem != null)
            Debug.LogError($"settings: {FilePath} is missing and {BackupName} {backupProblem}; starting with empty settings");
        else
            Debug.Log($"settings: no {FileName} in {Folder} yet; starting with empty settings");
    }

    void Adopt(Dictionary<string, object> values, string from)
    {
        lock (_gate)
        {
            foreach (var kv in values) _values[kv.Key] = kv.Value;
        }
        loadedFrom = from;
    }

    /// <summary>False with a null problem when the file does not exist.</summary>
    static bool TryReadFile(string path, out Dictionary<string, object> values, out string problem)
    {
        values = null;
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return false;
        }
        return SettingsFileFormat.TryParse(bytes, out values, out problem);
    }

    /// <summary>Moves an unreadable settings file to a name of its own so a person can repair it.</summary>
    void KeepAside(string problem)
    {
        try
        {
            if (new FileInfo(FilePath).Length == 0)
            {
                File.Delete(FilePath); // a torn write left nothing worth keeping
            }
            else
            {
                string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                for (int n = 0; n < 100; n++)
                {
                    string aside = Path.Combine(Folder, n == 0 ? $"{FileName}.corrupt-{stamp}" : $"{FileName}.corrupt-{stamp}-{n}");
                    if (File.Exists(aside)) continue;
                    File.Move(FilePath, aside);
                    Debug.LogWarning($"settings: kept the unreadable {FileName} as {Path.GetFileName(aside)}");
                    break;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"settings: could not move the unreadable {FileName} aside: {e.Message}");
        }
        _mainUnreadable = File.Exists(FilePath);
    }

    void OnProcessExit(object sender, EventArgs e) => Save();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Save();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }
}
