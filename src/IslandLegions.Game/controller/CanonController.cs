using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>The self-firing cannon of the cannon scene.</summary>
    public class CanonController : Behaviour
    {
        /// <summary>Marching enemies die when they reach this point's z.</summary>
        public Transform endPoint;

        public void EndGame() { }
    }
}
