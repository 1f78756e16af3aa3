namespace IslandLegions.Engine.UI;

/// <summary>A named picture an <see cref="Image"/> shows. Get them from <see cref="SpriteLibrary"/>.</summary>
public sealed class Sprite
{
    public string name { get; }
    public SpriteKind kind { get; }
    /// <summary>Width over height, for aspect-preserving layout.</summary>
    public float aspect { get; }

    public Sprite(string name, SpriteKind kind, float aspect = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a sprite needs a name", nameof(name));
        this.name = name;
        this.kind = kind;
        this.aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 1f;
    }

    public override string ToString() => $"{name} ({kind})";
}
