using IslandLegions.Engine;

namespace tumbark.ui
{
    /// <summary>The screen flow of a level scene.</summary>
    public class UIManager : Behaviour
    {
        public static UIManager Instance;
        public FixedTouchField fixedTouchField;
        public GameObject nextLevel;
        public TopbarIngame topbarIngame;

        public void OnEndgame(bool isWin, int reward) { }
    }
}
