/*
 * Keeps settings in one dictionary that lasts as long as the instance. A single map serves both
 * kinds of value, so setting a key replaces whatever it held, and the getters check the stored
 * type before returning it.
 */
namespace IslandLegions.Engine;

/// <summary>A store that keeps its values in memory only (tests, tools).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int saveCount { get; private set; }

    public string Folder => null;

    /// <summary>
    /// The type test makes a kind mismatch read as missing: after SetInt("a", 5), GetString("a",
    /// "x") gives "x" although HasKey("a") is true.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        key != null && _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Null is stored as "", so the key still exists afterwards.
        _values[key] = value ?? "";
    }

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    public bool HasKey(string key) => key != null && _values.ContainsKey(key);
    public void DeleteKey(string key) { if (key != null) _values.Remove(key); }
    public void DeleteAll() => _values.Clear();

    public bool Save()
    {
        saveCount++;
        return true;
    }
}
