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
    const int MaxThreads = 16, MaxSlices = 8 * MaxThreads, SpinBeforeSleep = 20;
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
    static int _count, _slice, _done;
    static bool _running;
    static Exception _fault;
    // Pass number (high 32 bits), slice count (bits 16–31) and next slice (bits 0–15) in one word, so a
    // worker that wakes late cannot take a slice of a later pass for one of an earlier one.
    static long _ticket;
    // Until this time stamp idle workers keep watching for a pass (see Expect).
    static long _expectUntil;

    /// <summary>
    /// Wakes the workers ahead of a pass the caller will start after some work of its own (a thread takes
    /// a few hundred microseconds to wake), so they are watching when it comes. They watch until a pass
    /// starts or about a millisecond has gone by. Changes no result.
    /// </summary>
    public static void Expect()
    {
        if (_threads <= 1 || _running || !Monitor.TryEnter(_gate)) return;
        try
        {
            Volatile.Write(ref _expectUntil, System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 1000);
            EnsureWorkers(_threads - 1);
            for (int i = 0; i < _threads - 1; i++) _workers[i].Wake();
        }
        finally { Monitor.Exit(_gate); }
    }

    /// <summary>
    /// Calls <paramref name="body"/>(start, end) over [0, <paramref name="count"/>) in slices of at least
    /// <paramref name="minSlice"/> indices. A body that starts another pass runs that one on its own thread.
    /// The first fault of a body is thrown here once every slice has finished.
    /// </summary>
    public static void For(int count, int minSlice, Action<int, int> body)
    {
        if (count <= 0) return;
        int slices = Math.Min(Math.Min(count / Math.Max(1, minSlice), _threads * 8), MaxSlices);
        if (_threads <= 1 || slices <= 1 || _running || !Monitor.TryEnter(_gate))
        {
            body(0, count);
            return;
        }
        try
        {
            _running = true;
            int helpers = Math.Min(_threads - 1, slices - 1);
            EnsureWorkers(helpers);
            _body = body;
            _count = count;
            _slice = (count + slices - 1) / slices;
            _fault = null;
            Volatile.Write(ref _done, 0);
            long pass = (Volatile.Read(ref _ticket) >> 32) + 1;
            Volatile.Write(ref _ticket, (pass << 32) | ((long)slices << 16));
            for (int i = 0; i < helpers; i++) _workers[i].Wake();
            RunSlices();
            var spin = new SpinWait();
            while (Volatile.Read(ref _done) < slices) spin.SpinOnce(-1);
            var fault = _fault;
            _fault = null;
            _body = null;
            if (fault != null) throw new AggregateException(fault);
        }
        finally
        {
            _running = false;
            Monitor.Exit(_gate);
        }
    }

    static void RunSlices()
    {
        while (true)
        {
            long t = Volatile.Read(ref _ticket);
            int next = (int)(t & 0xFFFF), slices = (int)((t >> 16) & 0xFFFF);
            if (next >= slices) return;
            if (Interlocked.CompareExchange(ref _ticket, t + 1, t) != t) continue;
            // The pass cannot end before this slice is done, so its body and sizes are still the ones set.
            int start = next * _slice, end = Math.Min(_count, start + _slice);
            try { if (start < end) _body(start, end); }
            catch (Exception e) { Interlocked.CompareExchange(ref _fault, e, null); }
            Interlocked.Increment(ref _done);
        }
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

        public Worker(int index)
        {
            var thread = new Thread(() => { _worker = index + 1; Loop(); }) { IsBackground = true, Name = "ParallelWork " + index };
            thread.Start();
        }

        // One pending wake-up is enough: a worker that has not yet woken takes part in the newest pass.
        public void Wake()
        {
            if (_wake.CurrentCount == 0)
            {
                try { _wake.Release(); }
                catch (SemaphoreFullException) { }
            }
        }

        void Loop()
        {
            while (true)
            {
                _wake.Wait();
                RunSlices();
                // Passes of one frame come close together: watch for the next one a little (some 15 µs, or
                // until the time Expect set) before sleeping.
                long seen = Volatile.Read(ref _ticket) >> 32;
                for (int i = 0; Volatile.Read(ref _ticket) >> 32 == seen; i++)
                {
                    if (i >= SpinBeforeSleep && System.Diagnostics.Stopwatch.GetTimestamp() > Volatile.Read(ref _expectUntil)) break;
                    Thread.SpinWait(20);
                }
                RunSlices();
            }
        }
    }
}
