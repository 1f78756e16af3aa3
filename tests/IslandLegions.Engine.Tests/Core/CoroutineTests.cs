/*
 * Checks how coroutines wait, nest, stop and fail when the game loop is stepped by hand. The tests
 * start routines on a Host, which only serves as their owner, then advance frames of 1/60 s with
 * Frames and look at a log or counter the routine writes. StartCoroutine runs a routine up to its
 * first yield at once; the rest happens inside later frames.
 */
using System.Collections;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Core;

public class CoroutineTests : EngineTestBase
{
    sealed class Host : Behaviour { }

    /// <summary>
    /// One instance serves repeated yields, so it must not hold on to the end time of an earlier
    /// wait.
    /// </summary>
    static readonly WaitForSeconds Half = new(0.5f);

    static IEnumerator Mark(List<string> log, string what, object wait)
    {
        yield return wait;
        log.Add(what);
    }

    [Fact]
    public void SecondsFollowScaledTimeAndRealtimeIgnoresIt()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        Time.timeScale = 0.5f;
        host.StartCoroutine(Mark(log, "scaled", new WaitForSeconds(0.5f)));
        host.StartCoroutine(Mark(log, "real", new WaitForSecondsRealtime(0.5f)));
        Frames(31); // 0.52 s real, 0.26 s scaled
        Assert.Equal(new[] { "real" }, log);
        // 61 frames in all make 1.02 s real and 0.51 s scaled, just past the scaled wait.
        Frames(30);
        Assert.Equal(new[] { "real", "scaled" }, log);
    }

    [Fact]
    public void ASharedWaitObjectCanBeYieldedAgain()
    {
        var host = new GameObject("h").AddComponent<Host>();
        int n = 0;
        IEnumerator Loop() { while (true) { yield return Half; n++; } }
        host.StartCoroutine(Loop());
        // Each wait starts at the frame the last one ended, so at 60 fps a cycle is 30–31 frames.
        Frames(126);
        // Four cycles take 120 to 124 frames and a fifth needs at least 150, so 126 gives 4 at
        // either cycle length; by frame 156 the fifth has ended and the sixth has not.
        Assert.Equal(4, n);
        Frames(30);
        Assert.Equal(5, n);
    }

    [Fact]
    public void NestedRoutinesConditionsAndHandlesCompose()
    {
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        bool go = false;
        IEnumerator Inner() { log.Add("inner start"); yield return null; log.Add("inner end"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            yield return new WaitUntil(() => go);
            log.Add("after condition");
            // Unlike yielding the enumerator itself, this starts a separate routine and waits on
            // its handle.
            yield return host.StartCoroutine(Inner());
            log.Add("after handle");
        }
        host.StartCoroutine(Outer());
        Assert.Equal(new[] { "inner start" }, log); // runs to its first yield at once
        Frames(3);
        Assert.Equal(new[] { "inner start", "inner end", "after inner" }, log);
        go = true;
        Frames(3);
        Assert.Equal("after handle", log[^1]);
    }

    [Fact]
    public void StoppingAndDestroyingEndRoutines()
    {
        var host = new GameObject("h").AddComponent<Host>();
        int n = 0;
        IEnumerator Count() { while (true) { n++; yield return null; } }
        var co = host.StartCoroutine(Count());
        Frames(2);
        host.StopCoroutine(co);
        Assert.False(co.isRunning);
        int at = n;
        Frames(2);
        Assert.Equal(at, n);

        host.StartCoroutine(Count());
        EngineObject.Destroy(host.gameObject);
        // Destroy is deferred to the end of the frame, so the count is read only after one frame
        // has passed.
        Frames(1);
        at = n;
        Frames(3);
        Assert.Equal(at, n);
    }

    [Fact]
    public void ARoutineThatThrowsIsLoggedAndEnds()
    {
        var host = new GameObject("h").AddComponent<Host>();
        int errors = 0;
        Debug.Logged += (l, _) => { if (l == Debug.Level.Error) errors++; };
        // The yield puts the throw into a later frame, outside the StartCoroutine call.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException(); }
        var co = host.StartCoroutine(Bad());
        Frames(3);
        Assert.False(co.isRunning);
        Assert.Equal(1, errors);
    }

    [Fact]
    public void InactiveBehaviourCannotStartARoutine()
    {
        var go = new GameObject("h");
        var host = go.AddComponent<Host>();
        go.SetActive(false);
        Assert.Null(host.StartCoroutine(Mark(new List<string>(), "x", null)));
    }
}
