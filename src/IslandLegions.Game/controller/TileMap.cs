using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>The root component of a track module.</summary>
    public class TileMap : Behaviour
    {
    }
}
