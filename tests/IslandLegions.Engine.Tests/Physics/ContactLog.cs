/*
 * Records the contacts its object hears as text in events, in order of arrival, and passes enters,
 * hits and collisions on to optional callbacks. Tests read the list or use Count, and set a
 * callback to act in the middle of a contact.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.PhysicsTests;

/// <summary>Writes down every contact its object hears, as "enter:Name", "exit:Name", "hit:Name", "collide:Name".</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> events = new();
    public readonly List<ControllerColliderHit> hits = new();
    public Action<Collider> onEnter;
    public Action<ControllerColliderHit> onHit;
    public Action<Collision> onCollision;
    public Vector3 lastHitNormal, lastHitDirection, lastCollisionNormal;

    protected internal override void OnTriggerEnter(Collider other)
    {
        events.Add("enter:" + other.name);
        onEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => events.Add("exit:" + other.name);

    protected internal override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        events.Add("hit:" + hit.gameObject.name);
        lastHitNormal = hit.normal;
        lastHitDirection = hit.moveDirection;
        // Called last, so a callback already finds this hit in events and in the last-hit fields.
        onHit?.Invoke(hit);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        events.Add("collide:" + collision.gameObject.name);
        lastCollisionNormal = collision.normal;
        onCollision?.Invoke(collision);
    }

    /// <summary>
    /// Compares whole strings: "hit:U" does not count "hit:U1".
    /// </summary>
    public int Count(string e) => events.Count(x => x == e);
}
