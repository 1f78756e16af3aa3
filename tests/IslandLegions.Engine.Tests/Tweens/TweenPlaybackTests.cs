/*
 * Checks what tweens write and when: end values, easing, loops, delays, pauses, rotation modes and
 * time scale. The constructor resets the engine and opens an empty scene, and every test then
 * steps GameLoop with a fixed frame length. Expected values follow from elapsed time divided by
 * duration, passed through the ease. Exact comparisons are used where a tween must land on its end
 * value, and tolerances where float steps or a matrix lie in between; VectorTolerance serves the
 * latter.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Tweening;

/// <summary>Timing, end values, loops, delays and time scale.</summary>
public class TweenPlaybackTests
{
    const float Dt = 0.1f;

    public TweenPlaybackTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        SceneManager.CreateEmptyScene("tweens");
    }

    // Each case starts a 0.5 s tween on a fresh object and checks the exact end state.
    public static TheoryData<string> Kinds() => new()
    {
        "move", "localMove", "moveY", "localMoveZ", "scale", "scaleVector", "rotate", "localRotate",
        "jump", "localJump", "punch", "value", "to", "vector", "color",
    };

    /// <summary>
    /// Runs once per name in Kinds. A new kind needs its name there and an arm in the switch below,
    /// since an unknown name throws.
    /// </summary>
    [Theory, MemberData(nameof(Kinds))]
    public void Each_kind_lands_exactly_on_its_end_value_at_its_duration_and_completes_once(string kind)
    {
        // The parent is shifted and scaled by 2, so world and local values differ and a tween that
        // writes into the wrong space misses its target.
        var parent = new GameObject("parent").At(new Vector3(0.3f, -1.7f, 2.9f));
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var t = new GameObject("subject").WithParent(parent.transform).At(new Vector3(0.7f, 0.2f, -0.4f)).transform;
        t.localScale = new Vector3(1.3f, 0.9f, 1.1f);
        float f = 0.7f;
        Vector3 v = new(0.1f, 0.2f, 0.3f);
        Color c = new(0.2f, 0.4f, 0.6f, 0.8f);
        // Read before the tween starts, as the single-axis and punch checks compare against where
        // the object began.
        Vector3 startLocal = t.localPosition, startScale = t.localScale;

        (Tween tween, Action check) = kind switch
        {
            "move" => Case(t.TweenMove(new Vector3(1.1f, 2.2f, -3.3f), 0.5f),
                () => Assert.Equal(new Vector3(1.1f, 2.2f, -3.3f), t.position, new VectorTolerance(1e-5f))),
            "localMove" => Case(t.TweenLocalMove(new Vector3(1.1f, 2.2f, -3.3f), 0.5f),
                () => Assert.Equal(new Vector3(1.1f, 2.2f, -3.3f), t.localPosition)),
            "moveY" => Case(t.TweenMoveY(5.3f, 0.5f), () =>
            {
                // The target is a world height, but it is stored as a local position under a
                // scaled parent, so only four decimals are compared.
                Assert.Equal(5.3f, t.position.Y, 4);
                // World x must be unchanged. The expected value comes from sending the starting
                // local position through the parent.
                Assert.Equal(parent.transform.TransformPoint(startLocal).X, t.position.X, 4);
            }),
            "localMoveZ" => Case(t.TweenLocalMoveZ(-7.1f, 0.5f),
                () => Assert.Equal(new Vector3(startLocal.X, startLocal.Y, -7.1f), t.localPosition)),
            "scale" => Case(t.TweenScale(0.01f, 0.5f), () => Assert.Equal(new Vector3(0.01f), t.localScale)),
            "scaleVector" => Case(t.TweenScale(new Vector3(3.3f, 0.1f, 2.7f), 0.5f), () => Assert.Equal(new Vector3(3.3f, 0.1f, 2.7f), t.localScale)),
            "rotate" => Case(t.TweenRotate(new Vector3(0f, 270f, 0f), 0.5f),
                () => Assert.True(Rotations.Angle(Rotations.Euler(0f, 270f, 0f), t.rotation) < 0.01f)),
            "localRotate" => Case(t.TweenLocalRotate(new Vector3(30f, 45f, 10f), 0.5f),
                () => Assert.True(Rotations.Angle(Rotations.Euler(30f, 45f, 10f), t.localRotation) < 0.01f)),
            "jump" => Case(t.TweenJump(new Vector3(4f, 1f, 9f), 3f, 2, 0.5f),
                () => Assert.Equal(new Vector3(4f, 1f, 9f), t.position, new VectorTolerance(1e-5f))),
            "localJump" => Case(t.TweenLocalJump(new Vector3(4f, 1f, 9f), 3f, 3, 0.5f),
                () => Assert.Equal(new Vector3(4f, 1f, 9f), t.localPosition)),
            "punch" => Case(t.TweenPunchScale(new Vector3(0.5f), 0.5f, 4), () => Assert.Equal(startScale, t.localScale)),
            "value" => Case(Tweens.Value(0.1f, 0.3f, 0.5f, x => f = x), () => Assert.Equal(0.3f, f)),
            "to" => Case(Tweens.To(() => f, x => f = x, 9.9f, 0.5f), () => Assert.Equal(9.9f, f)),
            "vector" => Case(Tweens.Vector3To(() => v, x => v = x, new Vector3(-1.1f, 7.7f, 0.3f), 0.5f),
                () => Assert.Equal(new Vector3(-1.1f, 7.7f, 0.3f), v)),
            "color" => Case(Tweens.ColorTo(() => c, x => c = x, new Color(0.9f, 0.1f, 0.3f, 0f), 0.5f),
                () => Assert.Equal(new Color(0.9f, 0.1f, 0.3f, 0f), c)),
            _ => throw new ArgumentException(kind),
        };
        int completed = 0;
        // OutBack runs past the end value and returns, so the exact match at the end also shows
        // that nothing of the overshoot is left.
        tween.SetEase(Ease.OutBack).OnComplete(() => completed++);

        // Four frames are 0.4 s of 0.5 s, so the tween must still be active. The next single frame
        // reaches the duration and has to finish it.
        GameLoop.Run(4, Dt);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completed);

        GameLoop.Run(1, Dt);
        check();
        Assert.False(tween.IsActive);
        Assert.Equal(1, completed);

        // The handle is already ended here, so completing it twice more must not raise the counter
        // again.
        tween.Complete();
        tween.Kill(true);
        GameLoop.Run(5, Dt);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.Count);
    }

    /// <summary>
    /// A lambda has no type of its own. Passing it as an Action gives all arms of the switch the
    /// same tuple type.
    /// </summary>
    static (Tween, Action) Case(Tween tween, Action check) => (tween, check);

    [Fact]
    public void Linear_move_is_halfway_at_half_time_and_default_ease_is_out_quad()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        b.TweenMove(new Vector3(10f, 0f, 0f), 1f);
        GameLoop.Run(5, Dt);
        Assert.Equal(5f, a.position.X, 4);
        // Quadratic ease-out at half time gives 1 - (1 - 0.5)² = 0.75, and 0.75 × 10 = 7.5. No
        // ease is set on b, so this pins the default.
        Assert.Equal(7.5f, b.position.X, 4);
    }

    [Fact]
    public void Jump_hops_the_given_number_of_times_at_the_given_height()
    {
        var t = new GameObject("j").transform;
        t.TweenJump(new Vector3(8f, 0f, 0f), 2f, 2, 1f).SetEase(Ease.Linear);
        var samples = new List<Vector3>();
        // 25 frames of 0.01 s are a quarter of the 1 s jump. With two hops each lasts 0.5 s, so
        // the samples fall on tops and landings in turn.
        for (int i = 0; i < 4; i++) { GameLoop.Run(25, 0.01f); samples.Add(t.position); }
        // Quarter points: top of hop 1, touch-down between hops, top of hop 2, landing.
        float[] heights = { 2f, 0f, 2f, 0f };
        for (int i = 0; i < 4; i++)
        {
            // Horizontal travel is even over the 8 units: x is 2, 4, 6 and 8 at the four samples,
            // whatever the height does.
            Assert.Equal(2f * (i + 1), samples[i].X, 3);
            Assert.Equal(heights[i], samples[i].Y, 3);
        }
    }

    [Fact]
    public void Axis_tween_leaves_the_other_axes_to_other_code()
    {
        var t = new GameObject("runner").transform;
        t.TweenMoveX(3f, 0.5f);
        for (int i = 0; i < 5; i++)
        {
            // Plays the part of other code that moves the object along z every frame. If the tween
            // wrote back a whole stored position, these steps would be lost and z would not reach
            // 5.
            t.position += new Vector3(0f, 0f, 1f);
            GameLoop.Tick(Dt);
        }
        Assert.Equal(new Vector3(3f, 0f, 5f), t.position);
    }

    /// <summary>
    /// There are two samples per cycle, so a row needs twice as many values as loops. A backward
    /// cycle retraces the forward curve: OutQuad gives 7.5 at 1.5 s, where easing afresh from 10
    /// down to 0 would give 2.5. With Restart, the sample at 1 s already shows the next cycle's
    /// start, 0, and only the last cycle is seen at 10.
    /// </summary>
    public static TheoryData<Ease, LoopType, int, float[]> LoopCases() => new()
    {
        // Values every 0.5 s of a 0 → 10 tween of 1 s.
        { Ease.Linear, LoopType.Yoyo, 3, new[] { 5f, 10f, 5f, 0f, 5f, 10f } },
        { Ease.Linear, LoopType.Yoyo, 2, new[] { 5f, 10f, 5f, 0f } },
        { Ease.OutQuad, LoopType.Yoyo, 2, new[] { 7.5f, 10f, 7.5f, 0f } },
        { Ease.Linear, LoopType.Restart, 2, new[] { 5f, 0f, 5f, 10f } },
    };

    [Theory, MemberData(nameof(LoopCases))]
    public void Loops_play_each_cycle_and_complete_once_after_the_last(Ease ease, LoopType type, int loops, float[] expected)
    {
        // Starts outside the 0 to 10 range, so a tween that never writes cannot pass by chance.
        float value = -1f;
        int completed = 0;
        var tween = Tweens.Value(0f, 10f, 1f, x => value = x).SetEase(ease).SetLoops(loops, type).OnComplete(() => completed++);
        for (int i = 0; i < expected.Length; i++)
        {
            // Two steps of 0.25 s make one 0.5 s sample. 0.25 is exact in binary, so the cycle
            // ends are hit without rounding drift.
            GameLoop.Run(2, 0.25f);
            Assert.Equal(expected[i], value, 3);
            bool last = i == expected.Length - 1;
            // Completion belongs to the whole run and not to a cycle: the counter stays 0 at inner
            // cycle ends and becomes 1 with the last sample.
            Assert.Equal(last ? 1 : 0, completed);
            Assert.Equal(!last, tween.IsActive);
        }
    }

    [Fact]
    public void Infinite_yoyo_keeps_going_and_stays_in_phase()
    {
        float value = 0f;
        var tween = Tweens.Value(0f, 10f, 1f, x => value = x).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // The 100 finished cycles are an even number, so the direction is forward again and a
        // quarter of 10 is 2.5. One more cycle turns it round, giving 10 - 2.5 = 7.5.
        GameLoop.Run(401, 0.25f); // 100.25 s: a quarter into the 101st cycle, a forward one
        Assert.True(tween.IsActive);
        Assert.Equal(2.5f, value, 2);
        GameLoop.Run(4, 0.25f);   // 101.25 s: a quarter into a backward cycle
        Assert.Equal(7.5f, value, 2);
    }

    [Fact]
    public void Delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        var t = new GameObject("d").transform;
        var tween = t.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        GameLoop.Run(3, Dt);
        Assert.Equal(0f, t.position.X);
        t.position = new Vector3(6f, 0f, 0f); // moved during the delay: the tween starts from here
        GameLoop.Run(2, Dt);                 // delay over, nothing played yet
        Assert.Equal(6f, t.position.X, 4);
        GameLoop.Run(5, Dt);
        // Halfway from 6 to 10 is 8. Had the start been read when the tween was created, half of
        // the way from 0 would give 5.
        Assert.Equal(8f, t.position.X, 4);
        GameLoop.Run(5, Dt);
        Assert.Equal(10f, t.position.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Delayed_call_runs_once_at_its_time()
    {
        var frames = new List<int>();
        Tweens.Delay(0.3f, () => frames.Add(Time.frameCount));
        GameLoop.Run(10, Dt);
        // 0.3 s at 0.1 s a frame is frame 3, counted from the reset in the constructor. The single
        // entry after ten frames shows that the call does not repeat.
        Assert.Equal(new[] { 3 }, frames);
    }

    [Fact]
    public void Unscaled_tweens_play_while_the_time_scale_is_zero_and_scaled_ones_stand_still()
    {
        float scaled = 0f, unscaled = 0f;
        bool called = false;
        var s = Tweens.Value(0f, 1f, 0.5f, x => scaled = x);
        // SetUpdate(true) puts the tween on unscaled time, so it gets the full 0.1 s per frame
        // even at time scale 0.
        var u = Tweens.Value(0f, 1f, 0.5f, x => unscaled = x).SetUpdate(true);
        Tweens.Delay(0.2f, () => called = true).SetUpdate(true);
        Time.timeScale = 0f;
        GameLoop.Run(5, Dt);
        Assert.Equal(1f, unscaled);
        Assert.False(u.IsActive);
        Assert.True(called);
        Assert.Equal(0f, scaled);
        Assert.True(s.IsActive);

        Time.timeScale = 2f;
        // At scale 2 three frames give 0.6 s, enough for the 0.5 s tween. At scale 1 they would
        // give only 0.3 s.
        GameLoop.Run(3, Dt);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void Paused_tween_holds_its_value_until_played()
    {
        float value = 0f;
        var tween = Tweens.Value(0f, 1f, 1f, x => value = x).SetEase(Ease.Linear);
        GameLoop.Run(2, Dt);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // A full second passes, as long as the tween itself, so a tween that kept counting while
        // paused would end here.
        GameLoop.Run(10, Dt);
        Assert.Equal(0.2f, value, 4);
        tween.Play();
        // 0.2 s before the pause and 0.8 s after it make up the whole 1 s; the paused time does
        // not count.
        GameLoop.Run(8, Dt);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Each row gives mode, start, end and the expected angle at half time. From 350 to 10 the
    /// short way is +20 degrees, so the middle is 0 and not 180. FastBeyond360 takes the numbers as
    /// they are, so 0 to 360 passes through 180.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 350f, 10f, 0f)]          // the short way, through 0
    [InlineData(RotateMode.Fast, 10f, 350f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 360f, 180f)] // a full turn
    [InlineData(RotateMode.Fast, 0f, 360f, 0f)]            // same angle: no turn at all
    public void Rotation_modes(RotateMode mode, float fromY, float toY, float midY)
    {
        var t = new GameObject("r").transform;
        t.localEulerAngles = new Vector3(0f, fromY, 0f);
        t.TweenLocalRotate(new Vector3(0f, toY, 0f), 1f, mode).SetEase(Ease.Linear);
        GameLoop.Run(5, Dt);
        // Compared as a difference between angles because 0 may be read back as nearly 360, which
        // a plain subtraction would count as a full turn off.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(midY, t.localEulerAngles.Y)) < 0.05f, $"mid angle {t.localEulerAngles.Y}");
    }

    [Fact]
    public void Punch_swings_away_from_the_start_and_settles_back()
    {
        var t = new GameObject("p").transform;
        float maxSeen = 1f;
        t.TweenPunchScale(new Vector3(0.4f), 1f, 2, 0.5f).SetEase(Ease.Linear).OnUpdate(() => maxSeen = MathF.Max(maxSeen, t.localScale.X));
        GameLoop.Run(25, 0.01f);                    // top of the first swing
        // The swing shrinks evenly with time. At a quarter of the way 0.75 of the 0.4 is left, so
        // the scale is 1 + 0.3 = 1.3.
        Assert.Equal(1f + 0.4f * 0.75f, t.localScale.X, 3);
        GameLoop.Run(50, 0.01f);                    // bottom of the second swing, damped by elasticity
        // At three quarters 0.25 of the strength is left, and a swing to the far side is also
        // multiplied by the elasticity 0.5: 1 - 0.05 = 0.95.
        Assert.Equal(1f - 0.4f * 0.25f * 0.5f, t.localScale.X, 3);
        GameLoop.Run(25, 0.01f);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void Zero_duration_tween_completes_on_its_first_frame()
    {
        float value = 0f;
        int done = 0;
        // With no length there is no fraction of the way to compute, yet a single tick must still
        // write the end value and complete once.
        Tweens.Value(0f, 4f, 0f, x => value = x).OnComplete(() => done++);
        GameLoop.Tick(Dt);
        Assert.Equal((4f, 1), (value, done));
    }
}

/// <summary>Component-wise comparison for world positions that go through a matrix.</summary>
internal sealed class VectorTolerance(float epsilon) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The bound holds per axis and includes epsilon itself, so two vectors may lie further apart
    /// than epsilon in a straight line. A NaN component compares as unequal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= epsilon && MathF.Abs(a.Y - b.Y) <= epsilon && MathF.Abs(a.Z - b.Z) <= epsilon;
    /// <summary>
    /// Vectors that count as equal must share a hash, and nearly equal ones have different bits, so
    /// one constant is used for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
