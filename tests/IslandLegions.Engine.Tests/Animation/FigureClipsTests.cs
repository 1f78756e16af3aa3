/*
 * Checks the figure animation clips first as bare pose functions and then as an animator plays
 * them. The clip tests sample a clip through PoseAt and measure how far two poses differ with Gap,
 * so they need no scene or frames. The controller tests build a rigged object with Figure, set
 * animator parameters, advance with Frames and read back the current state, while Unit counts the
 * events that arrive. The last test drives AnimatorSystem directly to measure allocation over a
 * crowd.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.Tests.Core;

namespace IslandLegions.Engine.Tests.Animation;

public class FigureClipsTests : EngineTestBase
{
    /// <summary>
    /// Receives animation events by method name: nothing here calls these private methods, so
    /// renaming one breaks its link to the clip event. The counters let a test check how often an
    /// event arrived.
    /// </summary>
    sealed class Unit : Behaviour
    {
        public int left, right, hits, bossHits, jumps;
        void LeftFootStepEvent() => left++;
        void RightFootStepEvent() => right++;
        void OnEnemyAttackEvent() => hits++;
        void OnAttackEvent() => bossHits++;
        void JumpStepEvent() => jumps++;
    }

    /// <summary>
    /// Evaluates a clip at normalized time t, where 0 is the start and 1 the end. Starting from the
    /// rest pose gives bones the clip leaves alone a defined rotation.
    /// </summary>
    static FigurePose PoseAt(AnimationClip clip, float t)
    {
        var p = FigurePose.Rest;
        clip.pose(t, ref p);
        return p;
    }

    /// <summary>
    /// Returns the largest single difference between two poses, not a sum. Scaling the hips
    /// distance by 100 lets it share a limit with the angles: a gap of 2 means 2 degrees on a bone
    /// or 0.02 units at the hips.
    /// </summary>
    static float Gap(FigurePose a, FigurePose b)
    {
        float worst = Vector3.Distance(a.hipsOffset, b.hipsOffset) * 100f;
        for (int i = 0; i < FigurePose.BoneCount; i++)
            worst = MathF.Max(worst, Rotations.Angle(a[(HumanoidBone)i], b[(HumanoidBone)i]));
        return worst;
    }

    /// <summary>
    /// Hands over names instead of clips, so a failing case shows which clip it was. The test turns
    /// the name back into a clip with FigureClips.Get.
    /// </summary>
    public static TheoryData<string> ClipNames()
    {
        var d = new TheoryData<string>();
        foreach (var c in FigureClips.All) d.Add(c.name);
        return d;
    }

    [Theory, MemberData(nameof(ClipNames))]
    public void EveryClipMovesIsFiniteAndJoinsUpAtItsEnds(string name)
    {
        var clip = FigureClips.Get(name);
        Assert.NotNull(clip.pose);
        float motion = 0f;
        var first = PoseAt(clip, 0f);
        // 41 samples, from 0 to 1 with both ends included.
        for (int i = 0; i <= 40; i++)
        {
            var p = PoseAt(clip, i / 40f);
            // A NaN in X, Y or Z makes the length NaN, which fails the comparison too, so testing
            // W alone for finiteness is enough.
            for (int b = 0; b < FigurePose.BoneCount; b++)
                Assert.True(float.IsFinite(p[(HumanoidBone)b].W) && MathF.Abs(p[(HumanoidBone)b].Length() - 1f) < 1e-3f, $"{name} bone {b} at {i}");
            motion = MathF.Max(motion, Gap(first, p));
        }
        float least = name == FigureClips.IdleName ? 5f : 25f; // idle breathes, everything else acts
        Assert.True(motion > least, $"{name} barely moves ({motion:0}°)");
        // Loops wrap without a jump; one-shots that lead on to another pass (attacks) or to idle (upgrades) end where they start.
        if (clip.loop || name.StartsWith("Attack") || name.StartsWith("W_attack") || name.StartsWith("Upgrade"))
            Assert.True(Gap(PoseAt(clip, 0f), PoseAt(clip, 1f)) < 2f, $"{name} does not join up");
    }

    [Fact]
    public void TheRunSwingsArmsAgainstLegsAndStepsWithEachFoot()
    {
        var run = FigureClips.Run;
        // Half a cycle lies between these two samples, so the limbs should be near opposite
        // extremes of their swing.
        var quarter = PoseAt(run, 0.25f);
        var threeQuarters = PoseAt(run, 0.75f);
        Assert.True(Rotations.Angle(quarter[HumanoidBone.LegL], threeQuarters[HumanoidBone.LegL]) > 70f);
        Assert.True(Rotations.Angle(quarter[HumanoidBone.ArmR], threeQuarters[HumanoidBone.ArmR]) > 90f);
        // Left leg forward (hanging foot moves to +Z) while the left arm swings back.
        var foot = quarter[HumanoidBone.LegL].Rotate(new Vector3(0, -1, 0));
        // A limb hanging straight down has Z 0. Passing 0.5 on a unit vector takes a swing of more
        // than 30 degrees.
        var hand = quarter[HumanoidBone.ArmL].Rotate(new Vector3(0, -1, 0));
        Assert.True(foot.Z > 0.5f && hand.Z < -0.5f);
        Assert.NotEqual(PoseAt(run, 0f).hipsOffset.Y, PoseAt(run, 0.25f).hipsOffset.Y);
        // The order counts here: the left step must come before the right one in the event list.
        Assert.Equal(new[] { FigureClips.LeftFootStepEvent, FigureClips.RightFootStepEvent }, run.events.Select(e => e.functionName));
    }

    [Fact]
    public void AttacksWindUpBeforeTheyStrikeAtTheHitFrame()
    {
        foreach (var clip in new[] { FigureClips.AttackA, FigureClips.AttackB, FigureClips.WeaponAttackA, FigureClips.WeaponAttackB })
        {
            // Event times are in seconds and HitAt is a fraction of the clip, hence the division
            // by the length.
            Assert.Contains(clip.events, e => e.functionName == FigureClips.HitEvent && MathF.Abs(e.time / clip.length - FigureClips.HitAt) < 1e-4f);
            // The right arm is far from both its rest and its strike pose during the wind-up.
            var rest = PoseAt(clip, 0f)[HumanoidBone.ArmR];
            var windUp = PoseAt(clip, 0.3f)[HumanoidBone.ArmR];
            var strike = PoseAt(clip, FigureClips.HitAt)[HumanoidBone.ArmR];
            Assert.True(Rotations.Angle(windUp, strike) > 90f, clip.name);
            Assert.True(Rotations.Angle(rest, windUp) > 40f, clip.name);
        }
        var ups = Enumerable.Range(0, FigureClips.UpgradeCount).Select(FigureClips.Upgrade).ToArray();
        Assert.Equal(ups.Length, ups.Distinct().Count());
        // The index wraps: asking for number UpgradeCount gives the same instance as number 0, so
        // a growing level number still finds a clip.
        Assert.Same(FigureClips.Upgrade(0), FigureClips.Upgrade(FigureClips.UpgradeCount));
    }

    /// <summary>
    /// Builds a figure with its bones and event receiver in place before the animator is added. The
    /// controller is the shared one, while parameters are set per animator.
    /// </summary>
    static (GameObject go, Animator an, Unit unit) Figure()
    {
        var go = new GameObject("unit");
        HumanoidRig.Build(go);
        var unit = go.AddComponent<Unit>();
        var an = go.AddComponent<Animator>();
        an.runtimeAnimatorController = FigureController.Shared;
        return (go, an, unit);
    }

    [Fact]
    public void TheFigureControllerFollowsTheDriverParameters()
    {
        var (go, an, unit) = Figure();
        Frames(2);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        an.SetFloat("HorizontalSpeed", 1f);
        // One second of running, enough for at least one step per foot; the upper bound of 3
        // catches events that fire repeatedly.
        Frames(60);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.InRange(unit.left, 1, 3);
        Assert.InRange(unit.right, 1, 3);

        an.SetBool("W_attack", true);
        an.SetInteger("AttackID", 1);
        // Ten frames, a sixth of a second, leave time for the change of state before it is read.
        Frames(10);
        var info = an.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("W_attack_B") && info.IsTag(FigureController.AttackTag));
        // Three seconds of swings at 0.65 s each: one hit per swing, variant switches included.
        int before = unit.hits;
        an.SetInteger("AttackID", 0);
        Frames(180);
        // 3 / 0.65 is about 4.6 swings, so 4 or 5 hits land depending on how far the current swing
        // had come when counting began.
        Assert.InRange(unit.hits - before, 4, 5);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("W_attack_A"));

        an.SetBool("W_attack", false);
        an.SetFloat("HorizontalSpeed", 0f);
        Frames(20);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // The variant number is set before the trigger, so it is already there when the trigger is
        // acted on.
        an.SetInteger("UpgradeID", 2);
        an.SetTrigger("Upgrade");
        Frames(10);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Upgrade2"));
        // No parameter changes here: the upgrade has to return to idle by itself within a second
        // and a half.
        Frames(90);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        an.SetInteger("WinID", 2);
        an.SetTrigger("Win");
        Frames(120);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Win2"));
        // The trigger is used up by the transition, so it reads false afterwards and cannot start
        // the win again.
        Assert.False(an.GetBool("Win"));
    }

    [Fact]
    public void AirborneFiguresJumpAndLand()
    {
        var (go, an, unit) = Figure();
        Frames(2);
        // Off the ground with upward speed selects the jump, and its step event must arrive
        // exactly once in these ten frames.
        an.SetBool("IsGrounded", false);
        an.SetFloat("VerticalSpeed", 1f);
        Frames(10);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.Equal(1, unit.jumps);
        an.SetBool("IsGrounded", true);
        Frames(10);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // IsGrounded is still true, so Falling alone has to be enough to leave idle.
        an.SetBool("Falling", true);
        Frames(10);
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("Fall"));
    }

    [Fact]
    public void AThousandFiguresUpdateWithoutAllocating()
    {
        var figures = new List<Animator>();
        for (int i = 0; i < 1000; i++)
        {
            var (go, an, _) = Figure();
            // The remainders mix standing, running and attacking figures, so the measured updates
            // cover several states together. Figure 0, for instance, stands with both attack flags
            // set.
            an.SetFloat("HorizontalSpeed", i % 3 == 0 ? 0f : 1f);
            if (i % 4 == 0) { an.SetBool("Attack", true); an.SetInteger("AttackID", i % 2); }
            if (i % 7 == 0) an.SetBool("W_attack", true);
            figures.Add(an);
        }
        for (int i = 0; i < 120; i++) AnimatorSystem.Update(1f / 60f); // bind, warm caches, resolve receivers
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Swapping 0 and 1 halfway puts variant switches inside the measured span, after 60
            // updates without a parameter change.
            if (i == 60) foreach (var an in figures) an.SetInteger("AttackID", 1 - an.GetInteger("AttackID"));
            AnimatorSystem.Update(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
