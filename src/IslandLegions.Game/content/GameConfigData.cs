namespace tumbark.managers;

/// <summary>
/// The stored form of the catalogue (<c>content/gameConfig.json</c>). Colours are "#RRGGBB" texts;
/// templates are named, one name per list entry: the entry's position is its id, and the name is the
/// template's object name (and the layout or model it is built from).
/// </summary>
[Serializable]
public partial class GameConfigData
{
    public string enemyTexture = "";
    public string enemyTemplate = "enemy";
    public string keyTemplate = "key";
    public string giftBoxTemplate = "giftBox";
    public string missileFire = "missileFire";
    public List<string> iconCharacters = new();
    public List<MainCharacterData> mainCharacters = new();
    public List<string> bossTemplates = new();
    public List<string> fogColors = new();
    public List<string> modules = new();
    public List<string> moduleCastles = new();
    public List<string> swordTemplates = new();
    public List<string> shieldTemplates = new();
    public List<string> characters = new();
    public List<string> playerColors = new();
}
