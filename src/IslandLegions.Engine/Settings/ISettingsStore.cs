namespace IslandLegions.Engine;

/// <summary>
/// A persistent key-value store of strings and integers. A key holds one value of one kind: setting
/// it as the other kind replaces it, and reading it as the other kind gives the default.
/// </summary>
public interface ISettingsStore
{
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes now; false when they could not be written (the reason is logged).</summary>
    bool Save();
    /// <summary>The folder the store keeps its file in, or null for a store that keeps nothing on disk.</summary>
    string Folder { get; }
}
