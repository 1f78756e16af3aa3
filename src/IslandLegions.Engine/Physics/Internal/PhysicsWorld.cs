using System.Numerics;

namespace IslandLegions.Engine.Internal;

/// <summary>
/// The live colliders and bodies, their grid, the step counter and the pair rules. Colliders join when
/// enabled on an active object and leave when disabled, deactivated or destroyed.
/// </summary>
internal static class PhysicsWorld
{
    public const float CellSize = 1f;

    public static readonly List<Collider> colliders = new();
    public static readonly List<Rigidbody> bodies = new();
    public static readonly SpatialGrid grid = new(CellSize);

    static readonly Stack<ColliderList> _lists = new();
    static readonly HashSet<long> _ignoredPairs = new();
    static readonly uint[] _layerCollides = new uint[Layers.Count];
    static int _step;
    static float _lastFixedTime;
    static long _syncKey = long.MinValue;

    static PhysicsWorld() => ResetMatrix();

    // ---- steps ----

    /// <summary>
    /// The step events belong to: a new one starts with each fixed step and after each simulation, so a
    /// collider switched off and on between two steps is heard again in the next one.
    /// </summary>
    public static int CurrentStep
    {
        get
        {
            if (Time.fixedTime != _lastFixedTime) { _lastFixedTime = Time.fixedTime; _step++; }
            return _step;
        }
    }

    public static void EndStep() => _step++;

    // ---- pooled lists ----

    public static ColliderList Rent() => _lists.Count > 0 ? _lists.Pop() : new ColliderList();

    /// <summary>Only the count is reset here; <see cref="ReleasePooled"/> drops the references once a step.</summary>
    public static void Return(ColliderList list)
    {
        list.Clear();
        _lists.Push(list);
    }

    public static void ReleasePooled()
    {
        foreach (var l in _lists) Array.Clear(l.items);
    }

    // ---- registration ----

    public static void Register(Collider c)
    {
        if (c.registered) return;
        c.tr = c.transform;
        c.registered = true;
        c.index = colliders.Count;
        colliders.Add(c);
        c.cachedParent = c.tr.parent;
        ResolveBody(c);
        c.syncedVersion = int.MinValue;
        c.contactStamp = -1;
        Sync(c);
    }

