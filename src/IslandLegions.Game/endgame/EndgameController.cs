using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>The island at the end of the track.</summary>
    public class EndgameController : Behaviour
    {
    }
}
