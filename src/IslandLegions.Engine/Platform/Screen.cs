namespace IslandLegions.Engine;

/// <summary>The window's drawable size in pixels; headless runs keep the portrait default.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int width { get; set; } = DefaultWidth;
    public static int height { get; set; } = DefaultHeight;
    public static bool fullScreen { get; set; }
    /// <summary>Scale of the 3D render target relative to the window (1 = native).</summary>
    public static float renderScale { get; set; } = 1f;
    public static int refreshRate { get; set; } = 60;

    /// <summary>
    /// Asks for a render resolution. The desktop window keeps its size; the 3D view is drawn at the
    /// asked fraction of it (clamped to [0.25, 1]) and scaled up.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullscreen, int preferredRefreshRate = 0)
    {
        float scale = Screen.width > 0 ? width / (float)Screen.width : 1f;
        renderScale = Math.Clamp(scale, 0.25f, 1f);
        fullScreen = fullscreen;
        if (preferredRefreshRate > 0) refreshRate = preferredRefreshRate;
    }

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        fullScreen = false;
        renderScale = 1f;
        refreshRate = 60;
    }
}
