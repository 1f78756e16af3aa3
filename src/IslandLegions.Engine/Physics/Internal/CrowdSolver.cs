using System.Numerics;

namespace IslandLegions.Engine.Internal;

/// <summary>
/// Controller moves asked for during the fixed-step behaviours, resolved together once they have all run.
/// Every move slides against the world as it stood when the batch began, so the moves can run on several
/// threads and still give the same result whatever their number:
/// 1. each capsule slides through the solids, other capsules where they stood when the batch began;
/// 2. walking capsules that then overlap another walking capsule (both stepped into the same room) step
///    apart, each taking half the overlap (all of it when the other is held by a wall), and that
///    correction slides through the solids that are not walking capsules;
/// 3. each capsule, and each collider it carries, finds the triggers it meets where the batch will leave
///    everything;
/// 4. on the main thread, in the order asked: positions, grid, flags, hits, trigger entries and exits
///    (what does not depend on that order, marking the models below the capsules and letting go of what
///    the passes gathered, is spread over the threads before and after); then each move's follow-up, in
///    the same order.
/// A standing move (no sideways part) depends only on where things stood, so one that left its capsule
/// in place is remembered, and handed out again while nothing in its reach has changed.
/// </summary>
internal static partial class CrowdSolver
{
    /// <summary>Batches with fewer walking moves run on the calling thread: a thread hand-off costs more than they do.</summary>
    public const int ParallelThreshold = 256;
    /// <summary>A standing move that would shift its capsule less than this leaves it where it is.</summary>
    public const float RestTolerance = 1e-5f;

    internal sealed class Job
    {
        public CharacterController cc;
        public Vector3 motion;
        public Action moved;
        public bool alive, still, standing, rested;
        // The passes filled its lists, and they have not been let go yet.
        public bool holding;
        public int version;
        public Shape from;
        // The solids it slid through, apart: capsules walking in this batch, and the rest.
        // Room enough from the start (only what is used is touched): a job serves whichever controller asks.
        public readonly ColliderList hard = new(32), crowd = new(32);
        // Every solid and every trigger in the cells the slide read, in the order gathered, and those cells:
        // the scan reads the same lists when it reads the same cells.
        public readonly ColliderList near = new(32), nearTriggers = new(32);
        public int nx0, nz0, nx1, nz1;
        public readonly ContactBuffer contacts = new();
        public Vector3 offset, extra, wall, final;
        public CollisionFlags flags;
        public int samples;
        // What the capsule, and each collider it carries, overlaps at the end of the batch.
        public readonly ColliderList found = new(32);
        public readonly List<Collider> riders = new(4);
        public readonly List<ColliderList> riderFound = new(4) { new ColliderList(32) };
        // For the capsule and each collider it carries: what TriggerContacts.Unchanged said of what it found.
        public int unchanged;
        public readonly List<int> riderUnchanged = new(4);
        // Applied side by side: the capsule and the colliders it carries that moved, whose cells are stamped afterwards.
        public readonly List<Collider> carried = new(4);
        public bool stampMoved;
    }

    static Job[] _queue = new Job[64], _batch = new Job[64];
    // The moves of the running batch the passes work out: neither still nor handed out from what was remembered.
    static Job[] _worked = new Job[64];
    static int _workedCount;
    // The worked moves of the running batch have let go of what their passes gathered (their follow-ups need not).
    static bool _letGone;
    static int _queued;
    static bool _open, _running;
    static readonly SlideWork _slide = new();
    static readonly SettleWork _settle = new();
    static readonly ScanWork _scan = new();
    static readonly MarkBelowWork _markBelow = new();
    static readonly LetGoWork _letGo = new();

