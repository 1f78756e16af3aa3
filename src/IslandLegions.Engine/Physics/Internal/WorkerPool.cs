namespace IslandLegions.Engine.Internal;

/// <summary>
/// A few background threads that run one batch of independent items at a time, the calling thread
/// working alongside them. Items are handed out in small blocks; a batch allocates nothing.
/// </summary>
internal sealed class WorkerPool
{
    /// <summary>What a batch does with item i on worker w (0 is the calling thread).</summary>
    public interface IWork
    {
        void Run(int item, int worker);
    }

    const int Block = 8;

    readonly Thread[] _threads;
    readonly SemaphoreSlim[] _wake;
    readonly CountdownEvent _done;
    IWork _work;
    int _count, _next;
    Exception _error;

    public int threads => _threads.Length + 1;

    public WorkerPool(int helpers)
    {
        _threads = new Thread[helpers];
        _wake = new SemaphoreSlim[helpers];
        _done = new CountdownEvent(1);
        for (int i = 0; i < helpers; i++)
        {
            _wake[i] = new SemaphoreSlim(0);
            int worker = i + 1;
            _threads[i] = new Thread(() => Loop(worker)) { IsBackground = true, Name = $"physics worker {worker}" };
            _threads[i].Start();
        }
    }

    /// <summary>Runs items 0 … count − 1 on at most <paramref name="use"/> threads; returns when all are done.</summary>
    public void Run(IWork work, int count, int use)
    {
        int helpers = Math.Clamp(use - 1, 0, _threads.Length);
        helpers = Math.Min(helpers, (count - 1) / Block);
        _work = work;
        _count = count;
        _next = 0;
        _error = null;
        if (helpers > 0)
        {
            _done.Reset(helpers);
            for (int i = 0; i < helpers; i++) _wake[i].Release();
        }
        try { Drain(0); }
        catch (Exception e) { Interlocked.CompareExchange(ref _error, e, null); }
        if (helpers > 0) _done.Wait();
        _work = null;
        if (_error != null) throw new AggregateException("A physics worker failed.", _error);
    }

    void Loop(int worker)
    {
        var wake = _wake[worker - 1];
        while (true)
        {
            wake.Wait();
            try { Drain(worker); }
            catch (Exception e) { Interlocked.CompareExchange(ref _error, e, null); }
            finally { _done.Signal(); }
        }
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
