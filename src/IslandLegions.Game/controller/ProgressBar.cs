using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.controller
{
    /// <summary>The parts of a loading bar: the fill image, an icon and a text.</summary>
    public class ProgressBar : Behaviour
    {
        public Image image;
        public RectTransform icon;
        public Text text;
    }
}
