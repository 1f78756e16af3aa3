using System.Numerics;

namespace IslandLegions.Engine.Internal;

// The apply of a batch in which no handler would hear anything: no hit, trigger entry or exit of any move
// reaches a behaviour that notices it (Behaviour.NoticesHit, NoticesTrigger). Nothing in the apply can then
// see the order the moves are applied in, but for the grid (the order of a cell's entries decides later
// slides) and the trigger pairs (a commit that changes them changes what a later one compares with):
// 1. on several threads: poses, shapes, flags and what the standing moves remember; each move notes
//    whether its colliders left their cells, or its trigger commit may change pairs;
// 2. on the main thread, in the order asked, those moves alone: re-bucketing and commits, as the ordered
//    apply does them (a commit that changes a later move's pairs sends that move here too);
// 3. in the let-go pass: the cells kept are stamped, and the other commits note their pose.
internal static partial class CrowdSolver
{
    const byte Regrid = 1, CommitInOrder = 2, Skipped = 4;

    // The batch's moves that are not worked: still ones, and those handed out from what was remembered.
    static Job[] _others = new Job[64];
    static int _othersCount;
    // One of them would reach a handler, or must look at the grid in its turn.
    static bool _othersLoud;
    // The scan pass finds out whether the batch is quiet; the let-go pass finishes a quiet apply.
    static bool _quietWanted, _quietApplied;
    // What each worked move leaves to the main thread (Regrid, CommitInOrder), or that it was not applied.
    static byte[] _serial = new byte[64];
    // The worked move the main thread is at: a pair change of a later one sends it there too.
    static int _serialAt = int.MaxValue;
    static long _applyStamp;
    static readonly ApplyWork _apply = new();

    /// <summary>
    /// Whether any behaviour would act on what a move's apply reports: its hits, and the entries and exits of
    /// the pairs it found or holds (for the capsule and each collider it carries). Read on any thread while
    /// nothing moves.
    /// </summary>
    static bool Quiet(Job j)
    {
        var cc = j.cc;
        if (cc.tr.uiPlaced || UnderController(cc.tr)) return false;
        var go = cc.gameObject;
        var contacts = j.contacts;
        for (int i = 0; i < contacts.count; i++)
        {
            var c = contacts.items[i].collider;
            if (PhysicsWorld.EventsAllowed(cc, c) && Notices(go, cc.listeners, ContactListeners.ControllerHit, c, false)) return false;
        }
        // Only a commit that finds its pairs changed reports anything. Another it then changes (one whose
        // found pairs were its held ones) reports only on the pairs this one made or broke, checked here.
        if (j.unchanged < 0 && !PairsQuiet(cc, j.found)) return false;
        var riders = cc.riders;
        for (int k = 0; k < riders.Count; k++)
            // One the scan left out is checked in its turn, against the grid as it then stands.
            if (riders[k].registered && riders[k].aheadBatch != _batchNumber) return false;
        for (int k = 0; k < j.riders.Count; k++)
            if (j.riderUnchanged[k] < 0 && !PairsQuiet(j.riders[k], j.riderFound[k])) return false;
        return true;
    }

    /// <summary>As <see cref="Quiet"/>, for a standing move handed out from what was remembered (main thread, before the passes).</summary>
    static bool RestQuiet(CharacterController cc)
    {
        // Its triggers would be checked again in its turn.
        if (cc.contactStamp != cc.poseStamp || cc.checkedSwept || HasStaleRider(cc) || UnderController(cc.tr)) return false;
        var go = cc.gameObject;
        var contacts = cc.rest.contacts;
        for (int i = 0; i < contacts.count; i++)
        {
            var c = contacts.items[i].collider;
            if (PhysicsWorld.EventsAllowed(cc, c) && Notices(go, cc.listeners, ContactListeners.ControllerHit, c, false)) return false;
        }
        return true;
    }

    // A capsule below another controller moves with it: its move depends on that one's apply.
    static bool UnderController(Transform tr)
    {
        for (var t = tr.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CharacterController>() is not null) return true;
        return false;
    }

    // Any pair x may enter or leave in its commit, heard on either side: those it found, and those it holds.
    static bool PairsQuiet(Collider x, ColliderList found)
    {
        for (int i = 0; i < found.Count; i++)
            if (Hears(x, found[i]) || Hears(found[i], x)) return false;
        var current = x.contacts;
        if (current == null) return true;
        for (int i = 0; i < current.Count; i++)
            if (Hears(x, current[i]) || Hears(current[i], x)) return false;
        return true;
    }

    static bool Hears(Collider self, Collider other)
    {
        var go = self.gameObject;
        // A body's object hears every trigger of its colliders.
        if (self.body is not null && !ReferenceEquals(self.body.gameObject, go)) return true;
        return Notices(go, self.listeners, ContactListeners.TriggerEnter, other, true) ||
            Notices(go, self.listeners, ContactListeners.TriggerExit, other, false);
    }

