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
        Visit(canvas.gameObject, false, false, canvas.rectTransform, canvas.rootRect, canvas.rootMatrix, 1f, true, false, 0, ref probe);
    }

    // Kinds of component the walk looks for, kept on each component (its type decides, so once is enough).
    const byte Seen = 1, IsRect = 2, IsGroup = 4, IsButton = 8, IsGrid = 16, IsGraphic = 32;

    static byte KindOf(Component c)
    {
        byte k = c.uiKind;
        if (k != 0) return k;
        k = Seen;
        if (c is RectTransform) k |= IsRect;
        if (c is CanvasGroup) k |= IsGroup;
        if (c is Button) k |= IsButton;
        if (c is LayoutGrid) k |= IsGrid;
        if (c is Graphic) k |= IsGraphic;
        return c.uiKind = k;
    }

    // A child (<paramref name="child"/>) comes with its parent's rectangle and matrix and lays its own box out
    // in them; the canvas comes with its box, rectangle and matrix. Marks the node visited, and whether a move
    // of it can move a hit or a grid's layout (a ray-catching graphic or a grid in its subtree, or a grid
    // above it); returns the latter.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool Visit(GameObject go, bool child, bool inGrid, RectTransform rt, Rect rect, Matrix3x2 toCanvas, float alpha, bool blocks, bool greyed, int depth, ref Probe probe)
    {
        // The first live box, group, button, grid and ray-catching graphic of the object, found in one pass
        // (every frame, every node). Plain null tests: what is kept here is live, so the engine's == (which
        // also calls destroyed objects null) is not needed.
        RectTransform own = null;
        CanvasGroup g = null;
        Button b = null;
        LayoutGrid grid = null;
        Graphic target = null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            byte k = KindOf(c);
            if ((k & IsRect) != 0) own ??= (RectTransform)c;
            if ((k & IsGroup) != 0) g ??= (CanvasGroup)c;
            else if ((k & IsButton) != 0) b ??= (Button)c;
            else if ((k & IsGrid) != 0) grid ??= (LayoutGrid)c;
            if ((k & IsGraphic) != 0 && target is null)
            {
                var gr = (Graphic)c;
                if (gr.raycastTarget && gr.isActiveAndEnabled) target = gr;
            }
        }
        if (child)
        {
            rt = own ?? RectTransform.Of(go.transform);
            rt.Layout(rect, out rect, out var local);
            toCanvas = local * toCanvas;
        }
        if (g is not null && g.isActiveAndEnabled)
        {
            alpha *= Mathf.Clamp01(g.alpha);
            blocks &= g.blocksRaycasts;
        }
        if (b is not null && b.isActiveAndEnabled && b.greyWhenDisabled && !b.IsInteractable()) greyed = true;
        if (probe.testing)
        {
            if (blocks && target is not null && Hits(target, rect, toCanvas, probe.point)) probe.hit = target;
        }
        else probe.into.Add(new UiNode(go, rt, rect, toCanvas, alpha, blocks, greyed, depth));

        bool lays = grid is not null && grid.isActiveAndEnabled;
        if (lays) grid.Apply(rect);

        var t = go.transform;
        bool placed = inGrid || lays || target is not null;
        for (int i = 0; i < t.childCount; i++)
        {
            var cgo = t.GetChild(i).gameObject;
            if (cgo.activeSelf && Visit(cgo, true, lays, null, rect, toCanvas, alpha, blocks, greyed, depth + 1, ref probe)) placed = true;
        }
        t.uiNode = true;
        t.uiPlaced = placed;
        return placed;
    }

    /// <summary>The topmost graphic under a canvas point that catches rays, or null.</summary>
    public static Graphic Raycast(List<UiNode> nodes, Vector2 canvasPoint)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.blocksRaycasts) continue;
            if (TargetOf(n.gameObject) is Graphic hit && Hits(hit, n.rect, n.toCanvas, canvasPoint)) return hit;
        }
        return null;
    }

    // The element's first live graphic that catches rays.
    static Graphic TargetOf(GameObject go)
    {
        var comps = go.components;
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is Graphic c && !c.destroyed && c.raycastTarget && c.isActiveAndEnabled) return c;
        return null;
    }

    // Whether the point falls on the graphic.
    static bool Hits(Graphic target, Rect rect, Matrix3x2 toCanvas, Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inv)) return false;
        return target.HitTest(Vector2.Transform(canvasPoint, inv), rect);
    }
}