    /// <summary>One per thread: marks for gathering, indexed by collider (a class each, so threads do not share a cache line).</summary>
    sealed class Scratch
    {
        public int[] marks = new int[64];
        public int stamp;
        // Gathered for one move at a time.
        public readonly ColliderList triggers = new(), solids = new();
        public readonly SpatialGrid.ChunkCache chunks = new();
        // A move of the running batch whose apply a handler may see (see Quiet); what the quiet apply did.
        public bool loud;
        public int kept, resolved;
    }

    // One per thread that may take part in a pass (ParallelWork.worker indexes it).
    static readonly Scratch[] _scratch = new Scratch[ParallelWork.MostThreads];

    /// <summary>Off, every standing move is worked out in full (tests compare the two).</summary>
    public static bool remember = true;

    /// <summary>Moves resolved, and of them those handed out from <see cref="RestingMove"/> (tests, diagnostics).</summary>
    public static long resolvedMoves, restedMoves;

    /// <summary>Batches applied side by side, no handler hearing any of their moves (tests, diagnostics).</summary>
    public static long quietBatches;

    /// <summary>From now until <see cref="Close"/>, <see cref="Queue"/> holds moves back for one batch.</summary>
    public static void Open() => _open = true;

    public static void Close()
    {
        Resolve();
        _open = false;
    }

    /// <summary>Holds a move for the batch; false when no batch is open (the caller moves now).</summary>
    public static bool Queue(CharacterController cc, Vector3 motion, Action moved)
    {
        if (!_open || !cc.registered) return false;
        // A second move of the same controller: the first batch is resolved before it.
        if (cc.job != null && !_running) Resolve();
        if (!cc.registered) return false;
        if (_queued == _queue.Length) Grow(ref _queue);
        var job = _queue[_queued] ??= new Job();
        _queued++;
        job.cc = cc;
        job.motion = motion;
        job.moved = moved;
        job.alive = true;
        job.holding = false;
        cc.job = job;
        // The capsule was most likely just turned: its shape is looked at again now, while it is at hand
        // (nothing to do when its unit did so already, in the step's parallel half).
        cc.SyncTurn();
        return true;
    }

    /// <summary>The controller left the world: its queued move is dropped, and what it remembered with it.</summary>
    public static void Drop(CharacterController cc)
    {
        // What it touched may belong to a scene that is going: a pooled unit must not keep it alive.
        if (cc.rest != null) { cc.rest.valid = false; cc.rest.contacts.Clear(); }
        if (cc.job == null) return;
        cc.job.alive = false;
        cc.job = null;
    }

    /// <summary>Where a capsule of this batch ended its slide (before the crowd correction).</summary>
    public static Shape Moved(CharacterController cc)
    {
        var j = cc.job;
        return j.from.Translated(j.offset);
    }

    /// <summary>A batch is being resolved now (its moves must not be resolved again from inside).</summary>
    public static bool running => _running;

    /// <summary>Resolves every queued move (and any queued while their results are handed out).</summary>
    public static void Resolve()
    {
        if (_running) return;
        _running = true;
        try
        {
            while (_queued > 0)
            {
                (_batch, _queue) = (_queue, _batch);
                int n = _queued;
                _queued = 0;
                if (!GameLoop.timePhases || CharacterMotor.depth > 0) Run(n);
                else
                {
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    CharacterMotor.depth++;
                    try { Run(n); }
                    finally
                    {
                        CharacterMotor.depth--;
                        GameLoop.phaseTicks[GameLoop.ControllerMovesSlot] += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                    }
                }
                FollowUp(n);
                // Nothing queued meanwhile: the next step fills the same jobs, whose lists have grown to fit.
                if (_queued == 0) (_batch, _queue) = (_queue, _batch);
            }
        }
        finally { _running = false; }
    }

