/*
 * Covers what DataManager does with the stored player record when it starts: it creates one if
 * none exists, fills in missing keys, brings values into range, and sets an unreadable record
 * aside before starting a new one. Tests hand raw record text to StartData and then look at both
 * the live userData and the store, because a repair must reach both. Recovery copies land in the
 * fixture's tempDir through UserDataRecovery.folderOverride. Two further groups cover the single
 * instance and the refusal to start on broken content.
 */
using IslandLegions.Engine;
using tumbark.managers;

namespace IslandLegions.Game.Tests.Data;

public sealed class SaveRecordTests : DataFixture
{
    [Fact]
    public void First_start_publishes_the_singleton_and_stores_a_new_record_owning_skin_0()
    {
        var dm = StartData();

        Assert.Same(dm, DataManager.Instance);
        Assert.Equal(60, Time.targetFrameRate);
        // The full text pins key names, order and defaults. Renaming a field would fail here, and
        // for good reason: an old record's key would then be ignored as unknown and its value
        // replaced by the default.
        Assert.Equal(
            "{\"CurrentLevel\":0,\"CurrentKeys\":0,\"Gold\":100,\"CurrentEndgameID\":0,\"CurrentPlatformID\":0," +
            "\"Attack\":0,\"Defend\":0,\"GoldIncrease\":0,\"GoldRequired\":150,\"AttackRequired\":150," +
            "\"DefendRequired\":150,\"CurrentBonusLevel\":-1,\"CurrentCountEnemies\":0,\"CurrentBossArmor\":0," +
            "\"SwordIndex\":-1,\"ShieldIndex\":-1,\"HatIndex\":-1,\"tut\":true,\"CurrentSkinId\":0," +
            "\"UnlockedSkinIds\":[0],\"CanUnlockSkinIds\":[],\"CurrentSkinProcessId\":1,\"CurrentSkinProcess\":0}",
            SavedText);
        Assert.NotNull(dm.levelConfigs);
        Assert.NotNull(dm.bossDataConfigs);
    }

    [Fact]
    public void The_singleton_survives_a_scene_load_and_a_second_one_never_takes_over()
    {
        var first = StartData();

        // A second boot scene brings a second copy; it must not replace or overwrite the first.
        var second = StartData();
        // The duplicate is checked only after one frame has run, which gives the engine time to
        // remove it.
        GameLoop.Run(1, 1f / 60);

        Assert.Same(first, DataManager.Instance);
        Assert.True(first.gameObject != null && first != null);
        // Written with == because the variable still holds a reference; a destroyed engine object
        // compares equal to null.
        Assert.True(second == null);
        Assert.Contains(log, l => l.level == Debug.Level.Warning && l.text.Contains("second instance"));
    }

    [Fact]
    public void A_record_missing_keys_keeps_defaults_and_extra_keys_are_ignored()
    {
        // Leaves out most keys, adds an unknown one and uses an armour value beyond 32 bits.
        var dm = StartData("{\"CurrentLevel\":7,\"Gold\":55,\"UnlockedSkinIds\":[0,2],\"RetiredField\":[1,2],\"CurrentBossArmor\":5000000000}");
        var u = dm.userData;
        Assert.Equal(7, u.CurrentLevel);
        Assert.Equal(55, u.Gold);
        Assert.Equal(5_000_000_000, u.CurrentBossArmor);
        Assert.Empty(u.CanUnlockSkinIds);
        Assert.Equal(150, u.AttackRequired);
        Assert.True(u.tut);
        Assert.Equal(new[] { 0, 2 }, u.UnlockedSkinIds);
    }

    [Fact]
    public void An_empty_owned_list_gets_the_current_skin_at_start()
    {
        // The owned list must contain something to wear, so the current skin 4 is added, and the
        // repaired list is saved as well.
        var dm = StartData("{\"CurrentSkinId\":4,\"UnlockedSkinIds\":[]}");
        Assert.Equal(new[] { 4 }, dm.userData.UnlockedSkinIds);
        Assert.Equal(new[] { 4 }, Saved.UnlockedSkinIds);
    }

    /// <summary>
    /// Four ways to be unreadable: cut off, an array instead of an object, text where a number
    /// belongs, and no JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"Gold\":12,")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Gold\":\"lots\"}")]
    [InlineData("\u0000garbage")]
    public void An_unreadable_record_is_kept_aside_and_a_new_one_started(string broken)
    {
        var dm = StartData(broken);

        Assert.Equal(100, dm.userData.Gold);
        var copies = Directory.GetFiles(tempDir, "USER_DATA.recovery-*.json");
        Assert.Single(copies);
        // The copy must hold the exact text, so that nothing of the player's record is lost when
        // the new one replaces it in the store.
        Assert.Equal(broken, File.ReadAllText(copies[0]));
        Assert.Contains(log, l => l.text.Contains("could not be read") && l.text.Contains(copies[0]));
        // The store now holds a readable new record.
        Assert.Equal(100, Saved.Gold);
    }

