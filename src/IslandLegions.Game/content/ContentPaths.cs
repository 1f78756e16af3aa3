namespace tumbark.managers;

/// <summary>Where each content file lives inside the content folder.</summary>
public static class ContentPaths
{
    public const string GameConfig = "gameConfig.json";
    public const string Levels = "tables/levels.json";
    public const string Castles = "tables/castles.json";
    public const string Characters = "tables/characters.json";
    public const string Enemies = "tables/enemies.json";
    public const string Bosses = "tables/bosses.json";

    /// <summary>The nearest folder named "content" holding the catalogue, from <paramref name="start"/> upwards; null if none.</summary>
    public static string Locate(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, GameConfig))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The content folder to use: <see cref="IslandLegions.Engine.Application.contentPath"/> when it holds the
    /// catalogue, else the nearest "content" folder above the program (a run from the build output).
    /// </summary>
    public static string Resolve()
    {
        string configured = IslandLegions.Engine.Application.contentPath;
        if (File.Exists(Path.Combine(configured, GameConfig))) return configured;
        return Locate(AppContext.BaseDirectory) ?? configured;
    }

    /// <summary>Reads a content file; a missing or unreadable file is reported, not thrown.</summary>
    public static TextAsset Read(string contentDir, string relative, List<ContentProblem> problems)
    {
        string path = Path.Combine(contentDir, relative);
        try
        {
            if (!File.Exists(path))
            {
                problems.Add(new ContentProblem(relative, $"file is missing (looked in {Path.GetFullPath(contentDir)})"));
                return null;
            }
            return new TextAsset(relative, File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(relative, $"cannot be read: {e.Message}"));
            return null;
        }
    }
}
