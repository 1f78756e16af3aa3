namespace tumbark.managers;

public partial class GameConfigData
{
    /// <summary>One skin row: its name (for the templates) and its icon's sprite name.</summary>
    [Serializable]
    public class MainCharacterData
    {
        public string name = "";
        public string icon = "";
    }
}
