namespace IslandLegions.Render;

/// <summary>
/// A few long-lived threads that help with a <see cref="JobRun"/>: each takes the run's next job until
/// none is left. One run at a time; nothing is allocated per run.
/// </summary>
internal sealed class WorkerGroup
{
    readonly Thread[] _threads;
    readonly SemaphoreSlim _start = new(0);
    readonly ManualResetEventSlim _done = new(false);
    JobRun _run;
    int _pending, _busy;

    public WorkerGroup(int threads, string name)
    {
        _threads = new Thread[Math.Max(0, threads)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Loop) { IsBackground = true, Name = name };
            _threads[i].Start();
        }
        // The event makes its lock object on the first wait that blocks: make it now, not in a frame.
        _done.Wait(1);
    }

    public int size => _threads.Length;

    long _allocated;
    /// <summary>Managed bytes the helping threads allocated while working on runs (tests, diagnostics).</summary>
    public long allocatedBytes => Volatile.Read(ref _allocated);

    /// <summary>
    /// Sets up to <paramref name="helpers"/> threads working on <paramref name="run"/> and returns at once;
    /// <see cref="Join"/> ends the help. False when the group is helping another run.
    /// </summary>
    public bool TryHelp(JobRun run, int helpers)
    {
        helpers = Math.Min(helpers, _threads.Length);
        if (helpers <= 0 || Interlocked.CompareExchange(ref _busy, 1, 0) != 0) return false;
        _run = run;
        _pending = helpers;
        _done.Reset();
        _start.Release(helpers);
        return true;
    }

    /// <summary>Waits until the helping threads have stopped taking jobs.</summary>
    public void Join()
    {
        _done.Wait();
        _run = null;
        Volatile.Write(ref _busy, 0);
    }

    void Loop()
    {
        while (true)
        {
            _start.Wait();
            long before = GC.GetAllocatedBytesForCurrentThread();
            _run.Work();
            Interlocked.Add(ref _allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            if (Interlocked.Decrement(ref _pending) == 0) _done.Set();
        }
    }
}
