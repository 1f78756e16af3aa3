using System.Numerics;
using System.Runtime.CompilerServices;

namespace IslandLegions.Render;

/// <summary>
/// A coarse screen of cells, each holding the depth in front of which something opaque surely covers the
/// whole cell. Solid parts cover the cells inside the image of what surely lies inside them (see
/// <see cref="MeshInterior"/>); a part whose bounding box lies behind every cell of its image is hidden
/// and need not be sent. Both sides are conservative, so leaving hidden parts out changes no pixel: in a
/// crowd seen from above and behind, most legs, boots and fists are behind the figures nearer the camera,
/// and software OpenGL pays for every triangle it is sent, hidden or not.
/// </summary>
internal sealed class OcclusionGrid
{
    /// <summary>Pixels across a cell.</summary>
    public const int CellPixels = 2;

    float[] _depth = Array.Empty<float>();
    int _columns, _rows;
    float _width, _height;
    CameraView _view;

    public int columns => _columns;
    public int rows => _rows;

    /// <summary>Empties the grid for a view <paramref name="viewHeight"/> pixels tall.</summary>
    public void Begin(in CameraView view, int viewHeight)
    {
        _view = view;
        _height = viewHeight;
        _width = MathF.Round(viewHeight * view.aspect);
        _columns = Math.Max(1, (int)MathF.Ceiling(_width / CellPixels));
        _rows = Math.Max(1, (int)MathF.Ceiling(_height / CellPixels));
        int n = _columns * _rows;
        if (_depth.Length < n) _depth = new float[n];
        _depth.AsSpan(0, n).Fill(float.PositiveInfinity);
    }

    /// <summary>
    /// The cells a box (see <see cref="Box"/>) may cover, and its nearest depth. Empty when it reaches the near plane or lies off screen, so it is never called
    /// hidden. Only reads the view: safe from several threads.
    /// </summary>
    public CellRect Image(in BoxImage box, out float nearest)
    {
        nearest = float.MaxValue;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            if (!box.Corner(i, 1f, _view.near, _width, _height, out var p, out float d)) return CellRect.Empty;
            nearest = MathF.Min(nearest, d);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        // A pixel either way for the rasteriser's rounding.
        return Clip(new CellRect((int)MathF.Floor((x0 - 1f) / CellPixels), (int)MathF.Floor((y0 - 1f) / CellPixels),
            (int)MathF.Floor((x1 + 1f) / CellPixels), (int)MathF.Floor((y1 + 1f) / CellPixels)));
    }

