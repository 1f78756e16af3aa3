using System.Numerics;
using IslandLegions.Engine.Internal;

namespace IslandLegions.Engine;

/// <summary>
/// A body the physics step moves: gravity, drag and forces change its velocity, and its solid colliders
/// (on its object and its children) stop or bounce off solid colliders they run into. A kinematic body
/// is moved only by code; its colliders still block others and report triggers.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public float mass = 1f;
    /// <summary>Share of the velocity lost per second (0 = none).</summary>
    public float drag;
    public bool useGravity = true;
    public bool isKinematic;
    /// <summary>0 stops dead against a surface, 1 bounces back at full speed.</summary>
    public float bounciness;
    public Vector3 velocity;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>Adds a push. Force and Acceleration act over the next step; Impulse and VelocityChange at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float m = mass > 1e-6f ? mass : 1e-6f;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / m; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / m; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>Teleports the body; triggers it lands in are reported at the next step.</summary>
    public void MovePosition(Vector3 target) => transform.position = target;

    // ---- engine bookkeeping ----

    internal Vector3 pendingAcceleration;
    internal bool registered;
    /// <summary>Pairs (own collider, other) in contact at the end of the last step.</summary>
    internal List<(Collider own, Collider other)> touching = new();
    internal List<(Collider own, Collider other)> touchingNow = new();
    /// <summary>Registered colliders that move with this body.</summary>
    internal List<Collider> attached = new();

    protected override void OnEnable() => PhysicsWorld.RegisterBody(this);

    protected override void OnDisable() => PhysicsWorld.UnregisterBody(this);

    protected internal override void OnCloned(Component original)
    {
        registered = false;
        pendingAcceleration = Vector3.Zero;
        touching = new();
        touchingNow = new();
        attached = new();
    }
}
