/*
 * Checks how tweens end other than by playing out: killed by handle or target, cut off by
 * deactivation, destruction or an engine reset, or stopped by a throwing call-back. The
 * constructor resets the static engine state, opens an empty scene and starts collecting error
 * messages, and Dispose stops the collecting. Tests create objects and tweens, advance time by
 * hand through GameLoop, then look at handles, positions, call-back counters and Tweens.Count. No
 * real time passes, so frame numbers and values can be worked out beforehand. Marker and Waiter
 * are small behaviours that serve as a tween target and as a host for a routine.
 */
using System.Collections;
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Tweening;

/// <summary>Killing, targets, deactivation, reused handles, failing call-backs and waiting from a routine.</summary>
public class TweenLifetimeTests : IDisposable
{
    const float Dt = 0.1f;
    /// <summary>
    /// Holds messages of Error level only. The engine logs exceptions from call-backs instead of
    /// letting them out of GameLoop, so this list is how a test sees them.
    /// </summary>
    readonly List<string> _errors = new();

    public TweenLifetimeTests()
    {
        // The reset comes first because engine state is static and shared between tests. The
        // routine test below compares absolute frame numbers, which hold only if counting starts
        // afresh here.
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        Debug.Logged += OnLog;
        SceneManager.CreateEmptyScene("tweens");
    }

    void OnLog(Debug.Level level, string text) { if (level == Debug.Level.Error) _errors.Add(text); }

    /// <summary>
    /// The event is static and outlives the test instance, so the handler is taken off again after
    /// the test.
    /// </summary>
    public void Dispose() => Debug.Logged -= OnLog;

    sealed class Marker : Behaviour { }

