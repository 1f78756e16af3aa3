using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>The root component of a track module.</summary>
    public class TileMap : Behaviour
    {
        /// <summary>Half of the module's extent along Z.</summary>
        public float length = 16.5f;
    }
}
