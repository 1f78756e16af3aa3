using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// A contact that began between a rigid body and another solid collider, as one side sees it. The engine
/// reuses instances: read it during <c>OnCollisionEnter</c>, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider collider { get; internal set; }
    public Vector3 point { get; internal set; }
    /// <summary>Points from the other side towards this one.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>Velocity of this side relative to the other at the contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
}
