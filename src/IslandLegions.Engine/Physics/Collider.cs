using System.Numerics;
using IslandLegions.Engine.Internal;

namespace IslandLegions.Engine;

/// <summary>
/// A shape the physics world knows while the collider is enabled and its object active. A trigger
/// blocks nothing and reports overlaps (<c>OnTriggerEnter</c>/<c>OnTriggerExit</c> on both objects'
/// behaviours); a solid collider blocks character controllers and rigid bodies.
/// </summary>
public abstract class Collider : Behaviour
{
    bool _isTrigger;

    /// <summary>Overlaps are reported instead of blocking.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            PhysicsWorld.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with (on its object or a parent), or null.</summary>
    public Rigidbody attachedRigidbody => registered ? body : gameObject?.GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            var s = CurrentShape();
            return Bounds.FromMinMax(s.min, s.max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var s = CurrentShape();
        return Geometry.ClosestPoint(s, position);
    }

    /// <summary>Casts a ray against this collider only, whatever its layer or trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var s = CurrentShape();
        if (!RayTests.Raycast(s, ray.origin, ray.direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit(ray.origin + ray.direction * t, n, t, this);
        return true;
    }

    // ---- engine bookkeeping (reset on copies) ----

    internal Shape shape;
    internal Transform tr;
    internal int syncedVersion = int.MinValue;
    internal int poseStamp;      // bumped each time the shape changes
    internal int contactStamp = -1; // poseStamp when the trigger contacts were last checked
    // The capsule the contacts were last checked for, and whether that check looked along a sweep.
    internal Vector3 checkedA, checkedB;
    internal float checkedRadius;
    internal bool checkedSwept;
    internal bool registered;
    internal int index = -1;
    internal int disabledStep = -1;
    internal Rigidbody body;
    internal GameObject bodyRoot;    // the object that moves this collider as a unit (controller or body), or null
    internal CharacterController riderOf; // the controller whose object tree carries this collider
    internal Transform cachedParent;
    internal bool inGrid, oversize, gridTrigger;
    internal int cx0, cz0, cx1, cz1, mark, tmark;
    internal bool fresh;
    internal int layer; // the object's layer as of the last sync
    internal bool passThrough; // a controller with detectCollisions off
    internal List<Collider> contacts;
    internal int contactChanges; // counts changes to contacts
    // How far the running batch of controller moves carries this collider, valid while aheadBatch is that batch's number.
    /// <summary>The behaviours of this object that handle its contacts.</summary>
    internal ContactListeners listeners;
    internal Vector3 ahead;
    internal int aheadBatch;
    // The place among the batch's worked moves of the move that carries it (valid with aheadBatch).
    internal int aheadItem;

    /// <summary>Moved by the physics world: a character controller, or part of a rigid body.</summary>
    internal bool isDynamic;

    /// <summary>The world-space shape from the transform and the collider's settings.</summary>
    internal abstract Shape ComputeShape(Transform t);

    /// <summary>Settings changed: the shape is recomputed at the next look.</summary>
    internal void MarkShapeDirty() => syncedVersion = int.MinValue;

    internal Shape CurrentShape()
    {
        if (registered) { PhysicsWorld.Sync(this); return shape; }
        return ComputeShape(transform);
    }

    protected sealed override void OnEnable() => PhysicsWorld.Register(this);

    protected sealed override void OnDisable() => PhysicsWorld.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        shape = default;
        tr = null;
        syncedVersion = int.MinValue;
        poseStamp = 0;
        contactStamp = -1;
        registered = false;
        index = -1;
        disabledStep = -1;
        body = null;
        isDynamic = false;
        bodyRoot = null;
        riderOf = null;
        cachedParent = null;
        inGrid = oversize = false;
        mark = tmark = 0;
        contacts = null;
        aheadBatch = 0;
        listeners = default;
        OnClonedCollider();
    }

    internal virtual void OnClonedCollider() { }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
