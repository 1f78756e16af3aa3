using System.Numerics;

namespace IslandLegions.Engine.Internal;

/// <summary>Ray and swept-sphere tests against shapes. A ray that starts inside a shape does not hit it.</summary>
internal static class RayTests
{
    /// <summary>First hit of the ray o + t·d (d unit) with 0 ≤ t ≤ maxT; the normal is the surface's.</summary>
    public static bool Raycast(in Shape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        if (s.kind == ShapeKind.Capsule)
        {
            if (Geometry.Contains(s, o)) { t = 0; normal = default; return false; }
            if (!RayCapsule(o, d, s.a, s.b, s.radius, out t)) { normal = default; return false; }
            if (t > maxT) { normal = default; return false; }
            Vector3 p = o + d * t;
            normal = (p - Geometry.ClosestOnSegment(s.a, s.b, p)).Normalized();
            return true;
        }
        Vector3 lo = s.ToLocal(o);
        Vector3 ld = new(Vector3.Dot(d, s.ax), Vector3.Dot(d, s.ay), Vector3.Dot(d, s.az));
        if (!RayBoxLocal(lo, ld, s.half, out t, out var ln) || t > maxT) { normal = default; return false; }
        normal = s.ToWorldDir(ln);
        return true;
    }

    /// <summary>
    /// First time a sphere of radius r moving along o + t·d touches the shape. Shapes the sphere overlaps at
    /// the start are not reported. Gives the sphere's centre distance, the contact point and the normal.
    /// </summary>
    public static bool SphereCast(in Shape s, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        var start = Shape.Capsule(o, o, r);
        if (Geometry.Overlaps(start, s)) { t = 0; return false; }
        bool hit;
        if (s.kind == ShapeKind.Capsule) hit = RayCapsule(o, d, s.a, s.b, s.radius + r, out t);
        else hit = RayRoundedBox(s, o, d, r, out t);
        if (!hit || t > maxT) return false;
        Vector3 c = o + d * t;
        point = Geometry.ClosestPoint(s, c);
        normal = (c - point).Normalized();
        if (normal == Vector3.Zero) normal = -d;
        return true;
    }

    static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        Vector3 oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = oc.LengthSquared() - r * r;
        float h = b * b - cc;
        t = 0;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        if (t < 0f) { t = 0; return cc <= 0f; }
        return true;
    }

    /// <summary>Ray against the capsule a–b of radius r (the ray starts outside it).</summary>
    static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        float best = float.MaxValue;
        Vector3 ba = b - a, oa = o - a;
        float baba = ba.LengthSquared();
        if (baba > 1e-12f)
        {
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
            float A = baba - bard * bard, B = baba * rdoa - baoa * bard, C = baba * oaoa - baoa * baoa - r * r * baba;
            float h = B * B - A * C;
            if (A > 1e-12f && h >= 0f)
            {
                float tc = (-B - MathF.Sqrt(h)) / A;
                float y = baoa + tc * bard;
                if (tc >= 0f && y > 0f && y < baba) best = tc;
            }
        }
        if (RaySphere(o, d, a, r, out float ta) && ta < best) best = ta;
        if (baba > 1e-12f && RaySphere(o, d, b, r, out float tb) && tb < best) best = tb;
        t = best == float.MaxValue ? 0 : best;
        return best != float.MaxValue;
    }

    /// <summary>Slab test in the box frame; the origin is outside the box.</summary>
    static bool RayBoxLocal(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 normal)
    {
        float tmin = 0f, tmax = float.MaxValue;
        int axis = -1; float sign = 0;
        normal = default; t = 0;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(h, i);
            if (oi <= -hi || oi >= hi) inside = false;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (inside || axis < 0) return false;
        t = tmin;
        normal = i2v(axis, sign);
        return true;
    }

    /// <summary>Ray against the box grown by r: three slab-grown boxes and the twelve edge capsules.</summary>
    static bool RayRoundedBox(in Shape s, Vector3 o, Vector3 d, float r, out float t)
    {
        Vector3 lo = s.ToLocal(o);
        Vector3 ld = new(Vector3.Dot(d, s.ax), Vector3.Dot(d, s.ay), Vector3.Dot(d, s.az));
        Vector3 h = s.half;
        float best = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            Vector3 grown = h + i2v(i, r);
            if (RayBoxLocal(lo, ld, grown, out float tb, out _) && tb < best) best = tb;
        }
        // Edges along each axis: the four corners of the other two.
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            for (int k = 0; k < 4; k++)
            {
                float su = (k & 1) == 0 ? -1 : 1, sv = (k & 2) == 0 ? -1 : 1;
                Vector3 c = i2v(u, su * Get(h, u)) + i2v(v, sv * Get(h, v));
                Vector3 ea = c - i2v(axis, Get(h, axis)), eb = c + i2v(axis, Get(h, axis));
                if (RayCapsule(lo, ld, ea, eb, r, out float te) && te < best) best = te;
            }
        }
        t = best == float.MaxValue ? 0 : best;
        return best != float.MaxValue;
    }

    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static Vector3 i2v(int i, float value) => i == 0 ? new Vector3(value, 0, 0) : i == 1 ? new Vector3(0, value, 0) : new Vector3(0, 0, value);
}
