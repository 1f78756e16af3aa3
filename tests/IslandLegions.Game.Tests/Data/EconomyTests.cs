/*
 * Checks how DataManager changes gold, upgrade levels, level and island progress and the enemy and
 * boss counters, and that the results reach the settings store. Each test starts a singleton with
 * StartData, passing a saved record where the starting state matters, then calls it and compares
 * the live userData with Saved, which parses the stored text afresh. Knobs such as swords or
 * castlesJson must be set before StartData, because the content is built there.
 */
using IslandLegions.Engine;
using tumbark.managers;

namespace IslandLegions.Game.Tests.Data;

public sealed class EconomyTests : DataFixture
{
    [Fact]
    public void An_unaffordable_upgrade_changes_nothing_and_a_free_one_brings_the_first_sword()
    {
        var dm = StartData();
        int stat = 0, gold = 0;
        dm.UpdateStatCallback += () => stat++;
        dm.UpdateGoldCallback += _ => gold++;
        // Taken after the start, since starting without a record already stores a new one.
        string before = SavedText;

        // A new record has 100 gold and the first price is 150, so the paid upgrade is refused.
        Assert.False(dm.UpgradeAttack(false));
        Assert.Equal((0, 150, -1, 100), (dm.userData.Attack, dm.userData.AttackRequired, dm.userData.SwordIndex, dm.userData.Gold));
        Assert.Equal(before, SavedText);
        Assert.Equal(0, stat);

        Assert.True(dm.UpgradeAttack(true));
        // The free upgrade leaves the 100 gold alone, yet the price still rises from 150 to 300.
        // The sword index goes from -1, no sword, to 0.
        Assert.Equal((1, 300, 0, 100), (dm.userData.Attack, dm.userData.AttackRequired, dm.userData.SwordIndex, dm.userData.Gold));
        Assert.Equal((1, 0), (stat, gold));
        Assert.Equal(1, Saved.Attack);
    }

