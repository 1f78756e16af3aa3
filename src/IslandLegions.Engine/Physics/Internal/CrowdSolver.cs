using System.Numerics;

namespace IslandLegions.Engine.Internal;

/// <summary>
/// Controller moves asked for during the fixed-step behaviours, resolved together once they have all run.
/// Every move slides against the world as it stood when the batch began, so the moves can run on several
/// threads and still give the same result whatever their number:
/// 1. each capsule slides through the solids, other capsules where they stood when the batch began;
/// 2. capsules that then overlap another moving capsule (both walked into the same room) step apart, each
///    taking half the overlap (all of it when the other is held by a wall), and that correction slides
///    through the solids that are not moving capsules;
/// 3. on the main thread, in the order asked: positions, grid, flags, hits and triggers; then each
///    move's follow-up, in the same order.
/// </summary>
internal static class CrowdSolver
{
    /// <summary>Batches smaller than this run on the calling thread: a thread hand-off costs more than they do.</summary>
    public const int ParallelThreshold = 128;

    internal sealed class Job
    {
        public CharacterController cc;
        public Vector3 motion;
        public Action moved;
        public bool alive, still;
        public int version;
        public Shape from;
        public readonly ColliderList cands = new(), triggers = new(), solids = new(), hard = new(), crowd = new();
        public readonly ContactBuffer contacts = new();
        public Vector3 offset, extra, wall;
        public CollisionFlags flags;
        public float debugDepth;
    }

    static Job[] _queue = new Job[64], _batch = new Job[64];
    static int _queued;
    static bool _open, _running;
    static WorkerPool _pool;
    static readonly SlideWork _slide = new();
    static readonly SettleWork _settle = new();
    static int[][] _marks = new int[1][];
    static int[] _stamps = new int[1];

    /// <summary>Threads a batch may use; 0 picks from the machine's cores.</summary>
    public static int threads;

