using Raylib_cs;

namespace IslandLegions.Render.Tests;

/// <summary>The virtual screen the windowed tests draw on, and the small hidden window the UI tests open.</summary>
internal static class TestDisplay
{
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>A hidden window for drawing into render targets.</summary>
    public static void OpenHidden() => WindowOpener.Open(ConfigFlags.HiddenWindow, 64, 64, "ui test");
}
