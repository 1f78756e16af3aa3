namespace IslandLegions.Engine;

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh mesh = Mesh.Cube;
    public Material material = new(Color.white);
    /// <summary>Multiplied into the material colour; lets a shared material take per-object colours.</summary>
    public Color tint = Color.white;
    public bool castShadow;
    /// <summary>Screen radius in pixels under which the renderer leaves this part out (a small detail; 0: always drawn).</summary>
    public float minPixels;
    /// <summary>A detail on the front of what carries it (eyes, a buckle), facing its +Z: left out while the camera sees it from behind.</summary>
    public bool frontOnly;

    public Color finalColor => material.color * tint;
}
