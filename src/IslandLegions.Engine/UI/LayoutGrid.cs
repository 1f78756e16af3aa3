/*
 * Lays out a transform's active children as a grid by overwriting their anchors, pivot, size and
 * position. Apply counts the active children, gets a column count from ColumnsFor, derives the
 * block's size and start corner, then walks the children again in sibling order to place them.
 * Both passes must skip the same inactive children, or the rows and the alignment would not match
 * the cells.
 */
using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>
/// Places the active children in rows of fixed-size cells, left to right and top to bottom, with the
/// block aligned inside the element (by default centred at the top). No scrolling: what does not fit
/// runs past the bottom. Columns of 0 fit as many as the width allows.
/// </summary>
public sealed class LayoutGrid : Behaviour
{
    Vector2 _cellSize = new(240f, 240f);
    public Vector2 cellSize { get => _cellSize; set => UiChanges.Set(ref _cellSize, value); }
    Vector2 _spacing = new(24f, 24f);
    public Vector2 spacing { get => _spacing; set => UiChanges.Set(ref _spacing, value); }
    int _columns = 3;
    public int columns { get => _columns; set => UiChanges.Set(ref _columns, value); }
    float _paddingLeft, _paddingRight, _paddingTop, _paddingBottom;
    public float paddingLeft { get => _paddingLeft; set => UiChanges.Set(ref _paddingLeft, value); }
    public float paddingRight { get => _paddingRight; set => UiChanges.Set(ref _paddingRight, value); }
    public float paddingTop { get => _paddingTop; set => UiChanges.Set(ref _paddingTop, value); }
    public float paddingBottom { get => _paddingBottom; set => UiChanges.Set(ref _paddingBottom, value); }
    TextAnchor _childAlignment = TextAnchor.UpperCenter;
    public TextAnchor childAlignment { get => _childAlignment; set => UiChanges.Set(ref _childAlignment, value); }

    public RectTransform rectTransform => RectTransform.Of(transform);

    public int ColumnsFor(float width)
    {
        if (columns > 0) return columns;
        float inner = width - paddingLeft - paddingRight;
        // N cells need only N - 1 gaps, so one spacing is added to the width before dividing. With
        // 240 cells, 24 spacing and 1000 inside, 1024 / 264 gives 3. A width too small for one
        // cell still gives 1.
        return Math.Max(1, (int)MathF.Floor((inner + spacing.X) / (cellSize.X + spacing.X)));
    }

    /// <summary>Positions the children now, for the element's current rectangle.</summary>
    public void Apply() => Apply(rectTransform.rect);

    internal void Apply(Rect rect)
    {
        var t = transform;
        int count = 0;
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).gameObject.activeSelf) count++;
        if (count == 0) return;
        // Capped at the child count so a short single row is aligned by its real width; the return
        // above keeps this from being zero.
        int cols = Math.Min(ColumnsFor(rect.width), count);
        int rows = (count + cols - 1) / cols;
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float innerW = rect.width - paddingLeft - paddingRight;
        float innerH = rect.height - paddingTop - paddingBottom;
        // The anchor's value is read as row * 3 + column; each step moves the block by half the
        // free space: 0, half, all.
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float startX = paddingLeft + col * 0.5f * (innerW - blockW);
        float startY = paddingTop + row * 0.5f * (innerH - blockH);

        int n = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var rt = RectTransform.Of(child);
            int cx = n % cols, cy = n / cols;
            n++;
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = cellSize;
            // Children hang from the top left corner with Y up, so the downward distance to the
            // cell's centre is negated.
            var pos = new Vector2(startX + cx * (cellSize.X + spacing.X) + cellSize.X * 0.5f,
                -(startY + cy * (cellSize.Y + spacing.Y) + cellSize.Y * 0.5f));
            if (rt.anchoredPosition != pos) rt.anchoredPosition = pos;
        }
    }
}
