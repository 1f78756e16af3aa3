using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>
/// The layout box of a UI element, beside its <see cref="Transform"/>. Canvas space has its origin at the
/// bottom left with Y up. Anchors are fractions of the parent's rectangle; the pivot is a fraction of
/// this one. <see cref="anchoredPosition"/> is the object's <c>transform.localPosition</c> (x, y): the
/// pivot's offset from the anchor point, so position tweens move UI too. The transform's local scale
/// and its rotation about Z apply around the pivot and carry down to the children.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMin { get => _anchorMin; set => UiChanges.Set(ref _anchorMin, value); }
    Vector2 _anchorMax = new(0.5f, 0.5f);
    public Vector2 anchorMax { get => _anchorMax; set => UiChanges.Set(ref _anchorMax, value); }
    Vector2 _pivot = new(0.5f, 0.5f);
    public Vector2 pivot { get => _pivot; set => UiChanges.Set(ref _pivot, value); }
    Vector2 _sizeDelta = new(100f, 100f);
    /// <summary>Size minus the anchors' span: the whole size when both anchors meet.</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set => UiChanges.Set(ref _sizeDelta, value); }

    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set { var p = transform.localPosition; transform.localPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The lower left corner's offset from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offset = value - offsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offset = value - offsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>The RectTransform of <paramref name="t"/>, adding one that fills its parent if it has none.</summary>
    public static RectTransform Of(Transform t)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        if (rt != null) return rt;
        rt = t.gameObject.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>The parent's RectTransform, or null at a canvas root or outside any canvas.</summary>
    public RectTransform parentRect
    {
        get
        {
            if (GetComponent<Canvas>() is { } c && c.isRootCanvas) return null;
            var p = transform.parent;
            return p == null ? null : Of(p);
        }
    }

    /// <summary>The root canvas this element is drawn on, or null.</summary>
    public Canvas canvas
    {
        get
        {
            Canvas found = null;
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>This element's rectangle in its own space, relative to its pivot.</summary>
    public Rect rect
    {
        get { Compute(out var r, out _); return r; }
    }

    /// <summary>Maps this element's local space to canvas units.</summary>
    public Matrix3x2 localToCanvasMatrix
    {
        get { Compute(out _, out var m); return m; }
    }

    /// <summary>Size in local units (before scale).</summary>
    public Vector2 size => rect.size;

    void Compute(out Rect r, out Matrix3x2 toCanvas)
    {
        if (GetComponent<Canvas>() is { } c && c.isRootCanvas)
        {
            r = c.rootRect;
            toCanvas = c.rootMatrix;
            return;
        }
        var parent = parentRect;
        Rect pr;
        Matrix3x2 pm;
        if (parent == null) { pr = new Rect(0, 0, 0, 0); pm = Matrix3x2.Identity; }
        else parent.Compute(out pr, out pm);
        Layout(pr, out r, out var local);
        toCanvas = local * pm;
    }

    /// <summary>The rectangle and the local-to-parent matrix for a parent rectangle <paramref name="pr"/>.</summary>
    internal void Layout(Rect pr, out Rect r, out Matrix3x2 localToParent)
    {
        Vector2 aMin = pr.min + anchorMin * pr.size;
        Vector2 aMax = pr.min + anchorMax * pr.size;
        Vector2 sz = aMax - aMin + sizeDelta;
        Vector2 pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        r = new Rect(-pivot.X * sz.X, -pivot.Y * sz.Y, sz.X, sz.Y);

        Vector3 s = transform.localScale;
        var q = transform.localRotation;
        // Most elements are not turned: their matrix is the scale and the move, as the products below give it.
        if (q == Quaternion.Identity)
        {
            localToParent = new Matrix3x2(s.X, 0f, 0f, s.Y, pivotPos.X, pivotPos.Y);
            return;
        }
        Vector3 ax = q.Rotate(Vector3.UnitX);
        float angle = MathF.Abs(ax.X) > 0.9999f && ax.Y == 0f ? (ax.X > 0 ? 0f : MathF.PI) : MathF.Atan2(ax.Y, ax.X);
        localToParent = Matrix3x2.CreateScale(s.X, s.Y);
        if (angle != 0f) localToParent *= Matrix3x2.CreateRotation(angle);
        localToParent *= Matrix3x2.CreateTranslation(pivotPos);
    }

    /// <summary>The four corners in canvas units: bottom left, top left, top right, bottom right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        Compute(out var r, out var m);
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>Bounds in canvas units (Y up).</summary>
    public Rect canvasRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>Bounds in window pixels (Y down: x, y is the top left corner).</summary>
    public Rect screenRect
    {
        get
        {
            var cv = canvas;
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            for (int i = 0; i < 4; i++) c[i] = cv != null ? cv.CanvasToScreen(c[i]) : c[i];
            return Bounds(c);
        }
    }

    static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        Vector2 min = c[0], max = c[0];
        for (int i = 1; i < c.Length; i++) { min = Vector2.Min(min, c[i]); max = Vector2.Max(max, c[i]); }
        return Rect.MinMax(min, max);
    }

    /// <summary>A window pixel in this element's local space; false when the element has no canvas or a degenerate scale.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var cv = canvas;
        if (cv == null) return false;
        if (!Matrix3x2.Invert(localToCanvasMatrix, out var inv)) return false;
        local = Vector2.Transform(cv.ScreenToCanvas(screen), inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var p) && rect.Contains(p);

    /// <summary>
    /// Moves the element under <paramref name="newParent"/> and keeps where it is on the canvas: same pivot
    /// point, same size and same overall scale, whatever the new parent's anchors and layout. (A plain
    /// <see cref="Transform.SetParent"/> keeps the 3D pose, which is not the UI layout.)
    /// </summary>
    public void SetParentKeepingRect(Transform newParent)
    {
        Compute(out var oldRect, out var oldM);
        Vector2 pivotOnCanvas = Vector2.Transform(Vector2.Zero, oldM);
        float oldScale = MathF.Sqrt(MathF.Abs(oldM.M11 * oldM.M22 - oldM.M12 * oldM.M21));

        transform.SetParent(newParent, false);
        var parent = parentRect;
        Rect pr = default;
        Matrix3x2 pm = Matrix3x2.Identity;
        if (parent != null) parent.Compute(out pr, out pm);
        if (!Matrix3x2.Invert(pm, out var inv)) return;
        Vector2 inParent = Vector2.Transform(pivotOnCanvas, inv);
        Vector2 aMin = pr.min + anchorMin * pr.size, aMax = pr.min + anchorMax * pr.size;
        sizeDelta = oldRect.size - (aMax - aMin);
        anchoredPosition = inParent - (aMin + (aMax - aMin) * pivot);
        float parentScale = MathF.Sqrt(MathF.Abs(pm.M11 * pm.M22 - pm.M12 * pm.M21));
        if (parentScale > 1e-6f && oldScale > 1e-6f)
        {
            float k = oldScale / parentScale;
            var s = transform.localScale;
            transform.localScale = new Vector3(k, k, s.Z);
        }
    }

    // ---- building in code ----

    public RectTransform SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; return this; }
    public RectTransform SetAnchor(Vector2 at) { anchorMin = anchorMax = at; return this; }
    public RectTransform SetPivot(Vector2 p) { pivot = p; return this; }
    public RectTransform SetSize(float width, float height) { sizeDelta = new Vector2(width, height); return this; }
    public RectTransform SetPosition(float x, float y) { anchoredPosition = new Vector2(x, y); return this; }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }
}
