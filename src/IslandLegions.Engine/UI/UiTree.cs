using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>
/// Walks a canvas in drawing order (a parent before its children, siblings in order, so later ones are
/// on top), applying grid layouts and canvas groups on the way. The renderer draws the list front to
/// back; the event system hit-tests it back to front.
/// </summary>
public static class UiTree
{
    public static void Collect(Canvas canvas, List<UiNode> into)
    {
        into.Clear();
        if (canvas == null || !canvas.isActiveAndEnabled) return;
        var rt = canvas.rectTransform;
        Visit(canvas.gameObject, rt, canvas.rootRect, canvas.rootMatrix, 1f, true, false, 0, into);
    }

    static void Visit(GameObject go, RectTransform rt, Rect rect, Matrix3x2 toCanvas, float alpha, bool blocks, bool greyed, int depth, List<UiNode> into)
    {
        // The first live group, button and grid of the object, found in one pass (every frame, every node).
        CanvasGroup g = null;
        Button b = null;
        LayoutGrid grid = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (g == null && c is CanvasGroup cg) g = cg;
            else if (b == null && c is Button cb) b = cb;
            else if (grid == null && c is LayoutGrid cl) grid = cl;
        }
        if (g != null && g.isActiveAndEnabled)
        {
            alpha *= Mathf.Clamp01(g.alpha);
            blocks &= g.blocksRaycasts;
        }
        if (b != null && b.isActiveAndEnabled && b.greyWhenDisabled && !b.IsInteractable()) greyed = true;
        into.Add(new UiNode(go, rt, rect, toCanvas, alpha, blocks, greyed, depth));

        if (grid != null && grid.isActiveAndEnabled) grid.Apply(rect);

        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var cgo = child.gameObject;
            if (!cgo.activeSelf) continue;
            var crt = RectTransform.Of(child);
            crt.Layout(rect, out var cr, out var local);
            Visit(cgo, crt, cr, local * toCanvas, alpha, blocks, greyed, depth + 1, into);
        }
    }

    /// <summary>The topmost graphic under a canvas point that catches rays, or null.</summary>
    public static Graphic Raycast(List<UiNode> nodes, Vector2 canvasPoint)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.blocksRaycasts) continue;
            var go = n.gameObject;
            Graphic hit = null;
            var comps = go.components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Graphic c || c.destroyed || !c.raycastTarget || !c.isActiveAndEnabled) continue;
                hit = c;
                break;
            }
            if (hit == null) continue;
            if (!Matrix3x2.Invert(n.toCanvas, out var inv)) continue;
            var local = Vector2.Transform(canvasPoint, inv);
            if (hit.HitTest(local, n.rect)) return hit;
        }
        return null;
    }
}
