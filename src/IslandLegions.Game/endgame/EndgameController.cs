using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>The island at the end of the track.</summary>
    public class EndgameController : Behaviour
    {
        public MergeController mergeController;
        /// <summary>Platforms already cleared when the level loaded.</summary>
        public int fromIndex;
        /// <summary>Platforms cleared now.</summary>
        public int toIndex;
        /// <summary>Number of platforms of the island.</summary>
        public int maxIndex;
        /// <summary>The unit type completing the island unlocks.</summary>
        public int currentId;

        /// <summary>Ready pressed: the army forms up for the island battle.</summary>
        public virtual void SetFormation() { }
        /// <summary>The platform whose battle is under way, or null.</summary>
        public EndgamePlatform platformBattle;
    }
}
