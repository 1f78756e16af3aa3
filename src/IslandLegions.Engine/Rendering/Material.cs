namespace IslandLegions.Engine;

/// <summary>Surface look. Shared between renderers; per-object tints go on the renderer.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    /// <summary>Unlit surfaces ignore the light (sky, glows, UI-like billboards).</summary>
    public bool unlit;
    /// <summary>Alpha-blended surfaces are drawn after opaque ones.</summary>
    public bool transparent;
    /// <summary>Optional texture, by a name the renderer knows ("checker", a rendered icon, …).</summary>
    public string texture;

    public Material(Color color, string name = null)
    {
        this.color = color;
        this.name = name ?? color.ToHex();
    }

    public Material Clone() => (Material)MemberwiseClone();
}
