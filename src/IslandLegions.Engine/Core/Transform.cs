using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// Position, rotation and scale relative to a parent. World values are cached and
/// recomputed lazily after any change up the hierarchy.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform _parent;
    internal readonly List<Transform> children = new();

    // The matrix and the world rotation go stale together, but the rotation is refreshed on its own
    // when only it is read (turning a model needs no matrix).
    bool _dirty = true, _rotationDirty = true;
    // Everything below is dirty: set by a walk that marked it all, cleared when a child is refreshed. A change
    // of a node whose subtree is known dirty so marks nothing below it.
    bool _belowDirty;
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Changes on every change of this transform or of an ancestor; renderers and caches compare it.</summary>
    public int version
    {
        get
        {
            // The latest change stamp up the chain: a change anywhere above shows here without visiting the subtree.
            long v = _stamp;
            for (var t = _parent; Live(t); t = t._parent)
                if (t._stamp > v) v = t._stamp;
            return (int)v;
        }
    }

    static long _changes;

    /// <summary>Visited by a canvas walk: its changes move <see cref="UI.UiChanges"/> (never cleared).</summary>
    internal bool uiNode;
    /// <summary>Visited, and its pose places something the pointer can hit or a grid lays out (as of the last walk).</summary>
    internal bool uiPlaced;

    // A change of this element, or of the children of one, can move what the pointer hits.
    internal void TouchUi() { if (uiNode || _parent is not null && _parent.uiNode) UI.UiChanges.Touch(); }
    // While a parallel pass runs, every change takes the one stamp drawn for the pass: the counter is
    // not touched off the main thread, and each changed transform still reads newer than before.
    static long _passStamp;
    long _stamp;

    internal static void BeginParallelChanges() => Volatile.Write(ref _passStamp, ++_changes);
    internal static void EndParallelChanges() => Volatile.Write(ref _passStamp, 0);

    public Transform parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    // A set that leaves every bit as it was still takes a new stamp (watchers see every set, as they always
    // have), but marks nothing dirty down the subtree: units face their foe frame after frame.
    public Vector3 localPosition
    {
        get => _localPosition;
        set { if (Vectors.SameBits(_localPosition, value)) { Stamp(); return; } _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Vectors.SameBits(_localRotation, q)) { Stamp(); return; }
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { if (Vectors.SameBits(_localScale, value)) { Stamp(); return; } _localScale = value; MarkDirty(); }
    }


    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    public Vector3 position
    {
        get { if (_parent == null) return _localPosition; Refresh(); return _world.Translation; }
        set
        {
            localPosition = !Live(_parent) ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { if (_parent == null) return _localRotation; RefreshRotation(); return _worldRotation; }
        set
        {
            localRotation = !Live(_parent) ? value : Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    /// <summary>What <see cref="rotation"/> reads after <c>rotation = value</c>, to the bit, without setting it.</summary>
    public Quaternion RotationAfterSet(Quaternion value)
    {
        if (!Live(_parent)) return Quaternion.Normalize(value);
        var p = _parent.rotation;
        return Quaternion.Normalize(p * Quaternion.Normalize(Quaternion.Inverse(p) * value));
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring skew: the product of the local scales up the hierarchy.</summary>
    public Vector3 lossyScale => !Live(_parent) ? _localScale : _parent.lossyScale * _localScale;

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _world; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 forward
    {
        get => rotation.Rotate(Vectors.Forward);
        set => rotation = Rotations.LookRotation(value);
    }

    public Vector3 right => rotation.Rotate(Vectors.Right);
    public Vector3 up => rotation.Rotate(Vectors.Up);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        var q = Quaternion.Normalize(rot);
        if (Vectors.SameBits(_localPosition, pos) && Vectors.SameBits(_localRotation, q)) { Stamp(); return; }
        _localPosition = pos;
        _localRotation = q;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => rotation.Rotate(local);
    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(rotation).Rotate(world);
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, localToWorldMatrix);

    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (relativeToSelf) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vectors.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Reparents. With <paramref name="worldPositionStays"/> the world pose is kept and the local pose
    /// recomputed; otherwise the local pose is kept and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        bool wasActive = gameObject.activeInHierarchy;
        TouchUi();
        LeaveWatchedParent();
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        TouchUi();
        if (_watched && newParent is not null)
        {
            (newParent._watchedChildren ??= new List<Transform>(2)).Add(this);
            newParent.Watch();
        }

        if (worldPositionStays)
        {
            if (newParent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                Vector3 ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        gameObject.OnParentChanged(wasActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        _parent.children.Add(this);
        TouchUi();
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        _parent.children.Insert(0, this);
        TouchUi();
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent.children.Remove(this);
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
        TouchUi();
    }

    /// <summary>Finds a descendant by name; "a/b" walks a path of direct children.</summary>
    public Transform Find(string path)
    {
        Transform current = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in current.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var found = c.FindDeep(childName);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public IEnumerable<Transform> Children() => children;

    void Stamp()
    {
        long pass = _passStamp;
        long stamp = pass != 0 ? pass : ++_changes;
        _stamp = stamp;
        StampWatched(stamp);
    }

    // The first change in a watch period stamps the watched subtree (see below); later ones stop here.
    void StampWatched(long stamp)
    {
        if (_watched && _chainStamp <= _watchFrom) StampBelow(stamp);
    }

    // Transforms with a collider at or below them are watched. The first change in a watch period to a
    // watched transform stamps it and every watched transform below it, so whether anything up a
    // collider's chain changed is read on the collider's own transform. A stamped transform's watched
    // subtree is stamped already: later changes in the period stop there.
    bool _watched;
    long _chainStamp;
    static long _watchFrom;
    // Its watched children: a stamp goes down to them alone, never through a model's bones.
    List<Transform> _watchedChildren;

    void StampBelow(long stamp)
    {
        _chainStamp = stamp;
        var list = _watchedChildren;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._chainStamp <= _watchFrom) c.StampBelow(stamp);
        }
    }

    /// <summary>This watched transform left its parent (re-parented or destroyed).</summary>
    internal void LeaveWatchedParent()
    {
        if (_watched) _parent?._watchedChildren?.Remove(this);
    }

    /// <summary>Whether this transform or an ancestor changed in the watch period begun by the last <see cref="BeginWatch"/>.</summary>
    internal bool chainChanged => _chainStamp > _watchFrom;

    /// <summary>Starts a watch period: from now on only later changes count as changed.</summary>
    internal static void BeginWatch() => _watchFrom = _changes;

    /// <summary>Watches this transform and its ancestors. Those newly watched count as changed in this period.</summary>
    internal void Watch()
    {
        for (var t = this; t is not null && !t._watched; t = t._parent)
        {
            t._watched = true;
            t._chainStamp = _changes + 1;
            if (t._parent is not null) (t._parent._watchedChildren ??= new List<Transform>(2)).Add(t);
        }
    }

    void MarkDirty()
    {
        Stamp();
        // A set that leaves every bit as it was moves nothing on a canvas; nor does a move of a
        // model's bone or a bare label, until a change of its subtree makes the next walk look again.
        if (uiPlaced) UI.UiChanges.Touch();
        if (_dirty && _rotationDirty) return;
        _dirty = _rotationDirty = true;
        if (!_belowDirty) MarkChildren();
    }

    // A node only becomes clean after its ancestors (its refresh reads theirs), so below a node whose
    // matrix and rotation are both dirty everything is dirty already and the walk can stop there.
    void MarkChildren()
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c._dirty && c._rotationDirty) continue;
            c._dirty = c._rotationDirty = true;
            if (!c._belowDirty) c.MarkChildren();
        }
        _belowDirty = true;
    }

    /// <summary>
    /// Marks everything below this transform dirty, as a change of it would, without changing it: done ahead
    /// of a move (on any thread, one subtree each), the move's own set then marks nothing below, unless a
    /// node below was refreshed meanwhile. A refresh of a node marked so gives the matrix it had, so no value
    /// read anywhere changes.
    /// </summary>
    internal void MarkBelow() { if (!_belowDirty) MarkChildren(); }

    /// <summary>
    /// Does ahead what a change of this transform later in the frame does below it: marks the subtree dirty
    /// (as <see cref="MarkBelow"/>) and, inside a parallel pass, the watched colliders below as changed since
    /// the last sync, so the change itself touches nothing below. One subtree per thread. No value read
    /// changes: should the change not come, the next sync finds those colliders' versions as they were.
    /// </summary>
    public void PrepareChange()
    {
        long pass = Volatile.Read(ref _passStamp);
        if (pass != 0) StampWatched(pass);
        MarkBelow();
    }

    // This node is about to be clean: its parent no longer has only dirty nodes below it. Written only when
    // set, so the refreshes of a crowd's units on several threads do not all write their shared parent.
    void ClearParentsBelow()
    {
        var p = _parent;
        if (p is not null && p._belowDirty) p._belowDirty = false;
    }

    // The hot paths' null test, without the operator call: a destroyed transform counts as none, as with ==.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool Live(Transform t) => t is not null && !t.destroyed;

    // Refreshes may run on several threads at once, each reading the others' units (a parallel pass that
    // only reads transforms): all write the same values, and a flag is cleared only after what it guards.
    void Refresh()
    {
        if (!Volatile.Read(ref _dirty)) return;
        ClearParentsBelow();
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (!Live(_parent))
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        Volatile.Write(ref _rotationDirty, false);
        Volatile.Write(ref _dirty, false);
    }

    void RefreshRotation()
    {
        if (!Volatile.Read(ref _rotationDirty)) return;
        ClearParentsBelow();
        // Through the parent's own refresh, roots included, so a clean rotation never sits below a dirty one.
        if (!Live(_parent)) _worldRotation = _localRotation;
        else
        {
            _parent.RefreshRotation();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }
        Volatile.Write(ref _rotationDirty, false);
    }

    internal void CopyPoseFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
