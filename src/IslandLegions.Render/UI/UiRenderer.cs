namespace IslandLegions.Render.UI;

/// <summary>Draws every active canvas over the 3D view. Filled in by the UI module.</summary>
public static class UiRenderer
{
    public static void DrawAll() { }
}
