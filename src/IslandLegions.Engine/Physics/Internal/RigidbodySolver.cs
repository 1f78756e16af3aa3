/*
 * Works on one body per Step call. The colliders' shapes stay at their starting pose while an
 * offset builds up beside them, and the transform is written once at the end. Pairs pushed apart
 * on the way gather in touchingNow, which is then compared with the previous step's touching to
 * find the new ones. Messages go out last, when velocity, transform and shapes are settled. The
 * scratch list and depth counter are static, so bodies must be stepped one after another on one
 * thread.
 */
using System.Numerics;

namespace IslandLegions.Engine.Internal;

/// <summary>
/// Moves rigid bodies one step: velocity from gravity, pending forces and drag, then the move in pieces
/// no longer than half the body's smallest collider, each followed by a push out of solid colliders.
/// Speed into a surface is removed (or reflected by the bounciness). New contacts raise OnCollisionEnter.
/// </summary>
internal static class RigidbodySolver
{
    const int MaxSteps = 32;
    const int MaxIterations = 4;

    static readonly List<Collider> _solids = new();
    static readonly Collision _mine = new(), _theirs = new();
    /// <summary>
    /// How many SendCollision calls are running inside one another; above zero the shared pair of
    /// Collision objects is in use.
    /// </summary>
    static int _depth;

    public static void Step(Rigidbody rb, float dt)
    {
        if (!rb.registered) return;
        // Forces gathered while kinematic are dropped, or they would all act at once when the body
        // is released.
        if (rb.isKinematic) { rb.pendingAcceleration = Vector3.Zero; return; }

        Vector3 v = rb.velocity;
        if (rb.useGravity) v += Physics.gravity * dt;
        v += rb.pendingAcceleration * dt;
        rb.pendingAcceleration = Vector3.Zero;
        // The factor stops at zero: drag 60 with dt 0.02 gives 1 - 1.2, which would otherwise turn
        // the velocity around.
        if (rb.drag > 0f) v *= MathF.Max(0f, 1f - rb.drag * dt);

        var tr = rb.transform;
        Vector3 start = tr.position;
        CollectSolids(rb);
        rb.touchingNow.Clear();
        // With nothing solid attached there is nothing to push out, so the body moves freely and
        // its old contacts are forgotten.
        if (_solids.Count == 0)
        {
            rb.velocity = v;
            if (v != Vector3.Zero) tr.position = start + v * dt;
            SwapTouching(rb);
            return;
        }

        float smallest = float.MaxValue;
        foreach (var c in _solids) smallest = MathF.Min(smallest, SmallestExtent(c.shape));
        float travel = v.Length() * dt;
        // Radius 0.5, speed 50 and dt 0.02 travel 1 unit in pieces of 0.25, so 4 steps. Past
        // MaxSteps the pieces grow longer instead.
        int steps = Math.Clamp((int)MathF.Ceiling(travel / MathF.Max(smallest * 0.5f, 1e-3f)), 1, MaxSteps);
        float sub = dt / steps;
        Vector3 offset = Vector3.Zero;
        var cands = PhysicsWorld.Rent();

        for (int k = 0; k < steps; k++)
        {
            // Uses v as earlier contacts left it, so the rest of the step already slides or
            // bounces.
            offset += v * sub;
            for (int iter = 0; iter < MaxIterations; iter++)
            {
                bool pushed = false;
                for (int s = 0; s < _solids.Count; s++)
                {
                    var own = _solids[s];
                    var shape = own.shape.Translated(offset);
                    cands.Clear();
                    PhysicsWorld.grid.Gather(shape.min, shape.max, cands);
                    for (int i = 0; i < cands.Count; i++)
                    {
                        var c = cands[i];
                        if (!PhysicsWorld.Blocks(own, c) || ReferenceEquals(c.body, rb)) continue;
                        PhysicsWorld.Sync(c);
                        if (!Geometry.Penetration(shape, c.shape, out var n, out float depth, out var p)) continue;
                        // The extra 1e-4 leaves a small gap, so rounding does not make the same
                        // surface count as overlapping in the next pass.
                        offset += n * (depth + 1e-4f);
                        shape = own.shape.Translated(offset);
                        float vn = Vector3.Dot(v, n);
                        // Only speed into the surface is changed: falling at 4 onto a floor with
                        // bounciness 0.5 adds 6 upwards and leaves 2.
                        if (vn < 0f) v -= n * (vn * (1f + Math.Clamp(rb.bounciness, 0f, 1f)));
                        AddTouch(rb, own, c);
                        pushed = true;
                    }
                }
                // A push can lead into another collider, so passes repeat until one finds no
                // overlap or MaxIterations is reached.
                if (!pushed) break;
            }
        }
        PhysicsWorld.Return(cands);

        rb.velocity = v;
        if (offset != Vector3.Zero) tr.position = start + offset;
        // Brings the grid up to the new pose for later queries, and the shapes for the contact
        // points worked out below.
        foreach (var c in _solids) PhysicsWorld.Sync(c);
        _solids.Clear();
        ReportNewContacts(rb);
    }

