using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>
/// A rectangle: a flat colour with rounded corners, or a sprite tinted by <see cref="Graphic.color"/>.
/// Filled images show only <see cref="fillAmount"/> of themselves, horizontally or as a pie.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    float _fillAmount = 1f;

    float _cornerRadius;
    /// <summary>Corner radius in canvas units (clamped to half the shorter side when drawn).</summary>
    public float cornerRadius { get => _cornerRadius; set => UiChanges.Set(ref _cornerRadius, value); }
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle, centred.</summary>
    public bool preserveAspect;

    /// <summary>A soft shadow below the image; fully transparent means none.</summary>
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(0f, -10f);
    public float shadowSoftness = 18f;

    /// <summary>A border drawn inside the edge.</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth;

    /// <summary>A darker lip below the face, for the chunky button look (canvas units; 0 = none).</summary>
    public float edgeDepth;
    /// <summary>Colour of the lip; transparent means a darker shade of <see cref="Graphic.color"/>.</summary>
    public Color edgeColor = Color.clear;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>The area the picture covers inside <paramref name="rect"/> once the aspect is kept.</summary>
    public Rect GetDrawRect(Rect rect)
    {
        if (!preserveAspect || sprite == null || rect.width <= 0 || rect.height <= 0) return rect;
        float a = sprite.aspect;
        float w = rect.width, h = rect.height;
        if (w / h > a) w = h * a; else h = w / a;
        return new Rect(rect.center.X - w * 0.5f, rect.center.Y - h * 0.5f, w, h);
    }

    /// <summary>Rounded corners do not catch presses: a round button is round to the finger too.</summary>
    public override bool HitTest(Vector2 local, Rect rect)
    {
        if (!rect.Contains(local)) return false;
        float r = MathF.Min(cornerRadius, MathF.Min(rect.width, rect.height) * 0.5f);
        if (r <= 0f) return true;
        Vector2 half = rect.size * 0.5f;
        Vector2 q = Vector2.Abs(local - rect.center) - (half - new Vector2(r));
        return q.X <= 0f || q.Y <= 0f || q.LengthSquared() <= r * r;
    }

    /// <summary>Sizes the image to its sprite's own pixel size (canvas units); nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        Vector2 span = (rt.anchorMax - rt.anchorMin) * (rt.parentRect?.rect.size ?? Vector2.Zero);
        rt.sizeDelta = sprite.pixelSize - span;
    }

    public void SetShadow(Color c, float offsetY = -10f, float softness = 18f)
    {
        shadowColor = c;
        shadowOffset = new Vector2(0f, offsetY);
        shadowSoftness = softness;
    }
}