    public static void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        c.disabledStep = CurrentStep;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.index] = moved;
        moved.index = c.index;
        colliders.RemoveAt(last);
        c.index = -1;
        grid.Remove(c);
        ClearContacts(c);
        SetBody(c, null);
        SetRider(c, null);
        c.bodyRoot = null;
        if (c is CharacterController cc)
        {
            for (int i = cc.riders.Count - 1; i >= 0; i--) cc.riders[i].riderOf = null;
            cc.riders.Clear();
        }
    }

    public static void RegisterBody(Rigidbody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        bodies.Add(rb);
        ReattachUnder(rb.gameObject);
    }

    public static void UnregisterBody(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        bodies.Remove(rb);
        rb.touching.Clear();
        for (int i = rb.attached.Count - 1; i >= 0; i--) { var a = rb.attached[i]; a.body = null; a.isDynamic = a is CharacterController; }
        rb.attached.Clear();
        ReattachUnder(rb.gameObject);
    }

    static readonly List<Collider> _scratchColliders = new();

    /// <summary>A body came or went: its colliders find their body again.</summary>
    static void ReattachUnder(GameObject go)
    {
        if (go is null || go.destroyed) return;
        go.GetComponentsInChildren(_scratchColliders, includeInactive: false);
        foreach (var c in _scratchColliders)
            if (c.registered) { ResolveBody(c); c.contactStamp = -1; }
        _scratchColliders.Clear();
    }

    static void ResolveBody(Collider c)
    {
        Rigidbody found = null;
        GameObject root = null;
        for (var t = c.tr; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            var rb = go.GetComponent<Rigidbody>();
            if (rb is not null && rb.registered) { found = rb; root = go; break; }
            if (root is null && go.GetComponent<CharacterController>() is not null) root = go;
        }
        SetBody(c, found);
        c.bodyRoot = root;
        SetRider(c, found is null && root is not null ? root.GetComponent<CharacterController>() : null);
    }

    /// <summary>A collider carried by a controller's object tree is checked for triggers when the controller moves.</summary>
    static void SetRider(Collider c, CharacterController cc)
    {
        if (ReferenceEquals(cc, c)) cc = null;
        if (ReferenceEquals(c.riderOf, cc)) return;
        c.riderOf?.riders.Remove(c);
        c.riderOf = cc;
        cc?.riders.Add(c);
    }

    static void SetBody(Collider c, Rigidbody rb)
    {
        c.isDynamic = c is CharacterController || rb is not null;
        if (ReferenceEquals(c.body, rb)) return;
        c.body?.attached.Remove(c);
        c.body = rb;
        rb?.attached.Add(c);
    }

    public static void OnTriggerFlagChanged(Collider c)
    {
        if (!c.registered) return;
        ClearContacts(c);
        c.contactStamp = -1;
    }

    // ---- transforms ----

    /// <summary>Brings one collider's shape and cells up to date with its transform.</summary>
    public static void Sync(Collider c)
    {
        var tr = c.tr;
        int v = tr.version;
        if (v == c.syncedVersion) return;
        c.syncedVersion = v;
        var parent = tr.parent;
        if (!ReferenceEquals(parent, c.cachedParent)) { c.cachedParent = parent; ResolveBody(c); }
        c.shape = c.ComputeShape(tr);
        c.poseStamp++;
        grid.Update(c);
    }

    /// <summary>The collider's transform was just moved by <paramref name="offset"/> and nothing else changed.</summary>
    public static void Translate(Collider c, Vector3 offset)
    {
        c.shape = c.shape.Translated(offset);
        c.syncedVersion = c.tr.version;
        c.poseStamp++;
        grid.Update(c);
    }

    public static void SyncAll()
    {
        var list = colliders;
        for (int i = 0; i < list.Count; i++) Sync(list[i]);
        _syncKey = SyncKey();
    }

    /// <summary>Full sync once per fixed step and once per frame phase; moves in between update themselves.</summary>
    public static void SyncIfStale()
    {
        if (SyncKey() != _syncKey) SyncAll();
    }

    static long SyncKey() => ((long)Time.frameCount << 40) ^ ((long)GameLoop.phase << 32) ^ (uint)CurrentStep;

    // ---- pair rules ----

    public static bool LayersCollide(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count ? (_layerCollides[a] & (1u << b)) != 0 : true;

    public static void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide) { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
        else { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        // Pairs that may no longer touch are checked again.
        foreach (var c in colliders) c.contactStamp = -1;
    }

    static long PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    public static void SetPairIgnored(Collider a, Collider b, bool ignore)
    {
        if (ignore) _ignoredPairs.Add(PairKey(a, b)); else _ignoredPairs.Remove(PairKey(a, b));
        if (a.registered) a.contactStamp = -1;
        if (b.registered) b.contactStamp = -1;
    }

    public static bool IsPairIgnored(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b));

    static bool PairAllowed(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b) || !b.registered) return false;
        if (a.bodyRoot is not null && ReferenceEquals(a.bodyRoot, b.bodyRoot)) return false;
        if (!LayersCollide(a.gameObject.layer, b.gameObject.layer)) return false;
        return !IsPairIgnored(a, b);
    }

    /// <summary>b stops a's motion.</summary>
    public static bool Blocks(Collider mover, Collider b)
    {
        if (b.isTrigger) return false;
        if (b is CharacterController other && !other.detectCollisions) return false;
        return PairAllowed(mover, b);
    }

    /// <summary>a and b report overlaps: one is a trigger and one is moved by the physics world.</summary>
    public static bool Touches(Collider a, Collider b) =>
        (a.isTrigger || b.isTrigger) && (a.isDynamic || b.isDynamic) && PairAllowed(a, b);

    /// <summary>No event goes to or from a collider that left the world, or left it earlier in this step.</summary>
    public static bool EventsAllowed(Collider a, Collider b)
    {
        if (!a.registered || !b.registered) return false;
        int step = CurrentStep;
        return a.disabledStep != step && b.disabledStep != step;
    }

    // ---- trigger contacts ----

    static int _tstamp;

    static void AddPair(Collider a, Collider b)
    {
        (a.contacts ??= new List<Collider>(4)).Add(b);
        (b.contacts ??= new List<Collider>(4)).Add(a);
    }

    static void RemovePair(Collider a, Collider b)
    {
        a.contacts?.Remove(b);
        b.contacts?.Remove(a);
    }

    /// <summary>Drops every contact of a collider without telling anyone.</summary>
    static void ClearContacts(Collider c)
    {
        var list = c.contacts;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i].contacts?.Remove(c);
        list.Clear();
    }

    /// <summary>
    /// Finds what <paramref name="x"/> overlaps now (and along <paramref name="sweep"/>, the way it just came),
    /// then reports exits and entries, each to both sides. <paramref name="candidates"/> may be a list the
    /// caller already gathered around the swept region.
    /// </summary>
    public static void RefreshContacts(Collider x, ColliderList candidates = null, Vector3 sweep = default, int samples = 1)
    {
        x.contactStamp = x.poseStamp;
        Vector3 lo = Vector3.Min(x.shape.min, x.shape.min - sweep), hi = Vector3.Max(x.shape.max, x.shape.max - sweep);
        // The caller's candidates serve when they were gathered over this region.
        bool own = candidates == null || !candidates.Covers(lo, hi);
        var cands = own ? Rent() : candidates;
        if (own) grid.Gather(lo, hi, cands);

        // Current partners carry one mark, partners found again another; what is left unmarked has left.
        var current = x.contacts;
        int currentCount = current?.Count ?? 0;
        int inContact = ++_tstamp, seen = ++_tstamp;
        for (int i = 0; i < currentCount; i++) current[i].tmark = inContact;
        bool xTrigger = x.isTrigger, xDynamic = x.isDynamic, deferred = false;
        int kept = 0;
        ColliderList enters = null, exits = null;
        for (int i = 0; i < cands.Count; i++)
        {
            var c = cands[i];
            if (!(xTrigger || c.isTrigger) || !(xDynamic || c.isDynamic)) continue;
            Sync(c);
            ref readonly var cs = ref c.shape;
            if (cs.min.X > hi.X || cs.max.X < lo.X || cs.min.Z > hi.Z || cs.max.Z < lo.Z || cs.min.Y > hi.Y || cs.max.Y < lo.Y) continue;
            if (!PairAllowed(x, c) || !OverlapsAlong(x.shape, cs, sweep, samples)) continue;
            if (c.tmark == inContact) { c.tmark = seen; kept++; continue; }
            if (c.tmark == seen) continue;
            if (!EventsAllowed(x, c)) { deferred = true; continue; }
            (enters ??= Rent()).Add(c);
        }
        if (kept < currentCount)
        {
            exits = Rent();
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
                if (EventsAllowed(x, exits[i])) SendTrigger(x, exits[i], false);
            Return(exits);
        }
        if (enters != null)
        {
            for (int i = 0; i < enters.Count && x.registered; i++)
                if (EventsAllowed(x, enters[i])) SendTrigger(x, enters[i], true);
            Return(enters);
        }
        if (own) Return(cands);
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

    // ---- event delivery ----

    static void SendTrigger(Collider self, Collider other, bool enter)
    {
        DeliverTrigger(self, other, enter);
        if (other.registered && self.registered) DeliverTrigger(other, self, enter);
    }

    /// <summary>Tells the behaviours on <paramref name="self"/>'s object (and on its body's object) about <paramref name="other"/>.</summary>
    static void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        var go = self.gameObject;
        DeliverTriggerTo(go, other, enter);
        var bodyGo = self.body?.gameObject;
        if (bodyGo is not null && !ReferenceEquals(bodyGo, go)) DeliverTriggerTo(bodyGo, other, enter);
    }

    static void DeliverTriggerTo(GameObject go, Collider other, bool enter)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.running) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other); else b.OnTriggerExit(other);
            }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{go.name}': {e}"); }
        }
    }

    public static void DeliverControllerHit(GameObject go, ControllerColliderHit hit)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.running) continue;
            try { b.OnControllerColliderHit(hit); }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name}.OnControllerColliderHit on '{go.name}': {e}"); }
        }
    }

    public static void DeliverCollision(GameObject go, Collision collision)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.running) continue;
            try { b.OnCollisionEnter(collision); }
            catch (Exception e) { Debug.LogError($"{b.GetType().Name}.OnCollisionEnter on '{go.name}': {e}"); }
        }
    }

    // ---- reset ----

    static void ResetMatrix()
    {
        for (int i = 0; i < Layers.Count; i++) _layerCollides[i] = uint.MaxValue;
    }

    public static void Reset()
    {
        foreach (var c in colliders) { c.registered = false; c.inGrid = false; c.contacts?.Clear(); c.index = -1; c.body = null; c.bodyRoot = null; c.riderOf = null; if (c is CharacterController cc) cc.riders.Clear(); }
        foreach (var b in bodies) { b.registered = false; b.touching.Clear(); b.attached.Clear(); }
        colliders.Clear();
        bodies.Clear();
        grid.Clear();
        _ignoredPairs.Clear();
        ReleasePooled();
        ResetMatrix();
        _step = 0;
        _lastFixedTime = 0f;
        _syncKey = long.MinValue;
        _tstamp = 0;
    }
}
