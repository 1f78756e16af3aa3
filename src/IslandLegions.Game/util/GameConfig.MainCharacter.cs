using IslandLegions.Engine;

namespace tumbark.util;

public partial class GameConfig
{
    /// <summary>One skin: the preview figure, the run body, the enemy body and the icon.</summary>
    public class MainCharacter
    {
        /// <summary>Large preview figure shown outside the run.</summary>
        public GameObject skin;
        /// <summary>Body of a player unit on the track.</summary>
        public GameObject main;
        /// <summary>Body of an enemy unit.</summary>
        public GameObject enemy;
        /// <summary>Sprite name of the skin's icon in the skin list.</summary>
        public string icon;
    }
}
