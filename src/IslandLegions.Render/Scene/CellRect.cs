/*
 * Spans cells by inclusive corners, so equal ends still hold one cell.
 */
namespace IslandLegions.Render;

/// <summary>An inclusive range of <see cref="OcclusionGrid"/> cells.</summary>
internal readonly struct CellRect
{
    /// <summary>
    /// Differs from default, which holds cell (0, 0).
    /// </summary>
    public static readonly CellRect Empty = new(0, 0, -1, -1);
    public readonly int x0, y0, x1, y1;

    public CellRect(int x0, int y0, int x1, int y1)
    {
        this.x0 = x0;
        this.y0 = y0;
        this.x1 = x1;
        this.y1 = y1;
    }

    public bool empty => x1 < x0 || y1 < y0;
}