    [Fact]
    public void Recovery_copies_never_overwrite_each_other()
    {
        StartData("{broken one");
        // Acts as a new process; otherwise the second start would meet the first singleton. The
        // store is assigned again after the reset, in the same order as in the fixture's
        // constructor.
        EngineRuntime.Reset();
        Settings.store = store;
        StartData("{broken two");

        // Sorted because the order in which the directory lists its files is not something to rely
        // on.
        var texts = Directory.GetFiles(tempDir, "USER_DATA.recovery-*.json").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "{broken one", "{broken two" }, texts);
    }

    [Fact]
    public void Without_a_writable_folder_the_unreadable_record_stays_in_the_store()
    {
        Directory.CreateDirectory(tempDir);
        string blocker = Path.Combine(tempDir, "not-a-folder");
        File.WriteAllText(blocker, "");
        // The recovery folder now points at a plain file, so no copy can be created there. The
        // text must then go to a separate key in the store before the new record takes over the
        // usual one.
        UserDataRecovery.folderOverride = blocker;

        StartData("{\"Gold\":");

        Assert.Equal("{\"Gold\":", store.GetString(SettingKeys.USER_DATA_RECOVERY, null));
        Assert.Equal(100, Saved.Gold);
    }

    /// <summary>
    /// Record text, the value to read and the value expected after the start. Most indexes move to
    /// the nearest end, such as skin 40 to 9, but island 3 of three resets island and platform to
    /// 0. Lists lose duplicates and ids out of range. A price of zero or less is worked out again
    /// from its level: Defend 4 gives 150 × (4 + 1) = 750.
    /// </summary>
    public static TheoryData<string, Func<DataManager.UserData, object>, object> OutOfRange => new()
    {
        { "{\"CurrentLevel\":-4}", u => u.CurrentLevel, 0 },
        { "{\"CurrentKeys\":9}", u => u.CurrentKeys, 3 },
        { "{\"SwordIndex\":7}", u => u.SwordIndex, 2 },           // three swords
        { "{\"ShieldIndex\":-5}", u => u.ShieldIndex, -1 },
        { "{\"CurrentSkinId\":40}", u => u.CurrentSkinId, 9 },    // ten skins
        { "{\"CurrentSkinId\":-1}", u => u.CurrentSkinId, 0 },
        { "{\"CurrentEndgameID\":3,\"CurrentPlatformID\":2}", u => (u.CurrentEndgameID, u.CurrentPlatformID), (0, 0) },
        { "{\"UnlockedSkinIds\":[0,0,12,3,-2]}", u => string.Join(",", u.UnlockedSkinIds), "0,3" },
        { "{\"CanUnlockSkinIds\":[10,5]}", u => string.Join(",", u.CanUnlockSkinIds), "5" },
        { "{\"Attack\":-2,\"AttackRequired\":0}", u => (u.Attack, u.AttackRequired), (0, 150) },
        { "{\"Defend\":4,\"DefendRequired\":-150}", u => u.DefendRequired, 750 },
        { "{\"CurrentBossArmor\":-40}", u => u.CurrentBossArmor, 0L },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Saved_values_out_of_range_are_brought_into_range_logged_and_saved(string saved, Func<DataManager.UserData, object> read, object expected)
    {
        var dm = StartData(saved);
        Assert.Equal(expected, read(dm.userData));
        // The store is checked as well, since a repair made only in memory would have to be
        // repeated at each start.
        Assert.Equal(expected, read(Saved));
        Assert.Contains(log, l => l.level == Debug.Level.Warning && l.text.StartsWith("DataManager: "));
    }

    [Fact]
    public void Values_in_range_are_left_alone_including_a_level_past_the_table()
    {
        // Sword 2, skin 9 and island 2 are the highest valid values. Level 45 is far past the four
        // rows but is kept, because lookups handle such levels themselves; no warning may appear.
        string saved = "{\"CurrentLevel\":45,\"SwordIndex\":2,\"CurrentSkinId\":9,\"CurrentEndgameID\":2,\"UnlockedSkinIds\":[9]}";
        var dm = StartData(saved);
        Assert.Equal((45, 2, 9, 2), (dm.userData.CurrentLevel, dm.userData.SwordIndex, dm.userData.CurrentSkinId, dm.userData.CurrentEndgameID));
        Assert.DoesNotContain(log, l => l.level != Debug.Level.Info);
    }

    [Fact]
    public void Broken_content_stops_the_start_with_the_file_and_line()
    {
        // The bad value is on the second line of the text. The assets carry the table paths as
        // names, so the message can give file and line although nothing is read from disk.
        levelsJson = "[\n  {\"Level\": 1, \"Module_1\": \"zero\"}\n]";
        var dm = StartData();

        Assert.NotNull(dm.contentError);
        Assert.True(Application.quitRequested);
        var line = Assert.Single(log, l => l.level == Debug.Level.Error);
        Assert.Contains("tables/levels.json:2", line.text);
        Assert.Contains("Module_1", line.text);
    }
}
