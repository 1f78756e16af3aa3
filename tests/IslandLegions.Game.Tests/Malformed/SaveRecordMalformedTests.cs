using System.Text;
using CsCheck;
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Data;
using IslandLegions.Tests.Malformed;
using tumbark.managers;
using static tumbark.managers.DataManager;

namespace IslandLegions.Game.Tests.Malformed;

/// <summary>
/// A broken "USER_DATA" never stops the start: the record is read and brought into range, or the text
/// is kept aside whole and a new record begins; the other keys of the store are never touched.
/// </summary>
public sealed class SaveRecordMalformedTests : DataFixture
{
    const string Garrison = "[{\"id\":2,\"count\":3}]";

    static readonly string Valid = JsonUtility.ToJson(new UserData
    {
        CurrentLevel = 12, CurrentKeys = 2, Gold = 4321, CurrentEndgameID = 1, CurrentPlatformID = 2, Attack = 3,
        Defend = 1, GoldIncrease = 2, GoldRequired = 450, AttackRequired = 600, DefendRequired = 300,
        CurrentCountEnemies = 4, CurrentBossArmor = 5_000_000_000, SwordIndex = 1, ShieldIndex = 0, tut = false,
        CurrentSkinId = 3, UnlockedSkinIds = new() { 0, 2, 3 }, CanUnlockSkinIds = new() { 4 }, CurrentSkinProcessId = 2,
    });

    string[] RecoveryCopies => Directory.Exists(tempDir) ? Directory.GetFiles(tempDir, "USER_DATA.recovery-*") : Array.Empty<string>();

    void Check(DataManager dm, string text)
    {
        foreach (var f in RecoveryCopies) File.Delete(f);
        store.DeleteAll();
        store.SetInt(SettingKeys.SOUND, 0);
        store.SetInt(SettingKeys.COST, 450);
        store.SetString("enemy_1_2", Garrison);
        store.SetString(SettingKeys.USER_DATA, text);
        log.Clear();

        dm.LoadUserData();

        Assert.NotNull(dm.userData);
        Assert.False(UserDataRepair.Repair(dm.userData, dm.gameConfig), "the loaded record still needs repair");
        // The other keys are never touched.
        Assert.Equal(0, store.GetInt(SettingKeys.SOUND, 1));
        Assert.Equal(450, store.GetInt(SettingKeys.COST));
        Assert.Equal(Garrison, store.GetString("enemy_1_2"));
        // What is stored reads back as what is in memory; nothing stored is a new record.
        var stored = string.IsNullOrWhiteSpace(SavedText) ? new UserData() : JsonUtility.FromJson<UserData>(SavedText);
        Assert.Equal(JsonUtility.ToJson(dm.userData), JsonUtility.ToJson(stored));
        // Text that could not be read is kept whole, with a message saying where.
        if (log.Exists(l => l.text.Contains("could not be read")))
        {
            string copy = Assert.Single(RecoveryCopies);
            // Whole, but for a lone surrogate, which no file can hold.
            Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(copy));
            Assert.Contains(log, l => l.level == Debug.Level.Warning && l.text.Contains(copy));
            Assert.Equal(JsonUtility.ToJson(new UserData()), JsonUtility.ToJson(dm.userData));
        }
        else Assert.Empty(RecoveryCopies);
    }

    [Fact]
    public void A_broken_record_is_read_repaired_or_kept_aside_and_the_rest_of_the_store_survives()
    {
        var dm = StartData(Valid);
        Assert.Equal(4321, dm.userData.Gold);
        JsonMutations.Of(Valid).Sample(text => Check(dm, text), iter: 1900, threads: 1);
    }

    /// <summary>Faults the mutations found, kept as plain cases.</summary>
    [Theory]
    [InlineData("{\"Gold\":5,\"\\udc00\":1}")]
    [InlineData("{\"Gold\":5,\"UnlockedSkinIds\":[0,\"\\ud800\"]}")]
    [InlineData("{\"Gold\":5,\"Attack\":\ud83d}")]
    public void An_unpaired_surrogate_is_kept_aside_not_thrown(string text)
    {
        var dm = StartData(Valid);
        Check(dm, text);
        Assert.Single(log, l => l.text.Contains("could not be read"));
    }
}
