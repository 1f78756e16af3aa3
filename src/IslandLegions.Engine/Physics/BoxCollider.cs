using System.Numerics;
using IslandLegions.Engine.Internal;

namespace IslandLegions.Engine;

/// <summary>A box in the object's local frame: it turns and scales with its transform.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override Shape ComputeShape(Transform t) =>
        Shape.Box(t.TransformPoint(_center), t.rotation, _size * t.lossyScale * 0.5f);
}
