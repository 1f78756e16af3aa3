using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.util;

/// <summary>Small helpers shared across the game: vector component setters, image fitting, shader ids.</summary>
public static class Utils
{
    public static readonly int SHADER_COLOR = Shader.PropertyToID("_BaseColor");
    public static readonly int SHADER_BASE_MAP = Shader.PropertyToID("_BaseMap");

    public static Vector3 SetX(Vector3 v, float val) => new(val, v.Y, v.Z);
    public static Vector3 SetY(Vector3 v, float val) => new(v.X, val, v.Z);
    public static Vector3 SetZ(Vector3 v, float val) => new(v.X, v.Y, val);

    /// <summary>
    /// The size a sprite of <paramref name="native"/> size takes in a box: never enlarged, aspect kept;
    /// first narrowed to the box width, then (if still too tall) lowered to the box height.
    /// </summary>
    public static Vector2 FixedScaleSize(Vector2 native, Vector2 size)
    {
        Vector2 s = native;
        if (s.X > size.X) s = new Vector2(size.X, size.X * s.Y / s.X);
        if (s.Y > size.Y) s = new Vector2(size.Y * s.X / s.Y, size.Y);
        return s;
    }

    /// <summary>Shows <paramref name="sprite"/> on <paramref name="image"/>, sized to fit <paramref name="size"/> with its aspect kept.</summary>
    public static void FixedScale(Image image, Sprite sprite, Vector2 size)
    {
        if (image == null) return;
        image.sprite = sprite;
        float aspect = sprite?.aspect ?? 1f;
        var s = FixedScaleSize(new Vector2(aspect * 1e4f, 1e4f), size);
        image.rectTransform.SetSize(s.X, s.Y);
    }
}
