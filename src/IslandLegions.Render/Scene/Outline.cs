using System.Numerics;
using System.Runtime.CompilerServices;

namespace IslandLegions.Render;

/// <summary>A convex outline on screen, the hull of up to eight points, kept as its edges.</summary>
internal struct Outline
{
    public const int Capacity = 8;
    // Each edge as its lowest and highest y, the x at the lowest and the change of x with y.
    Edges _edges;
    public int count;
    public float top, bottom;

    /// <summary>The convex hull of the points (monotone chain); <see cref="count"/> is its corners, under 3 for none.</summary>
    public void Hull(ReadOnlySpan<Vector2> points)
    {
        Span<Vector2> p = stackalloc Vector2[Capacity];
        int n = Math.Min(points.Length, Capacity);
        points[..n].CopyTo(p);
        p = p[..n];
        // Insertion sort by x, then y: eight points at most.
        for (int i = 1; i < n; i++)
        {
            var v = p[i];
            int j = i - 1;
            for (; j >= 0 && (p[j].X > v.X || p[j].X == v.X && p[j].Y > v.Y); j--) p[j + 1] = p[j];
            p[j + 1] = v;
        }
        Span<Vector2> hull = stackalloc Vector2[2 * Capacity + 1];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0f) k--;
            hull[k++] = p[i];
        }
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0f) k--;
            hull[k++] = p[i];
        }
        count = Math.Clamp(k - 1, 0, Capacity);
        top = float.MaxValue;
        bottom = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = hull[i], b = hull[(i + 1) % count];
            top = MathF.Min(top, a.Y);
            bottom = MathF.Max(bottom, a.Y);
            if (a.Y > b.Y) (a, b) = (b, a);
            // A level edge never matches: the edges either side of it give its ends.
            _edges[i] = b.Y > a.Y ? new Vector4(a.Y, b.Y, a.X, (b.X - a.X) / (b.Y - a.Y)) : new Vector4(1f, -1f, 0f, 0f);
        }
    }

    /// <summary>Where the line at <paramref name="y"/> enters and leaves the outline; false when it misses.</summary>
    public readonly bool Span(float y, out float from, out float to)
    {
        from = float.MaxValue;
        to = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            var e = _edges[i];
            if (y < e.X || y > e.Y) continue;
            float x = e.Z + (y - e.X) * e.W;
            from = MathF.Min(from, x);
            to = MathF.Max(to, x);
        }
        return from <= to;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    [InlineArray(Capacity)]
    struct Edges
    {
        Vector4 _first;
    }
}
