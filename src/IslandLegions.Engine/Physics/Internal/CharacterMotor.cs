using System.Numerics;

namespace IslandLegions.Engine.Internal;

/// <summary>
/// Collide-and-slide for character controllers: the move is cut into steps no longer than half the radius;
/// after each step the capsule is pushed out of whatever solid it entered, and the rest of the move loses
/// its part into that surface, so the capsule slides along walls and settles on ground.
/// </summary>
internal static class CharacterMotor
{
    const int MaxSteps = 16;
    const int MaxIterations = 4;
    const float Separation = 1e-4f;

    struct Contact
    {
        public Collider collider;
        public Vector3 point, normal;
    }

    // A stack, so a handler that moves another controller does not overwrite this move's contacts.
    static Contact[] _contacts = new Contact[64];
    static int _top;

    static int _depth;

    public static CollisionFlags Move(CharacterController cc, Vector3 motion)
    {
        if (!cc.registered) return CollisionFlags.None;
        if (!GameLoop.timePhases || _depth > 0) return MoveUntimed(cc, motion);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _depth++;
        try { return MoveUntimed(cc, motion); }
        finally
        {
            _depth--;
            GameLoop.phaseTicks[GameLoop.ControllerMovesSlot] += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        }
    }

    static CollisionFlags MoveUntimed(CharacterController cc, Vector3 motion)
    {
        PhysicsWorld.SyncIfStale();
        PhysicsWorld.Sync(cc);
        cc.layer = cc.gameObject.layer;

        float length = motion.Length();
        // Outside the frame loop (tools, tests) a move counts as one fixed step.
        float dt = Time.deltaTime > 0f ? Time.deltaTime : Time.fixedDeltaTime;
        if (length < cc.minMoveDistance)
        {
            cc.velocity = Vector3.Zero;
            return cc.collisionFlags;
        }

        Vector3 start = cc.tr.position;
        Shape from = cc.shape;
        var cands = PhysicsWorld.Rent();
        var triggers = PhysicsWorld.Rent();
        var solids = PhysicsWorld.Rent();
        // The swept capsule, a hair wider, and down by the ground probe's reach.
        var margin = new Vector3(0.02f, 0.02f + cc.skinWidth, 0.02f);
        Vector3 lo = Vector3.Min(from.min, from.min + motion) - margin;
        Vector3 hi = Vector3.Max(from.max, from.max + motion) + margin;
        PhysicsWorld.grid.Gather(lo, hi, cands, triggers);
        // Of the gathered solids, those within a radius of the swept box (pushes can carry the capsule a little past it).
        Vector3 near = new(from.radius);
        Vector3 slo = lo - near, shi = hi + near;
        for (int i = 0; i < cands.Count; i++)
        {
            var c = cands[i];
            if (!PhysicsWorld.Blocks(cc, c)) continue;
            // Shapes are as of this step's sync; controllers that moved since updated their own.
            ref readonly var cs = ref c.shape;
            if (cs.min.X > shi.X || cs.max.X < slo.X || cs.min.Z > shi.Z || cs.max.Z < slo.Z || cs.min.Y > shi.Y || cs.max.Y < slo.Y) continue;
            solids.Add(c);
        }

        float cosSlope = MathF.Cos(cc.slopeLimit * (MathF.PI / 180f));
        int steps = Math.Clamp((int)MathF.Ceiling(length / MathF.Max(from.radius * 0.5f, 1e-3f)), 1, MaxSteps);
        Vector3 step = motion / steps;
        Vector3 offset = Vector3.Zero;
        var flags = CollisionFlags.None;
        int first = _top;

        for (int k = 0; k < steps; k++)
        {
            offset += step;
            for (int iter = 0; iter < MaxIterations; iter++)
            {
                bool pushed = false;
                var s = from.Translated(offset);
                for (int i = 0; i < solids.Count; i++)
                {
                    var c = solids[i];
                    if (!Geometry.Penetration(s, c.shape, out var n, out float depth, out var p)) continue;
                    float foot = s.a.Y - s.radius;
                    if (n.Y > 0f && n.Y < cosSlope && c.shape.max.Y > foot + cc.stepOffset)
                    {
                        // Too steep, and too tall to step onto: a wall, whatever its tilt.
                        var flat = new Vector3(n.X, 0, n.Z);
                        float fl = flat.Length();
                        if (fl > 1e-4f) { n = flat / fl; depth /= fl; }
                    }
                    Vector3 push = n * (depth + Separation);
                    offset += push;
                    flags |= Classify(n, p, s);
                    s.Translate(push);
                    float into = Vector3.Dot(step, n);
                    if (into < 0f) step -= n * into;
                    Record(c, p, n, first);
                    pushed = true;
                }
                if (!pushed) break;
            }
        }

        if ((flags & CollisionFlags.Below) == 0 && motion.Y <= 0f && cc.skinWidth > 0f)
        {
            var probe = from.Translated(offset - new Vector3(0, cc.skinWidth, 0));
            for (int i = 0; i < solids.Count; i++)
                if (Geometry.Penetration(probe, solids[i].shape, out var n, out _, out _) && n.Y >= cosSlope)
                {
                    flags |= CollisionFlags.Below;
                    break;
                }
        }

        if (offset != Vector3.Zero)
        {
            // The capsule and the colliders it carries only moved: their shapes are translated, not rebuilt.
            var riders = cc.riders;
            for (int i = 0; i < riders.Count; i++) riders[i].fresh = riders[i].registered && riders[i].syncedVersion == riders[i].tr.version;
            cc.tr.position = start + offset;
            PhysicsWorld.Translate(cc, offset);
            for (int i = 0; i < riders.Count; i++)
                if (riders[i].fresh) PhysicsWorld.Translate(riders[i], offset);
        }
        cc.velocity = dt > 0f ? offset / dt : Vector3.Zero;
        cc.collisionFlags = flags;
        cc.isGrounded = (flags & CollisionFlags.Below) != 0;

        // Contacts are reported after the move, so handlers see the capsule where it ended.
        Vector3 dir = length > 0f ? motion / length : Vector3.Zero;
        var hit = cc.hit;
        int end = _top;
        for (int i = first; i < end; i++)
        {
            if (!cc.registered) break;
            var c = _contacts[i];
            if (!PhysicsWorld.EventsAllowed(cc, c.collider)) continue;
            hit.controller = cc;
            hit.collider = c.collider;
            hit.point = c.point;
            hit.normal = c.normal;
            hit.moveDirection = dir;
            hit.moveLength = length;
            ContactDispatch.DeliverControllerHit(cc.gameObject, hit);
        }
        for (int i = first; i < end; i++) _contacts[i].collider = null;
        _top = first;

        if (cc.registered)
        {
            int samples = Math.Clamp((int)MathF.Ceiling(offset.Length() / MathF.Max(from.radius, 1e-3f)), 1, MaxSteps);
            TriggerContacts.Refresh(cc, cands, triggers, offset, samples);
            // Colliders carried by the controller moved with it: check them now, with the same candidates.
            var riders = cc.riders;
            for (int i = 0; i < riders.Count && cc.registered; i++)
            {
                var r = riders[i];
                if (!r.registered) continue;
                PhysicsWorld.Sync(r);
                if (r.poseStamp != r.contactStamp) TriggerContacts.Refresh(r, cands, triggers);
            }
        }
        PhysicsWorld.Return(solids);
        PhysicsWorld.Return(triggers);
        PhysicsWorld.Return(cands);
        return flags;
    }

    static CollisionFlags Classify(Vector3 n, Vector3 p, in Shape s)
    {
        if (n.Y > 0.1f && p.Y <= s.a.Y + 1e-4f) return CollisionFlags.Below;
        if (n.Y < -0.1f && p.Y >= s.b.Y - 1e-4f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    static void Record(Collider c, Vector3 p, Vector3 n, int first)
    {
        for (int i = first; i < _top; i++)
            if (ReferenceEquals(_contacts[i].collider, c)) return;
        if (_top == _contacts.Length) Array.Resize(ref _contacts, _top * 2);
        _contacts[_top++] = new Contact { collider = c, point = p, normal = n };
    }

    internal static void Reset()
    {
        Array.Clear(_contacts);
        _top = 0;
        _depth = 0;
    }
}
