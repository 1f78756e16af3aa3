using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Core;

public class ParallelWorkTests : EngineTestBase
{
    [Theory]
    [InlineData(1, 1, 4)]
    [InlineData(1000, 64, 4)]
    [InlineData(1001, 1, 8)]
    [InlineData(63, 64, 8)]
    [InlineData(5000, 16, 1)]
    public void EveryIndexIsVisitedOnceInEveryPass(int count, int minSlice, int threads)
    {
        int before = ParallelWork.threads;
        ParallelWork.threads = threads;
        try
        {
            var hits = new int[count];
            Action<int, int> body = (start, end) => { for (int i = start; i < end; i++) Interlocked.Increment(ref hits[i]); };
            // Back-to-back passes: a worker late for one must not run a slice of the next.
            for (int pass = 1; pass <= 200; pass++)
            {
                ParallelWork.For(count, minSlice, body);
                Assert.All(hits, h => Assert.Equal(pass, h));
            }
        }
        finally { ParallelWork.threads = before; }
    }

    [Fact]
    public void AFaultSurfacesAfterTheOtherSlicesAndANestedPassRunsInline()
    {
        int before = ParallelWork.threads;
        ParallelWork.threads = 4;
        try
        {
            int done = 0, nested = 0, slices = 0, faulty = 0;
            var e = Assert.Throws<AggregateException>(() => ParallelWork.For(400, 10, (start, end) =>
            {
                if (start == 0) { faulty = end; throw new InvalidOperationException("bad slice"); }
                ParallelWork.For(10, 1, (a, b) => Interlocked.Add(ref nested, b - a));
                Interlocked.Add(ref done, end - start);
                Interlocked.Increment(ref slices);
            }));
            Assert.IsType<InvalidOperationException>(e.InnerException);
            Assert.Equal(400 - faulty, done); // every other slice ran to its end
            Assert.Equal(10 * slices, nested);
            ParallelWork.For(3, 1, (a, b) => Interlocked.Add(ref done, b - a)); // still usable afterwards
        }
        finally { ParallelWork.threads = before; }
    }

    [Fact]
    public void NoTwoThreadsShareAWorkerNumberAndExpectingAPassChangesNothing()
    {
        int before = ParallelWork.threads;
        ParallelWork.threads = 8;
        try
        {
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
        finally { ParallelWork.threads = before; }
    }
}
