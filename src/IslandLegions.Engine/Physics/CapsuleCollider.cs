/*
 * Setters only mark the shape dirty; ComputeShape later turns the local settings into a
 * world-space segment between the cap centres, plus a radius.
 */
using System.Numerics;
using IslandLegions.Engine.Internal;

namespace IslandLegions.Engine;

/// <summary>A capsule standing along the object's local up axis; <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;

    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    internal override Shape ComputeShape(Transform t)
    {
        Vector3 s = t.lossyScale;
        float r = MathF.Abs(_radius) * MaxAbs(s.X, s.Z);
        // Half the distance between cap centres: height 2 and radius 0.5 at unit scale give 0.5. A
        // capsule shorter than its two caps clamps to 0 and becomes a sphere.
        float half = MathF.Max(0f, MathF.Abs(_height) * MathF.Abs(s.Y) * 0.5f - r);
        Vector3 c = t.TransformPoint(_center);
        Vector3 up = t.up * half;
        return Shape.Capsule(c - up, c + up, r);
    }
}
