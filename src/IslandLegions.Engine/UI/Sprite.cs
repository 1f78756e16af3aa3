namespace IslandLegions.Engine.UI;

/// <summary>A named picture an <see cref="Image"/> shows. Get them from <see cref="SpriteLibrary"/>.</summary>
public sealed class Sprite
{
    public string name { get; }
    public SpriteKind kind { get; }
    /// <summary>Width over height, for aspect-preserving layout.</summary>
    public float aspect { get; }
    /// <summary>The picture's own size in pixels, which is its natural size in canvas units.</summary>
    public System.Numerics.Vector2 pixelSize { get; }

    public Sprite(string name, SpriteKind kind, float aspect = 1f) : this(name, kind, new System.Numerics.Vector2(256f * Fix(aspect), 256f)) { }

    public Sprite(string name, SpriteKind kind, System.Numerics.Vector2 pixelSize)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a sprite needs a name", nameof(name));
        this.name = name;
        this.kind = kind;
        if (!(pixelSize.X > 0 && pixelSize.Y > 0 && float.IsFinite(pixelSize.X) && float.IsFinite(pixelSize.Y))) pixelSize = new(256f, 256f);
        this.pixelSize = pixelSize;
        aspect = pixelSize.X / pixelSize.Y;
    }

    static float Fix(float aspect) => aspect > 0 && float.IsFinite(aspect) ? aspect : 1f;

    public override string ToString() => $"{name} ({kind})";
}
