/*
 * Exercises the two timing modes of the ad worker. Built without a clock, it runs posted work on
 * its own thread as real delays pass; built with a clock function, it holds work until Pump and
 * compares due times with that clock. The posted actions record their names, and the tests check
 * order, timing and thread.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Ads;

namespace IslandLegions.Game.Tests.Ads;

public class AdWorkerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts from a reset engine.
    /// </summary>
    public AdWorkerTests() => EngineRuntime.Reset();

    [Fact]
    public void Free_running_work_waits_its_delay_on_the_worker_thread_in_due_order()
    {
        using var worker = new AdWorker();
        var ran = new System.Collections.Concurrent.ConcurrentQueue<(string name, int thread)>();
        // Posted against due order (0.15, 0.05, then no delay), so running them first in, first
        // out would fail.
        worker.Post(() => ran.Enqueue(("late", Environment.CurrentManagedThreadId)), 0.15);
        worker.Post(() => ran.Enqueue(("early", Environment.CurrentManagedThreadId)), 0.05);
        worker.Post(() => ran.Enqueue(("now", Environment.CurrentManagedThreadId)));

        // WaitIdle covers work that is already due: it returns true here while the two delayed
        // items are still waiting.
        Assert.True(worker.WaitIdle());
        Assert.Equal(new[] { "now" }, ran.Select(r => r.name));
        // The five-second limit turns a lost item into a failed assertion instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (ran.Count < 3 && DateTime.UtcNow < deadline) Thread.Sleep(5);

        Assert.Equal(new[] { "now", "early", "late" }, ran.Select(r => r.name));
        Assert.All(ran, r => Assert.Equal(worker.ManagedThreadId, r.thread));
        Assert.NotEqual(Environment.CurrentManagedThreadId, worker.ManagedThreadId);
    }

    [Fact]
    public void Frame_locked_work_runs_only_inside_a_pump_once_its_clock_time_has_come()
    {
        double clock = 10;
        using var worker = new AdWorker(() => clock);
        var ran = new List<string>();
        worker.Post(() =>
        {
            lock (ran) ran.Add("first");
            // Posted while the pump runs and due at the same clock time, 10, so the same pump has
            // to run it too.
            worker.Post(() => { lock (ran) ran.Add("chained"); });
        });
        worker.Post(() => { lock (ran) ran.Add("after 0.5"); }, 0.5);

        Thread.Sleep(30);
        Assert.Empty(ran);
        worker.Pump();
        Assert.Equal(new[] { "first", "chained" }, ran);

        // Posted between pumps at the pumped clock time: due, but it waits for the next pump.
        worker.Post(() => { lock (ran) ran.Add("between"); });
        Thread.Sleep(30);
        lock (ran) Assert.Equal(2, ran.Count);

        // The delayed item was posted at 10 and is due at 10.5: a pump at 10.4 leaves it waiting,
        // and one at exactly 10.5 runs it.
        clock = 10.4;
        worker.Pump();
        Assert.Equal(new[] { "first", "chained", "between" }, ran);
        clock = 10.5;
        worker.Pump();
        Assert.Equal(new[] { "first", "chained", "between", "after 0.5" }, ran);
    }
}