    static void CollectSolids(Rigidbody rb)
    {
        _solids.Clear();
        var all = rb.attached;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.registered || c.isTrigger) continue;
            PhysicsWorld.Sync(c);
            _solids.Add(c);
        }
    }

    static float SmallestExtent(in Shape s) =>
        s.kind == ShapeKind.Capsule ? s.radius : MathF.Min(s.half.X, MathF.Min(s.half.Y, s.half.Z));

    static void AddTouch(Rigidbody rb, Collider own, Collider other)
    {
        var list = rb.touchingNow;
        // Several pieces or passes can push the same pair, which must be reported once.
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].other, other) && ReferenceEquals(list[i].own, own)) return;
        list.Add((own, other));
    }

    static void SwapTouching(Rigidbody rb)
    {
        (rb.touching, rb.touchingNow) = (rb.touchingNow, rb.touching);
        rb.touchingNow.Clear();
    }

    static void ReportNewContacts(Rigidbody rb)
    {
        var before = rb.touching;
        var current = rb.touchingNow;
        // The lists trade places before any message goes out, so touching already holds this
        // step's pairs while handlers run.
        rb.touching = current;
        rb.touchingNow = before;
        for (int i = 0; i < current.Count; i++)
        {
            var (own, other) = current[i];
            bool known = false;
            for (int j = 0; j < before.Count; j++)
                if (ReferenceEquals(before[j].own, own) && ReferenceEquals(before[j].other, other)) { known = true; break; }
            if (known || !PhysicsWorld.EventsAllowed(own, other)) continue;
            SendCollision(rb, own, other);
            if (!rb.registered) break;
        }
        before.Clear();
    }

    static void SendCollision(Rigidbody rb, Collider own, Collider other)
    {
        // A collision raised from inside a handler gets fresh objects, so the data the outer
        // handler is reading stays intact.
        var mine = _depth == 0 ? _mine : new Collision();
        var theirs = _depth == 0 ? _theirs : new Collision();
        _depth++;
        try
        {
            Vector3 point = Geometry.ClosestPoint(other.shape, own.shape.center);
            Vector3 n = (own.shape.center - point).Normalized();
            Vector3 otherV = other.body?.velocity ?? (other is CharacterController occ ? occ.velocity : Vector3.Zero);
            Vector3 rel = rb.velocity - otherV;
            mine.collider = other; mine.point = point; mine.normal = n; mine.relativeVelocity = rel;
            theirs.collider = own; theirs.point = point; theirs.normal = -n; theirs.relativeVelocity = -rel;
            ContactDispatch.DeliverCollision(rb.gameObject, mine);
            // The first handler may have disabled or destroyed either collider, so the other side
            // is told only if both still take events.
            if (!PhysicsWorld.EventsAllowed(own, other)) return;
            var otherGo = other.body?.gameObject ?? other.gameObject;
            ContactDispatch.DeliverCollision(otherGo, theirs);
        }
        finally { _depth--; }
    }

    internal static void Reset()
    {
        _solids.Clear();
        _depth = 0;
    }
}
