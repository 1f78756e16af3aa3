using System.Text;
using CsCheck;
using IslandLegions.Engine;
using IslandLegions.Tests.Malformed;

namespace IslandLegions.Engine.Tests.Malformed;

/// <summary>
/// A settings file broken in every way: opening the store never throws, a readable file is used as
/// it stands, an unreadable one is kept aside byte for byte and the backup's keys all come back.
/// </summary>
public sealed class SettingsFileMalformedTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "il-fuzz-settings-" + Guid.NewGuid().ToString("N"));
    readonly List<(Debug.Level level, string text)> _log = new();

    // What a real file looks like: the record, counters, a garrison list.
    const string Current =
        "{\n  \"COST\": 250,\n  \"FreeReward\": 2,\n  \"SOUND\": 0,\n  \"USER_DATA\": \"{\\\"CurrentLevel\\\":7,\\\"Gold\\\":930,\\\"UnlockedSkinIds\\\":[0,3]}\",\n  \"enemy_1_2\": \"[{\\\"id\\\":2,\\\"count\\\":3}]\"\n}\n";
    const string Previous =
        "{\n  \"COST\": 200,\n  \"SOUND\": 1,\n  \"USER_DATA\": \"{\\\"CurrentLevel\\\":6,\\\"Gold\\\":880}\"\n}\n";

    public SettingsFileMalformedTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        Debug.Logged += OnLog;
    }

    void OnLog(Debug.Level level, string text) => _log.Add((level, text));

    public void Dispose()
    {
        Debug.Logged -= OnLog;
        EngineRuntime.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void A_broken_settings_file_falls_back_to_the_backup_and_loses_no_key()
    {
        int n = 0;
        JsonMutations.Bytes(Current).Sample(bytes =>
        {
            string dir = Path.Combine(_root, (n++).ToString());
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, FileSettingsStore.FileName), bytes);
            File.WriteAllText(Path.Combine(dir, FileSettingsStore.BackupName), Previous);
            _log.Clear();

            using var store = new FileSettingsStore(dir, autoSave: false);

            if (store.loadedFrom == "backup")
            {
                Assert.Equal("{\"CurrentLevel\":6,\"Gold\":880}", store.GetString("USER_DATA", null));
                Assert.Equal(200, store.GetInt("COST"));
                Assert.Equal(1, store.GetInt("SOUND", -1));
                Assert.Contains(_log, l => l.text.Contains(FileSettingsStore.FileName) && l.text.Contains("restored"));
                // The unreadable file is kept for a person to repair, unless nothing was in it.
                var aside = Directory.GetFiles(dir, FileSettingsStore.FileName + ".corrupt-*");
                if (bytes.AsSpan().Trim(" \t\r\n"u8).Length > 0)
                    Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
            }
            else
            {
                Assert.Equal("file", store.loadedFrom);
                // What was read is written back whole: a second store reads the same keys.
                store.SetString("probe", "x");
                Assert.True(store.Save());
                using var again = new FileSettingsStore(dir, autoSave: false);
                Assert.Equal("file", again.loadedFrom);
                Assert.Equal("x", again.GetString("probe"));
            }
            Directory.Delete(dir, true);
        }, iter: 1200, threads: 1);
    }

    /// <summary>Faults the mutations found, kept as plain cases.</summary>
    public static TheoryData<string, byte[], string> Found => new()
    {
        // A file saved by an editor that writes a byte-order mark is still the player's file.
        { "byte-order mark", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(Current)).ToArray(), "file" },
        // Invalid UTF-8 inside a value used to escape the reader as an InvalidOperationException.
        { "invalid UTF-8 in a value", Encoding.UTF8.GetBytes("{\"SOUND\": 0, \"USER_DATA\": \"\u0001\"}").Select(b => b == 1 ? (byte)0xFF : b).ToArray(), "backup" },
        { "invalid UTF-8 in a key", new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "backup" },
        // An escaped half of a surrogate pair cannot become a string.
        { "lone surrogate escape", Encoding.UTF8.GetBytes("{\"USER_DATA\": \"\\ud800\"}"), "backup" },
    };

    [Theory]
    [MemberData(nameof(Found))]
    public void Faults_found_by_the_mutations(string what, byte[] bytes, string loadedFrom)
    {
        _ = what;
        Directory.CreateDirectory(_root);
        File.WriteAllBytes(Path.Combine(_root, FileSettingsStore.FileName), bytes);
        File.WriteAllText(Path.Combine(_root, FileSettingsStore.BackupName), Previous);

        using var store = new FileSettingsStore(_root, autoSave: false);

        Assert.Equal(loadedFrom, store.loadedFrom);
        Assert.Equal(loadedFrom == "file" ? 250 : 200, store.GetInt("COST"));
    }

    [Fact]
    public void A_value_holding_a_lone_surrogate_is_written_not_thrown_on_the_writer_thread()
    {
        using (var store = new FileSettingsStore(_root, autoSave: false))
        {
            store.SetString("USER_DATA", "a\ud800b");
            store.SetInt("SOUND", 0);
            Assert.True(store.Save());
        }
        using var again = new FileSettingsStore(_root, autoSave: false);
        Assert.Equal("file", again.loadedFrom);
        Assert.Equal("a\ufffdb", again.GetString("USER_DATA"));
        Assert.Equal(0, again.GetInt("SOUND", 1));
    }
}
