using System.Numerics;
using IslandLegions.Engine.Internal;

namespace IslandLegions.Engine;

/// <summary>
/// A capsule moved by code. <see cref="Move"/> slides it along solid colliders and other controllers,
/// raises <c>OnControllerColliderHit</c> on its object's behaviours for each solid collider touched, and
/// reports the triggers it passes through. The capsule stays upright whatever the transform's rotation.
/// </summary>
public sealed class CharacterController : Collider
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

    /// <summary>Full height, caps included.</summary>
    public float height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    /// <summary>Steepest surface, in degrees, the capsule walks up (and stands on as ground).</summary>
    public float slopeLimit = 45f;
    // The cosine of the slope limit, worked out again only when the limit changes (moves read it each time).
    float _cosFor = float.NaN, _cos;

    internal float CosSlopeLimit()
    {
        float limit = slopeLimit;
        if (limit != _cosFor) { _cos = MathF.Cos(limit * (MathF.PI / 180f)); _cosFor = limit; }
        return _cos;
    }
    /// <summary>Ledges up to this height above the capsule's bottom are climbed whatever their slope.</summary>
    public float stepOffset = 0.3f;
    /// <summary>Walkable ground up to this far below the capsule still counts as grounded after a downward move.</summary>
    public float skinWidth = 0.08f;
    /// <summary>Moves shorter than this are ignored.</summary>
    public float minMoveDistance;
    /// <summary>Other controllers and bodies are stopped by this capsule.</summary>
    public bool detectCollisions
    {
        get => !passThrough;
        set
        {
            if (passThrough == !value) return;
            passThrough = !value;
            PhysicsWorld.grid.Touch(this);
        }
    }

    /// <summary>The last move ended on (or within <see cref="skinWidth"/> of) walkable ground.</summary>
    public bool isGrounded { get; internal set; }
    /// <summary>Distance actually covered by the last move, per second of <see cref="Time.deltaTime"/>.</summary>
    public Vector3 velocity { get; internal set; }
    public CollisionFlags collisionFlags { get; internal set; }

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what is in the way.</summary>
    public CollisionFlags Move(Vector3 motion) => CharacterMotor.Move(this, motion);

    /// <summary>
    /// Moves by <paramref name="motion"/> like <see cref="Move"/>, then calls <paramref name="moved"/>. Asked during
    /// FixedUpdate, the move waits until every behaviour's FixedUpdate has run and is resolved with all the
    /// others asked in that step, against where everything stood when the step began: capsules moving in the
    /// same step push each other apart by halves. Asked elsewhere, it moves at once.
    /// </summary>
    public void QueueMove(Vector3 motion, Action moved = null)
    {
        if (CrowdSolver.Queue(this, motion, moved)) return;
        Move(motion);
        moved?.Invoke();
    }

    /// <summary>
    /// The capsule, and the colliders it carries, take up a turn of the object now, as a move queued next does
    /// when it is asked for (a change that would move them in the grid is left to that). It touches those
    /// colliders alone, so a unit's own ParallelFixedUpdate may call it once it has turned, sparing its queued
    /// move the work on the main thread.
    /// </summary>
    public void SyncTurn()
    {
        PhysicsWorld.SyncInPlace(this);
        for (int i = 0; i < riders.Count; i++) PhysicsWorld.SyncInPlace(riders[i]);
    }

    internal CrowdSolver.Job job;
    /// <summary>The last standing move, kept when it left the capsule where it was (see <see cref="CrowdSolver"/>).</summary>
    internal RestingMove rest;
    internal ControllerColliderHit hit = new();
    /// <summary>Registered colliders on this object's tree (a recruit trigger, say), moved along with it.</summary>
    internal List<Collider> riders = new();

    internal override Shape ComputeShape(Transform t)
    {
        Vector3 s = t.lossyScale;
        float r = MathF.Abs(_radius) * MaxAbs(s.X, s.Z);
        float h = MathF.Max(MathF.Abs(_height) * MathF.Abs(s.Y), 2f * r);
        Vector3 c = t.position + _center * s;
        var half = new Vector3(0, h * 0.5f - r, 0);
        return Shape.Capsule(c - half, c + half, r);
    }

    internal override void OnClonedCollider()
    {
        hit = new ControllerColliderHit();
        job = null;
        rest = null;
        riders = new List<Collider>();
        isGrounded = false;
        velocity = Vector3.Zero;
        collisionFlags = CollisionFlags.None;
    }
}
