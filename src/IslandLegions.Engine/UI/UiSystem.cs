namespace IslandLegions.Engine.UI;

/// <summary>The UI layer's statics, reset with the engine.</summary>
internal static class UiSystem
{
    internal static void Reset()
    {
        Canvas.ResetRegistry();
        EventSystem.ResetState();
        WorldPointer.Reset();
        SpriteLibrary.Reset();
        RenderTextureRequest.Reset();
    }
}
