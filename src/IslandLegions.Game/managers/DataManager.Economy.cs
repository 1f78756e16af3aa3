using System.Globalization;

namespace tumbark.managers;

public partial class DataManager
{
    /// <summary>Each upgrade's price rises by this much.</summary>
    public const int UpgradePriceStep = 150;
    /// <summary>Finishing an island moves the player's look up to this character.</summary>
    public const int HighestIslandSkinId = 9;

    /// <summary>Gold += amount (negative to spend, unbounded), listeners told, saved. Callers check the balance.</summary>
    public void AddGold(int amount)
    {
        userData.Gold += amount;
        NotifyGold(userData.Gold);
        SaveUserData();
    }

    public bool CanUpgradeAtk() => userData.Gold >= userData.AttackRequired;
    public bool CanUpgradeDefend() => userData.Gold >= userData.DefendRequired;
    public bool CanUpgradeGold() => userData.Gold >= userData.GoldRequired;

    /// <summary>Buys (or, when <paramref name="free"/>, grants) an attack level; every fifth level from 0 brings the next sword. Returns whether a sword is carried.</summary>
    public bool UpgradeAttack(bool free)
    {
        var u = userData;
        if (u.Gold < u.AttackRequired && !free) return u.SwordIndex >= 0;
        if (!free) AddGold(-u.AttackRequired);
        if (u.Attack % 5 == 0) u.SwordIndex = Math.Min(u.SwordIndex + 1, gameConfig.swordTemplates.Count - 1);
        u.Attack += 1;
        u.AttackRequired += UpgradePriceStep;
        NotifyStat();
        SaveUserData();
        return u.SwordIndex >= 0;
    }

    /// <summary>The same as <see cref="UpgradeAttack"/> for hit points and shields. Returns whether a shield is carried.</summary>
    public bool UpgradeDefend(bool free)
    {
        var u = userData;
        if (u.Gold < u.DefendRequired && !free) return u.ShieldIndex >= 0;
        if (!free) AddGold(-u.DefendRequired);
        if (u.Defend % 5 == 0) u.ShieldIndex = Math.Min(u.ShieldIndex + 1, gameConfig.shieldTemplates.Count - 1);
        u.Defend += 1;
        u.DefendRequired += UpgradePriceStep;
        NotifyStat();
        SaveUserData();
        return u.ShieldIndex >= 0;
    }

    /// <summary>Buys or grants a gold-income level. Returns whether a sword is carried, as the other upgrades' callers expect.</summary>
    public bool UpgradeGold(bool free)
    {
        var u = userData;
        if (u.Gold < u.GoldRequired && !free) return u.SwordIndex >= 0;
        if (!free) AddGold(-u.GoldRequired);
        u.GoldIncrease += 1;
        u.GoldRequired += UpgradePriceStep;
        SaveUserData();
        return u.SwordIndex >= 0;
    }

    /// <summary>Attack levels 0, 1, 2, 3 … add 0, 0, 1, 2, 2, 2, 3, 4, 4: half the level, rounded to even.</summary>
    public static long AttackBonus(int attackLevel) =>
        (long)MathF.Round(attackLevel * 0.5f, MidpointRounding.ToEven);

    public long GetAttackHero(int id) => StatRow(GetCharacterDataConfig(id), "character", id).Attack + AttackBonus(userData.Attack);
    public long GetDefendHero(int id) => StatRow(GetCharacterDataConfig(id), "character", id).Hp + userData.Defend;
    public long GetAttackEnemies(int id) => StatRow(GetEnemyDataConfig(id), "enemy", id).Attack;
    public long GetDefendEnemies(int id) => StatRow(GetEnemyDataConfig(id), "enemy", id).Hp;
    public long GetAttackBoss(int id) => StatRow(GetBossDataConfig(id), "boss", id).Attack;
    public long GetDefendBoss(int id) => StatRow(GetBossDataConfig(id), "boss", id).Hp;

    /// <summary>Moves on to the next level, unless the player is on (or past) the last one, which is replayed.</summary>
    public void TryUpLevel()
    {
        if (userData.CurrentLevel + 1 >= levelCount) return;
        userData.CurrentLevel += 1;
        SaveUserData();
    }

    /// <summary>
    /// <paramref name="endgame"/> true: an island is finished: reports "win_map_N", moves to the next island
    /// (wrapping to the first), back to platform 0, and the look to the next character up to
    /// <see cref="HighestIslandSkinId"/> (owned from then on). False: the next platform.
    /// </summary>
    public void UpEndgameID(bool endgame)
    {
        var u = userData;
        if (endgame)
        {
            RaiseAnalytics("win_map_" + u.CurrentEndgameID.ToString(CultureInfo.InvariantCulture));
            u.CurrentEndgameID += 1;
            u.CurrentPlatformID = 0;
            if (u.CurrentEndgameID >= gameConfig.moduleCastles.Count) u.CurrentEndgameID = 0;
            // A look chosen beyond the island ladder is kept rather than lowered.
            if (u.CurrentSkinId < HighestIslandSkinId) u.CurrentSkinId += 1;
            if (!u.UnlockedSkinIds.Contains(u.CurrentSkinId)) u.UnlockedSkinIds.Add(u.CurrentSkinId);
        }
        else
        {
            u.CurrentPlatformID += 1;
        }
        SaveUserData();
    }

    /// <summary>The castle enemies still standing, fixed from the castle table when not saved yet (0).</summary>
    public int GetCurrentEnemiesCount()
    {
        if (userData.CurrentCountEnemies != 0) return userData.CurrentCountEnemies;
        userData.CurrentCountEnemies = GetCurrentLevelBossConfig()[0].sum_crept;
        SaveUserData();
        return userData.CurrentCountEnemies;
    }

    public void SetCurrentEnemiesCount(int count)
    {
        userData.CurrentCountEnemies = Math.Max(0, count);
        SaveUserData();
    }

    /// <summary>The current boss's hit points left, fixed to <paramref name="maxArmor"/> when not saved yet (0).</summary>
    public long GetCurrentBossArmor(long maxArmor)
    {
        if (userData.CurrentBossArmor != 0) return userData.CurrentBossArmor;
        userData.CurrentBossArmor = maxArmor;
        SaveUserData();
        return userData.CurrentBossArmor;
    }

    public void SetCurrentBossArmor(long armor)
    {
        userData.CurrentBossArmor = Math.Max(0, armor);
        SaveUserData();
    }
}
