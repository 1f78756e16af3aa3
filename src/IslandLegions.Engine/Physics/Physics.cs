using System.Numerics;
using IslandLegions.Engine.Internal;

namespace IslandLegions.Engine;

/// <summary>
/// The physics world: settings, the layer collision matrix, the fixed step and the queries
/// (ray casts, sphere casts, overlap tests). Deterministic: the same scene and inputs give the same result.
/// </summary>
public static partial class Physics
{
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public static Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or not) and report no triggers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        PhysicsWorld.SetLayerCollision(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return !PhysicsWorld.LayersCollide(layer1, layer2);
    }

    /// <summary>Makes two particular colliders pass through each other (or not).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null) throw new ArgumentNullException(a is null ? nameof(a) : nameof(b));
        PhysicsWorld.SetPairIgnored(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) =>
        a is not null && b is not null && PhysicsWorld.IsPairIgnored(a, b);

    /// <summary>Brings every collider up to date with its transform now (the step and every query do this themselves).</summary>
    public static void SyncTransforms() => PhysicsWorld.SyncAll();

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(name, layer, "A layer is 0 to 31.");
    }

    /// <summary>
    /// One fixed step: rigid bodies move, then every collider that moved (or was teleported, or appeared)
    /// since it was last looked at reports the triggers it entered and left.
    /// </summary>
    internal static void Simulate(float dt)
    {
        _ = PhysicsWorld.CurrentStep;
        PhysicsWorld.SyncAll();
        var bodies = PhysicsWorld.bodies;
        if (bodies.Count > 0)
        {
            int bn = bodies.Count;
            var snapshot = Snapshot(bodies, ref _bodySnapshot);
            for (int i = 0; i < bn; i++) RigidbodySolver.Step(snapshot[i], dt);
            Array.Clear(_bodySnapshot, 0, bn);
        }

        var colliders = PhysicsWorld.colliders;
        int n = colliders.Count;
        var list = Snapshot(colliders, ref _colliderSnapshot);
        // Everything was synced above: until a body moves or a handler runs, nothing needs looking at again.
        long heard = bodies.Count > 0 ? -1 : ContactDispatch.deliveries;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.registered) continue;
            if (heard != ContactDispatch.deliveries) PhysicsWorld.Sync(c);
            if (c.poseStamp != c.contactStamp) TriggerContacts.Refresh(c);
        }
        Array.Clear(_colliderSnapshot, 0, n);
        PhysicsWorld.ReleasePooled();
        PhysicsWorld.EndStep();
    }

    static Rigidbody[] _bodySnapshot = new Rigidbody[16];
    static Collider[] _colliderSnapshot = new Collider[256];

    static T[] Snapshot<T>(List<T> source, ref T[] buffer)
    {
        if (buffer.Length < source.Count) buffer = new T[Math.Max(source.Count, buffer.Length * 2)];
        source.CopyTo(buffer);
        return buffer;
    }

    internal static void Reset()
    {
        PhysicsWorld.Reset();
        TriggerContacts.Reset();
        CharacterMotor.Reset();
        CrowdSolver.Reset();
        RigidbodySolver.Reset();
        Layers.Reset();
        gravity = DefaultGravity;
        queriesHitTriggers = true;
        Array.Clear(_bodySnapshot);
        Array.Clear(_colliderSnapshot);
    }
}
