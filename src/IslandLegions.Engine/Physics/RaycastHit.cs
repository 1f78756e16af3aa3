using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>What a ray or sphere cast met.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray (or the cast sphere's surface) touched the collider.</summary>
    public Vector3 point;
    /// <summary>The surface normal at <see cref="point"/>.</summary>
    public Vector3 normal;
    /// <summary>Distance along the ray from its origin (for a sphere cast: of the sphere's centre).</summary>
    public float distance;
    public Collider collider;

    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    public readonly Transform transform => collider?.transform;
    public readonly Rigidbody rigidbody => collider?.attachedRigidbody;
    public readonly GameObject gameObject => collider?.gameObject;

    public override readonly string ToString() => $"RaycastHit({collider?.name}, {point}, d={distance})";
}
