namespace IslandLegions.Engine.UI;

public enum SpriteKind
{
    /// <summary>A flat icon drawn by the renderer's own code.</summary>
    Icon,
    /// <summary>A picture loaded by name (a file in content/textures, or a texture rendered at run time).</summary>
    Texture,
}