    static void Run(int n)
    {
        var batch = _batch;
        // A batch this big is likely shared: the workers wake while the batch is set up.
        if (n >= ParallelThreshold) ParallelWork.Expect();
        // A full sync has just brought every capsule and its layer up to date.
        if (!PhysicsWorld.SyncIfStale())
            for (int i = 0; i < n; i++)
            {
                var j = batch[i];
                if (!j.alive) continue;
                var cc = j.cc;
                PhysicsWorld.Sync(cc);
                cc.layer = cc.gameObject.layer;
            }

        _letGone = false;
        // Everything stands where the batch finds it from here until the results are applied.
        long stamp = PhysicsWorld.grid.changes;
        _workedCount = 0;
        _othersCount = 0;
        _batchNumber++;
        _othersLoud = false;
        int walking = 0;
        for (int i = 0; i < n; i++)
        {
            var j = batch[i];
            if (!j.alive) continue;
            var cc = j.cc;
            j.from = cc.shape;
            j.version = cc.tr.version;
            j.still = j.motion.Length() < cc.minMoveDistance;
            j.standing = !j.still && j.motion.X == 0f && j.motion.Z == 0f;
            j.rested = j.standing && remember && CanRest(cc, j);
            j.holding = !j.still && !j.rested;
            if (j.holding)
            {
                if (_workedCount == _worked.Length) Grow(ref _worked);
                _worked[_workedCount++] = j;
            }
            else
            {
                if (_othersCount == _others.Length) Grow(ref _others);
                _others[_othersCount++] = j;
            }
            j.offset = j.extra = j.wall = j.final = Vector3.Zero;
            j.flags = CollisionFlags.None;
            if (!j.still && !j.standing) walking++;
        }

        bool parallel = walking >= ParallelThreshold && ParallelWork.threads > 1;
        // Whether the remembered moves are heard matters only to an apply that may go side by side.
        if (parallel)
            for (int i = 0; i < _othersCount && !_othersLoud; i++)
                if (_others[i].rested && !RestQuiet(_others[i].cc)) _othersLoud = true;
        int workers = parallel ? _scratch.Length : 1;
        int colliders = PhysicsWorld.colliders.Count;
        for (int w = 0; w < workers; w++)
        {
            var sc = _scratch[w] ??= new Scratch();
            if (sc.marks.Length < colliders) { sc.marks = new int[colliders * 2]; sc.stamp = 0; }
            sc.loud = false;
        }
        // Spread over threads, the apply may go side by side too: the scan pass finds out whether it can.
        _quietWanted = parallel && !_othersLoud;

        Dispatch(_slide, _workedCount, parallel);
        Dispatch(_settle, _workedCount, parallel);
        Dispatch(_scan, _workedCount, parallel);
        // The threads' lists keep nothing alive past the batch.
        for (int w = 0; w < workers; w++) { _scratch[w].triggers.Release(); _scratch[w].solids.Release(); }
        bool quiet = _quietWanted && AllQuiet(workers);
        _quietWanted = false;
        // What a capsule's move does below it, whatever the order: spread over the threads, the ordered
        // apply is left with what handlers can see.
        if (parallel && !quiet) Dispatch(_markBelow, _workedCount, true);

        var grid = PhysicsWorld.grid;
        grid.BeginDeferring();
        bool applied = false;
        int kept = 0;
        try
        {
            if (quiet) kept = ApplyQuiet(stamp, workers);
            else ApplyAll(n, stamp);
            applied = true;
        }
        finally
        {
            _stamped = grid.EndDeferring(kept);
            // Broken off: the cells are stamped all the same, here.
            if (!applied) StampMoved(grid, _scratch[0].chunks);
        }
        _quietApplied = quiet && applied;
        Dispatch(_letGo, Math.Max(_workedCount, _stamped), parallel);
        _quietApplied = false;
        grid.ClearDeferred();
        _stamped = 0;
        _letGone = true;
    }

    // Colliders the apply moved within their cells, whose cells the let-go pass stamps.
    static int _stamped;

    static void StampMoved(SpatialGrid grid, SpatialGrid.ChunkCache chunks)
    {
        for (int i = 0; i < _stamped; i++) grid.StampDeferred(i, chunks);
        grid.ClearDeferred();
        _stamped = 0;
    }

