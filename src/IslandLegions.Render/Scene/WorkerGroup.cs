namespace IslandLegions.Render;

/// <summary>
/// A few long-lived threads that share a frame's numbered jobs with the calling thread. Jobs are taken
/// in turn from one counter; <see cref="Run"/> returns when all are done and rethrows the first failure.
/// Nothing is allocated per run.
/// </summary>
internal sealed class WorkerGroup
{
    readonly Thread[] _threads;
    readonly SemaphoreSlim _start = new(0);
    readonly ManualResetEventSlim _done = new(false);
    Action<int> _job;
    int _jobs, _next, _pending, _busy;
    Exception _error;

    public WorkerGroup(int threads, string name)
    {
        _threads = new Thread[Math.Max(0, threads)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Loop) { IsBackground = true, Name = name };
            _threads[i].Start();
        }
    }

    /// <summary>Threads besides the caller's.</summary>
    public int helpers => _threads.Length;

    /// <summary>
    /// Runs <paramref name="job"/> for 0 … <paramref name="jobs"/> − 1 with up to <paramref name="maxHelpers"/>
    /// of the group's threads. False when the group is already running for someone else (nothing was run).
    /// </summary>
    public bool TryRun(int jobs, int maxHelpers, Action<int> job)
    {
        if (Interlocked.CompareExchange(ref _busy, 1, 0) != 0) return false;
        try
        {
            _job = job;
            _jobs = jobs;
            _next = -1;
            _error = null;
            int helpers = Math.Clamp(Math.Min(maxHelpers, jobs - 1), 0, _threads.Length);
            _pending = helpers;
            _done.Reset();
            if (helpers > 0) _start.Release(helpers);
            Work();
            if (helpers > 0) _done.Wait();
            _job = null;
            if (_error != null) throw new AggregateException("a scene walk job failed", _error);
            return true;
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    void Loop()
    {
        while (true)
        {
            _start.Wait();
            Work();
            if (Interlocked.Decrement(ref _pending) == 0) _done.Set();
        }
    }

    void Work()
    {
        int i;
        while ((i = Interlocked.Increment(ref _next)) < _jobs)
        {
            try { _job(i); }
            catch (Exception e) { Interlocked.CompareExchange(ref _error, e, null); }
        }
    }
}
