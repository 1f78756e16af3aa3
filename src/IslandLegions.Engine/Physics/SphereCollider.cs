using System.Numerics;
using IslandLegions.Engine.Internal;

namespace IslandLegions.Engine;

/// <summary>A sphere; its radius grows with the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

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

    internal override Shape ComputeShape(Transform t)
    {
        Vector3 c = t.TransformPoint(_center);
        return Shape.Capsule(c, c, MathF.Abs(_radius) * MaxAbs(t.lossyScale));
    }
}
