using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>Marks the scene's control objects; it has no behaviour.</summary>
    public class JoinControls : Behaviour
    {
    }
}