    /// <summary>The results, in the order the moves were asked for, on the main thread.</summary>
    static void ApplyAll(int n, long stamp)
    {
        var batch = _batch;
        for (int i = 0; i < n; i++)
        {
            var j = batch[i];
            if (!j.alive) continue;
            var cc = j.cc;
            if (j.still) { cc.velocity = Vector3.Zero; continue; }
            // Moved by a handler since the batch began: this move no longer applies.
            if (!cc.registered || cc.tr.version != j.version) continue;
            resolvedMoves++;
            if (j.rested)
            {
                restedMoves++;
                var rest = cc.rest;
                CharacterMotor.Apply(cc, Vector3.Zero, rest.flags);
                CharacterMotor.Deliver(cc, rest.contacts, j.motion, j.motion.Length());
                // Nothing in reach changed, so the triggers it meets are those it met, unless that check was along a sweep.
                if (cc.registered && (cc.contactStamp != cc.poseStamp || cc.checkedSwept || HasStaleRider(cc)))
                    CharacterMotor.RefreshTriggers(cc, null, null, Vector3.Zero, j.from.radius);
                continue;
            }
            Vector3 offset = j.final;
            KeepRest(j, stamp);
            CharacterMotor.Apply(cc, offset, j.flags);
            CharacterMotor.Deliver(cc, j.contacts, j.motion, j.motion.Length());
            if (!cc.registered) continue;
            Commit(j);
        }
    }

    /// <summary>A standing move that left its capsule in place is remembered; one that moved it, forgotten.</summary>
    static void KeepRest(Job j, long stamp)
    {
        if (!j.standing) return;
        if (j.final == Vector3.Zero) j.cc.rest.Keep(j.cc, j.motion, stamp, j.flags, j.contacts);
        else j.cc.rest.valid = false;
    }

    /// <summary>The triggers the capsule, and each collider it carries, met or left in this move.</summary>
    static void Commit(Job j)
    {
        var cc = j.cc;
        TriggerContacts.Commit(cc, j.found, j.samples, j.unchanged);
        var riders = cc.riders;
        for (int k = 0; k < riders.Count && cc.registered; k++)
        {
            var r = riders[k];
            if (!r.registered) continue;
            // Moved on its own since the move carried it (by a handler, say): what the scan found for it no longer holds.
            bool own = r.syncedVersion != r.tr.version;
            if (own) PhysicsWorld.Sync(r);
            if (r.poseStamp == r.contactStamp) continue;
            int at = own ? -1 : IndexOf(j.riders, r);
            // Carried, and found with the others; else checked now, where it stands.
            if (at >= 0) TriggerContacts.Commit(r, j.riderFound[at], 1, j.riderUnchanged[at]);
            else TriggerContacts.Refresh(r);
        }
    }