    static bool Notices(GameObject go, in ContactListeners listeners, int kind, Collider other, bool enter)
    {
        if (!listeners.Peek(go, kind, out ulong places)) return true;
        var comps = go.components;
        for (; places != 0; places >>= 8)
        {
            var b = (Behaviour)comps[(int)(places & 0xFF) - 1];
            if (!b.running) continue;
            if (kind == ContactListeners.ControllerHit ? b.NoticesHit(other) : b.NoticesTrigger(other, enter)) return true;
        }
        return false;
    }

    static bool AllQuiet(int workers)
    {
        for (int w = 0; w < workers; w++)
            if (_scratch[w].loud) return false;
        return true;
    }

    /// <summary>A quiet batch's apply (see above); returns how many colliders kept their cells and wait for their stamp.</summary>
    static int ApplyQuiet(long stamp, int workers)
    {
        quietBatches++;
        // Still and remembered moves change only their own capsule's flags.
        for (int i = 0; i < _othersCount; i++)
        {
            var j = _others[i];
            var cc = j.cc;
            if (j.still) { cc.velocity = Vector3.Zero; continue; }
            if (!cc.registered || cc.tr.version != j.version) continue;
            resolvedMoves++;
            restedMoves++;
            CharacterMotor.Apply(cc, Vector3.Zero, cc.rest.flags);
        }

        if (_serial.Length < _workedCount) _serial = new byte[_worked.Length];
        _applyStamp = stamp;
        for (int w = 0; w < workers; w++) _scratch[w].kept = _scratch[w].resolved = 0;
        Transform.BeginParallelChanges();
        try { ParallelWork.For(_workedCount, ItemWork.Block, _apply.slices); }
        finally { Transform.EndParallelChanges(); }
        int kept = 0;
        for (int w = 0; w < workers; w++) { kept += _scratch[w].kept; resolvedMoves += _scratch[w].resolved; }

        var grid = PhysicsWorld.grid;
        try
        {
            for (int i = 0; i < _workedCount; i++)
            {
                byte f = _serial[i];
                if ((f & (Regrid | CommitInOrder)) == 0 || (f & Skipped) != 0) continue;
                _serialAt = i;
                var j = _worked[i];
                if ((f & Regrid) != 0)
                    for (int k = 0; k < j.carried.Count; k++) grid.Update(j.carried[k]);
                if ((_serial[i] & CommitInOrder) != 0) Commit(j);
            }
        }
        finally { _serialAt = int.MaxValue; }
        return kept;
    }

    /// <summary>A pair of <paramref name="c"/> changed: a later move of a quiet batch that carries it commits in its turn.</summary>
    public static void PairChanged(Collider c)
    {
        if (c.aheadBatch != _batchNumber || c.aheadItem <= _serialAt) return;
        ref byte f = ref _serial[c.aheadItem];
        if ((f & Skipped) == 0) f |= CommitInOrder;
    }

    /// <summary>The let-go pass's share of a quiet apply: the commit of a move nothing changed notes the pose its contacts hold for.</summary>
    static void FinishQuiet(int item, Job j)
    {
        if ((_serial[item] & (CommitInOrder | Skipped)) != 0) return;
        var cc = j.cc;
        TriggerContacts.Checked(cc, j.samples);
        var riders = cc.riders;
        for (int k = 0; k < riders.Count; k++)
        {
            var r = riders[k];
            if (r.registered && r.poseStamp != r.contactStamp) TriggerContacts.Checked(r, 1);
        }
    }

    /// <summary>A quiet batch's moves, side by side: each writes only its own capsule, what it carries and its own job.</summary>
    sealed class ApplyWork : ItemWork
    {
        public override void Run(int item, int worker)
        {
            var j = _worked[item];
            var cc = j.cc;
            if (!cc.registered || cc.tr.version != j.version) { _serial[item] = Skipped; return; }
            var sc = _scratch[worker];
            sc.resolved++;
            KeepRest(j, _applyStamp);
            CharacterMotor.Apply(cc, j.final, j.flags, j.carried);
            byte f = 0;
            var grid = PhysicsWorld.grid;
            var moved = j.carried;
            bool keeps = true;
            for (int k = 0; k < moved.Count && keeps; k++) keeps = grid.KeepsCells(moved[k]);
            if (!keeps) f |= Regrid;
            else if (moved.Count > 0) { j.stampMoved = true; sc.kept += moved.Count; }
            if (j.unchanged < 0) f |= CommitInOrder;
            for (int k = 0; k < j.riderUnchanged.Count; k++)
                if (j.riderUnchanged[k] < 0) f |= CommitInOrder;
            _serial[item] = f;
        }
    }
}