    [Fact]
    public void Kill_stops_where_it_is_without_completing_and_kill_with_complete_jumps_to_the_end()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        int doneA = 0, doneB = 0;
        var ta = a.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => doneA++);
        var tb = b.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => doneB++);
        // Three frames of 0.1 s are 0.3 of the 1 s tween, so linear easing puts both objects at x
        // = 3 before the kills.
        GameLoop.Run(3, Dt);
        ta.Kill();
        tb.Kill(complete: true);
        // The position is rounded because summed 0.1 steps are inexact and tuples compare exactly.
        // The completed tween below needs no rounding, as it must sit on 10 itself.
        Assert.Equal((3f, 0), (MathF.Round(a.position.X, 4), doneA));
        Assert.Equal((10f, 1), (b.position.X, doneB));
        // Another second takes the clock past the planned end, where a tween that was still
        // running would move a or raise a counter.
        GameLoop.Run(10, Dt);
        Assert.Equal(3f, a.position.X, 4);
        Assert.Equal((0, 1), (doneA, doneB));
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var marker = a.AddComponent<Marker>();
        var onTransform = a.transform.TweenScale(2f, 1f);
        var onOther = b.transform.TweenScale(2f, 1f);
        var onComponent = Tweens.Value(0f, 1f, 1f, _ => { }).SetTarget(marker);
        int completed = 0;
        var second = a.transform.TweenMoveY(1f, 1f).OnComplete(() => completed++);

        // The count of 2 covers the scale and the move tween on a's transform. The marker's tween
        // is left out although the marker sits on the same object.
        Assert.Equal(2, Tweens.Kill(a)); // the GameObject stands for its transform
        Assert.False(onTransform.IsActive);
        Assert.False(second.IsActive);
        Assert.True(onOther.IsActive);
        Assert.True(onComponent.IsActive); // a component is a target of its own
        Assert.Equal(0, completed);

        Assert.Equal(1, Tweens.Kill(marker, complete: true));
        Assert.Equal(1, b.transform.TweenKill());
        // No frame has run since the kills, so ended tweens must leave the count at once and not
        // only when their storage is reclaimed.
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Deactivating_an_object_kills_the_tweens_on_it_and_under_it_without_completing()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child").WithParent(parent.transform);
        var other = new GameObject("other");
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var marker = child.AddComponent<Marker>();
        int completed = 0;
        // Covers the kinds of target that must be found under the deactivated parent: its own
        // transform, a child's transform, a component on the child and the child's GameObject.
        Tween[] dying =
        {
            parent.transform.TweenMove(Vector3.One, 1f).OnComplete(() => completed++),
            child.transform.TweenScale(3f, 1f).OnComplete(() => completed++),
            Tweens.Value(0f, 1f, 1f, _ => { }).SetTarget(marker).OnComplete(() => completed++),
            Tweens.Delay(1f, () => completed++).SetTarget(child),
        };
        var living = other.transform.TweenMove(Vector3.One, 1f);
        var onInactive = inactive.transform.TweenMove(Vector3.One, 1f); // already inactive: not this call's business

        GameLoop.Run(2, Dt);
        // Taken after 0.2 s of a 1 s tween, so it is a value partway. The comparison at the end
        // shows that the scale froze here.
        Vector3 childScale = child.transform.localScale;
        parent.SetActive(false);

        Assert.All(dying, t => Assert.False(t.IsActive));
        Assert.True(living.IsActive);
        Assert.True(onInactive.IsActive);
        parent.SetActive(true);
        // Two seconds are twice the tween length. Activating the parent again must not revive the
        // killed tweens.
        GameLoop.Run(20, Dt);
        Assert.Equal(0, completed);
        Assert.Equal(childScale, child.transform.localScale);
    }

    [Fact]
    public void Destroying_an_object_kills_its_tweens_at_the_end_of_the_frame()
    {
        var go = new GameObject("doomed");
        var child = new GameObject("child").WithParent(go.transform);
        var inactiveChild = new GameObject("sleeping").WithParent(go.transform);
        inactiveChild.SetActive(false);
        int completed = 0;
        // The 0.3 s length is longer than the two ticks checked below, so a handle that is
        // inactive by then was ended by the destruction and did not simply finish.
        var t1 = child.transform.TweenMoveZ(5f, 0.3f).OnComplete(() => completed++);
        var t2 = inactiveChild.transform.TweenMoveZ(5f, 0.3f).OnComplete(() => completed++);
        var t3 = inactiveChild.transform.TweenScale(2f, 0.3f).Pause();
        EngineObject.Destroy(go);
        // Destruction takes effect at the end of this tick. The active child is deactivated on the
        // way, which ends t1 in the same frame.
        GameLoop.Tick(Dt);
        Assert.False(t1.IsActive);
        GameLoop.Tick(Dt);
        // Destroyed while inactive: no deactivation notice; caught on their next frame, paused or not.
        Assert.False(t2.IsActive);
        Assert.False(t3.IsActive);
        GameLoop.Run(5, Dt);
        Assert.Equal(0, completed);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_never_reaches_the_next_tween_using_the_same_slot()
    {
        float first = 0f, second = 0f;
        var old = Tweens.Value(0f, 1f, 1f, x => first = x);
        old.Kill();
        GameLoop.Tick(Dt); // the ended tween's storage goes back to the pool here
        var fresh = Tweens.Value(0f, 10f, 1f, x => second = x).SetEase(Ease.Linear);

        // Each of these calls would show if it reached the new tween: endless loops would keep it
        // active, the delay would hold it at 0, the pause would stop it and completing would jump
        // it to 10.
        old.SetEase(Ease.InQuad).SetLoops(-1).SetDelay(5f).OnComplete(() => throw new InvalidOperationException());
        old.Pause();
        old.Kill(complete: true);
        old.Complete();

        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);
        Assert.True(fresh.IsPlaying);
        GameLoop.Run(5, Dt);
        Assert.Equal(5f, second, 4);
        // The old tween was killed before its first frame, so its setter never ran and the exact 0
        // is left.
        Assert.Equal(0f, first);
        GameLoop.Run(5, Dt);
        Assert.False(fresh.IsActive);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_failing_completion_step_is_logged_and_other_tweens_carry_on()
    {
        int laterDone = 0;
        var bad = Tweens.Value(0f, 1f, 0.2f, _ => { }).OnComplete(() => throw new InvalidOperationException("boom"));
        var later = Tweens.Value(0f, 1f, 0.4f, _ => { }).OnComplete(() => laterDone++);
        // The bad tween ends in frame 2 and the later one in frame 4. The later completion
        // therefore happens after the exception and shows that the loop survived it.
        GameLoop.Run(5, Dt);
        Assert.False(bad.IsActive);
        Assert.Equal(1, laterDone);
        Assert.Single(_errors);
        Assert.Contains("boom", _errors[0]);
    }

    [Fact]
    public void A_failing_update_step_or_setter_ends_the_tween_without_completing()
    {
        int completed = 0, updates = 0;
        // Throws on the second update. The count must then stay at 2 through the remaining 13
        // frames, which shows that a failed tween is not run again.
        var throwsInUpdate = Tweens.Value(0f, 1f, 1f, _ => { })
            .OnUpdate(() => { if (++updates == 2) throw new InvalidOperationException("update"); })
            .OnComplete(() => completed++);
        var throwsInSetter = Tweens.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("setter"))
            .OnComplete(() => completed++);
        var throwsInGetter = Tweens.To(() => throw new InvalidOperationException("getter"), _ => { }, 1f, 1f)
            .OnComplete(() => completed++);
        // 1.5 s is past the 1 s length, so a tween that had merely skipped the failing step would
        // have completed by now.
        GameLoop.Run(15, Dt);
        Assert.Equal(2, updates);
        Assert.False(throwsInUpdate.IsActive || throwsInSetter.IsActive || throwsInGetter.IsActive);
        Assert.Equal(0, completed);
        // One error per tween: none of them fails a second time.
        Assert.Equal(3, _errors.Count);
    }

    [Fact]
    public void Tweens_started_and_killed_from_completion_steps_are_handled_in_the_same_pass()
    {
        var t = new GameObject("chain").transform;
        var log = new List<string>();
        // Declared before the lambda that captures it and assigned before the first frame, so the
        // call-back finds the real tween and not null.
        Tween victim = null;
        t.TweenMoveX(1f, 0.2f).OnComplete(() =>
        {
            log.Add("first");
            victim.Kill();
            t.TweenMoveX(2f, 0.2f).OnComplete(() => log.Add("second"));
        });
        victim = Tweens.Delay(0.2f, () => log.Add("victim"));
        // Both tweens are due in frame 2. The move was started first and gets its turn first, so
        // its kill must still stop the delay in that very pass.
        GameLoop.Run(2, Dt);
        Assert.Equal(new[] { "first" }, log);
        // The tween started inside the call-back has its own 0.2 s to play, so it is done by frame
        // 4 and not in the pass that created it.
        GameLoop.Run(2, Dt);
        Assert.Equal(new[] { "first", "second" }, log);
        Assert.Equal(2f, t.position.X);
    }

    sealed class Waiter : Behaviour
    {
        public Tween tween;
        /// <summary>
        /// Stays at -1 until the routine gets past its wait, which no real frame number can equal.
        /// </summary>
        public int resumedAt = -1;
        public float valueAtResume;
        public IEnumerator Run()
        {
            yield return tween.WaitForCompletion();
            resumedAt = Time.frameCount;
            valueAtResume = transform.position.Y;
        }
    }

    [Fact]
    public void A_routine_waiting_on_a_tween_resumes_after_it_completes_or_is_killed()
    {
        var go = new GameObject("waiter");
        var w = go.AddComponent<Waiter>();
        // The field must be set before the routine starts, because the routine's first step reads
        // it.
        w.tween = go.transform.TweenMoveY(4f, 0.5f);
        w.StartCoroutine(w.Run());
        GameLoop.Run(5, Dt);
        Assert.Equal(-1, w.resumedAt); // completed in frame 5's tween phase, after routines ran
        GameLoop.Tick(Dt);
        Assert.Equal(6, w.resumedAt);
        Assert.Equal(4f, w.valueAtResume);

        var go2 = new GameObject("waiter2");
        var w2 = go2.AddComponent<Waiter>();
        w2.tween = go2.transform.TweenMoveY(4f, 10f);
        w2.StartCoroutine(w2.Run());
        GameLoop.Run(3, Dt);
        // Killed between frames 9 and 10, long before its 10 s are over. The wait must end on any
        // end of the tween, so the routine resumes in frame 10.
        w2.tween.Kill();
        GameLoop.Tick(Dt);
        Assert.Equal(10, w2.resumedAt);
    }

    [Fact]
    public void Reset_ends_every_tween()
    {
        // Endless loops mean that this tween could not end by itself, so the reset must be what
        // ended it.
        var t = Tweens.Value(0f, 1f, 1f, _ => { }).SetLoops(-1);
        EngineRuntime.Reset();
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.Count);
    }
}
