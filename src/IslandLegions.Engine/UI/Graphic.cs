using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>Something drawn on a canvas: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    bool _raycastTarget = true;
    /// <summary>Presses on this graphic are caught by the UI (and never reach the 3D world).</summary>
    public bool raycastTarget { get => _raycastTarget; set => UiChanges.Set(ref _raycastTarget, value); }

    public RectTransform rectTransform => RectTransform.Of(transform);
    public Canvas canvas => rectTransform.canvas;

    /// <summary>Sets the alpha and keeps the colour.</summary>
    public void SetAlpha(float alpha) => color = color.WithAlpha(alpha);

    /// <summary>Whether a point in local space (relative to the pivot) hits this graphic.</summary>
    public virtual bool HitTest(Vector2 local, Rect rect) => rect.Contains(local);

    protected override void Awake() => _ = rectTransform;
}
