using Stopwatch = System.Diagnostics.Stopwatch;

namespace IslandLegions.Engine;

/// <summary>
/// Runs a body over slices of an index range on a few worker threads of the engine's own, with the
/// calling thread taking part, and returns when every slice is done. A call allocates nothing, and
/// never waits for a worker that has not started: the caller runs whatever slices are left. Bodies
/// must only touch what belongs to their own indices: then the result is the same whatever
/// <see cref="threads"/> is.
/// </summary>
public static class ParallelWork
{
    const int MaxThreads = 16;
    static int _threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>Threads a pass may use, the calling one included; 1 runs every body on the calling thread.</summary>
    public static int threads
    {
        get => _threads;
        set => _threads = Math.Clamp(value, 1, MaxThreads);
    }

    /// <summary>Most threads a pass can be spread over, the calling one included.</summary>
    public const int MostThreads = MaxThreads;

    /// <summary>
    /// The running thread's number in a pass: 0 for the calling thread (and any thread outside a pass),
    /// 1 to <see cref="MostThreads"/> − 1 for the workers. Bodies index per-thread scratch with it.
    /// </summary>
    public static int worker => _worker;

    [ThreadStatic] static int _worker;

    static readonly object _gate = new();
    static Worker[] _workers = Array.Empty<Worker>();
    static Action<int, int> _body;
    static int _grain, _parts;
    static bool _running;
    static Exception _fault;
    // The pass's indices are cut into one run per thread taking part: each thread works through its own
    // run first (the same part of the range every pass, so what it touched last pass is still in its
    // cache), then takes what is left of the others'. Per run, a cache line apart: [Stride * k] holds the
    // pass number (high 32 bits) and the run's next index (low 32), [Stride * k + 1] the run's end. A
    // pass that ended has its runs closed (next index all ones) before the next one's ends are set, so a
    // worker that read an old word then fails to take from it, and none takes indices of the wrong pass.
    const int Stride = 16;
    static readonly long[] _runs = new long[MaxThreads * Stride];
    static long _pass;
    // Indices done in the running pass (padded: every slice's end writes it).
    static PaddedInt _done;
    // Until this time stamp idle workers keep watching for a pass rather than sleep; until the other,
    // they watch briefly only (the machine was found short of cores).
    static long _hotUntil, _briefUntil;
    // When the last pass spread over threads ended, and the longest recent wait from one pass to the next
    // (Stopwatch ticks): idle workers watch that long after a pass, so the passes of a frame find them awake.
    static long _lastEnd, _watch;
    static readonly long MostWatch = Stopwatch.Frequency / 300, LeastWatch = Stopwatch.Frequency / 50_000, Preempted = Stopwatch.Frequency / 2000;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Explicit, Size = 192)]
    struct PaddedInt { [System.Runtime.InteropServices.FieldOffset(64)] public int value; }

    /// <summary>
    /// Wakes the workers ahead of a pass the caller will start after some work of its own (a thread takes
    /// tens to hundreds of microseconds to wake), so they are watching when it comes. They watch until a
    /// pass starts or about a millisecond has gone by. Changes no result.
    /// </summary>
    public static void Expect()
    {
        if (_threads <= 1 || _running || !Monitor.TryEnter(_gate)) return;
        try
        {
            long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 1000;
            if (until > Volatile.Read(ref _hotUntil)) Volatile.Write(ref _hotUntil, until);
            EnsureWorkers(_threads - 1);
            for (int i = 0; i < _threads - 1; i++) _workers[i].Wake();
        }
        finally { Monitor.Exit(_gate); }
    }

    /// <summary>
    /// No pass is coming for a while (the frame is being drawn): idle workers sleep now rather than
    /// watch. True when a pass was spread over threads since the last call (the next frame's passes are
    /// likely big too: <see cref="Expect"/> them). Changes no result.
    /// </summary>
    public static bool Rest()
    {
        Volatile.Write(ref _hotUntil, 0);
        bool spread = _spread;
        _spread = false;
        return spread;
    }

    static bool _spread;

    /// <summary>
    /// Calls <paramref name="body"/>(start, end) over [0, <paramref name="count"/>), spread over threads
    /// when there are at least two <paramref name="minSlice"/>s of indices. Threads take slices as they
    /// come free, big ones first and smaller towards the end (down to an eighth of
    /// <paramref name="minSlice"/>), so a thread that starts late or runs slow holds up the others little.
    /// A body that starts another pass runs that one on its own thread. The first fault of a body is
    /// thrown here once every slice has finished.
    /// </summary>
    public static void For(int count, int minSlice, Action<int, int> body)
    {
        if (count <= 0) return;
        minSlice = Math.Max(1, minSlice);
        int most = count / minSlice;
        if (_threads <= 1 || most <= 1 || _running || !Monitor.TryEnter(_gate))
        {
            var timed = _running ? null : _probe;
            long start = timed != null ? Stopwatch.GetTimestamp() : 0;
            body(0, count);
            timed?.Inline(body, count, start);
            return;
        }
        try
        {
            _running = true;
            int helpers = Math.Min(_threads - 1, most - 1);
            EnsureWorkers(helpers);
            long begin = Stopwatch.GetTimestamp();
            Watch(begin);
            int parts = helpers + 1;
            _body = body;
            _grain = Math.Max(1, minSlice / 8);
            _fault = null;
            Volatile.Write(ref _done.value, 0);
            var probe = _probe;
            if (probe != null)
            {
                int asleep = 0;
                for (int i = 0; i < helpers; i++) if (_workers[i].asleep) asleep++;
                probe.Begin(body, count, helpers, asleep);
            }
            long number = _pass + 1, pass = number << 32;
            for (int k = 0; k < parts; k++) _runs[k * Stride + 1] = (long)(k + 1) * count / parts;
            Volatile.Write(ref _parts, parts);
            for (int k = 0; k < parts; k++) Volatile.Write(ref _runs[k * Stride], pass | (uint)((long)k * count / parts));
            // Published last, with a full fence: a worker going to sleep either sees this pass or is seen asleep below.
            Interlocked.Exchange(ref _pass, number);
            for (int i = 0; i < helpers; i++) _workers[i].Wake();
            RunSlices(number);
            probe?.CallerDone();
            var spin = new SpinWait();
            while (Volatile.Read(ref _done.value) < count) spin.SpinOnce(-1);
            probe?.End();
            for (int k = 0; k < parts; k++) Interlocked.Exchange(ref _runs[k * Stride], pass | 0xFFFFFFFFL);
            var fault = _fault;
            _fault = null;
            _body = null;
            _lastEnd = Stopwatch.GetTimestamp();
            _spread = true;
            if (fault != null) throw new AggregateException(fault);
        }
        finally
        {
            _running = false;
            Monitor.Exit(_gate);
        }
    }

    // How long idle workers watch after this pass: the longest wait between passes seen lately (waits
    // longer than a frame's own do not count: watching through them would only burn the cores).
    static void Watch(long now)
    {
        long gap = now - _lastEnd;
        long watch = _watch - (_watch >> 7);
        if (gap <= MostWatch && gap > watch) watch = gap;
        _watch = Math.Max(watch, LeastWatch);
        long until = now + 2 * _watch;
        if (until > Volatile.Read(ref _hotUntil)) Volatile.Write(ref _hotUntil, until);
    }

    // The slices of pass number `pass` this thread can take. A worker still in an earlier pass when the
    // next one opens takes nothing of it (it may be one the narrower pass leaves out): it comes back for it.
    static void RunSlices(long pass)
    {
        int me = _worker, parts = Volatile.Read(ref _parts);
        if (me >= parts) return;
        for (int r = 0; r < parts; r++)
        {
            int k = me + r;
            if (k >= parts) k -= parts;
            while (Take(k, pass)) { }
        }
    }

    // One slice from run k: a quarter of what is left of it, down to the grain (the sizes change no result).
    static bool Take(int k, long pass)
    {
        ref long word = ref _runs[k * Stride];
        while (true)
        {
            long t = Volatile.Read(ref word);
            if (t >> 32 != pass) return false;
            uint next = (uint)t;
            long end = _runs[k * Stride + 1];
            if (next >= end) return false;
            int start = (int)next, stop = (int)Math.Min(end, start + Math.Max(_grain, (end - start) / 4));
            if (Interlocked.CompareExchange(ref word, (t & ~0xFFFFFFFFL) | (uint)stop, t) != t) continue;
            // The pass cannot end before this slice is done, so its body is still the one set.
            var probe = _probe;
            long t0 = probe != null ? Stopwatch.GetTimestamp() : 0;
            try { _body(start, stop); }
            catch (Exception e) { Interlocked.CompareExchange(ref _fault, e, null); }
            probe?.Slice(_worker, t0);
            Interlocked.Add(ref _done.value, stop - start);
            return true;
        }
    }

    static ParallelPassProbe _probe;

    /// <summary>While set, every pass spread over threads is timed into it (benchmarks); null, none is.</summary>
    public static ParallelPassProbe probe
    {
        get => _probe;
        set => _probe = value;
    }

    static void EnsureWorkers(int n)
    {
        if (_workers.Length >= n) return;
        var grown = new Worker[n];
        Array.Copy(_workers, grown, _workers.Length);
        for (int i = _workers.Length; i < n; i++) grown[i] = new Worker(i);
        _workers = grown;
    }

    sealed class Worker
    {
        readonly SemaphoreSlim _wake = new(0, 1);
        // 1 while the worker sleeps (or is about to); whoever turns it back to 0 owes or takes the wake-up.
        int _asleep;

        public bool asleep => Volatile.Read(ref _asleep) == 1;

        public Worker(int index)
        {
            var thread = new Thread(() => { _worker = index + 1; Loop(); }) { IsBackground = true, Name = "ParallelWork " + index };
            thread.Start();
        }

        // A sleeping worker is woken once; one that is watching sees the new pass by itself.
        public void Wake()
        {
            if (Interlocked.CompareExchange(ref _asleep, 0, 1) == 1) _wake.Release();
        }

        void Loop()
        {
            while (true)
            {
                // Read first: a pass that starts while this one runs out is not mistaken for it.
                long seen = Volatile.Read(ref _pass);
                RunSlices(seen);
                long last = Stopwatch.GetTimestamp(), from = last;
                for (int i = 1; ; i++)
                {
                    if (Volatile.Read(ref _pass) != seen) break;
                    Thread.SpinWait(8);
                    if ((i & 15) != 0) continue;
                    long now = Stopwatch.GetTimestamp();
                    // A few microseconds since the last look, unless the system gave this core to another
                    // thread meanwhile: then the machine is short of cores, and long watches would take
                    // them from the threads doing the work. For a while, every worker watches briefly only.
                    if (now - last >= Preempted) Volatile.Write(ref _briefUntil, now + Stopwatch.Frequency / 10);
                    last = now;
                    if (now <= Volatile.Read(ref _hotUntil) && (now - from < LeastWatch || now > Volatile.Read(ref _briefUntil)))
                    {
                        // Let other threads of a busy machine run now and then.
                        if ((i & 1023) == 0) Thread.Yield();
                        continue;
                    }
                    Interlocked.Exchange(ref _asleep, 1);
                    if (Volatile.Read(ref _pass) == seen) { _wake.Wait(); break; }
                    // A pass came meanwhile: if a caller already claimed the wake-up, take it.
                    if (Interlocked.Exchange(ref _asleep, 0) == 0) _wake.Wait();
                    break;
                }
            }
        }
    }
}
