using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>One visible element of a canvas, as the tree walk found it: where it is and how it is shown.</summary>
public readonly struct UiNode
{
    public readonly GameObject gameObject;
    public readonly RectTransform rectTransform;
    public readonly Rect rect;
    /// <summary>Local space to canvas units.</summary>
    public readonly Matrix3x2 toCanvas;
    /// <summary>The product of every canvas group alpha above and on this element.</summary>
    public readonly float groupAlpha;
    /// <summary>No canvas group on the way down turned raycasts off.</summary>
    public readonly bool blocksRaycasts;
    /// <summary>Drawn in the greyed look of a control that is not interactable.</summary>
    public readonly bool greyed;
    public readonly int depth;

    public UiNode(GameObject go, RectTransform rt, Rect rect, Matrix3x2 toCanvas, float alpha, bool blocks, bool greyed, int depth)
    {
        gameObject = go; rectTransform = rt; this.rect = rect; this.toCanvas = toCanvas;
        groupAlpha = alpha; blocksRaycasts = blocks; this.greyed = greyed; this.depth = depth;
    }
}
