using IslandLegions.Engine;

namespace tumbark.ui
{
    /// <summary>The in-run top bar.</summary>
    public class TopbarIngame : Behaviour
    {
        public void UpdateProcess(float progress) { }
        public void UpdateKeys() { }
    }
}
