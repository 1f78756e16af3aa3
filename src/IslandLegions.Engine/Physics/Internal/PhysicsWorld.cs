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

    /// <summary>Each pooled list lets go of as much as it held since it was last let go of, not its whole room.</summary>
    public static void ReleasePooled()
    {
        foreach (var l in _lists) l.Release();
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
        c.layer = c.gameObject.layer;
        ResolveBody(c);
        // Colliders that can have trigger contacts get their list now rather than mid-step.
        if (c.isTrigger || c.isDynamic) c.contacts ??= new List<Collider>(TriggerContacts.InitialCapacity);
        c.syncedVersion = int.MinValue;
        c.contactStamp = -1;
        c.tr.Watch();
        Sync(c);
        if (c is CharacterController cc)
        {
            // Likewise a controller's remembered standing move.
            cc.rest ??= new RestingMove();
            // Colliders it carries that stayed on while it was off (a teleport switches it off and on) ride with it again.
            if (cc.riders.Count == 0) ReattachRiders(cc);
        }
    }

    static void ReattachRiders(CharacterController cc)
    {
        cc.gameObject.GetComponentsInChildren(_scratchColliders, includeInactive: false);
        foreach (var c in _scratchColliders)
            if (c.registered && !ReferenceEquals(c, cc) && c.riderOf is null && c.body is null) ResolveBody(c);
        _scratchColliders.Clear();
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
        TriggerContacts.Clear(c);
        SetBody(c, null);
        SetRider(c, null);
        c.bodyRoot = null;
        if (c is CharacterController cc)
        {
            CrowdSolver.Drop(cc);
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

    /// <summary>
    /// At least the number of triggers that move with a body (counted again at each full sync). While it is
    /// zero a still trigger has no trigger partners to look for.
    /// </summary>
    public static int movingTriggers;

    static void SetBody(Collider c, Rigidbody rb)
    {
        c.isDynamic = c is CharacterController || rb is not null;
        if (c.isDynamic && c.isTrigger) movingTriggers++;
        if (ReferenceEquals(c.body, rb)) return;
        c.body?.attached.Remove(c);
        c.body = rb;
        rb?.attached.Add(c);
    }

    public static void OnTriggerFlagChanged(Collider c)
    {
        if (!c.registered) return;
        TriggerContacts.Clear(c);
        c.contactStamp = -1;
        if (c.isDynamic && c.isTrigger) movingTriggers++;
        grid.Update(c);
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
        var before = c.shape;
        c.shape = c.ComputeShape(tr);
        if (c.contactStamp != c.poseStamp || !SameAsChecked(c)) c.poseStamp++;
        // A turn that leaves the shape as it was (an upright capsule, a sphere) changes nothing in the grid.
        if (!c.inGrid || c.gridTrigger != c.isTrigger || !Same(before, c.shape)) grid.Update(c);
    }

    /// <summary>
    /// <see cref="Sync"/> while the collider's transform is at hand (a move being queued), as long as that leaves
    /// the grid as it is; otherwise the next full sync does it, so the grid changes in the order it always does.
    /// </summary>
    public static void SyncInPlace(Collider c)
    {
        var tr = c.tr;
        int v = tr.version;
        if (v == c.syncedVersion || !c.inGrid || c.gridTrigger != c.isTrigger || !ReferenceEquals(tr.parent, c.cachedParent)) return;
        var shape = c.ComputeShape(tr);
        if (!Same(c.shape, shape)) return;
        c.syncedVersion = v;
        c.shape = shape;
        if (c.contactStamp != c.poseStamp || !SameAsChecked(c)) c.poseStamp++;
    }

    static bool Same(in Shape x, in Shape y) =>
        x.kind == y.kind && x.a == y.a && x.b == y.b && x.radius == y.radius && x.center == y.center &&
        x.ax == y.ax && x.ay == y.ay && x.az == y.az && x.half == y.half;

    /// <summary>Counts changes to the pair rules (layer matrix, ignored pairs): a remembered move result stands only while it holds.</summary>
    public static long rulesStamp;

    const float SameShape = 1e-5f;

    /// <summary>
    /// The shape is the sphere or capsule its contacts were last checked for (a turn about its own axis, or a
    /// rebuild of the same pose): nothing to check again. A box, or a check along a sweep, always counts as changed.
    /// </summary>
    static bool SameAsChecked(Collider c)
    {
        ref readonly var s = ref c.shape;
        if (s.kind != ShapeKind.Capsule || c.checkedSwept || s.radius != c.checkedRadius) return false;
        var da = Vector3.Abs(s.a - c.checkedA);
        var db = Vector3.Abs(s.b - c.checkedB);
        return MathF.Max(MathF.Max(da.X, da.Y), MathF.Max(da.Z, MathF.Max(db.X, MathF.Max(db.Y, db.Z)))) <= SameShape;
    }

    /// <summary>The collider's transform was just moved by <paramref name="offset"/> and nothing else changed.</summary>
    public static void Translate(Collider c, Vector3 offset)
    {
        TranslateShape(c, offset);
        grid.Update(c);
    }

    /// <summary>As <see cref="Translate"/>, leaving the grid to the caller (touches only the collider).</summary>
    public static void TranslateShape(Collider c, Vector3 offset)
    {
        c.shape.Translate(offset);
        c.syncedVersion = c.tr.version;
        c.poseStamp++;
    }

    /// <summary>
    /// Every collider up to date with its transform, and with its object's layer. A collider whose transform's
    /// chain has not changed since the last full sync (its transform says so) is not looked at again.
    /// </summary>
    public static void SyncAll()
    {
        var list = colliders;
        int moving = 0;
        if (list.Count >= ParallelSyncThreshold && ParallelWork.threads > 1) moving = SyncAllShared();
        else
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (NeedsSync(c)) Sync(c);
                SyncLayer(c);
                if (c.isDynamic && c.isTrigger) moving++;
            }
        movingTriggers = moving;
        // Every collider stands synced: only changes from here on count at the next full sync.
        Transform.BeginWatch();
        _syncKey = SyncKey();
    }

    /// <summary>Worlds with fewer colliders are synced on the calling thread alone.</summary>
    public const int ParallelSyncThreshold = 1024;

    static bool NeedsSync(Collider c) => c.tr.chainChanged || c.syncedVersion == int.MinValue;

    static void SyncLayer(Collider c)
    {
        int layer = c.gameObject.layer;
        if (layer != c.layer) { c.layer = layer; c.contactStamp = -1; grid.Touch(c); }
    }

    // What the look at each collider found: Sync, layer changed, a moving trigger (when not synced).
    const byte SyncShape = 1, SyncLayerChanged = 2, MovingTrigger = 4;
    static byte[] _syncFound = new byte[256];
    static readonly Action<int, int> _syncLook = LookForSync;

    /// <summary>
    /// The full sync of a big world: which colliders changed is looked at on several threads (a read of each
    /// one's chain, version and layer); those are synced here, in list order, as the one-by-one sync does.
    /// Syncing one collider changes nothing another's look read. Returns the moving triggers.
    /// </summary>
    static int SyncAllShared()
    {
        var list = colliders;
        int n = list.Count;
        if (_syncFound.Length < n) _syncFound = new byte[n * 2];
        ParallelWork.For(n, 256, _syncLook);
        int moving = 0;
        var found = _syncFound;
        for (int i = 0; i < n; i++)
        {
            byte f = found[i];
            if (f == 0) continue;
            if (f == MovingTrigger) { moving++; continue; }
            var c = list[i];
            if ((f & SyncShape) != 0) Sync(c);
            if ((f & SyncLayerChanged) != 0) SyncLayer(c);
            if ((f & MovingTrigger) != 0 || (f & SyncShape) != 0 && c.isDynamic && c.isTrigger) moving++;
        }
        return moving;
    }

    static void LookForSync(int start, int end)
    {
        var list = colliders;
        var found = _syncFound;
        for (int i = start; i < end; i++)
        {
            var c = list[i];
            byte f = 0;
            // A collider whose transform's version is the one it was synced at is left as it is.
            if (NeedsSync(c) && c.tr.version != c.syncedVersion) f = SyncShape;
            if (c.gameObject.layer != c.layer) f |= SyncLayerChanged;
            if ((f & SyncShape) == 0 && c.isDynamic && c.isTrigger) f |= MovingTrigger;
            found[i] = f;
        }
    }

    /// <summary>Full sync once per fixed step and once per frame phase; moves in between update themselves. True when it synced.</summary>
    public static bool SyncIfStale()
    {
        if (SyncKey() == _syncKey) return false;
        SyncAll();
        return true;
    }

    static long SyncKey() => ((long)Time.frameCount << 40) ^ ((long)GameLoop.phase << 32) ^ (uint)CurrentStep;

    // ---- pair rules ----

    public static bool LayersCollide(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count ? (_layerCollides[a] & (1u << b)) != 0 : true;

    public static void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide) { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
        else { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        rulesStamp++;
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
        rulesStamp++;
        if (a.registered) a.contactStamp = -1;
        if (b.registered) b.contactStamp = -1;
    }

    public static bool IsPairIgnored(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b));

    public static bool PairAllowed(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b) || !b.registered) return false;
        if (a.bodyRoot is not null && ReferenceEquals(a.bodyRoot, b.bodyRoot)) return false;
        if (!LayersCollide(a.layer, b.layer)) return false;
        return !IsPairIgnored(a, b);
    }

    /// <summary>b stops a's motion.</summary>
    public static bool Blocks(Collider mover, Collider b)
    {
        if (b.isTrigger || b.passThrough) return false;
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
        rulesStamp++;
        ReleasePooled();
        ResetMatrix();
        _step = 0;
        _lastFixedTime = 0f;
        _syncKey = long.MinValue;
    }
}
