namespace IslandLegions.Engine;

/// <summary>Process-wide facts and requests: where data lives, whether a window exists, quitting.</summary>
public static class Application
{
    /// <summary>The folder of the settings store and of the game's own files (logs, analytics).</summary>
    public static string persistentDataPath { get; set; } = DefaultDataPath();
    /// <summary>The folder that holds <c>content/</c>.</summary>
    public static string contentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
    public static bool isHeadless { get; set; } = true;
    /// <summary>Set by runs that never draw a frame: work that only feeds the picture (particles, bone poses) is skipped.</summary>
    public static bool nothingDrawn { get; set; }
    public static bool isFocused { get; internal set; } = true;
    public static bool quitRequested { get; private set; }
    public static int targetFrameRate
    {
        get => Time.targetFrameRate;
        set => Time.targetFrameRate = value;
    }

    /// <summary>Opens a web page in the system browser; the window sets this. Callers check the address first.</summary>
    public static Func<string, bool> urlOpener { get; set; } = _ => false;

    public static bool OpenURL(string url) => urlOpener(url);

    public static void Quit() => quitRequested = true;

    public static string DefaultDataPath()
    {
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "IslandLegions");
    }

    internal static void Reset()
    {
        quitRequested = false;
        isFocused = true;
        nothingDrawn = false;
        urlOpener = _ => false;
    }
}
