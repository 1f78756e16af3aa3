/*
 * Checks a loaded UserData field by field, writing corrected values into the same object and
 * reporting whether a correction was flagged. Checks that need only the record come first; those
 * that depend on the size of the content lists follow and are left out when there is no config.
 * Order matters within the first group, because prices are recomputed from levels that must
 * already be non-negative. ClampIndex and KeepSkinIds handle the indices and id lists.
 */
using IslandLegions.Engine;
using tumbark.util;
using static tumbark.managers.DataManager;

namespace tumbark.managers;

/// <summary>
/// Brings a loaded record into range for the current content (a record saved by another version, or
/// edited by hand). Each change is logged.
/// </summary>
public static class UserDataRepair
{
    public const int MaxKeys = 3;
    const int PriceStep = 150;

    /// <summary>True when anything was changed.</summary>
    public static bool Repair(UserData u, GameConfig config)
    {
        bool changed = false;
        // Only logs and raises the flag; the caller assigns the new value itself, after this call,
        // so that the message still shows the old one.
        void Fix(string field, object from, object to)
        {
            Debug.LogWarning($"DataManager: saved {field} {from} is out of range; using {to}");
            changed = true;
        }

        if (u.CurrentLevel < 0) { Fix(nameof(u.CurrentLevel), u.CurrentLevel, 0); u.CurrentLevel = 0; }
        if (u.CurrentKeys < 0 || u.CurrentKeys > MaxKeys)
        {
            // Brings the count to the nearer end of the range: -1 becomes 0 and 5 becomes 3.
            int to = Math.Clamp(u.CurrentKeys, 0, MaxKeys);
            Fix(nameof(u.CurrentKeys), u.CurrentKeys, to);
            u.CurrentKeys = to;
        }
        if (u.Attack < 0) { Fix(nameof(u.Attack), u.Attack, 0); u.Attack = 0; }
        if (u.Defend < 0) { Fix(nameof(u.Defend), u.Defend, 0); u.Defend = 0; }
        if (u.GoldIncrease < 0) { Fix(nameof(u.GoldIncrease), u.GoldIncrease, 0); u.GoldIncrease = 0; }
        // A price of zero or less would make upgrades free forever; recompute it from the level.
        if (u.AttackRequired <= 0) { int to = PriceStep * (u.Attack + 1); Fix(nameof(u.AttackRequired), u.AttackRequired, to); u.AttackRequired = to; }
        // Uses the level as corrected above: level 2 gives 150 * 3 = 450, and a level of -4,
        // already set to 0, gives 150.
        if (u.DefendRequired <= 0) { int to = PriceStep * (u.Defend + 1); Fix(nameof(u.DefendRequired), u.DefendRequired, to); u.DefendRequired = to; }
        if (u.GoldRequired <= 0) { int to = PriceStep * (u.GoldIncrease + 1); Fix(nameof(u.GoldRequired), u.GoldRequired, to); u.GoldRequired = to; }
        if (u.CurrentCountEnemies < 0) { Fix(nameof(u.CurrentCountEnemies), u.CurrentCountEnemies, 0); u.CurrentCountEnemies = 0; }
        if (u.CurrentBossArmor < 0) { Fix(nameof(u.CurrentBossArmor), u.CurrentBossArmor, 0); u.CurrentBossArmor = 0; }
        if (u.CurrentPlatformID < 0) { Fix(nameof(u.CurrentPlatformID), u.CurrentPlatformID, 0); u.CurrentPlatformID = 0; }
        u.UnlockedSkinIds ??= new List<int>();
        // Both lists must exist by here, since KeepSkinIds reads their Count without a null test.
        u.CanUnlockSkinIds ??= new List<int>();

        // Without a config there are no list sizes to check against, so the indices and ids stay
        // as saved.
        if (config == null) return changed;

        int islands = config.moduleCastles.Count;
        if (islands > 0 && (u.CurrentEndgameID < 0 || u.CurrentEndgameID >= islands))
        {
            // Another island means another platform sequence: start it from the first platform.
            Fix(nameof(u.CurrentEndgameID), u.CurrentEndgameID, 0);
            u.CurrentEndgameID = 0;
            u.CurrentPlatformID = 0;
        }
        u.SwordIndex = ClampIndex(u.SwordIndex, config.swordTemplates.Count, nameof(u.SwordIndex), Fix);
        u.ShieldIndex = ClampIndex(u.ShieldIndex, config.shieldTemplates.Count, nameof(u.ShieldIndex), Fix);

        // A skin id has to be valid in both lists, so the shorter one sets the limit.
        int skins = Math.Min(config.mainCharacters.Count, config.characters.Count);
        if (skins > 0)
        {
            if (u.CurrentSkinId < 0 || u.CurrentSkinId >= skins)
            {
                int to = Math.Clamp(u.CurrentSkinId, 0, skins - 1);
                Fix(nameof(u.CurrentSkinId), u.CurrentSkinId, to);
                u.CurrentSkinId = to;
            }
            // The call stands on the right of |=, which does not short-circuit, so the list is
            // filtered even when changed is already true.
            changed |= KeepSkinIds(u.UnlockedSkinIds, skins, nameof(u.UnlockedSkinIds));
            changed |= KeepSkinIds(u.CanUnlockSkinIds, skins, nameof(u.CanUnlockSkinIds));
        }
        return changed;
    }

    /// <summary>-1 (none) up to the last entry of a list of <paramref name="count"/> entries.</summary>
    static int ClampIndex(int index, int count, string field, Action<string, object, object> fix)
    {
        // An empty list gives the range -1 to -1, so the result is then -1, meaning none.
        int to = Math.Clamp(index, -1, count - 1);
        if (to != index) fix(field, index, to);
        return to;
    }

    /// <summary>
    /// Filters the list in place, keeping the first occurrence of each id from 0 to skins - 1 in
    /// its order. With 5 skins, 2, 2, 9, 0 becomes 2, 0, and the log names 2 and 9.
    /// </summary>
    static bool KeepSkinIds(List<int> ids, int skins, string field)
    {
        var seen = new HashSet<int>();
        var dropped = new List<int>();
        for (int i = 0; i < ids.Count; i++)
        {
            int id = ids[i];
            if (id >= 0 && id < skins && seen.Add(id)) continue;
            dropped.Add(id);
            // Stepping back after the removal makes the loop look at the entry that moved into
            // this position.
            ids.RemoveAt(i--);
        }
        if (dropped.Count == 0) return false;
        Debug.LogWarning($"DataManager: dropped skin ids {string.Join(", ", dropped)} from saved {field} (unknown or repeated; there are {skins} skins)");
        return true;
    }
}