    [Fact]
    public void A_paid_upgrade_spends_the_old_price_and_tells_the_new_total()
    {
        var dm = StartData("{\"Gold\":500,\"UnlockedSkinIds\":[0]}");
        var totals = new List<int>();
        dm.UpdateGoldCallback += totals.Add;

        Assert.True(dm.UpgradeDefend(false));
        // The price before the upgrade is what gets spent: 500 - 150 = 350, while the new price is
        // already 300. Each upgrade has its own price, so the gold upgrade below again costs 150
        // and leaves 200.
        Assert.Equal((350, 1, 300, 0), (dm.userData.Gold, dm.userData.Defend, dm.userData.DefendRequired, dm.userData.ShieldIndex));
        dm.UpgradeGold(false);
        Assert.Equal((200, 1, 300), (dm.userData.Gold, dm.userData.GoldIncrease, dm.userData.GoldRequired));
        Assert.Equal(new[] { 350, 200 }, totals);
        Assert.Equal(200, Saved.Gold);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void Every_fifth_attack_level_brings_the_next_sword_up_to_the_last(int swordCount)
    {
        swords = swordCount;
        shields = swordCount;
        var dm = StartData();
        for (int k = 1; k <= 16; k++)
        {
            dm.UpgradeAttack(true);
            dm.UpgradeDefend(true);
            // Integer division gives index 0 for levels 1 to 5, 1 for 6 to 10 and 2 for 11 to 15.
            // Level 16 would give 3 but stays at 2 with three swords. With no swords the limit is
            // -1, so the index stays at "none".
            int expected = Math.Min((k - 1) / 5, swordCount - 1);
            Assert.Equal(expected, dm.userData.SwordIndex);
            Assert.Equal(expected, dm.userData.ShieldIndex);
            Assert.Equal(150 * (k + 1), dm.userData.AttackRequired);
        }
    }

    [Fact]
    public void The_gold_upgrade_tells_no_stat_listener_and_reports_the_sword()
    {
        var dm = StartData("{\"SwordIndex\":0,\"UnlockedSkinIds\":[0]}");
        int stat = 0;
        dm.UpdateStatCallback += () => stat++;
        Assert.True(dm.UpgradeGold(true));
        // An attack upgrade raises this callback; the gold upgrade must not, although its own
        // level rises.
        Assert.Equal(0, stat);
        Assert.Equal(1, dm.userData.GoldIncrease);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_save()
    {
        var dm = StartData();
        // Subscribed first on purpose: the second listener is reached only if the exception is
        // caught for each listener separately.
        dm.UpdateGoldCallback += _ => throw new InvalidOperationException("screen gone");
        int told = 0;
        dm.UpdateGoldCallback += _ => told++;
        dm.AddGold(-130);
        // 100 - 130 = -30: AddGold does not stop at zero, and the negative total is stored as it
        // is.
        Assert.Equal(-30, Saved.Gold);
        Assert.Equal(1, told);
    }

    [Fact]
    public void Hero_stats_add_half_the_attack_level_rounded_to_even_and_the_defend_level()
    {
        var dm = StartData();
        // Half the level, with halves rounded to the even neighbour: level 1 gives 0.5 → 0, level
        // 3 gives 1.5 → 2, level 5 gives 2.5 → 2 and level 7 gives 3.5 → 4.
        int[] bonus = { 0, 0, 1, 2, 2, 2, 3, 4, 4 };
        for (int level = 0; level < bonus.Length; level++)
        {
            dm.userData.Attack = level;
            dm.userData.Defend = level;
            Assert.Equal(20 + bonus[level], dm.GetAttackHero(1)); // row 1: attack 20, hp 80
            Assert.Equal(80 + level, dm.GetDefendHero(1));
        }
        // Attack and Defend are still 8 from the loop, yet enemies and bosses return the plain row
        // values: 9 × 2, 36 × 2, 25 × 2 and 1500 × 2.
        Assert.Equal((18L, 72L), (dm.GetAttackEnemies(1), dm.GetDefendEnemies(1)));
        Assert.Equal((50L, 3000L), (dm.GetAttackBoss(1), dm.GetDefendBoss(1)));
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)]   // the last level is replayed
    [InlineData(9, 9, false)]   // past the table: reached or passed, never counted further
    public void TryUpLevel_stops_at_the_last_level(int from, int to, bool saves)
    {
        // The fixture has four level rows, so index 3 is the last. When the level does not move,
        // the stored text must stay the same too.
        var dm = StartData($"{{\"CurrentLevel\":{from},\"UnlockedSkinIds\":[0]}}");
        string before = SavedText;
        dm.TryUpLevel();
        Assert.Equal(to, dm.userData.CurrentLevel);
        Assert.Equal(saves, before != SavedText);
    }

    [Fact]
    public void Finishing_the_last_island_reports_it_wraps_to_the_first_and_keeps_skin_9()
    {
        var events = new List<string>();
        DataManager.AnalyticsEvent += events.Add;
        // The last island of three and the last skin of ten, so both are at their upper end when
        // the island is finished.
        var dm = StartData("{\"CurrentEndgameID\":2,\"CurrentPlatformID\":4,\"CurrentSkinId\":9,\"UnlockedSkinIds\":[0,9]}");

        dm.UpEndgameID(true);

        // The event names the island just finished, not the one the counter wraps to.
        Assert.Equal(new[] { "win_map_2" }, events);
        Assert.Equal((0, 0, 9), (dm.userData.CurrentEndgameID, dm.userData.CurrentPlatformID, dm.userData.CurrentSkinId));
        Assert.Equal(new[] { 0, 9 }, dm.userData.UnlockedSkinIds);
        Assert.Equal(0, Saved.CurrentEndgameID);
    }

    [Fact]
    public void Finishing_an_island_moves_to_the_next_look_and_owns_it()
    {
        var dm = StartData("{\"CurrentEndgameID\":0,\"CurrentSkinId\":3,\"UnlockedSkinIds\":[0,3]}");
        dm.UpEndgameID(true);
        Assert.Equal((1, 4), (dm.userData.CurrentEndgameID, dm.userData.CurrentSkinId));
        Assert.Equal(new[] { 0, 3, 4 }, Saved.UnlockedSkinIds);
        // With false only the platform moves on, from 0 to 2 in two calls, while the island stays
        // at 1.
        dm.UpEndgameID(false);
        dm.UpEndgameID(false);
        Assert.Equal((1, 2), (Saved.CurrentEndgameID, Saved.CurrentPlatformID));
    }

    [Fact]
    public void An_island_counter_already_past_the_list_wraps_and_a_look_beyond_the_ladder_is_kept()
    {
        characterCount = 16;
        var dm = StartData("{\"CurrentSkinId\":12,\"UnlockedSkinIds\":[12]}");
        // Set on the live record because a saved island id out of range would already be reset to
        // 0 during the start.
        dm.userData.CurrentEndgameID = 5;   // three islands
        dm.UpEndgameID(true);
        Assert.Equal(0, dm.userData.CurrentEndgameID);
        Assert.Equal(12, dm.userData.CurrentSkinId);
    }

    [Fact]
    public void Counters_treat_zero_as_not_set_and_never_store_a_negative()
    {
        // Two rows for the same level: the enemy count comes from the first, 8, and not from the
        // 99.
        castlesJson = "[{\"level\":0,\"sum_crept\":8},{\"level\":0,\"sum_crept\":99}]";
        var dm = StartData();

        Assert.Equal(8, dm.GetCurrentEnemiesCount());
        Assert.Equal(8, Saved.CurrentCountEnemies);
        dm.SetCurrentEnemiesCount(3);
        Assert.Equal(3, dm.GetCurrentEnemiesCount());
        dm.SetCurrentEnemiesCount(-3);
        // A negative count is stored as 0, which means "not set", so the next read fills it from
        // the table again with 8.
        Assert.Equal(0, Saved.CurrentCountEnemies);
        Assert.Equal(8, dm.GetCurrentEnemiesCount());

        dm.SetCurrentBossArmor(-40);
        Assert.Equal(0, Saved.CurrentBossArmor);
        // The argument is the full armour, used and stored only while the saved value is 0. Once
        // 4,000,000,000 is set, the argument is ignored; that number also needs more than 32 bits.
        Assert.Equal(1000, dm.GetCurrentBossArmor(1000));
        Assert.Equal(1000, Saved.CurrentBossArmor);
        dm.SetCurrentBossArmor(4_000_000_000);
        Assert.Equal(4_000_000_000, dm.GetCurrentBossArmor(1000));
    }
}