    /// <summary>
    /// The outline on screen of a box (see <see cref="Box"/>) shrunk to <paramref name="share"/> of its size
    /// about its centre (so that it lies inside a solid part), and the depth in front of which it covers what
    /// is inside the outline. False when it reaches the near plane.
    /// </summary>
    public bool BoxCover(in BoxImage box, float share, ref Outline outline, out float depth)
    {
        Corners corners = default;
        depth = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            if (!box.Corner(i, share, _view.near, _width, _height, out corners[i], out float d)) return false;
            depth = MathF.Max(depth, d);
        }
        outline.Hull(corners);
        return outline.count >= 3;
    }

    /// <summary>The box <paramref name="extents"/> (unit size) under <paramref name="world"/>, ready to project.</summary>
    public BoxImage Box(in Matrix4x4 world, Vector3 extents) => new(_view, world, extents);

    /// <summary>A box's centre and axes in clip space and in depth: its corners follow by sums, as the projection is linear before the divide.</summary>
    internal readonly struct BoxImage
    {
        readonly Vector4 _c, _x, _y, _z;
        readonly float _dc, _dx, _dy, _dz;

        public BoxImage(in CameraView view, in Matrix4x4 world, Vector3 e)
        {
            var ax = new Vector3(world.M11, world.M12, world.M13) * e.X;
            var ay = new Vector3(world.M21, world.M22, world.M23) * e.Y;
            var az = new Vector3(world.M31, world.M32, world.M33) * e.Z;
            var c = world.Translation;
            _c = Vector4.Transform(new Vector4(c, 1f), view.viewProjection);
            _x = Vector4.Transform(new Vector4(ax, 0f), view.viewProjection);
            _y = Vector4.Transform(new Vector4(ay, 0f), view.viewProjection);
            _z = Vector4.Transform(new Vector4(az, 0f), view.viewProjection);
            _dc = view.Depth(c);
            _dx = Vector3.Dot(ax, view.forward);
            _dy = Vector3.Dot(ay, view.forward);
            _dz = Vector3.Dot(az, view.forward);
        }

        /// <summary>Corner <paramref name="i"/> (bits: +x, +y, +z) of the box scaled by <paramref name="share"/> about its centre, on screen.</summary>
        public bool Corner(int i, float share, float near, float width, float height, out Vector2 screen, out float depth)
        {
            float sx = (i & 1) != 0 ? share : -share, sy = (i & 2) != 0 ? share : -share, sz = (i & 4) != 0 ? share : -share;
            depth = _dc + sx * _dx + sy * _dy + sz * _dz;
            var clip = _c + sx * _x + sy * _y + sz * _z;
            if (depth <= near || clip.W <= 1e-6f) { screen = default; return false; }
            screen = new Vector2((clip.X / clip.W + 1f) * 0.5f * width, (1f - clip.Y / clip.W) * 0.5f * height);
            return true;
        }
    }

    /// <summary>The same for a ball inside a solid part: its image holds the disc of its radius at its centre's depth.</summary>
    public bool BallCover(Vector3 centre, float radius, out Vector2 disc, out float discRadius, out float depth)
    {
        depth = _view.Depth(centre);
        discRadius = 0f;
        disc = default;
        if (depth - radius <= _view.near || !ViewMath.WorldToScreen(centre, _view.viewProjection, _width, _height, out disc)) return false;
        // Shrunk for where the sphere's image sits off its centre's image, away from the axis.
        discRadius = radius * _view.PixelsPerUnit(depth, (int)_height) * 0.95f - 0.5f;
        return discRadius >= CellPixels;
    }

    /// <summary>Marks the cells wholly inside the convex outline as covered at <paramref name="depth"/>. One thread at a time.</summary>
    public void Occlude(in Outline outline, float depth)
    {
        if (outline.count < 3) return;
        int r0 = Math.Max(0, (int)MathF.Ceiling(outline.top / CellPixels)), r1 = Math.Min(_rows - 1, (int)MathF.Floor(outline.bottom / CellPixels) - 1);
        if (r1 < r0) return;
        // A convex outline's span over a band of rows is the overlap of its spans at the band's edges.
        bool hit = outline.Span(r0 * CellPixels, out float l0, out float h0);
        for (int r = r0; r <= r1; r++)
        {
            bool next = outline.Span((r + 1) * CellPixels, out float l1, out float h1);
            if (hit && next) Fill(r, MathF.Max(l0, l1), MathF.Min(h0, h1), depth);
            hit = next;
            l0 = l1;
            h0 = h1;
        }
    }

    /// <summary>The same for a disc, from its centre and radius in pixels.</summary>
    public void Occlude(Vector2 centre, float radius, float depth)
    {
        int r0 = Math.Max(0, (int)MathF.Ceiling((centre.Y - radius) / CellPixels));
        int r1 = Math.Min(_rows - 1, (int)MathF.Floor((centre.Y + radius) / CellPixels) - 1);
        float rr = radius * radius;
        for (int r = r0; r <= r1; r++)
        {
            // The band's edge farther from the centre is where the disc is narrowest.
            float dy = MathF.Max(MathF.Abs(r * CellPixels - centre.Y), MathF.Abs((r + 1) * CellPixels - centre.Y));
            if (dy >= radius) continue;
            float half = MathF.Sqrt(rr - dy * dy);
            Fill(r, centre.X - half, centre.X + half, depth);
        }
    }

    void Fill(int row, float from, float to, float depth)
    {
        int c0 = Math.Max(0, (int)MathF.Ceiling(from / CellPixels));
        int c1 = Math.Min(_columns - 1, (int)MathF.Floor(to / CellPixels) - 1);
        if (c1 < c0) return;
        var cells = _depth.AsSpan(row * _columns + c0, c1 - c0 + 1);
        for (int x = 0; x < cells.Length; x++)
            if (depth < cells[x]) cells[x] = depth;
    }

    /// <summary>Whether every cell is covered by something nearer than <paramref name="nearest"/>. Safe from several threads once the grid is built.</summary>
    public bool Hidden(in CellRect cells, float nearest)
    {
        if (cells.empty) return false;
        for (int y = cells.y0; y <= cells.y1; y++)
        {
            var row = _depth.AsSpan(y * _columns + cells.x0, cells.x1 - cells.x0 + 1);
            for (int x = 0; x < row.Length; x++)
                if (row[x] >= nearest) return false;
        }
        return true;
    }

    CellRect Clip(CellRect c)
    {
        var r = new CellRect(Math.Max(c.x0, 0), Math.Max(c.y0, 0), Math.Min(c.x1, _columns - 1), Math.Min(c.y1, _rows - 1));
        return r.empty ? CellRect.Empty : r;
    }

    [InlineArray(8)]
    internal struct Corners
    {
        Vector2 _first;
    }
}
