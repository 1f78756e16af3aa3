using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>Spawns unit visuals and units.</summary>
    public class CharacterSpawner : Behaviour
    {
        public Transform mainSpawn;
        public GameObject currentCharacter;

        public void SpawnChacracter(int id, bool runmode) { }
    }
}
