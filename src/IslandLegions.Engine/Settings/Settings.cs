namespace IslandLegions.Engine;

/// <summary>
/// The game's settings store, reached statically. Backed by <see cref="store"/>: by default a
/// <see cref="FileSettingsStore"/> in <see cref="Application.persistentDataPath"/>, made on first use
/// (and again, after the old one is written, if that folder changes). Tests assign a
/// <see cref="MemorySettingsStore"/>.
/// </summary>
public static class Settings
{
    static ISettingsStore _store;
    static bool _defaultStore;
    static string _defaultFor; // the data folder text the default store was opened for

    public static ISettingsStore store
    {
        get
        {
            string folder = Application.persistentDataPath;
            if (_store == null || (_defaultStore && !string.Equals(_defaultFor, folder, StringComparison.Ordinal)))
            {
                (_store as IDisposable)?.Dispose();
                _store = new FileSettingsStore(folder);
                _defaultStore = true;
                _defaultFor = folder;
            }
            return _store;
        }
        set
        {
            if (_defaultStore && !ReferenceEquals(_store, value)) (_store as IDisposable)?.Dispose();
            _store = value;
            _defaultStore = false;
        }
    }

    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static bool Save() => store.Save();

    /// <summary>Writes and lets go of the store; the next use opens the default one again.</summary>
    internal static void Reset()
    {
        if (_defaultStore) (_store as IDisposable)?.Dispose();
        _store = null;
        _defaultStore = false;
        _defaultFor = null;
    }
}
