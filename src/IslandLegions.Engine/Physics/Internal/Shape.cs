using System.Numerics;

namespace IslandLegions.Engine.Internal;

internal enum ShapeKind : byte { Capsule, Box }

/// <summary>
/// A collider in world space. Spheres and capsules are a core segment <c>a</c>–<c>b</c> grown by
/// <c>radius</c> (a sphere has a = b); boxes are a centre, three unit axes and half extents.
/// </summary>
internal struct Shape
{
    public ShapeKind kind;
    public Vector3 a, b;
    public float radius;
    public Vector3 center;
    public Vector3 ax, ay, az;
    public Vector3 half;
    public Vector3 min, max;

    public static Shape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var s = new Shape { kind = ShapeKind.Capsule, a = a, b = b, radius = radius, center = (a + b) * 0.5f };
        s.ComputeBounds();
        return s;
    }

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new Shape
        {
            kind = ShapeKind.Box, center = center, half = Vector3.Abs(half),
            ax = Vector3.Transform(Vector3.UnitX, rotation),
            ay = Vector3.Transform(Vector3.UnitY, rotation),
            az = Vector3.Transform(Vector3.UnitZ, rotation),
        };
        s.ComputeBounds();
        return s;
    }

    public void ComputeBounds()
    {
        if (kind == ShapeKind.Capsule)
        {
            var r = new Vector3(radius);
            min = Vector3.Min(a, b) - r;
            max = Vector3.Max(a, b) + r;
        }
        else
        {
            Vector3 e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
            min = center - e;
            max = center + e;
        }
    }

    /// <summary>Whether the two boxes around the shapes meet, grown by <paramref name="margin"/>.</summary>
    public readonly bool BoundsMeet(in Shape o, float margin = 0f) =>
        min.X <= o.max.X + margin && max.X >= o.min.X - margin &&
        min.Y <= o.max.Y + margin && max.Y >= o.min.Y - margin &&
        min.Z <= o.max.Z + margin && max.Z >= o.min.Z - margin;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public readonly Shape Translated(Vector3 d)
    {
        var s = this;
        s.Translate(d);
        return s;
    }

    /// <summary>Moves this shape by <paramref name="d"/> in place.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Translate(Vector3 d)
    {
        a += d; b += d; center += d; min += d; max += d;
    }

    public readonly Vector3 ToLocal(Vector3 p)
    {
        Vector3 d = p - center;
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    public readonly Vector3 ToWorldDir(Vector3 v) => ax * v.X + ay * v.Y + az * v.Z;

    public readonly Vector3 ToWorld(Vector3 p) => center + ToWorldDir(p);
}
