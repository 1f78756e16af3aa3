using System.Numerics;

namespace IslandLegions.Engine.Internal;

/// <summary>
/// Who overlaps whom among triggers and moving colliders. Each pair sits in both colliders' contact lists;
/// a refresh compares what a collider overlaps now with its list and reports exits and entries to both sides.
/// </summary>
internal static class TriggerContacts
{
    /// <summary>Lists start roomy so crowds rarely grow them once running.</summary>
    public const int InitialCapacity = 16;

    static int _tstamp;

    static void AddPair(Collider a, Collider b)
    {
        (a.contacts ??= new List<Collider>(InitialCapacity)).Add(b);
        (b.contacts ??= new List<Collider>(InitialCapacity)).Add(a);
        a.contactChanges++;
        b.contactChanges++;
        CrowdSolver.PairChanged(a);
        CrowdSolver.PairChanged(b);
    }

    static void RemovePair(Collider a, Collider b)
    {
        RemoveRef(a.contacts, b);
        RemoveRef(b.contacts, a);
        a.contactChanges++;
        b.contactChanges++;
        CrowdSolver.PairChanged(a);
        CrowdSolver.PairChanged(b);
    }

    /// <summary>Removes by reference, keeping the order (contact lists are short).</summary>
    static void RemoveRef(List<Collider> list, Collider c)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) { list.RemoveAt(i); return; }
    }

    /// <summary>Drops every contact of a collider without telling anyone.</summary>
    public static void Clear(Collider c)
    {
        var list = c.contacts;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) { RemoveRef(list[i].contacts, c); list[i].contactChanges++; }
        list.Clear();
        c.contactChanges++;
    }

    /// <summary>
    /// Finds what <paramref name="x"/> overlaps now (and along <paramref name="sweep"/>, the way it just came),
    /// then reports exits and entries, each to both sides. <paramref name="solids"/> and <paramref name="triggers"/>
    /// may be lists the caller already gathered around the swept region.
    /// </summary>
    public static void Refresh(Collider x, ColliderList solids = null, ColliderList triggers = null, Vector3 sweep = default, int samples = 1)
    {
        Region(x.shape, sweep, out var lo, out var hi);
        // The caller's candidates serve when they were gathered over this region.
        bool own = solids == null || triggers == null || !solids.Covers(lo, hi) || !triggers.Covers(lo, hi);
        if (own)
        {
            solids = PhysicsWorld.Rent();
            triggers = PhysicsWorld.Rent();
            PhysicsWorld.grid.Gather(lo, hi, solids, triggers);
        }
        var found = PhysicsWorld.Rent();
        Collect(x, x.shape, solids, triggers, sweep, samples, found, predicted: false);
        if (own) { PhysicsWorld.Return(solids); PhysicsWorld.Return(triggers); }
        Commit(x, found, samples);
        PhysicsWorld.Return(found);
    }

    /// <summary>The box a check of <paramref name="s"/> along <paramref name="sweep"/> reads.</summary>
    public static void Region(in Shape s, Vector3 sweep, out Vector3 lo, out Vector3 hi)
    {
        lo = Vector3.Min(s.min, s.min - sweep);
        hi = Vector3.Max(s.max, s.max - sweep);
    }

    /// <summary>
    /// The partners <paramref name="x"/>, shaped <paramref name="xs"/>, overlaps among the candidates. Writes only
    /// <paramref name="found"/>, so several threads may collect at once. <paramref name="predicted"/>: candidates
    /// moving in the running batch of controller moves are tested where that batch will leave them.
    /// </summary>
    public static void Collect(Collider x, in Shape xs, ColliderList solids, ColliderList triggers, Vector3 sweep, int samples, ColliderList found, bool predicted)
    {
        Region(xs, sweep, out var lo, out var hi);
        // A solid partner only counts when this collider is a trigger; any trigger may be a partner.
        if (x.isTrigger) Scan(x, xs, solids, lo, hi, sweep, samples, found, predicted);
        if (x.isDynamic || PhysicsWorld.movingTriggers > 0) Scan(x, xs, triggers, lo, hi, sweep, samples, found, predicted);
    }

    /// <summary>
    /// The count of changes to <paramref name="x"/>'s contacts when <paramref name="found"/> holds just the
    /// partners it has now (found on another thread, each once), or −1. Writes only the caller's own
    /// <paramref name="marks"/> (indexed by collider, <paramref name="stamp"/> unused in them so far), so a pass may ask.
    /// </summary>
    public static int Unchanged(Collider x, ColliderList found, int[] marks, int stamp)
    {
        var current = x.contacts;
        int n = current?.Count ?? 0;
        if (found.Count != n) return -1;
        for (int i = 0; i < n; i++) marks[found[i].index] = stamp;
        for (int i = 0; i < n; i++)
            if (marks[current[i].index] != stamp) return -1;
        return x.contactChanges;
    }

    /// <summary>
    /// Takes <paramref name="found"/> as what <paramref name="x"/> overlaps now: reports exits and entries, each to both sides.
    /// <paramref name="unchanged"/>, from <see cref="Unchanged"/>: while the contacts have not changed since, there is nothing to report.
    /// </summary>
    public static void Commit(Collider x, ColliderList found, int samples, int unchanged = -1)
    {
        Checked(x, samples);
        if (unchanged >= 0 && unchanged == x.contactChanges) return;

        // Current partners carry one mark, partners found again another; what is left unmarked has left.
        var current = x.contacts;
        int currentCount = current?.Count ?? 0;
        int inContact = ++_tstamp;
        int seen = ++_tstamp;
        for (int i = 0; i < currentCount; i++) current[i].tmark = inContact;
        int kept = 0;
        bool deferred = false;
        ColliderList enters = null, exits = null;
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (c.tmark == inContact) { c.tmark = seen; kept++; continue; }
            if (c.tmark == seen) continue;
            // Found on another thread before the handlers of this batch ran: still a partner?
            if (!PhysicsWorld.PairAllowed(x, c)) continue;
            if (!PhysicsWorld.EventsAllowed(x, c)) { deferred = true; continue; }
            c.tmark = seen;
            (enters ??= PhysicsWorld.Rent()).Add(c);
        }
        if (kept < currentCount)
        {
            exits = PhysicsWorld.Rent();
            for (int i = 0; i < currentCount; i++)
                if (current[i].tmark != seen) exits.Add(current[i]);
            for (int i = 0; i < exits.Count; i++) RemovePair(x, exits[i]);
        }
        if (enters != null) for (int i = 0; i < enters.Count; i++) AddPair(x, enters[i]);
        // A pair held back by the same-step rule is looked at again next step.
        if (deferred) x.contactStamp = -1;

        if (exits != null)
        {
            for (int i = 0; i < exits.Count && x.registered; i++)
                if (PhysicsWorld.EventsAllowed(x, exits[i])) ContactDispatch.SendTrigger(x, exits[i], false);
            PhysicsWorld.Return(exits);
        }
        if (enters != null)
        {
            for (int i = 0; i < enters.Count && x.registered; i++)
                if (PhysicsWorld.EventsAllowed(x, enters[i])) ContactDispatch.SendTrigger(x, enters[i], true);
            PhysicsWorld.Return(enters);
        }
    }

    /// <summary>What a commit notes first, and all it does when nothing changed: the pose its contacts hold for.</summary>
    public static void Checked(Collider x, int samples)
    {
        x.contactStamp = x.poseStamp;
        x.checkedA = x.shape.a;
        x.checkedB = x.shape.b;
        x.checkedRadius = x.shape.radius;
        x.checkedSwept = samples > 1;
    }

    static void Scan(Collider x, in Shape xs, ColliderList cands, Vector3 lo, Vector3 hi, Vector3 sweep, int samples, ColliderList found, bool predicted)
    {
        bool xDynamic = x.isDynamic;
        for (int i = 0; i < cands.Count; i++)
        {
            var c = cands[i];
            if (!xDynamic && !c.isDynamic) continue;
            // Shapes are as of the last sync; a partner moved since then checks this pair itself.
            ref readonly var cs = ref c.shape;
            Vector3 ahead = predicted ? CrowdSolver.Ahead(c) : Vector3.Zero;
            Vector3 min = cs.min + ahead, max = cs.max + ahead;
            if (min.X > hi.X || max.X < lo.X || min.Z > hi.Z || max.Z < lo.Z || min.Y > hi.Y || max.Y < lo.Y) continue;
            if (!PhysicsWorld.PairAllowed(x, c)) continue;
            if (ahead == Vector3.Zero ? !OverlapsAlong(xs, cs, sweep, samples) : !OverlapsAlong(xs, cs.Translated(ahead), sweep, samples)) continue;
            found.Add(c);
        }
    }

    static bool OverlapsAlong(in Shape s, in Shape other, Vector3 sweep, int samples)
    {
        if (Geometry.Overlaps(s, other)) return true;
        for (int k = 1; k < samples; k++)
        {
            var back = s.Translated(-sweep * (k / (float)samples));
            if (Geometry.Overlaps(back, other)) return true;
        }
        return false;
    }

    internal static void Reset() => _tstamp = 0;
}
