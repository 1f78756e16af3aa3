namespace IslandLegions.Render;

/// <summary>
/// A frame's numbered jobs, taken in increasing order by whoever works on them (the owner's thread and
/// any <see cref="WorkerGroup"/> helping). The owner can wait for one job's result while later ones still
/// run; a job nobody took yet it runs itself. The first failure is kept for <see cref="ThrowIfFailed"/>.
/// </summary>
internal sealed class JobRun
{
    Action<int> _job;
    int _jobs, _next;
    bool[] _finished = new bool[16];
    Exception _error;

    public int jobs => _jobs;

    public void Reset(int jobs, Action<int> job)
    {
        _job = job;
        _jobs = jobs;
        _next = -1;
        _error = null;
        if (_finished.Length < jobs) _finished = new bool[Math.Max(jobs, _finished.Length * 2)];
        Array.Clear(_finished, 0, jobs);
    }

    /// <summary>Takes and runs jobs until none is left.</summary>
    public void Work()
    {
        int i;
        while ((i = Interlocked.Increment(ref _next)) < _jobs) Run(i);
    }

    /// <summary>Returns once job <paramref name="k"/> has run; call for the jobs in increasing order.</summary>
    public void WaitFor(int k)
    {
        var spin = new SpinWait();
        while (!Volatile.Read(ref _finished[k]))
        {
            if (Interlocked.CompareExchange(ref _next, k, k - 1) == k - 1) Run(k);
            else spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>
    /// Whether job <paramref name="k"/> has run, running it here first when it is the next one nobody took;
    /// never waits for a job another thread is running.
    /// </summary>
    public bool RunIfNext(int k)
    {
        if (Volatile.Read(ref _finished[k])) return true;
        if (Interlocked.CompareExchange(ref _next, k, k - 1) == k - 1)
        {
            Run(k);
            return true;
        }
        return Volatile.Read(ref _finished[k]);
    }

    public void ThrowIfFailed()
    {
        if (_error != null) throw new AggregateException("a scene walk job failed", _error);
    }

    void Run(int i)
    {
        try { _job(i); }
        catch (Exception e) { Interlocked.CompareExchange(ref _error, e, null); }
        finally { Volatile.Write(ref _finished[i], true); }
    }
}
