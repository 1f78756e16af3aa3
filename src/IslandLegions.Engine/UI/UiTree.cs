using System.Numerics;
using System.Runtime.CompilerServices;

namespace IslandLegions.Engine.UI;

/// <summary>
/// Walks a canvas in drawing order (a parent before its children, siblings in order, so later ones are
/// on top), applying grid layouts and canvas groups on the way. The renderer draws the list front to
/// back; the event system hit-tests it back to front. The walk runs every frame from the first: it is
/// compiled in full at once rather than waiting its turn for optimised code.
/// </summary>
public static class UiTree
{
    public static void Collect(Canvas canvas, List<UiNode> into)
    {
        into.Clear();
        var probe = new Probe(into);
        Walk(canvas, ref probe);
    }

    /// <summary>
    /// The topmost graphic of the canvas under a canvas point that catches rays, or null: what
    /// <see cref="Raycast(List{UiNode}, Vector2)"/> finds in the collected list, found in the same walk
    /// (grids are laid out alike) without building the list.
    /// </summary>
    public static Graphic Raycast(Canvas canvas, Vector2 canvasPoint)
    {
        var probe = new Probe(canvasPoint);
        Walk(canvas, ref probe);
        return probe.hit;
    }

    // What a walk does with each element: lists it, or hit-tests it (the last element in drawing order hit wins).
    struct Probe
    {
        public readonly List<UiNode> into;
        public readonly bool testing;
        public readonly Vector2 point;
        public Graphic hit;

        public Probe(List<UiNode> into) { this.into = into; testing = false; point = default; hit = null; }
        public Probe(Vector2 point) { into = null; testing = true; this.point = point; hit = null; }
    }

    static void Walk(Canvas canvas, ref Probe probe)
    {
        if (canvas == null || !canvas.isActiveAndEnabled) return;
        var rt = canvas.rectTransform;
        Visit(canvas.gameObject, rt, canvas.rootRect, canvas.rootMatrix, 1f, true, false, 0, ref probe);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Visit(GameObject go, RectTransform rt, Rect rect, Matrix3x2 toCanvas, float alpha, bool blocks, bool greyed, int depth, ref Probe probe)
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
            // Plain null tests: what is kept here is live, so the engine's == (which also calls destroyed objects null) is not needed.
            if (g is null && c is CanvasGroup cg) g = cg;
            else if (b is null && c is Button cb) b = cb;
            else if (grid is null && c is LayoutGrid cl) grid = cl;
        }
        if (g is not null && g.isActiveAndEnabled)
        {
            alpha *= Mathf.Clamp01(g.alpha);
            blocks &= g.blocksRaycasts;
        }
        if (b is not null && b.isActiveAndEnabled && b.greyWhenDisabled && !b.IsInteractable()) greyed = true;
        if (probe.testing)
        {
            if (blocks && Hits(go, rect, toCanvas, probe.point) is Graphic hit) probe.hit = hit;
        }
        else probe.into.Add(new UiNode(go, rt, rect, toCanvas, alpha, blocks, greyed, depth));

        if (grid is not null && grid.isActiveAndEnabled) grid.Apply(rect);

        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var cgo = child.gameObject;
            if (!cgo.activeSelf) continue;
            var crt = RectOf(cgo) ?? RectTransform.Of(child);
            crt.Layout(rect, out var cr, out var local);
            Visit(cgo, crt, cr, local * toCanvas, alpha, blocks, greyed, depth + 1, ref probe);
        }
    }

    /// <summary>The topmost graphic under a canvas point that catches rays, or null.</summary>
    public static Graphic Raycast(List<UiNode> nodes, Vector2 canvasPoint)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.blocksRaycasts) continue;
            if (Hits(n.gameObject, n.rect, n.toCanvas, canvasPoint) is Graphic hit) return hit;
        }
        return null;
    }

    // The object's first live RectTransform, as GetComponent finds it, without the generic lookup's cost.
    static RectTransform RectOf(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform rt && !rt.destroyed) return rt;
        return null;
    }

    // The element's first live graphic that catches rays, if the point falls on it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Graphic Hits(GameObject go, Rect rect, Matrix3x2 toCanvas, Vector2 canvasPoint)
    {
        Graphic hit = null;
        var comps = go.components;
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is not Graphic c || c.destroyed || !c.raycastTarget || !c.isActiveAndEnabled) continue;
            hit = c;
            break;
        }
        if (hit is null) return null;
        if (!Matrix3x2.Invert(toCanvas, out var inv)) return null;
        var local = Vector2.Transform(canvasPoint, inv);
        return hit.HitTest(local, rect) ? hit : null;
    }
}
