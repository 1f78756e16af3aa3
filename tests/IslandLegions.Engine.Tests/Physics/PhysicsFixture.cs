/*
 * Builds the scenes the physics tests share and resets the engine before each one, since xUnit
 * makes a new instance of the class per test. The helpers create an object, place it, add its
 * collider and attach a ContactLog, which Log later reads back. Tests then step the world through
 * GameLoop or push a controller directly with Walk.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.PhysicsTests;

/// <summary>Small scenes for physics tests: ground, walls, triggers and capsule units.</summary>
public abstract class PhysicsFixture
{
    protected const float Dt = 0.02f;

    protected PhysicsFixture()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        SceneManager.CreateEmptyScene("physics");
    }

    /// <summary>
    /// The position is the box's centre and the size is its full extent, so a box 1 m high at y =
    /// -0.5 has its top at y = 0.
    /// </summary>
    protected static BoxCollider Box(string name, Vector3 center, Vector3 size, string tag = GameObject.Untagged, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        go.AddComponent<ContactLog>();
        return box;
    }

    /// <summary>A 40 × 1 × 40 slab whose top is at y = 0.</summary>
    protected static BoxCollider Ground() => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    protected static SphereCollider Sphere(string name, Vector3 center, float radius, string tag = GameObject.Untagged, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        go.transform.position = center;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        go.AddComponent<ContactLog>();
        return s;
    }

    /// <summary>A unit: a 2 m capsule of radius 0.5 whose feet are at the object's position.</summary>
    protected static CharacterController Unit(string name, Vector3 feet, string tag = "Player", int layer = 0)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        // Raises the capsule by half its height, so its bottom sits at the object's position.
        cc.center = new Vector3(0, 1, 0);
        cc.radius = 0.5f;
        cc.height = 2f;
        go.AddComponent<ContactLog>();
        return cc;
    }

    /// <summary>
    /// Fails with the object's name when the log is missing, which is clearer than a null reference
    /// later in an assertion.
    /// </summary>
    protected static ContactLog Log(Component c) => c.GetComponent<ContactLog>() ?? throw new InvalidOperationException($"'{c.name}' has no log.");

    /// <summary>Moves the controller by <paramref name="velocity"/> × step, <paramref name="steps"/> times.</summary>
    protected static void Walk(CharacterController cc, Vector3 velocity, int steps)
    {
        // Moves without running the game loop, so no FixedUpdate happens; a velocity of 4 gives
        // 0.08 m a step.
        for (int i = 0; i < steps; i++) cc.Move(velocity * Dt);
    }
}
