/*
 * Runs the JSON settings store against a real temporary folder: normal saves, interrupted writes,
 * damaged files and hand-edited values. A store reads its file when it is opened, so tests check
 * what reached the disk by opening a second store on the same folder or by parsing the file
 * directly. A save goes through a temporary file and keeps the previous version as a backup, and
 * loading falls back from the main file to the backup and then to empty settings. Messages from
 * the static Debug.Logged event are gathered in a list, so tests can check what was logged.
 */
using System.Globalization;
using System.Text.Json;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.SettingsStore;

public sealed class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps tests apart. The folder is not created here, so a
    /// test that plants files before any save has to create it first.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "il-settings-" + Guid.NewGuid().ToString("N"));
    readonly List<(Debug.Level level, string text)> _log = new();
    readonly List<FileSettingsStore> _open = new();

    string Main => Path.Combine(_dir, FileSettingsStore.FileName);
    string Backup => Path.Combine(_dir, FileSettingsStore.BackupName);
    string Temp => Path.Combine(_dir, FileSettingsStore.TempName);

    public FileSettingsStoreTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        Debug.Logged += OnLog;
    }

    void OnLog(Debug.Level level, string text) => _log.Add((level, text));

    public void Dispose()
    {
        Debug.Logged -= OnLog;
        // Stores are closed before their folder is deleted, so that none can still write into it.
        // Some tests have already disposed theirs, so a second Dispose must do no harm.
        foreach (var s in _open) s.Dispose();
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that never wrote anything ends quietly too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// With autoSave off, the disk changes only when a test calls Save. Each store is remembered so
    /// that Dispose can close it even after a failed assertion.
    /// </summary>
    FileSettingsStore Open(bool autoSave = false)
    {
        var s = new FileSettingsStore(_dir, autoSave);
        _open.Add(s);
        return s;
    }

    [Fact]
    public void Values_survive_a_restart_with_their_kinds_and_odd_keys()
    {
        var a = Open();
        a.SetString("USER_DATA", "{\"Gold\":100,\"name\":\"Île\"}");
        a.SetInt("SOUND", 0);
        a.SetInt("COST", int.MinValue);
        a.SetString("../../escape/attempt", "x");
        a.SetString("enemy_0_1", "");
        a.SetInt("gone", 3);
        a.DeleteKey("gone");
        Assert.True(a.Save());

        var b = Open();
        Assert.Equal("file", b.loadedFrom);
        Assert.Equal("{\"Gold\":100,\"name\":\"Île\"}", b.GetString("USER_DATA"));
        // The default differs from the stored 0; otherwise a lost key would look the same as a
        // saved one.
        Assert.Equal(0, b.GetInt("SOUND", 1));
        Assert.Equal(int.MinValue, b.GetInt("COST"));
        Assert.Equal("x", b.GetString("../../escape/attempt"));
        // An empty string is a value like any other, so the key must still exist after loading,
        // unlike the deleted one below.
        Assert.True(b.HasKey("enemy_0_1"));
        Assert.False(b.HasKey("gone"));
        // A key read as the other kind gives the default.
        Assert.Equal(7, b.GetInt("USER_DATA", 7));
        Assert.Equal("d", b.GetString("SOUND", "d"));
        // Keys never reach the file system: only the settings file and its backup exist.
        Assert.Equal(new[] { FileSettingsStore.FileName }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Changes_reach_the_disk_without_an_explicit_save()
    {
        var a = Open(autoSave: true);
        a.SetInt("SOUND", 0);
        a.SetString("USER_DATA", "{}");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            // A new store is needed on each round, because one opened earlier would keep the
            // values it loaded then. It is not added to _open, so it is disposed right here.
            var probe = new FileSettingsStore(_dir, autoSave: false);
            // Both values are required, since a background write may happen between the two set
            // calls and hold only the first.
            bool done = probe.GetString("USER_DATA", null) == "{}" && probe.GetInt("SOUND", 1) == 0;
            probe.Dispose();
            if (done) return;
            Thread.Sleep(20);
        }
        Assert.Fail("the background write never reached settings.json");
    }

    [Fact]
    public void Each_save_replaces_the_file_whole_and_keeps_the_previous_one_as_backup()
    {
        var a = Open();
        a.SetInt("v", 1);
        a.Save();
        a.SetInt("v", 2);
        a.Save();

        Assert.False(File.Exists(Temp));
        // The file is parsed without the store, so an error shared by its reading and writing code
        // cannot hide.
        Assert.Equal(2, JsonDocument.Parse(File.ReadAllText(Main)).RootElement.GetProperty("v").GetInt32());
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(Backup)).RootElement.GetProperty("v").GetInt32());
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_in_charge()
    {
        var a = Open();
        a.SetInt("v", 1);
        a.Save();
        a.Dispose();
        // A temporary file cut off mid-write is never read.
        File.WriteAllText(Temp, "{\"v\":");

        var b = Open();
        Assert.Equal(1, b.GetInt("v"));
        b.SetInt("v", 2);
        // The torn temporary file is still in place, so this save must also be able to overwrite
        // it.
        Assert.True(b.Save());
        Assert.Equal(2, Open().GetInt("v"));
    }

    public static TheoryData<string, byte[]> BrokenMainFiles => new()
    {
        { "truncated", "{\n  \"v\": 2,\n  \"USER_DA"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "not an object", "[1,2]"u8.ToArray() },
        { "binary", new byte[] { 0, 0xFF, 0x13, 0x37 } },
    };

    [Theory]
    [MemberData(nameof(BrokenMainFiles))]
    public void A_broken_file_falls_back_to_the_backup_and_the_backup_stays_good(string what, byte[] broken)
    {
        var a = Open();
        a.SetInt("v", 1);
        // The second key is set before the first save, so it is in the backup too; that is where
        // the "2 keys" in the expected warning comes from.
        a.SetString("USER_DATA", "{\"Gold\":5}");
        a.Save();
        a.SetInt("v", 2);
        a.Save();           // backup: v = 1
        a.Dispose();
        File.WriteAllBytes(Main, broken);

        var b = Open();
        Assert.Equal("backup", b.loadedFrom);
        Assert.Equal(1, b.GetInt("v"));
        Assert.Equal("{\"Gold\":5}", b.GetString("USER_DATA"));
        Assert.Contains(_log, l => l.level == Debug.Level.Warning && l.text.Contains("restored 2 keys from settings.json.bak"));

        // The next save must not copy the broken file over the good backup.
        b.SetInt("w", 3);
        // After this save the main file holds v = 1 from the backup plus the new w. The value v =
        // 2 is gone with the broken file.
        Assert.True(b.Save());
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(Backup)).RootElement.GetProperty("v").GetInt32());
        // Whatever was in the broken file is kept aside for repair (an empty one holds nothing).
        int aside = Directory.GetFiles(_dir, "settings.json.corrupt-*").Length;
        Assert.Equal(broken.Length == 0 ? 0 : 1, aside);
        _ = what;
    }

    [Fact]
    public void A_broken_file_without_a_good_backup_starts_empty_and_logs_it()
    {
        Directory.CreateDirectory(_dir);
        // The doubled comma makes this invalid JSON, so the whole file is refused, even though the
        // value before it is readable.
        File.WriteAllText(Main, "{\"v\": 1,,}");
        File.WriteAllText(Backup, "");

        var s = Open();
        Assert.Equal("empty", s.loadedFrom);
        Assert.False(s.HasKey("v"));
        Assert.Contains(_log, l => l.level == Debug.Level.Error && l.text.Contains("starting with empty settings"));
        // One file is set aside although both were unusable: the empty backup leaves nothing to
        // keep.
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));

        s.SetInt("v", 4);
        Assert.True(s.Save());
        Assert.Equal(4, Open().GetInt("v"));
    }

    [Fact]
    public void A_failed_write_keeps_the_values_and_succeeds_once_the_obstacle_is_gone()
    {
        var s = Open();
        // No file can be created at a path that is already a folder, so the write fails the same
        // way on each platform without touching permissions.
        Directory.CreateDirectory(Temp); // a folder where the temporary file must go
        s.SetInt("v", 9);
        // Save reports the failure through its result and the log instead of throwing, so callers
        // have to look at the return value.
        Assert.False(s.Save());
        Assert.Equal(9, s.GetInt("v"));
        Assert.Contains(_log, l => l.level == Debug.Level.Error && l.text.Contains("could not write"));

        Directory.Delete(Temp);
        // Nothing was set in between, so the store must have kept the change marked as unsaved
        // after the failure.
        Assert.True(s.Save());
        Assert.Equal(9, Open().GetInt("v"));
    }

    [Fact]
    public void Numbers_are_written_the_same_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE"); // minus sign U+2212
            var s = Open();
            s.SetInt("neg", -1234567);
            s.Save();
            // Looks for the plain ASCII minus, the only one JSON accepts. Formatting with the
            // current culture would write U+2212 and make the file unreadable.
            Assert.Contains("\"neg\": -1234567", File.ReadAllText(Main));
            Assert.Equal(-1234567, Open().GetInt("neg"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Hand_written_values_of_other_kinds_are_kept_as_their_text()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Main, "{\"enemy_0_1\": [1, 2], \"speed\": 1.5, \"big\": 5000000000, \"none\": null}");
        var s = Open();
        // The space after the comma survives, so the text is taken from the file as written and
        // not built again from the parsed array.
        Assert.Equal("[1, 2]", s.GetString("enemy_0_1"));
        Assert.Equal("1.5", s.GetString("speed"));
        // 5,000,000,000 is above int.MaxValue (2,147,483,647), so it cannot be held as an int and
        // is kept as text.
        Assert.Equal("5000000000", s.GetString("big"));
        Assert.False(s.HasKey("none"));
    }
}
