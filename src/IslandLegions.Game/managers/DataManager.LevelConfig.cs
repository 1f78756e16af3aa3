namespace tumbark.managers;

public partial class DataManager
{
    /// <summary>One row of the level table: up to eight track module numbers; negative = no module.</summary>
    [Serializable]
    public class LevelConfig
    {
        public const int SlotCount = 8;

        /// <summary>The designer's level number; lookups go by row position.</summary>
        public int Level = -1;
        public int Module_1 = -1;
        public int Module_2 = -1;
        public int Module_3 = -1;
        public int Module_4 = -1;
        public int Module_5 = -1;
        public int Module_6 = -1;
        public int Module_7 = -1;
        public int Module_8 = -1;
        public int Enemy_count = 0;

        /// <summary>Slot 1 … 8.</summary>
        public int Slot(int number) => number switch
        {
            1 => Module_1, 2 => Module_2, 3 => Module_3, 4 => Module_4,
            5 => Module_5, 6 => Module_6, 7 => Module_7, 8 => Module_8,
            _ => throw new ArgumentOutOfRangeException(nameof(number)),
        };

        /// <summary>The non-negative slots in slot order.</summary>
        public List<int> Modules()
        {
            var list = new List<int>(SlotCount);
            for (int n = 1; n <= SlotCount; n++)
            {
                int m = Slot(n);
                if (m >= 0) list.Add(m);
            }
            return list;
        }
    }
}
