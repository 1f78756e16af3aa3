using System.Diagnostics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Networking;

public class ReachabilityCacheTests
{
    /// <summary>A probe whose answer the test sets, counting the times it is asked and on which thread.</summary>
    sealed class Probe
    {
        public volatile bool answer = true;
        public volatile bool fail;
        public int asked;
        public int askedOnCaller;
        public int callerThread = Environment.CurrentManagedThreadId;
        public readonly ManualResetEventSlim gate = new(true);

        public bool Ask()
        {
            gate.Wait();
            Interlocked.Increment(ref asked);
            if (Environment.CurrentManagedThreadId == callerThread) Interlocked.Increment(ref askedOnCaller);
            if (fail) throw new InvalidOperationException("no interfaces");
            return answer;
        }
    }

    static void Until(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done()) { Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out"); Thread.Sleep(1); }
    }

    [Fact]
    public void Reads_between_refreshes_never_ask_and_a_stale_answer_is_refreshed_off_the_reading_thread()
    {
        var probe = new Probe();
        long now = 0;
        var cache = new ReachabilityCache(probe.Ask, refreshSeconds: 2f, now: () => Interlocked.Read(ref now));

        // The very first read has nothing to go on: it asks, here.
        Assert.True(cache.Read());
        Assert.Equal(1, probe.asked);
        for (int i = 0; i < 100; i++) Assert.True(cache.Read());
        Assert.Equal(1, probe.asked);

        // The connection drops; until the answer is old, reads keep the last one.
        probe.answer = false;
        Interlocked.Exchange(ref now, Stopwatch.Frequency);
        Assert.True(cache.Read());
        Assert.Equal(1, probe.asked);

        // Stale: the read returns at once with the old answer while a worker asks, once however many read.
        probe.gate.Reset();
        Interlocked.Exchange(ref now, 3 * Stopwatch.Frequency);
        for (int i = 0; i < 20; i++) Assert.True(cache.Read());
        probe.gate.Set();
        Until(() => !cache.Read());
        Assert.Equal(2, probe.asked);
        Assert.Equal(1, probe.askedOnCaller);
    }

    [Fact]
    public void A_warm_up_answers_the_first_read_and_a_failing_probe_counts_as_no_network()
    {
        var probe = new Probe { answer = false };
        probe.gate.Reset();
        var cache = new ReachabilityCache(probe.Ask);
        cache.RefreshInBackground();
        cache.RefreshInBackground(); // one at a time
        var reader = Task.Run(cache.Read);
        Thread.Sleep(20);
        Assert.False(reader.IsCompleted); // waits for the warm-up rather than asking a second time
        probe.gate.Set();
        Assert.False(reader.Result);
        Assert.Equal(1, probe.asked);
        Assert.Equal(0, probe.askedOnCaller);

        var failing = new ReachabilityCache(new Probe { fail = true }.Ask);
        Assert.False(failing.Read());
    }
}
