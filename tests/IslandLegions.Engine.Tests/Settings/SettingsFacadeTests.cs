/*
 * Checks how the static Settings class picks the store behind it: a file store in
 * Application.persistentDataPath by default, or whichever store was assigned. Both are global
 * state, so the constructor and Dispose reset them around each test.
 */
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.SettingsStore;

public sealed class SettingsFacadeTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// test changed anything.
    /// </summary>
    readonly string _saved = Application.persistentDataPath;
    readonly string _root = Path.Combine(Path.GetTempPath(), "il-facade-" + Guid.NewGuid().ToString("N"));

    public SettingsFacadeTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        IslandLegions.Engine.Settings.Reset();
    }

    public void Dispose()
    {
        // Lets go of the current store before its folder is deleted.
        IslandLegions.Engine.Settings.Reset();
        Application.persistentDataPath = _saved;
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void The_default_store_lives_in_the_data_folder_and_follows_it_when_it_changes()
    {
        string first = Path.Combine(_root, "a"), second = Path.Combine(_root, "b");
        Application.persistentDataPath = first;
        IslandLegions.Engine.Settings.SetInt("SOUND", 0);
        Assert.Equal(Path.GetFullPath(first), IslandLegions.Engine.Settings.store.Folder);

        // A data folder given later (the command line's --data-dir) takes over; the first one was written.
        Application.persistentDataPath = second;
        // Setting the path alone is not what is checked; this next access must notice the new
        // folder and open an empty store there.
        Assert.False(IslandLegions.Engine.Settings.HasKey("SOUND"));
        // Save was never called, so the value can only be on disk because the first store was
        // written when it was replaced. The default of 1 tells a stored 0 from a missing key.
        Assert.Equal(0, new FileSettingsStore(first, autoSave: false).GetInt("SOUND", 1));
    }

    [Fact]
    public void An_assigned_store_is_used_as_it_is()
    {
        var memory = new MemorySettingsStore();
        IslandLegions.Engine.Settings.store = memory;
        IslandLegions.Engine.Settings.SetString("k", "v");
        IslandLegions.Engine.Settings.Save();
        Assert.Equal("v", memory.GetString("k"));
        // Exactly one save shows that the call is passed on once and that setting a value does not
        // save by itself.
        Assert.Equal(1, memory.saveCount);
        Assert.Equal("fallback", IslandLegions.Engine.Settings.GetString("missing", "fallback"));
    }
}
