using System.Numerics;

namespace IslandLegions.Engine.Internal;

/// <summary>Closest points, overlap and penetration between shapes. Pure functions.</summary>
internal static class Geometry
{
    const float Eps = 1e-9f;

    public static float ClosestParam(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Eps) return 0f;
        return Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p) => a + (b - a) * ClosestParam(a, b, p);

    /// <summary>Closest points p on [a,b] and q on [c,d].</summary>
    public static void SegmentSegment(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 p, out Vector3 q)
    {
        Vector3 d1 = b - a, d2 = d - c, r = a - c;
        float aa = d1.LengthSquared(), ee = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (aa < Eps && ee < Eps) { p = a; q = c; return; }
        if (aa < Eps) { s = 0f; t = Math.Clamp(f / ee, 0f, 1f); }
        else
        {
            float cc = Vector3.Dot(d1, r);
            if (ee < Eps) { t = 0f; s = Math.Clamp(-cc / aa, 0f, 1f); }
            else
            {
                float bb = Vector3.Dot(d1, d2), denom = aa * ee - bb * bb;
                s = denom > Eps ? Math.Clamp((bb * f - cc * ee) / denom, 0f, 1f) : 0f;
                t = (bb * s + f) / ee;
                if (t < 0f) { t = 0f; s = Math.Clamp(-cc / aa, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((bb - cc) / aa, 0f, 1f); }
            }
        }
        p = a + d1 * s;
        q = c + d2 * t;
    }

    /// <summary>
    /// Closest points between a segment and a box, both in the box's local frame (box = [-h, h]).
    /// Alternating projections converge in a few rounds for the near-axis-aligned cases we meet.
    /// </summary>
    public static float SegmentBoxLocal(Vector3 a, Vector3 b, Vector3 h, out Vector3 p, out Vector3 q)
    {
        float t = ClosestParam(a, b, Vector3.Zero);
        p = a + (b - a) * t;
        q = Vector3.Clamp(p, -h, h);
        for (int i = 0; i < 6; i++)
        {
            float nt = ClosestParam(a, b, q);
            if (MathF.Abs(nt - t) < 1e-6f) break;
            t = nt;
            p = a + (b - a) * t;
            q = Vector3.Clamp(p, -h, h);
        }
        return Vector3.DistanceSquared(p, q);
    }

    /// <summary>The point of the shape nearest to p (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in Shape s, Vector3 p)
    {
        if (s.kind == ShapeKind.Capsule)
        {
            Vector3 c = ClosestOnSegment(s.a, s.b, p);
            Vector3 d = p - c;
            float len2 = d.LengthSquared();
            if (len2 <= s.radius * s.radius) return p;
            return c + d / MathF.Sqrt(len2) * s.radius;
        }
        Vector3 l = Vector3.Clamp(s.ToLocal(p), -s.half, s.half);
        return s.ToWorld(l);
    }

    /// <summary>
    /// How to push <paramref name="m"/> out of <paramref name="o"/>: unit normal (pointing from o towards m),
    /// depth, and a contact point on o. False when they do not overlap.
    /// </summary>
    public static bool Penetration(in Shape m, in Shape o, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (!m.BoundsMeet(o)) { normal = default; depth = 0; point = default; return false; }
        if (m.kind == ShapeKind.Capsule)
            return o.kind == ShapeKind.Capsule
                ? CapsuleCapsule(m, o, out normal, out depth, out point)
                : CapsuleBox(m, o, out normal, out depth, out point);
        if (o.kind == ShapeKind.Capsule)
        {
            bool hit = CapsuleBox(o, m, out normal, out depth, out point);
            normal = -normal;
            point = ClosestPoint(o, point);
            return hit;
        }
        return BoxBox(m, o, out normal, out depth, out point);
    }

    /// <summary>Whether the shapes overlap (touching does not count); cheaper than <see cref="Penetration"/>.</summary>
    public static bool Overlaps(in Shape m, in Shape o)
    {
        if (!m.BoundsMeet(o)) return false;
        if (m.kind == ShapeKind.Capsule && o.kind == ShapeKind.Capsule)
        {
            float r = m.radius + o.radius;
            if (ApartAcross(m, o, r)) return false;
            SegmentSegment(m.a, m.b, o.a, o.b, out var p, out var q);
            return Vector3.DistanceSquared(p, q) < r * r;
        }
        if (m.kind == ShapeKind.Capsule) return CapsuleMeetsBox(m, o);
        if (o.kind == ShapeKind.Capsule) return CapsuleMeetsBox(o, m);
        return BoxBox(m, o, out _, out _, out _);
    }

    static bool CapsuleMeetsBox(in Shape c, in Shape box) =>
        SegmentBoxLocal(box.ToLocal(c.a), box.ToLocal(c.b), box.half, out _, out _) < c.radius * c.radius;

    /// <summary>
    /// Two upright cores (units' capsules, spheres) whose axes lie at least <paramref name="r"/> apart across
    /// cannot meet: their closest points differ across by exactly that much, and the squared distance,
    /// summed in any order, is no smaller. Decides as the closest points would, without them.
    /// </summary>
    static bool ApartAcross(in Shape m, in Shape o, float r)
    {
        if (m.a.X != m.b.X || m.a.Z != m.b.Z || o.a.X != o.b.X || o.a.Z != o.b.Z) return false;
        float dx = m.a.X - o.a.X, dz = m.a.Z - o.a.Z;
        float across = dx * dx + dz * dz;
        // Anything not finite is left to the full test, which is what decides it.
        return across >= r * r && float.IsFinite(across + m.a.Y + m.b.Y + o.a.Y + o.b.Y);
    }

    static bool CapsuleCapsule(in Shape m, in Shape o, out Vector3 normal, out float depth, out Vector3 point)
    {
        float r = m.radius + o.radius;
        if (ApartAcross(m, o, r)) { normal = default; depth = 0; point = default; return false; }
        SegmentSegment(m.a, m.b, o.a, o.b, out var p, out var q);
        Vector3 d = p - q;
        float len2 = d.LengthSquared();
        if (len2 >= r * r) { normal = default; depth = 0; point = default; return false; }
        float len = MathF.Sqrt(len2);
        if (len > 1e-6f) normal = d / len;
        else
        {
            // Cores cross: push apart across, or up when the centres coincide.
            Vector3 across = m.center - o.center;
            across.Y = 0;
            normal = across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : Vector3.UnitY;
        }
        depth = r - len;
        point = q + normal * o.radius;
        return true;
    }

    static bool CapsuleBox(in Shape m, in Shape o, out Vector3 normal, out float depth, out Vector3 point)
    {
        Vector3 a = o.ToLocal(m.a), b = o.ToLocal(m.b), h = o.half;
        float d2 = SegmentBoxLocal(a, b, h, out var p, out var q);
        float r = m.radius;
        if (d2 >= r * r) { normal = default; depth = 0; point = default; return false; }
        Vector3 ln;
        if (d2 > 1e-12f)
        {
            float len = MathF.Sqrt(d2);
            ln = (p - q) / len;
            depth = r - len;
        }
        else
        {
            // The core is inside: leave through the face that needs the shortest push.
            depth = float.MaxValue;
            ln = Vector3.UnitY;
            for (int axis = 0; axis < 3; axis++)
            {
                float lo = MathF.Min(Get(a, axis), Get(b, axis)), hi = MathF.Max(Get(a, axis), Get(b, axis));
                float e = Get(h, axis);
                float up = e - lo + r, down = hi + e + r;
                if (up < depth) { depth = up; ln = Axis(axis, 1f); }
                if (down < depth) { depth = down; ln = Axis(axis, -1f); }
            }
        }
        normal = o.ToWorldDir(ln);
        point = o.ToWorld(q);
        return true;
    }

    static bool BoxBox(in Shape m, in Shape o, out Vector3 normal, out float depth, out Vector3 point)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = m.ax; axes[1] = m.ay; axes[2] = m.az;
        axes[3] = o.ax; axes[4] = o.ay; axes[5] = o.az;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                Vector3 c = Vector3.Cross(axes[i], axes[3 + j]);
                float l2 = c.LengthSquared();
                if (l2 > 1e-8f) axes[n++] = c / MathF.Sqrt(l2);
            }
        Vector3 between = m.center - o.center;
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            Vector3 l = axes[i];
            float ra = m.half.X * MathF.Abs(Vector3.Dot(m.ax, l)) + m.half.Y * MathF.Abs(Vector3.Dot(m.ay, l)) + m.half.Z * MathF.Abs(Vector3.Dot(m.az, l));
            float rb = o.half.X * MathF.Abs(Vector3.Dot(o.ax, l)) + o.half.Y * MathF.Abs(Vector3.Dot(o.ay, l)) + o.half.Z * MathF.Abs(Vector3.Dot(o.az, l));
            float dist = Vector3.Dot(between, l);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0f) { point = default; depth = 0; normal = default; return false; }
            if (overlap < depth - 1e-6f) { depth = overlap; normal = dist >= 0f ? l : -l; }
        }
        point = ClosestPoint(o, m.center);
        return true;
    }

    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static Vector3 Axis(int i, float sign) => i == 0 ? new Vector3(sign, 0, 0) : i == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);

    /// <summary>True when p lies inside the shape.</summary>
    public static bool Contains(in Shape s, Vector3 p)
    {
        if (s.kind == ShapeKind.Capsule)
            return Vector3.DistanceSquared(ClosestOnSegment(s.a, s.b, p), p) < s.radius * s.radius;
        Vector3 l = s.ToLocal(p);
        return MathF.Abs(l.X) < s.half.X && MathF.Abs(l.Y) < s.half.Y && MathF.Abs(l.Z) < s.half.Z;
    }

    /// <summary>Distance from p to the shape (0 inside).</summary>
    public static float Distance(in Shape s, Vector3 p) => Vector3.Distance(ClosestPoint(s, p), p);
}
