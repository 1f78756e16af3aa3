using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// A solid collider that a character controller touched while it moved. The engine reuses one instance
/// per controller: read it during <c>OnControllerColliderHit</c>, do not keep it.
/// </summary>
public sealed class ControllerColliderHit
{
    public CharacterController controller { get; internal set; }
    public Collider collider { get; internal set; }
    public Vector3 point { get; internal set; }
    /// <summary>Points away from the touched surface, towards the controller.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>Unit direction of the move that made the contact.</summary>
    public Vector3 moveDirection { get; internal set; }
    public float moveLength { get; internal set; }

    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
}
