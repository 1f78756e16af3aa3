using System.Numerics;

namespace IslandLegions.Engine.Internal;

/// <summary>
/// A standing move (straight down, into ground the capsule rests on) that left the capsule where it was,
/// with what it touched. The same move from the same place, with nothing in reach changed since, has
/// the same result; <see cref="CrowdSolver"/> then hands this one out instead of sliding again.
/// </summary>
internal sealed class RestingMove
{
    public bool valid;
    /// <summary>The grid's change count when the move was worked out.</summary>
    public long stamp, rules;
    public Vector3 a, b, motion;
    public float radius, slopeLimit, stepOffset, skinWidth;
    public int layer;
    public CollisionFlags flags;
    public readonly ContactBuffer contacts = new();

    public bool Matches(CharacterController cc, Vector3 motion) =>
        valid && cc.shape.a == a && cc.shape.b == b && cc.shape.radius == radius && motion == this.motion &&
        cc.slopeLimit == slopeLimit && cc.stepOffset == stepOffset && cc.skinWidth == skinWidth &&
        cc.layer == layer && PhysicsWorld.rulesStamp == rules;

    public void Keep(CharacterController cc, Vector3 motion, long stamp, CollisionFlags flags, ContactBuffer touched)
    {
        valid = true;
        this.stamp = stamp;
        rules = PhysicsWorld.rulesStamp;
        a = cc.shape.a;
        b = cc.shape.b;
        radius = cc.shape.radius;
        this.motion = motion;
        slopeLimit = cc.slopeLimit;
        stepOffset = cc.stepOffset;
        skinWidth = cc.skinWidth;
        layer = cc.layer;
        this.flags = flags;
        contacts.Clear();
        for (int i = 0; i < touched.count; i++)
        {
            ref var t = ref touched.items[i];
            contacts.Add(t.collider, t.point, t.normal);
        }
    }
}
