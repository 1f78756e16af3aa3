using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>Spawns unit visuals and units.</summary>
    public class CharacterSpawner : Behaviour
    {
        public void SpawnChacracter(int id, bool runmode) { }
    }
}
