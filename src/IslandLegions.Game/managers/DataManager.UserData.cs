namespace tumbark.managers;

public partial class DataManager
{
    /// <summary>
    /// The player's whole progress, stored as one compact JSON object under "USER_DATA". Keys are the
    /// field names, written in this order; absent keys keep these defaults.
    /// </summary>
    [Serializable]
    public class UserData
    {
        public int CurrentLevel = 0;
        public int CurrentKeys = 0;
        public int Gold = 100;
        public int CurrentEndgameID = 0;
        public int CurrentPlatformID = 0;
        public int Attack = 0;
        public int Defend = 0;
        public int GoldIncrease = 0;
        public int GoldRequired = 150;
        public int AttackRequired = 150;
        public int DefendRequired = 150;
        /// <summary>-1 opens the run scene at start-up; any other value the cannon scene.</summary>
        public int CurrentBonusLevel = -1;
        /// <summary>Castle enemies still standing; 0 = not fixed yet.</summary>
        public int CurrentCountEnemies = 0;
        /// <summary>Hit points left to the current boss; 0 = not fixed yet.</summary>
        public long CurrentBossArmor = 0;
        public int SwordIndex = -1;
        public int ShieldIndex = -1;
        public int HatIndex = -1;
        public bool tut = true;
        public int CurrentSkinId = 0;
        public List<int> UnlockedSkinIds = new();
        public List<int> CanUnlockSkinIds = new();
        public int CurrentSkinProcessId = 1;
        public int CurrentSkinProcess = 0;
    }
}
