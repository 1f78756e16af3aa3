namespace tumbark.managers;

public partial class DataManager
{
    /// <summary>One row of a unit stat table (characters, enemies or bosses).</summary>
    [Serializable]
    public class CharacterDataConfig
    {
        public int Id = -1;
        /// <summary>Damage dealt per hit.</summary>
        public long Attack = -1;
        /// <summary>Hit points (armour on units).</summary>
        public long Hp = -1;
    }
}
