namespace IslandLegions.Engine.Internal;

/// <summary>
/// A few background threads that run one batch of independent items at a time, the calling thread
/// working alongside them. Items are handed out in small blocks; a batch allocates nothing.
/// Waking a sleeping thread can take a few hundred microseconds, so after a batch the threads keep
/// watching for the next one for a short while (a fixed step's passes come in quick succession) before
/// they sleep.
/// </summary>
internal sealed class WorkerPool
{
    /// <summary>What a batch does with item i on worker w (0 is the calling thread).</summary>
    public interface IWork
    {
        void Run(int item, int worker);
    }

    const int Block = 8;
    /// <summary>How long an idle thread watches for the next batch before it sleeps.</summary>
    static readonly long WatchTicks = System.Diagnostics.Stopwatch.Frequency / 500;

    sealed class Worker
    {
        public readonly SemaphoreSlim wake = new(0);
        /// <summary>The batch this thread is asked to join; it watches this for a change.</summary>
        public int go;
        public int sleeping;
        // Keeps each thread's fields off its neighbours' cache lines.
#pragma warning disable CS0169
        long _pad0, _pad1, _pad2, _pad3, _pad4, _pad5, _pad6;
#pragma warning restore CS0169
    }

    readonly Worker[] _workers;
    IWork _work;
    int _count, _next, _pending, _batch;
    Exception _error;

    public int threads => _workers.Length + 1;

    public WorkerPool(int helpers)
    {
        _workers = new Worker[helpers];
        for (int i = 0; i < helpers; i++)
        {
            _workers[i] = new Worker();
            var me = _workers[i];
            int worker = i + 1;
            new Thread(() => Loop(me, worker)) { IsBackground = true, Name = $"physics worker {worker}" }.Start();
        }
    }

    /// <summary>Runs items 0 … count − 1 on at most <paramref name="use"/> threads; returns when all are done.</summary>
    public void Run(IWork work, int count, int use)
    {
        int helpers = Math.Clamp(use - 1, 0, _workers.Length);
        helpers = Math.Min(helpers, (count - 1) / Block);
        _work = work;
        _count = count;
        _next = 0;
        _error = null;
        _pending = helpers;
        int batch = ++_batch;
        for (int i = 0; i < helpers; i++)
        {
            var w = _workers[i];
            Volatile.Write(ref w.go, batch);
            if (Interlocked.Exchange(ref w.sleeping, 0) == 1) w.wake.Release();
        }
        try { Drain(0); }
        catch (Exception e) { Interlocked.CompareExchange(ref _error, e, null); }
        var spin = new SpinWait();
        while (Volatile.Read(ref _pending) > 0) spin.SpinOnce(-1);
        _work = null;
        if (_error != null) throw new AggregateException("A physics worker failed.", _error);
    }

    void Loop(Worker me, int worker)
    {
        int seen = 0;
        while (true)
        {
            if (!Watch(me, seen))
            {
                // Nothing came: sleep until a batch wakes this thread.
                Interlocked.Exchange(ref me.sleeping, 1);
                if (Volatile.Read(ref me.go) == seen) me.wake.Wait();
                else if (Interlocked.Exchange(ref me.sleeping, 0) == 0) me.wake.Wait(); // a wake-up is on its way: take it
            }
            seen = Volatile.Read(ref me.go);
            try { Drain(worker); }
            catch (Exception e) { Interlocked.CompareExchange(ref _error, e, null); }
            finally { Interlocked.Decrement(ref _pending); }
        }
    }

    /// <summary>Watches for a batch other than <paramref name="seen"/> for a short while.</summary>
    static bool Watch(Worker me, int seen)
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + WatchTicks;
        int rounds = 0;
        while (Volatile.Read(ref me.go) == seen)
        {
            Thread.SpinWait(16);
            if ((++rounds & 63) == 0 && System.Diagnostics.Stopwatch.GetTimestamp() > until) return false;
        }
        return true;
    }

    void Drain(int worker)
    {
        var work = _work;
        int count = _count;
        while (true)
        {
            int start = Interlocked.Add(ref _next, Block) - Block;
            if (start >= count) return;
            int end = Math.Min(start + Block, count);
            for (int i = start; i < end; i++) work.Run(i, worker);
        }
    }
}
