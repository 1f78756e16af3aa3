using Raylib_cs;

namespace IslandLegions.Render;

/// <summary>Opens the raylib window, asking again a few times when a busy X server turns the first request down.</summary>
internal static class WindowOpener
{
    public const int Attempts = 3;

    public static void Open(ConfigFlags flags, int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        for (int attempt = 1; ; attempt++)
        {
            // raylib carries on into OpenGL when it cannot reach the display: make sure it can first.
            if (DisplayConnection.Hold())
            {
                Raylib.SetConfigFlags(flags);
                Raylib.InitWindow(width, height, title);
                if (Raylib.IsWindowReady()) return;
            }
            if (attempt == Attempts)
            {
                string display = Environment.GetEnvironmentVariable("DISPLAY");
                throw new WindowOpenException(string.IsNullOrEmpty(display)
                    ? $"the window could not be opened after {attempt} tries"
                    : $"the window could not be opened on display {display} after {attempt} tries");
            }
            Thread.Sleep(300 * attempt);
        }
    }
}
