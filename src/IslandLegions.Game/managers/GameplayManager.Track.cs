namespace tumbark.managers
{
    public partial class GameplayManager
    {
        /// <summary>Assembles the level's track from its modules.</summary>
        public void SpawnMap() { }
    }
}
