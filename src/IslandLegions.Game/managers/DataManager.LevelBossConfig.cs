namespace tumbark.managers;

public partial class DataManager
{
    /// <summary>One row of the castle table: what waits in the castle at the end of a level.</summary>
    [Serializable]
    public class LevelBossConfig
    {
        /// <summary>The 0-based level index the row belongs to; rows are grouped by it.</summary>
        public int level = -1;
        public int type = -1;
        /// <summary>-1: ordinary enemies; otherwise an index into <c>GameConfig.bossTemplates</c>.</summary>
        public int id_boss = -1;
        public int level_boss = -1;
        public int sum_boss = -1;
        public int id_crept = -1;
        public int level_crept = -1;
        /// <summary>How many enemies the castle spawns on this level.</summary>
        public int sum_crept = -1;
    }
}