    static int IndexOf(List<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    /// <summary>What the passes gathered and the move touched.</summary>
    static void LetGo(Job j)
    {
        j.holding = false;
        Release(j);
    }

    // The job's own fields are left alone: written on another thread, they would have to travel back to
    // this one for the follow-up.
    static void Release(Job j)
    {
        // Let go by the settle pass already, unless the move was cut off before it.
        j.hard.Release();
        j.crowd.Release();
        j.near.Release();
        j.nearTriggers.Release();
        j.found.Release();
        for (int k = 0; k < j.riders.Count; k++) j.riderFound[k].Release();
        j.riders.Clear();
        j.riderUnchanged.Clear();
        j.contacts.Clear();
        j.carried.Clear();
        j.stampMoved = false;
    }

    /// <summary>
    /// How far the running batch will move <paramref name="c"/>: a capsule with a move, or a collider one
    /// carries; zero for anything else. Read by the passes, while nothing else moves.
    /// </summary>
    public static Vector3 Ahead(Collider c) => c.aheadBatch == _batchNumber ? c.ahead : Vector3.Zero;

    /// <summary>Numbers the batches, so what <see cref="Ahead"/> reads is known to belong to the running one.</summary>
    static int _batchNumber;

    static bool CanRest(CharacterController cc, Job j)
    {
        var rest = cc.rest;
        if (rest == null || !rest.Matches(cc, j.motion)) return false;
        CharacterMotor.Region(cc, cc.shape, j.motion, out var lo, out var hi);
        return !PhysicsWorld.grid.ChangedSince(lo, hi, rest.stamp);
    }

    static bool HasStaleRider(CharacterController cc)
    {
        var riders = cc.riders;
        for (int i = 0; i < riders.Count; i++)
            if (riders[i].registered && riders[i].contactStamp != riders[i].poseStamp) return true;
        return false;
    }

    static void Dispatch(ItemWork work, int n, bool parallel)
    {
        if (parallel) ParallelWork.For(n, ItemWork.Block, work.slices);
        else for (int i = 0; i < n; i++) work.Run(i, 0);
    }

    /// <summary>A pass over the worked moves of the batch, one at a time, on whichever thread takes a slice of them.</summary>
    abstract class ItemWork
    {
        public const int Block = 8;
        public readonly Action<int, int> slices;

        protected ItemWork() => slices = RunSlice;

        void RunSlice(int start, int end)
        {
            int worker = ParallelWork.worker;
            for (int i = start; i < end; i++) Run(i, worker);
        }

        public abstract void Run(int item, int worker);
    }

    static void FollowUp(int n)
    {
        var batch = _batch;
        for (int i = 0; i < n; i++)
        {
            var j = batch[i];
            var moved = j.alive ? j.moved : null;
            if (ReferenceEquals(j.cc?.job, j)) j.cc.job = null;
            j.cc = null;
            j.moved = null;
            j.alive = false;
            // Let go after the apply already, unless the batch broke off.
            if (j.holding) { if (_letGone) j.holding = false; else LetGo(j); }
            if (moved == null) continue;
            try { moved(); }
            catch (Exception e) { Debug.LogError($"After a controller move: {e}"); }
        }
    }

    /// <summary>First pass: the slide through every solid, capsules as they stood when the batch began.</summary>
    sealed class SlideWork : ItemWork
    {
        public override void Run(int item, int worker)
        {
            var j = _worked[item];
            var cc = j.cc;
            CharacterMotor.Region(cc, j.from, j.motion, out var lo, out var hi);
            var sc = _scratch[worker];
            var cands = j.near;
            var solids = sc.solids;
            cands.Clear();
            j.nearTriggers.Clear();
            solids.Clear();
            // Triggers stop nothing; they are gathered for the scan, which most often reads these very cells.
            var grid = PhysicsWorld.grid;
            grid.GatherShared(lo, hi, cands, j.nearTriggers, sc.marks, ++sc.stamp, sc.chunks);
            j.nx0 = grid.Cell(lo.X); j.nz0 = grid.Cell(lo.Z); j.nx1 = grid.Cell(hi.X); j.nz1 = grid.Cell(hi.Z);
            CharacterMotor.Near(j.from, lo, hi, out var slo, out var shi);
            for (int i = 0; i < cands.Count; i++)
            {
                var c = cands[i];
                if (!CharacterMotor.Within(c.shape, slo, shi) || !PhysicsWorld.Blocks(cc, c)) continue;
                solids.Add(c);
                if (!j.standing && c is CharacterController { job: { alive: true, still: false, standing: false } }) j.crowd.Add(c);
                else j.hard.Add(c);
            }
            j.flags = CharacterMotor.Slide(cc, j.from, j.motion, solids, j.contacts, out j.offset, out j.wall);
        }
    }

    /// <summary>Second pass: walking capsules of the batch that now overlap step apart; then the ground check.</summary>
    sealed class SettleWork : ItemWork
    {
        public override void Run(int item, int worker)
        {
            var j = _worked[item];
            var cc = j.cc;
            var s = j.from.Translated(j.offset);
            Vector3 push = Vector3.Zero;
            var crowd = j.crowd;
            for (int i = 0; i < crowd.Count; i++)
            {
                var other = (CharacterController)crowd[i];
                var oj = other.job;
                var os = oj.from.Translated(oj.offset);
                if (!Geometry.Penetration(s, os, out var n, out float depth, out var p)) continue;
                SplitCoincident(cc, other, s, os, depth, ref n, ref p);
                // The other side takes half, unless a wall holds it or it does not feel this capsule.
                float share = cc.passThrough || Vector3.Dot(n, oj.wall) > 0.3f ? 1f : 0.5f;
                push += n * ((depth + CharacterMotor.Separation) * share);
                j.flags |= CharacterMotor.Classify(n, p, s);
                j.contacts.Add(other, p, n);
            }
            if (push != Vector3.Zero)
            {
                j.flags |= CharacterMotor.Slide(cc, s, push, j.hard, j.contacts, out j.extra, out _);
                s.Translate(j.extra);
            }
            if (CharacterMotor.WantsProbe(cc, j.flags, j.motion) && CharacterMotor.Probe(cc, s, j.hard, j.crowd)) j.flags |= CollisionFlags.Below;
            var final = j.offset + j.extra;
            if (j.standing && final.LengthSquared() < RestTolerance * RestTolerance) final = Vector3.Zero;
            j.final = final;
            // Where the scan finds this capsule, and the colliders it carries (those that move with it alone).
            cc.ahead = final;
            cc.aheadBatch = _batchNumber;
            cc.aheadItem = item;
            var riders = cc.riders;
            for (int k = 0; k < riders.Count; k++)
            {
                var r = riders[k];
                if (r.syncedVersion != r.tr.version) continue;
                r.ahead = final;
                r.aheadBatch = _batchNumber;
                r.aheadItem = item;
            }
            // Only the slide and this pass read what the move slid through.
            j.hard.Release();
            j.crowd.Release();
        }
    }

    /// <summary>
    /// Two capsules of the batch on the very same spot get the same push from <see cref="Geometry.Penetration"/>
    /// (straight up), so resolved together they would rise as one for ever. Each is sent the opposite way
    /// across instead, the way picked from the pair alone.
    /// </summary>
    public static void SplitCoincident(Collider self, Collider other, in Shape s, in Shape o, float depth, ref Vector3 n, ref Vector3 p)
    {
        if (n != Vector3.UnitY || depth < s.radius + o.radius || o.kind != ShapeKind.Capsule) return;
        int a = self.GetInstanceID(), b = other.GetInstanceID();
        int lo = Math.Min(a, b), hi = Math.Max(a, b);
        float angle = (uint)(lo * 73856093 ^ hi * 19349663) % 360u * (MathF.PI / 180f);
        var across = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        if (a > b) across = -across;
        p += (across - Vector3.UnitY) * o.radius;
        n = across;
    }

    /// <summary>Third pass: the triggers each capsule and each collider it carries will meet, everything where this batch leaves it.</summary>
    sealed class ScanWork : ItemWork
    {
        public override void Run(int item, int worker)
        {
            var j = _worked[item];
            var cc = j.cc;
            var sc = _scratch[worker];
            var s = j.from.Translated(j.final);
            j.samples = CharacterMotor.TriggerSamples(j.final, j.from.radius);
            // One gathering serves the capsule along its way and every collider it carries where it ends.
            TriggerContacts.Region(s, j.final, out var lo, out var hi);
            var riders = cc.riders;
            // Solids are partners of triggers only.
            bool solidsWanted = cc.isTrigger;
            for (int k = 0; k < riders.Count; k++)
            {
                var r = riders[k];
                // Only colliders that move with it alone (the settle pass marked them); the others are checked on the main thread.
                if (!r.registered || r.aheadBatch != _batchNumber) continue;
                if (j.riderFound.Count == j.riders.Count) j.riderFound.Add(new ColliderList(32));
                j.riders.Add(r);
                solidsWanted |= r.isTrigger;
                lo = Vector3.Min(lo, r.shape.min + j.final);
                hi = Vector3.Max(hi, r.shape.max + j.final);
            }
            ColliderList solids, triggers;
            var grid = PhysicsWorld.grid;
            // Over the cells the slide read, its lists are the very lists a gathering here would make (the grid has not changed since).
            if (grid.Cell(lo.X) == j.nx0 && grid.Cell(lo.Z) == j.nz0 && grid.Cell(hi.X) == j.nx1 && grid.Cell(hi.Z) == j.nz1)
            {
                solids = j.near;
                triggers = j.nearTriggers;
            }
            else
            {
                solids = sc.solids;
                triggers = sc.triggers;
                solids.Clear();
                triggers.Clear();
                grid.GatherShared(lo, hi, solidsWanted ? solids : null, triggers, sc.marks, ++sc.stamp, sc.chunks);
            }
            TriggerContacts.Collect(cc, s, solids, triggers, j.final, j.samples, j.found, predicted: true);
            j.unchanged = TriggerContacts.Unchanged(cc, j.found, sc.marks, ++sc.stamp);
            for (int k = 0; k < j.riders.Count; k++)
            {
                var r = j.riders[k];
                TriggerContacts.Collect(r, r.shape.Translated(j.final), solids, triggers, Vector3.Zero, 1, j.riderFound[k], predicted: true);
                j.riderUnchanged.Add(TriggerContacts.Unchanged(r, j.riderFound[k], sc.marks, ++sc.stamp));
            }
            j.near.Release();
            j.nearTriggers.Release();
            if (_quietWanted && !sc.loud && !Quiet(j)) sc.loud = true;
        }
    }

    /// <summary>
    /// Before the apply: the model below each capsule that will move is marked dirty, as the move's position
    /// set would mark it. Marking changes no value (a refresh rebuilds the same matrix), so a move a handler
    /// then cancels, or one that leaves the capsule in place, has cost only a refresh.
    /// </summary>
    sealed class MarkBelowWork : ItemWork
    {
        public override void Run(int item, int worker)
        {
            var j = _worked[item];
            if (j.final != Vector3.Zero) j.cc.tr.MarkBelow();
        }
    }

    /// <summary>After the apply: every worked move lets go of what its passes gathered, applied or not; the cells of what it moved are stamped.</summary>
    sealed class LetGoWork : ItemWork
    {
        public override void Run(int item, int worker)
        {
            var chunks = _scratch[worker].chunks;
            if (item < _stamped) PhysicsWorld.grid.StampDeferred(item, chunks);
            if (item >= _workedCount) return;
            var j = _worked[item];
            if (_quietApplied) FinishQuiet(item, j);
            if (j.stampMoved)
                for (int k = 0; k < j.carried.Count; k++) PhysicsWorld.grid.StampKept(j.carried[k], chunks);
            if (j.holding) Release(j);
        }
    }

    static void Grow(ref Job[] a) => Array.Resize(ref a, a.Length * 2);

    internal static void Reset()
    {
        for (int i = 0; i < _queued; i++) { var j = _queue[i]; if (j.cc != null) j.cc.job = null; j.cc = null; j.moved = null; j.alive = false; }
        _queued = 0;
        Array.Clear(_worked, 0, _workedCount);
        _workedCount = 0;
        Array.Clear(_others, 0, _othersCount);
        _othersCount = 0;
        _quietWanted = _quietApplied = _othersLoud = false;
        _serialAt = int.MaxValue;
        _stamped = 0;
        _open = _running = _letGone = false;
        resolvedMoves = restedMoves = quietBatches = 0;
        remember = true;
    }
}
