using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>The island at the end of the track.</summary>
    public class EndgameController : Behaviour
    {
        /// <summary>The platform whose battle is under way, or null.</summary>
        public EndgamePlatform platformBattle;
    }
}
