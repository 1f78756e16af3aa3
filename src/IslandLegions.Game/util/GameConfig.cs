using IslandLegions.Engine;

namespace tumbark.util;

/// <summary>
/// The catalogue of everything the game looks up by number: track and castle modules, unit looks,
/// boss, enemy, key and gift-box templates, swords and shields, skin icons and colours. Templates
/// are inactive object trees; sprites and textures are referred to by name. Filled from
/// <c>content/gameConfig.json</c> by <c>GameConfigLoader</c>; lookups do no bounds checks.
/// </summary>
public partial class GameConfig
{
    /// <summary>Texture name given to the king's body material.</summary>
    public string enemyTexture;
    public GameObject enemyTemplate;
    public GameObject keyTemplate;
    public GameObject giftBoxTemplate;
    /// <summary>Skin icon sprite names by character id.</summary>
    public List<string> iconCharacters = new();
    /// <summary>One row per skin; row 0 supplies the unit bodies.</summary>
    public List<MainCharacter> mainCharacters = new();
    /// <summary>Boss templates by boss id (castle table <c>id_boss</c>).</summary>
    public List<GameObject> bossTemplates = new();
    /// <summary>Fog and background colour of the run scene, chosen by level parity.</summary>
    public List<Color> fogColors = new();
    /// <summary>Track modules by module number.</summary>
    public List<GameObject> modules = new();
    /// <summary>Castle modules by endgame island id; the count is the number of islands.</summary>
    public List<GameObject> moduleCastles = new();
    public List<GameObject> swordTemplates = new();
    public List<GameObject> shieldTemplates = new();
    /// <summary>Animated unit models by character id.</summary>
    public List<GameObject> characters = new();
    /// <summary>Blood colour by character id.</summary>
    public List<Color> playerColors = new();
    /// <summary>The magic boss's missile.</summary>
    public GameObject missileFire;

    public GameObject GetModule(int id) => modules[id];
    public GameObject GetModuleCastle(int id) => moduleCastles[id];
    public GameObject GetBossTemplate(int id) => bossTemplates[id];
    public GameObject GetSwordTemplate(int id) => swordTemplates[id];
    public GameObject GetShieldTemplate(int id) => shieldTemplates[id];
}
