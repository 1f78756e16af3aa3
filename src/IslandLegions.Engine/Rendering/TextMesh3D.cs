using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// A text label in the world (gate labels, floating numbers), drawn by the renderer at the object's
/// position. With <see cref="faceCamera"/> it is a billboard that always reads upright on screen.
/// </summary>
public sealed class TextMesh3D : Behaviour
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>Drawn around every glyph; a clear colour draws no outline.</summary>
    public Color outlineColor = new(0.1f, 0.1f, 0.15f);
    /// <summary>Outline thickness as a fraction of <see cref="fontSize"/>.</summary>
    public float outlineWidth = 0.06f;
    /// <summary>Height of a line of text in world units.</summary>
    public float fontSize = 1f;
    /// <summary>Turn to the camera (true), or lie in the object's own XY plane facing its −Z (false).</summary>
    public bool faceCamera = true;
    /// <summary>Offset from the object's position, in world units.</summary>
    public Vector3 offset;
}
