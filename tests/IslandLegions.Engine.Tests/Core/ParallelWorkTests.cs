using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Core;

public class ParallelWorkTests : EngineTestBase
{
    readonly int _threadsBefore = ParallelWork.threads;

    public override void Dispose()
    {
        ParallelWork.probe = null;
        ParallelWork.threads = _threadsBefore;
        base.Dispose();
    }

    [Theory]
    [InlineData(1, 1, 4)]
    [InlineData(1000, 64, 4)]
    [InlineData(1001, 1, 8)]
    [InlineData(63, 64, 8)]
    [InlineData(5000, 16, 1)]
    [InlineData(3, 1, 8)]      // fewer indices than threads
    [InlineData(7, 1, 8)]      // one short of a run each
    [InlineData(1003, 8, 7)]   // runs of unequal length
    [InlineData(129, 64, 16)]  // two threads, the second run one longer
    public void EveryIndexIsVisitedOnceInEveryPass(int count, int minSlice, int threads)
    {
        ParallelWork.threads = threads;
        var hits = new int[count];
        Action<int, int> body = (start, end) => { for (int i = start; i < end; i++) Interlocked.Increment(ref hits[i]); };
        // Back-to-back passes: a worker late for one must not run a slice of the next.
        for (int pass = 1; pass <= 200; pass++)
        {
            ParallelWork.For(count, minSlice, body);
            Assert.All(hits, h => Assert.Equal(pass, h));
        }
    }

    [Theory]
    [InlineData(0)]    // in the calling thread's own run
    [InlineData(200)]  // in a worker's run
    [InlineData(399)]  // the very last index
    public void AFaultSurfacesAfterTheOtherSlicesAndANestedPassRunsInline(int bad)
    {
        ParallelWork.threads = 4;
        int done = 0, nested = 0, slices = 0, faulty = 0;
        var e = Assert.Throws<AggregateException>(() => ParallelWork.For(400, 10, (start, end) =>
        {
            if (start <= bad && bad < end) { faulty = end - start; throw new InvalidOperationException("bad slice"); }
            ParallelWork.For(10, 1, (a, b) => Interlocked.Add(ref nested, b - a));
            Interlocked.Add(ref done, end - start);
            Interlocked.Increment(ref slices);
        }));
        Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Equal(400 - faulty, done); // every other slice ran to its end
        Assert.Equal(10 * slices, nested);
        ParallelWork.For(3, 1, (a, b) => Interlocked.Add(ref done, b - a)); // still usable afterwards
        Assert.Equal(403 - faulty, done);
    }

    [Fact]
    public void NoTwoThreadsShareAWorkerNumberAndExpectingAPassChangesNothing()
    {
        ParallelWork.threads = 8;
        // Each number's scratch is read and written without locks: a number two threads shared would lose counts.
        var counts = new long[ParallelWork.MostThreads];
        var owner = new int[ParallelWork.MostThreads];
        int clashes = 0;
        Action<int, int> body = (start, end) =>
        {
            int w = ParallelWork.worker;
            int me = Environment.CurrentManagedThreadId;
            int was = Interlocked.Exchange(ref owner[w], me);
            if (was != 0 && was != me) Interlocked.Increment(ref clashes);
            for (int i = start; i < end; i++) counts[w]++;
            Interlocked.CompareExchange(ref owner[w], 0, me);
        };
        for (int pass = 0; pass < 300; pass++)
        {
            if (pass % 3 == 0) ParallelWork.Expect();
            ParallelWork.For(4000, 8, body);
        }
        Assert.Equal(0, clashes);
        Assert.Equal(300L * 4000, counts.Sum());
        Assert.Equal(0, ParallelWork.worker);
    }

    [Fact]
    public void FewerThreadsAskedForKeepTheOtherWorkersOut()
    {
        // Workers of a wider pass are still watching when a narrower one starts: they must stay out of it.
        ParallelWork.threads = 8;
        int most = 0;
        Action<int, int> body = (start, end) =>
        {
            int w = ParallelWork.worker, seen;
            while (w > (seen = Volatile.Read(ref most)) && Interlocked.CompareExchange(ref most, w, seen) != seen) { }
            Thread.SpinWait(200);
        };
        for (int pass = 0; pass < 50; pass++) ParallelWork.For(800, 4, body);
        ParallelWork.threads = 3;
        most = 0;
        for (int pass = 0; pass < 200; pass++) ParallelWork.For(800, 4, body);
        Assert.InRange(most, 0, 2);
    }

    [Fact]
    public void SleepingWorkersWakeForTheNextPass()
    {
        ParallelWork.threads = 2;
        ParallelWork.For(100, 10, (a, b) => { });
        for (int round = 0; round < 20; round++)
        {
            // Sent to sleep, sometimes caught on the way: either way the next pass must get its helper.
            ParallelWork.Rest();
            if (round % 2 == 0) Thread.Sleep(5);
            int helped = 0;
            ParallelWork.For(100, 10, (a, b) =>
            {
                if (ParallelWork.worker != 0) { Volatile.Write(ref helped, 1); return; }
                // The calling thread's slices wait here for a worker to take a slice too.
                var sw = System.Diagnostics.Stopwatch.StartNew();
                while (Volatile.Read(ref helped) == 0 && sw.ElapsedMilliseconds < 2000) Thread.Yield();
            });
            Assert.True(helped == 1, $"no worker took part after rest {round}");
        }
    }

    [Fact]
    public void TheProbeCountsEachPassOfABodyAndTheWorkOfEveryThread()
    {
        ParallelWork.threads = 4;
        var probe = new ParallelPassProbe();
        Action<int, int> spread = (a, b) => Thread.SpinWait(50 * (b - a));
        Action<int, int> small = (a, b) => { };
        ParallelWork.probe = probe;
        for (int i = 0; i < 10; i++) { ParallelWork.For(1000, 8, spread); ParallelWork.For(5, 8, small); }
        ParallelWork.probe = null;
        ParallelWork.For(1000, 8, spread); // not seen
        Assert.Equal(2, probe.sites.Count);
        var (s, q) = (probe.sites[0], probe.sites[1]);
        Assert.Equal((10L, 0L, 10_000L), (s.passes, s.inline, s.items));
        Assert.Equal((10L, 10L, 50L), (q.passes, q.inline, q.items));
        Assert.Equal(s.busy, s.busyBy.Sum());
        Assert.True(s.slices >= 10 * 4 && s.wall >= s.slowestBusy && s.slowestBusy * s.used >= s.busy);
    }
}
