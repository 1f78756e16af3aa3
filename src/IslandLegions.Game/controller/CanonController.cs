using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>The self-firing cannon of the cannon scene.</summary>
    public class CanonController : Behaviour
    {
        public void EndGame() { }
    }
}
