using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Render;

/// <summary>
/// Builds the unit-sized low-poly shapes. Sizes follow <see cref="Mesh.extents"/>: the box shapes,
/// sphere, cylinder, cone and torus fit in a unit cube centred on the origin; the capsule is 2 tall and
/// 1 wide; the plane lies flat (facing +Y) and the quad stands in the XY plane facing −Z, both 1 × 1.
/// </summary>
public static class MeshBuilder
{
    /// <summary>Segments of a round shape whose mesh gives none.</summary>
    public const int DefaultSegments = 12;

    public static MeshData Build(Mesh mesh) => Build(mesh.shape, mesh.detail);

    public static MeshData Build(MeshShape shape, float detail)
    {
        var d = new MeshData();
        int seg = detail >= 3f ? (int)detail : DefaultSegments;
        switch (shape)
        {
            case MeshShape.Cube: Box(d, new Vector3(0.5f)); break;
            case MeshShape.Sphere: Sphere(d, 0.5f, seg, Math.Max(3, seg / 2)); break;
            case MeshShape.Capsule: Capsule(d, 0.5f, 0.5f, seg, Math.Max(2, seg / 4)); break;
            case MeshShape.Cylinder: Cylinder(d, 0.5f, 0.5f, 0.5f, seg); break;
            case MeshShape.Cone: Cylinder(d, 0.5f, 0f, 0.5f, seg); break;
            case MeshShape.Plane:
                d.Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f));
                break;
            case MeshShape.Quad:
                d.Quad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0));
                break;
            case MeshShape.RoundedBox: RoundedBox(d, new Vector3(0.5f), Math.Clamp(detail > 0f && detail < 3f ? detail : 0.15f, 0.01f, 0.49f)); break;
            case MeshShape.Torus: Torus(d, 0.35f, 0.15f, seg, Math.Max(3, seg / 2)); break;
            case MeshShape.Wedge: Wedge(d); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape, "no builder for this shape");
        }
        return d;
    }

    /// <summary>A sphere of diameter 1 with <paramref name="segments"/> columns and <paramref name="rows"/> rings from pole to pole.</summary>
    public static MeshData Sphere(int segments, int rows)
    {
        var d = new MeshData();
        Sphere(d, 0.5f, Math.Max(3, segments), Math.Max(2, rows));
        return d;
    }

    /// <summary>A capsule 2 tall and 1 wide with <paramref name="capRows"/> rings in each end cap.</summary>
    public static MeshData Capsule(int segments, int capRows)
    {
        var d = new MeshData();
        Capsule(d, 0.5f, 0.5f, Math.Max(3, segments), Math.Max(1, capRows));
        return d;
    }

    /// <summary>
    /// A flat disc facing +Y (blob shadows), radius 0.5: its polygon fanned from one corner, so it takes two
    /// triangles and a vertex fewer than a fan from the centre and covers the very same pixels.
    /// </summary>
    public static MeshData Disc(int segments)
    {
        var d = new MeshData();
        var first = Ring(0.5f, 0f, 0f);
        for (int i = 1; i + 1 < segments; i++)
        {
            d.Triangle(first, Ring(0.5f, 0f, (i + 1f) / segments), Ring(0.5f, 0f, (float)i / segments));
        }
        return d;
    }

    static Vector3 Ring(float radius, float y, float turn)
    {
        // The last column meets the first exactly, not at cos(2π) ≈ 1.
        if (turn >= 1f) turn -= 1f;
        float a = turn * MathF.Tau;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    static void Box(MeshData d, Vector3 h)
    {
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        d.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));      // +X
        d.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1));  // −X
        d.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));      // +Y
        d.Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1));  // −Y
        d.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));      // +Z
        d.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1));  // −Z
    }

    // Latitude rings from the south pole (row 0) to the north pole (row rows); quads between rings.
    static void Sphere(MeshData d, float r, int seg, int rows)
    {
        Vector3 V(int row, int col)
        {
            float lat = -MathF.PI / 2f + MathF.PI * row / rows;
            float y = MathF.Sin(lat) * r, rr = row == 0 || row == rows ? 0f : MathF.Cos(lat) * r;
            // The poles are one point, not a ring of nearly equal ones, so their corners are shared.
            return Ring(rr, y, (float)col / seg);
        }
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < seg; col++)
                Face(d, V(row, col), V(row + 1, col), V(row + 1, col + 1), V(row, col + 1), row == 0, row == rows - 1);
    }

    /// <summary>A ring band quad (a, b going up one column; c, d the next column), collapsing at the poles.</summary>
    static void Face(MeshData d, Vector3 a, Vector3 b, Vector3 c, Vector3 e, bool southPole, bool northPole)
    {
        // up × (next column) points out of the shape, so a-b-c-e winds outward.
        if (southPole) d.Triangle(a, b, c);
        else if (northPole) d.Triangle(a, b, e);
        else d.Quad(a, b, c, e);
    }

    static void Capsule(MeshData d, float r, float halfBody, int seg, int capRows)
    {
        // Rows: south cap (capRows rings), the body, north cap; shared ring positions keep it closed.
        var rings = new List<(float y, float radius)>();
        for (int i = 0; i <= capRows; i++)
        {
            float lat = -MathF.PI / 2f + MathF.PI / 2f * i / capRows;
            rings.Add((-halfBody + MathF.Sin(lat) * r, i == 0 ? 0f : MathF.Cos(lat) * r));
        }
        for (int i = 0; i <= capRows; i++)
        {
            float lat = MathF.PI / 2f * i / capRows;
            rings.Add((halfBody + MathF.Sin(lat) * r, i == capRows ? 0f : MathF.Cos(lat) * r));
        }
        for (int row = 0; row < rings.Count - 1; row++)
            for (int col = 0; col < seg; col++)
            {
                var (y0, r0) = rings[row];
                var (y1, r1) = rings[row + 1];
                Face(d, Ring(r0, y0, (float)col / seg), Ring(r1, y1, (float)col / seg),
                    Ring(r1, y1, (col + 1f) / seg), Ring(r0, y0, (col + 1f) / seg), r0 < 1e-6f, r1 < 1e-6f);
            }
    }

    static void Cylinder(MeshData d, float bottomRadius, float topRadius, float halfHeight, int seg)
    {
        Vector3 top = new(0, halfHeight, 0), bottom = new(0, -halfHeight, 0);
        for (int i = 0; i < seg; i++)
        {
            float t0 = (float)i / seg, t1 = (i + 1f) / seg;
            Vector3 b0 = Ring(bottomRadius, -halfHeight, t0), b1 = Ring(bottomRadius, -halfHeight, t1);
            Vector3 u0 = Ring(topRadius, halfHeight, t0), u1 = Ring(topRadius, halfHeight, t1);
            Face(d, b0, u0, u1, b1, false, topRadius < 1e-6f);
            d.Triangle(bottom, b0, b1);
            if (topRadius > 1e-6f) d.Triangle(top, u1, u0);
        }
    }

    static void Torus(MeshData d, float major, float minor, int seg, int sides)
    {
        Vector3 V(int i, int j)
        {
            float a = MathF.Tau * (i % seg) / seg, b = MathF.Tau * (j % sides) / sides;
            float rr = major + MathF.Cos(b) * minor;
            return new Vector3(MathF.Cos(a) * rr, MathF.Sin(b) * minor, MathF.Sin(a) * rr);
        }
        for (int i = 0; i < seg; i++)
            for (int j = 0; j < sides; j++)
                d.Quad(V(i, j), V(i, j + 1), V(i + 1, j + 1), V(i + 1, j));
    }

    // A ramp rising towards +Z: full bottom and back (+Z) faces, a slope from the front-bottom edge to the back-top edge.
    static void Wedge(MeshData d)
    {
        Vector3 fl = new(-0.5f, -0.5f, -0.5f), fr = new(0.5f, -0.5f, -0.5f);
        Vector3 bl = new(-0.5f, -0.5f, 0.5f), br = new(0.5f, -0.5f, 0.5f);
        Vector3 tl = new(-0.5f, 0.5f, 0.5f), tr = new(0.5f, 0.5f, 0.5f);
        d.Quad(fl, fr, br, bl);          // bottom
        d.Quad(br, tr, tl, bl);          // back
        d.Quad(fl, tl, tr, fr);          // slope
        d.Triangle(fr, tr, br);          // +X side
        d.Triangle(fl, bl, tl);          // −X side
    }

    // A box with chamfered edges and corners: the six faces inset by r, a bevel strip on each edge, a triangle on each corner.
    static void RoundedBox(MeshData d, Vector3 h, float r)
    {
        Vector3 inner = h - new Vector3(r);
        // Point on the surface: corner signs s, pushed out along the axes listed in "out".
        Vector3 P(Vector3 s, bool ox, bool oy, bool oz) => new(
            s.X * (inner.X + (ox ? r : 0f)), s.Y * (inner.Y + (oy ? r : 0f)), s.Z * (inner.Z + (oz ? r : 0f)));

        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var s = new Vector3(sx, sy, sz);
                    Vector3 a = P(s, true, false, false), b = P(s, false, true, false), c = P(s, false, false, true);
                    if (sx * sy * sz > 0) d.Triangle(a, b, c); else d.Triangle(a, c, b);
                }
        // Faces.
        Span<Vector3> q = stackalloc Vector3[4];
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int k = 0;
                foreach (var (u, v) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                {
                    var s = Axes(axis, sign, u, v);
                    q[k++] = P(s, axis == 0, axis == 1, axis == 2);
                }
                AddOutward(d, q[0], q[1], q[2], q[3], Vector3.Zero);
            }
        // Edges: along each axis, four edges; each bevel joins the two faces meeting there.
        for (int axis = 0; axis < 3; axis++)
        {
            int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
            for (int s1 = -1; s1 <= 1; s1 += 2)
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    Vector3 S(int along) { var v = Vector3.Zero; Set(ref v, axis, along); Set(ref v, a1, s1); Set(ref v, a2, s2); return v; }
                    Vector3 lo = S(-1), hi = S(1);
                    Vector3 p0 = P(lo, a1 == 0, a1 == 1, a1 == 2), p1 = P(hi, a1 == 0, a1 == 1, a1 == 2);
                    Vector3 p2 = P(hi, a2 == 0, a2 == 1, a2 == 2), p3 = P(lo, a2 == 0, a2 == 1, a2 == 2);
                    AddOutward(d, p0, p1, p2, p3, Vector3.Zero);
                }
        }
    }

    static Vector3 Axes(int axis, int sign, int u, int v)
    {
        var s = Vector3.Zero;
        Set(ref s, axis, sign);
        Set(ref s, (axis + 1) % 3, u);
        Set(ref s, (axis + 2) % 3, v);
        return s;
    }

    static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
    }

    /// <summary>A planar convex quad wound so that its normal points away from <paramref name="inside"/>.</summary>
    static void AddOutward(MeshData d, Vector3 a, Vector3 b, Vector3 c, Vector3 e, Vector3 inside)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c + e) / 4f - inside) >= 0f) d.Quad(a, b, c, e);
        else d.Quad(e, c, b, a);
    }
}
