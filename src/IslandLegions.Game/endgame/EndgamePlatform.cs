using System.Numerics;
using IslandLegions.Engine;
using Vantor;

namespace tumbark.controller
{
    /// <summary>One platform of the endgame island with its garrison.</summary>
    public class EndgamePlatform : Behaviour
    {
        public List<Controller> enemies = new();
        public List<Controller> boss = new();

        /// <summary>The nearest garrison unit: enemies first, then bosses; a strictly smaller distance wins.</summary>
        public Controller GetClosestEnemy(Vector3 pos)
        {
            Controller best = null;
            float bestSq = float.MaxValue;
            foreach (var list in new[] { enemies, boss })
                foreach (var e in list)
                {
                    if (e == null) continue;
                    float sq = Vector3.DistanceSquared(e.transform.position, pos);
                    if (sq < bestSq) { bestSq = sq; best = e; }
                }
            return best;
        }
    }
}
