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

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        fullScreen = false;
        renderScale = 1f;
    }
}
