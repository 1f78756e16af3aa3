using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the 3D view. The layout is made for a portrait reference
/// resolution and scaled by the smaller of the two ratios window / reference, so the reference box
/// always fits; the canvas then covers the whole window and the spare width or height goes to the
/// layout (stretched elements reach the window's edges, centred ones stay centred).
/// Higher <see cref="sortOrder"/> draws on top and is hit first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    static readonly List<Canvas> _enabled = new();
    static int _stamp;

    int _sortOrder;
    public int sortOrder { get => _sortOrder; set => UiChanges.Set(ref _sortOrder, value); }
    Vector2 _referenceResolution = DefaultReferenceResolution;
    public Vector2 referenceResolution { get => _referenceResolution; set => UiChanges.Set(ref _referenceResolution, value); }
    bool _receivesInputWhenBlocked;
    /// <summary>Gets pointer input even while <see cref="Input.blocked"/> is set (the ad and modal overlays).</summary>
    public bool receivesInputWhenBlocked { get => _receivesInputWhenBlocked; set => UiChanges.Set(ref _receivesInputWhenBlocked, value); }

    int _enabledStamp;

    public RectTransform rectTransform => RectTransform.Of(transform);

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            float w = MathF.Max(1, Screen.width), h = MathF.Max(1, Screen.height);
            float rx = referenceResolution.X > 0 ? w / referenceResolution.X : 1f;
            float ry = referenceResolution.Y > 0 ? h / referenceResolution.Y : 1f;
            return MathF.Min(rx, ry);
        }
    }

    /// <summary>The canvas size in canvas units; at least the reference resolution in both directions.</summary>
    public Vector2 size
    {
        get
        {
            float s = scaleFactor;
            return new Vector2(MathF.Max(1, Screen.width) / s, MathF.Max(1, Screen.height) / s);
        }
    }

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    internal Rect rootRect
    {
        get { var s = size; return new Rect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y); }
    }

    internal Matrix3x2 rootMatrix => Matrix3x2.CreateTranslation(size * 0.5f);

    /// <summary>Window pixels (origin top left, Y down) to canvas units (origin bottom left, Y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = scaleFactor;
        return new Vector2(screen.X / s, size.Y - screen.Y / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        float s = scaleFactor;
        return new Vector2(canvasPoint.X * s, (size.Y - canvasPoint.Y) * s);
    }

    /// <summary>Maps canvas units to window pixels as a matrix (row vectors, Y flipped).</summary>
    public Matrix3x2 canvasToScreenMatrix
    {
        get
        {
            float s = scaleFactor;
            return new Matrix3x2(s, 0, 0, -s, 0, size.Y * s);
        }
    }

    protected override void Awake() => _ = rectTransform;

    protected override void OnEnable()
    {
        _enabledStamp = ++_stamp;
        UiChanges.Touch();
        if (!_enabled.Contains(this)) _enabled.Add(this);
    }

    protected override void OnDisable()
    {
        _enabled.Remove(this);
        UiChanges.Touch();
    }

    /// <summary>Enabled root canvases, bottom first: by sort order, then by the order they were enabled.</summary>
    internal static void GetDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in _enabled)
            if (c && c.isActiveAndEnabled && c.isRootCanvas) into.Add(c);
        into.Sort(static (a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a._enabledStamp.CompareTo(b._enabledStamp));
    }

    internal static void ResetRegistry()
    {
        _enabled.Clear();
        _stamp = 0;
    }
}
