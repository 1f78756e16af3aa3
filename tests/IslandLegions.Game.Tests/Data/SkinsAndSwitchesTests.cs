/*
 * Covers skin offers and ownership, the sound and vibration switches, the wrapping of character
 * ids and the garrison keys. Most tests start a singleton from a small record or preset switch
 * values, call it, and read the outcome back from the store, so they also show that each change
 * was saved. The garrison key test needs no singleton, as the keys come from static methods.
 */
using System.Globalization;
using tumbark.managers;

namespace IslandLegions.Game.Tests.Data;

public sealed class SkinsAndSwitchesTests : DataFixture
{
    [Theory]
    // owned, offered, id, select → owned after, offered after, current after
    [InlineData("0", "3", 3, true, "0,3", "", 3)]
    [InlineData("0", "3", 3, false, "0,3", "", 0)]
    [InlineData("0,3", "3", 3, true, "0,3", "3", 0)]   // offered and owned: nothing
    [InlineData("0", "", 5, true, "0", "", 0)]         // not offered: nothing
    public void Unlocking_turns_only_an_offered_skin_not_yet_owned_into_an_owned_one(
        string owned, string offered, int id, bool select, string ownedAfter, string offeredAfter, int currentAfter)
    {
        // The lists are pasted into the JSON as they stand, so an empty string gives an empty
        // array.
        var dm = StartData($"{{\"UnlockedSkinIds\":[{owned}],\"CanUnlockSkinIds\":[{offered}]}}");
        dm.UnlockSkinId(id, select);
        Assert.Equal(ownedAfter, string.Join(",", Saved.UnlockedSkinIds));
        Assert.Equal(offeredAfter, string.Join(",", Saved.CanUnlockSkinIds));
        Assert.Equal(currentAfter, Saved.CurrentSkinId);
    }

    [Fact]
    public void Offers_are_kept_once_and_removed_once()
    {
        var dm = StartData();
        dm.AddCanUnlockSkinId(4);
        // The second offer of 4 must be dropped, while the order in which skins were offered is
        // kept.
        dm.AddCanUnlockSkinId(4);
        dm.AddCanUnlockSkinId(2);
        Assert.Equal(new[] { 4, 2 }, Saved.CanUnlockSkinIds);
        dm.RemoveCanUnlockSkinId(4);
        // Skin 7 was never offered; removing it must leave the list alone.
        dm.RemoveCanUnlockSkinId(7);
        Assert.Equal(new[] { 2 }, Saved.CanUnlockSkinIds);
        Assert.True(dm.IsCanUnlockSkinId(2));
        Assert.False(dm.IsUnlockedSkinId(2));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void More_skins_remain_while_the_process_id_is_within_the_skin_rows(int processId, bool expected)
    {
        // Ten skin rows have ids 0 to 9, so 9 is the last id that still leaves something to unlock
        // and 10 is past the end.
        var dm = StartData($"{{\"CurrentSkinProcessId\":{processId}}}");
        Assert.Equal(expected, dm.HasSkins());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Sound_and_vibration_are_on_only_for_1_or_absent(int? stored, bool on)
    {
        // Null leaves the keys absent, which counts as on. A stored 2 counts as off, so the check
        // is for exactly 1 and not for "not zero".
        if (stored is int v)
        {
            store.SetInt(SettingKeys.SOUND, v);
            store.SetInt(SettingKeys.VIBRATION, v);
        }
        var dm = StartData();
        Assert.Equal(on, dm.IsOnSound());
        Assert.Equal(on, dm.IsOnVibration());
    }

    [Fact]
    public void Turning_a_switch_twice_restores_it()
    {
        var dm = StartData();
        dm.TurnSound();
        // The absent key counted as on, so the first turn stores 0.
        Assert.Equal(0, store.GetInt(SettingKeys.SOUND, 1));
        dm.TurnSound();
        Assert.True(dm.IsOnSound());
        dm.TurnVibration();
        Assert.False(dm.IsOnVibration());
        Assert.True(dm.IsOnSound());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 9)]
    [InlineData(10, 0)]   // reached the end of ten characters
    [InlineData(11, 0)]   // passed it
    [InlineData(-1, 0)]
    public void A_character_id_at_or_past_the_end_wraps_to_0(int id, int wrapped)
    {
        var dm = StartData();
        // This is not a modulo: 11 gives 0, not 1, and a negative id gives 0 too.
        Assert.Equal(wrapped, dm.WrapCharacterId(id));
    }

    [Fact]
    public void Garrison_keys_are_built_the_same_in_any_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Formatting -1 with this culture would put a different minus character into the key,
            // and a garrison saved under another culture would not be found.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE"); // its minus sign is U+2212
            Assert.Equal("enemy_-1_12", SettingKeys.EnemyGarrison(-1, 12));
            Assert.Equal("boss_3_0", SettingKeys.BossGarrison(3, 0));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
