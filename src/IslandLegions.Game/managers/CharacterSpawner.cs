using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>Spawns unit visuals and units.</summary>
    public class CharacterSpawner : Behaviour
    {
        public void SpawnChacracter(int id, bool runmode) { }

        /// <summary>Shows the preview figure of skin <paramref name="id"/>.</summary>
        public void SpawnSkin(int id) { }
    }
}