    public static int ThreadsToUse => threads > 0 ? threads : Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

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
        cc.job = job;
        return true;
    }

    /// <summary>The controller left the world: its queued move is dropped.</summary>
    public static void Drop(CharacterController cc)
    {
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

    /// <summary>Resolves every queued move (and any queued while their results are handed out).</summary>
    public static void Resolve()
    {
        if (_running) return;
        _running = true;
        try { ResolveAll(); }
        finally { _running = false; }
    }

    /// <summary>A batch is being resolved now (its moves must not be resolved again from inside).</summary>
    public static bool running => _running;

    static void ResolveAll()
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
        }
    }

    static void Run(int n)
    {
        var batch = _batch;
        long t00 = System.Diagnostics.Stopwatch.GetTimestamp();
        PhysicsWorld.SyncIfStale();
        int moving = 0;
        for (int i = 0; i < n; i++)
        {
            var j = batch[i];
            if (!j.alive) continue;
            var cc = j.cc;
            PhysicsWorld.Sync(cc);
            cc.layer = cc.gameObject.layer;
            j.from = cc.shape;
            j.version = cc.tr.version;
            j.still = j.motion.Length() < cc.minMoveDistance;
            j.offset = j.extra = j.wall = Vector3.Zero;
            j.flags = CollisionFlags.None;
            if (!j.still) moving++;
        }

        int use = moving >= ParallelThreshold ? ThreadsToUse : 1;
        if (use > 1) _pool ??= new WorkerPool(Math.Max(Environment.ProcessorCount, 8) - 1);
        int workers = use > 1 ? _pool.threads : 1;
        if (_marks.Length < workers) { Array.Resize(ref _marks, workers); Array.Resize(ref _stamps, workers); }
        int colliders = PhysicsWorld.colliders.Count;
        for (int w = 0; w < workers; w++)
            if (_marks[w] == null || _marks[w].Length < colliders) { _marks[w] = new int[Math.Max(colliders * 2, 64)]; _stamps[w] = 0; }

        long ta = System.Diagnostics.Stopwatch.GetTimestamp();
        Dispatch(_slide, n, use);
        long tb = System.Diagnostics.Stopwatch.GetTimestamp();
        Dispatch(_settle, n, use);
        long tc = System.Diagnostics.Stopwatch.GetTimestamp();
        DebugTicks[0] += ta - t00; DebugTicks[1] += tb - ta; DebugTicks[2] += tc - tb;

        for (int i = 0; i < n; i++)
        {
            var j = batch[i];
            if (!j.alive) continue;
            var cc = j.cc;
            if (j.still) { cc.velocity = Vector3.Zero; continue; }
            // Moved by a handler since the batch began: this move no longer applies.
            if (!cc.registered || cc.tr.version != j.version) continue;
            long q0 = System.Diagnostics.Stopwatch.GetTimestamp();
            CharacterMotor.Apply(cc, j.offset + j.extra, j.flags);
            long q1 = System.Diagnostics.Stopwatch.GetTimestamp();
            CharacterMotor.Deliver(cc, j.contacts, j.motion, j.motion.Length());
            long q2 = System.Diagnostics.Stopwatch.GetTimestamp();
            CharacterMotor.RefreshTriggers(cc, j.cands, j.triggers, j.offset + j.extra, j.from.radius);
            long q3 = System.Diagnostics.Stopwatch.GetTimestamp();
            DebugTicks[7] += q1 - q0; DebugApply[0] += q2 - q1; DebugApply[1] += q3 - q2; DebugApply[2] += j.contacts.count; DebugApply[3] += j.cands.Count + j.triggers.Count; DebugApply[4] += j.crowd.Count;DebugApply[5] += j.hard.Count; if (DebugDepth.Count < 2_000_000) DebugDepth.Add(j.debugDepth); j.debugDepth = 0;
        }
        DebugTicks[3] += System.Diagnostics.Stopwatch.GetTimestamp() - tc; DebugTicks[4] += n; DebugTicks[5]++; if (use > 1) DebugTicks[6]++;
    }

    public static readonly long[] DebugTicks = new long[8];
    public static readonly long[] DebugApply = new long[8];
    public static readonly List<float> DebugDepth = new();
    static CrowdSolver()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("IL_MOVE_THREADS"), out int t)) threads = t;
        if (Environment.GetEnvironmentVariable("IL_CROWD_DEBUG") != null)
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                double f = 1000.0 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, DebugTicks[5]);
                Console.WriteLine($"crowd batches {DebugTicks[5]} (parallel {DebugTicks[6]}), moves/batch {DebugTicks[4] / Math.Max(1, DebugTicks[5])}, ms/batch: prep {DebugTicks[0] * f:F3} slide {DebugTicks[1] * f:F3} settle {DebugTicks[2] * f:F3} apply {DebugTicks[3] * f:F3} (pos {DebugTicks[7] * f:F3} hits {DebugApply[0] * f:F3} triggers {DebugApply[1] * f:F3}); per move contacts {DebugApply[2] / (double)DebugTicks[4]:F1} cands {DebugApply[3] / (double)DebugTicks[4]:F1} crowd {DebugApply[4] / (double)DebugTicks[4]:F1} hard {DebugApply[5] / (double)DebugTicks[4]:F1}"); DebugDepth.Sort(); Console.WriteLine($"deepest overlap per move: p50 {DebugDepth[DebugDepth.Count/2]:F3} p90 {DebugDepth[DebugDepth.Count*9/10]:F3} p99 {DebugDepth[DebugDepth.Count*99/100]:F3} max {DebugDepth[^1]:F3}");
            };
    }

    static void Dispatch(WorkerPool.IWork work, int n, int use)
    {
        if (use > 1) _pool.Run(work, n, use);
        else for (int i = 0; i < n; i++) work.Run(i, 0);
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
            j.cands.Release();
            j.triggers.Release();
            j.solids.Release();
            j.hard.Release();
            j.crowd.Release();
            j.contacts.Clear();
            if (moved == null) continue;
            try { moved(); }
            catch (Exception e) { Debug.LogError($"After a controller move: {e}"); }
        }
    }

    /// <summary>First pass: the slide through every solid, capsules as they stood when the batch began.</summary>
    sealed class SlideWork : WorkerPool.IWork
    {
        public void Run(int item, int worker)
        {
            var j = _batch[item];
            if (!j.alive || j.still) return;
            var cc = j.cc;
            CharacterMotor.Region(cc, j.from, j.motion, out var lo, out var hi);
            PhysicsWorld.grid.GatherShared(lo, hi, j.cands, j.triggers, _marks[worker], ++_stamps[worker]);
            CharacterMotor.Near(j.from, lo, hi, out var slo, out var shi);
            var cands = j.cands;
            for (int i = 0; i < cands.Count; i++)
            {
                var c = cands[i];
                if (!PhysicsWorld.Blocks(cc, c) || !CharacterMotor.Within(c.shape, slo, shi)) continue;
                j.solids.Add(c);
                if (c is CharacterController { job: { alive: true, still: false } }) j.crowd.Add(c);
                else j.hard.Add(c);
            }
            j.flags = CharacterMotor.Slide(cc, j.from, j.motion, j.solids, j.contacts, out j.offset, out j.wall);
        }
    }

    /// <summary>Second pass: capsules of the batch that now overlap step apart; then the ground check.</summary>
    sealed class SettleWork : WorkerPool.IWork
    {
        public void Run(int item, int worker)
        {
            var j = _batch[item];
            if (!j.alive || j.still) return;
            var cc = j.cc;
            var s = j.from.Translated(j.offset);
            Vector3 push = Vector3.Zero;
            var crowd = j.crowd;
            for (int i = 0; i < crowd.Count; i++)
            {
                var other = (CharacterController)crowd[i];
                var oj = other.job;
                if (!Geometry.Penetration(s, oj.from.Translated(oj.offset), out var n, out float depth, out var p)) continue;
                // The other side takes half, unless a wall holds it or it does not feel this capsule.
                if (depth > j.debugDepth) j.debugDepth = depth;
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
        }
    }

    static void Grow(ref Job[] a) => Array.Resize(ref a, a.Length * 2);

    internal static void Reset()
    {
        for (int i = 0; i < _queued; i++) { var j = _queue[i]; if (j.cc != null) j.cc.job = null; j.cc = null; j.moved = null; j.alive = false; }
        _queued = 0;
        _open = _running = false;
    }
}
