using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>Boot-scene helper: hands the loaded record to the command line's options, then leaves.</summary>
    public class StartOptionsApplier : Behaviour
    {
        protected override void Awake()
        {
            GameEntry.ApplyStartOptions(DataManager.Instance);
            Destroy(gameObject);
        }
    }
}
