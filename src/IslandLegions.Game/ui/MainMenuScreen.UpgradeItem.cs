using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.ui
{
    public partial class MainMenuScreen
    {
        /// <summary>One upgrade widget: its labels, its button and the button's two faces.</summary>
        [Serializable]
        public class UpgradeItem
        {
            public Text lv;
            public Text coin;
            public Button btn;
            public GameObject upgradeIcon;
            public GameObject videoUpgrade;
            public GameObject goldUpgrade;
        }
    }
}
