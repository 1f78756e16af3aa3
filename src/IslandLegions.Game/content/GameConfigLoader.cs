using IslandLegions.Engine;
using tumbark.util;

namespace tumbark.managers;

/// <summary>
/// Builds the <see cref="GameConfig"/> from its data file: the colours and icon names directly, and one
/// named, empty template root per template entry. Code that knows how to fill a kind of template
/// (track modules, unit models, swords…) registers a builder, which runs after the roots exist.
/// </summary>
public static class GameConfigLoader
{
    /// <summary>Fills templates of the catalogue; <paramref name="contentDir"/> is where their layouts live.</summary>
    public delegate void Builder(GameConfig config, GameConfigData data, string contentDir);

    static readonly List<KeyValuePair<string, Builder>> _builders = new();

    /// <summary>Adds a builder under a name; registering the same name again replaces it. Builders run in registration order.</summary>
    public static void RegisterBuilder(string name, Builder build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        int at = _builders.FindIndex(b => b.Key == name);
        if (at >= 0) _builders[at] = new(name, build);
        else _builders.Add(new(name, build));
    }

    public static bool UnregisterBuilder(string name) => _builders.RemoveAll(b => b.Key == name) > 0;

    public static IReadOnlyList<string> builderNames => _builders.Select(b => b.Key).ToList();

    /// <summary>Parses the catalogue file; throws <see cref="ContentException"/> with the place of a syntax or type error.</summary>
    public static GameConfigData ReadData(TextAsset asset)
    {
        try
        {
            string text = asset.text ?? "";
            if (text.TrimStart().StartsWith('['))
                throw new ContentException(new ContentProblem(asset.name, "the catalogue must be a JSON object", 1));
            return JsonUtility.FromJson<GameConfigData>(text);
        }
        catch (JsonFormatException e)
        {
            throw new ContentException(new ContentProblem(asset.name, e.Reason, e.Line, position: e.Position));
        }
    }

    /// <summary>The catalogue from its data; a colour that does not parse throws <see cref="ContentException"/>.</summary>
    public static GameConfig Build(GameConfigData data, string contentDir = null)
    {
        var problems = new List<ContentProblem>();
        var config = new GameConfig
        {
            enemyTexture = data.enemyTexture,
            enemyTemplate = Root(data.enemyTemplate),
            keyTemplate = Root(data.keyTemplate),
            giftBoxTemplate = Root(data.giftBoxTemplate),
            missileFire = Root(data.missileFire),
            iconCharacters = new List<string>(data.iconCharacters),
            bossTemplates = Roots(data.bossTemplates),
            fogColors = Colors(data.fogColors, nameof(data.fogColors), problems),
            modules = Roots(data.modules),
            moduleCastles = Roots(data.moduleCastles),
            swordTemplates = Roots(data.swordTemplates),
            shieldTemplates = Roots(data.shieldTemplates),
            characters = Roots(data.characters),
            playerColors = Colors(data.playerColors, nameof(data.playerColors), problems),
        };
        foreach (var row in data.mainCharacters)
        {
            string n = row?.name ?? "";
            config.mainCharacters.Add(new GameConfig.MainCharacter
            {
                skin = Root(n + "_skin"),
                main = Root(n + "_main"),
                enemy = Root(n + "_enemy"),
                icon = row?.icon,
            });
        }
        if (problems.Count > 0) throw new ContentException(problems);

        foreach (var (_, build) in _builders.ToArray()) build(config, data, contentDir);
        return config;
    }

    /// <summary>Reads and builds the catalogue of a content folder.</summary>
    public static GameConfig Load(string contentDir)
    {
        var problems = new List<ContentProblem>();
        var asset = ContentPaths.Read(contentDir, ContentPaths.GameConfig, problems);
        if (asset == null) throw new ContentException(problems);
        return Build(ReadData(asset), contentDir);
    }

    internal static bool TryColor(string text, out Color color) => Color.TryParseHex(text, out color) && text.TrimStart().StartsWith('#');

    static List<Color> Colors(List<string> texts, string field, List<ContentProblem> problems)
    {
        var list = new List<Color>(texts.Count);
        for (int i = 0; i < texts.Count; i++)
        {
            if (TryColor(texts[i], out var c)) list.Add(c);
            else problems.Add(new ContentProblem(ContentPaths.GameConfig, $"\"{texts[i]}\" is not a colour (#RRGGBB)", field: $"{field}[{i}]"));
        }
        return list;
    }

    static GameObject Root(string name) => string.IsNullOrEmpty(name) ? null : GameObject.CreateTemplate(name);

    static List<GameObject> Roots(List<string> names) => names.Select(n => GameObject.CreateTemplate(n ?? "")).ToList();
}
