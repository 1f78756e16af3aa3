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
    public const float Separation = 1e-4f;

    // One buffer per move in progress, so a handler that moves another controller does not overwrite this move's contacts.
    static readonly Stack<ContactBuffer> _buffers = new();

    /// <summary>Moves (or a batch of them) running now; nested ones are not timed again.</summary>
    internal static int depth;

    public static CollisionFlags Move(CharacterController cc, Vector3 motion)
    {
        if (!cc.registered) return CollisionFlags.None;
        // A move queued for this step goes first (while its batch runs, that move gives way to this one).
        if (cc.job != null && !CrowdSolver.running) CrowdSolver.Resolve();
        if (!cc.registered) return CollisionFlags.None;
        if (!GameLoop.timePhases || depth > 0) return MoveUntimed(cc, motion);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        depth++;
        try { return MoveUntimed(cc, motion); }
        finally
        {
            depth--;
            GameLoop.phaseTicks[GameLoop.ControllerMovesSlot] += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        }
    }

    /// <summary>Outside the frame loop (tools, tests) a move counts as one fixed step.</summary>
    public static float StepTime => Time.deltaTime > 0f ? Time.deltaTime : Time.fixedDeltaTime;

    static CollisionFlags MoveUntimed(CharacterController cc, Vector3 motion)
    {
        if (!PhysicsWorld.SyncIfStale())
        {
            PhysicsWorld.Sync(cc);
            cc.layer = cc.gameObject.layer;
        }

        float length = motion.Length();
        if (length < cc.minMoveDistance)
        {
            cc.velocity = Vector3.Zero;
            return cc.collisionFlags;
        }

        Shape from = cc.shape;
        var cands = PhysicsWorld.Rent();
        var triggers = PhysicsWorld.Rent();
        var solids = PhysicsWorld.Rent();
        Region(cc, from, motion, out var lo, out var hi);
        PhysicsWorld.grid.Gather(lo, hi, cands, triggers);
        Near(from, lo, hi, out var slo, out var shi);
        for (int i = 0; i < cands.Count; i++)
        {
            var c = cands[i];
            if (PhysicsWorld.Blocks(cc, c) && Within(c.shape, slo, shi)) solids.Add(c);
        }

        var contacts = _buffers.Count > 0 ? _buffers.Pop() : new ContactBuffer();
        var flags = Slide(cc, from, motion, solids, contacts, out var offset, out _);
        if (WantsProbe(cc, flags, motion) && Probe(cc, from.Translated(offset), solids, null)) flags |= CollisionFlags.Below;

        Apply(cc, offset, flags);
        Deliver(cc, contacts, motion, length);
        contacts.Clear();
        _buffers.Push(contacts);
        RefreshTriggers(cc, cands, triggers, offset, from.radius);
        PhysicsWorld.Return(solids);
        PhysicsWorld.Return(triggers);
        PhysicsWorld.Return(cands);
        return flags;
    }

    /// <summary>The swept capsule, a hair wider, and down by the ground probe's reach.</summary>
    public static void Region(CharacterController cc, in Shape from, Vector3 motion, out Vector3 lo, out Vector3 hi)
    {
        var margin = new Vector3(0.02f, 0.02f + cc.skinWidth, 0.02f);
        lo = Vector3.Min(from.min, from.min + motion) - margin;
        hi = Vector3.Max(from.max, from.max + motion) + margin;
    }

    /// <summary>Solids worth testing lie within a radius of the swept box (pushes can carry the capsule a little past it).</summary>
    public static void Near(in Shape from, Vector3 lo, Vector3 hi, out Vector3 slo, out Vector3 shi)
    {
        Vector3 near = new(from.radius);
        slo = lo - near;
        shi = hi + near;
    }

    public static bool Within(in Shape cs, Vector3 lo, Vector3 hi) =>
        !(cs.min.X > hi.X || cs.max.X < lo.X || cs.min.Z > hi.Z || cs.max.Z < lo.Z || cs.min.Y > hi.Y || cs.max.Y < lo.Y);

    /// <summary>
    /// Slides <paramref name="from"/> along <paramref name="motion"/> through <paramref name="solids"/> (shapes as
    /// they stand) and returns where it ended, what it touched, and the summed sideways push the solids gave it.
    /// Reads nothing but its arguments, so moves of different controllers may run side by side.
    /// </summary>
    public static CollisionFlags Slide(CharacterController cc, in Shape from, Vector3 motion, ColliderList solids,
        ContactBuffer contacts, out Vector3 offset, out Vector3 wall)
    {
        float cosSlope = cc.CosSlopeLimit();
        float stepOffset = cc.stepOffset;
        int steps = Math.Clamp((int)MathF.Ceiling(motion.Length() / MathF.Max(from.radius * 0.5f, 1e-3f)), 1, MaxSteps);
        Vector3 step = motion / steps;
        offset = Vector3.Zero;
        wall = Vector3.Zero;
        var flags = CollisionFlags.None;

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
                    if (cc.job != null && c is CharacterController { job: not null }) CrowdSolver.SplitCoincident(cc, c, s, c.shape, depth, ref n, ref p);
                    float foot = s.a.Y - s.radius;
                    if (n.Y > 0f && n.Y < cosSlope && c.shape.max.Y > foot + stepOffset)
                    {
                        // Too steep, and too tall to step onto: a wall, whatever its tilt.
                        var flat = new Vector3(n.X, 0, n.Z);
                        float fl = flat.Length();
                        if (fl > 1e-4f) { n = flat / fl; depth /= fl; }
                    }
                    Vector3 push = n * (depth + Separation);
                    offset += push;
                    var kind = Classify(n, p, s);
                    flags |= kind;
                    // What holds the capsule sideways, other than capsules that move in this step themselves.
                    if (kind == CollisionFlags.Sides && c is not CharacterController { job: not null }) wall += new Vector3(n.X, 0, n.Z);
                    s.Translate(push);
                    float into = Vector3.Dot(step, n);
                    if (into < 0f) step -= n * into;
                    contacts.Add(c, p, n);
                    pushed = true;
                }
                if (!pushed) break;
            }
        }
        float wl = wall.Length();
        wall = wl > 1e-6f ? wall / wl : Vector3.Zero;
        return flags;
    }

    public static bool WantsProbe(CharacterController cc, CollisionFlags flags, Vector3 motion) =>
        (flags & CollisionFlags.Below) == 0 && motion.Y <= 0f && cc.skinWidth > 0f;

    /// <summary>Walkable ground within the skin below <paramref name="at"/>: among the solids, or under another capsule's end of this step.</summary>
    public static bool Probe(CharacterController cc, in Shape at, ColliderList solids, ColliderList crowd)
    {
        float cosSlope = cc.CosSlopeLimit();
        var probe = at.Translated(new Vector3(0, -cc.skinWidth, 0));
        for (int i = 0; i < solids.Count; i++)
            if (Geometry.Penetration(probe, solids[i].shape, out var n, out _, out _) && n.Y >= cosSlope) return true;
        if (crowd == null) return false;
        for (int i = 0; i < crowd.Count; i++)
            if (Geometry.Penetration(probe, CrowdSolver.Moved((CharacterController)crowd[i]), out var n, out _, out _) && n.Y >= cosSlope) return true;
        return false;
    }

    /// <summary>
    /// The capsule, and the colliders it carries, move by <paramref name="offset"/>; flags and velocity follow.
    /// With <paramref name="moved"/>, the grid is left alone and the colliders moved are listed there instead.
    /// </summary>
    public static void Apply(CharacterController cc, Vector3 offset, CollisionFlags flags, List<Collider> moved = null)
    {
        if (offset != Vector3.Zero)
        {
            // The capsule and the colliders it carries only moved: their shapes are translated, not rebuilt.
            var riders = cc.riders;
            for (int i = 0; i < riders.Count; i++) riders[i].fresh = riders[i].registered && riders[i].syncedVersion == riders[i].tr.version;
            cc.tr.position += offset;
            Translate(cc, offset, moved);
            for (int i = 0; i < riders.Count; i++)
                if (riders[i].fresh) Translate(riders[i], offset, moved);
        }
        float dt = StepTime;
        cc.velocity = dt > 0f ? offset / dt : Vector3.Zero;
        cc.collisionFlags = flags;
        cc.isGrounded = (flags & CollisionFlags.Below) != 0;
    }

    static void Translate(Collider c, Vector3 offset, List<Collider> moved)
    {
        if (moved == null) { PhysicsWorld.Translate(c, offset); return; }
        PhysicsWorld.TranslateShape(c, offset);
        moved.Add(c);
    }

    /// <summary>Contacts are reported after the move, so handlers see the capsule where it ended.</summary>
    public static void Deliver(CharacterController cc, ContactBuffer contacts, Vector3 motion, float length)
    {
        Vector3 dir = length > 0f ? motion / length : Vector3.Zero;
        var hit = cc.hit;
        for (int i = 0; i < contacts.count; i++)
        {
            if (!cc.registered) break;
            var c = contacts.items[i];
            if (!PhysicsWorld.EventsAllowed(cc, c.collider)) continue;
            hit.controller = cc;
            hit.collider = c.collider;
            hit.point = c.point;
            hit.normal = c.normal;
            hit.moveDirection = dir;
            hit.moveLength = length;
            ContactDispatch.DeliverControllerHit(cc, hit);
        }
    }

    /// <summary>Triggers the capsule passed or left on the way, then those its carried colliders meet where it ended.</summary>
    public static void RefreshTriggers(CharacterController cc, ColliderList cands, ColliderList triggers, Vector3 offset, float radius)
    {
        if (!cc.registered) return;
        TriggerContacts.Refresh(cc, cands, triggers, offset, TriggerSamples(offset, radius));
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

    /// <summary>How many places along a move of <paramref name="offset"/> the trigger check looks at.</summary>
    public static int TriggerSamples(Vector3 offset, float radius) =>
        Math.Clamp((int)MathF.Ceiling(offset.Length() / MathF.Max(radius, 1e-3f)), 1, MaxSteps);

    public static CollisionFlags Classify(Vector3 n, Vector3 p, in Shape s)
    {
        if (n.Y > 0.1f && p.Y <= s.a.Y + 1e-4f) return CollisionFlags.Below;
        if (n.Y < -0.1f && p.Y >= s.b.Y - 1e-4f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    internal static void Reset()
    {
        foreach (var b in _buffers) b.Clear();
        depth = 0;
    }
}
