/*
 * Exercises an animator on a small two-state controller: conditions, triggers, fades, culling,
 * clip events, layers, rebinding, copies and parameter slots. Make builds the figure and its
 * controller, and its wire callback adds a test's own transitions before the animator receives
 * them. Time then moves either through Frames, which runs whole frames of 1/60 s, or through
 * Animator.Evaluate, which advances one animator by an exact step. Results are read back from the
 * current state, the angle of ArmR (0 in A, 90 in B) and the calls a receiver on the figure has
 * recorded.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.Tests.Core;

namespace IslandLegions.Engine.Tests.Animation;

public class AnimatorTests : EngineTestBase
{
    /// <summary>
    /// Receives clip events by method name and logs each with its argument type, so one list shows
    /// which overload of an event arrived, with what value and in what order. Secret stays private
    /// on purpose: it shows that events reach methods that are not public.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> calls = new();
        public void Ping() => calls.Add("ping");
        void Secret(string s) => calls.Add("secret:" + s);
        public void Number(int n) => calls.Add("int:" + n);
        public void Real(float f) => calls.Add("float:" + f);
    }

    /// <summary>A clip that holds ArmR at a fixed X angle, so poses are easy to read back.</summary>
    static AnimationClip Hold(string name, float armX, float length, bool loop)
    {
        // Both keys carry the same angle, so the pose does not depend on the time within the clip.
        // An arm angle other than armX can then only come from a blend or from bones that were not
        // written.
        var c = new AnimationClip(name, length, loop);
        c.AddCurve(HumanoidRig.ArmR, AnimatedProperty.LocalRotation).Key(0f, new Vector3(armX, 0, 0)).Key(length, new Vector3(armX, 0, 0));
        return c;
    }

    /// <summary>
    /// Keeps the states at hand because several tests edit their clips and transitions after Make
    /// has returned.
    /// </summary>
    sealed class Fixture
    {
        public GameObject go;
        public Animator animator;
        public Recorder recorder;
        public Transform arm;
        public AnimatorController controller;
        public AnimatorState a, b;
    }

    /// <summary>State "A" (loops, 1 s, ArmR at 0°) and "B" (once, 0.5 s, ArmR at 90°, tag "Attack"); B returns to A at its end.</summary>
    static Fixture Make(Action<AnimatorController, AnimatorState, AnimatorState> wire = null)
    {
        // The order matters: parameters and states exist before wire refers to them, and the rig
        // stands before the animator is added and given the controller.
        var f = new Fixture { controller = new AnimatorController("test") };
        var c = f.controller;
        c.AddParameter("speed", AnimatorControllerParameterType.Float);
        c.AddParameter("flag", AnimatorControllerParameterType.Bool);
        c.AddParameter("id", AnimatorControllerParameterType.Int);
        c.AddParameter("go", AnimatorControllerParameterType.Trigger);
        f.a = c.AddState("A", Hold("a", 0f, 1f, true), "Idle");
        f.b = c.AddState("B", Hold("b", 90f, 0.5f, false), "Attack");
        // Added before wire runs, so f.b.transitions[0] is this return to A in every fixture.
        // Tests that need B to stay raise its exitTime: it counts in clip lengths, so 5 means 2.5
        // s of this 0.5 s clip.
        f.b.AddTransition(f.a).ExitTime(1f).Duration(0f);
        wire?.Invoke(c, f.a, f.b);
        f.go = new GameObject("figure");
        f.arm = HumanoidRig.Build(f.go)[HumanoidRig.ArmR];
        f.recorder = f.go.AddComponent<Recorder>();
        f.animator = f.go.AddComponent<Animator>();
        f.animator.runtimeAnimatorController = c;
        return f;
    }

    /// <summary>
    /// Reads the current state only; during a fade this is still the source, and the target has to
    /// be asked for through GetNextAnimatorStateInfo.
    /// </summary>
    static string State(Animator an)
    {
        var info = an.GetCurrentAnimatorStateInfo(0);
        return info.IsName("A") ? "A" : info.IsName("B") ? "B" : "?";
    }

    static float ArmX(Fixture f) => Rotations.ToEuler(f.arm.localRotation).X;

    /// <summary>
    /// Each row gives a condition, its threshold, a change to the parameter and whether A must
    /// leave for B. The 0.5 against 0.5 row pins Greater as strict, and the rows with an empty
    /// action test the defaults: 0 for "id" and false for "flag".
    /// </summary>
    public static TheoryData<AnimatorConditionMode, string, float, Action<Animator>, bool> Conditions => new()
    {
        { AnimatorConditionMode.Greater, "speed", 0.5f, an => an.SetFloat("speed", 0.6f), true },
        { AnimatorConditionMode.Greater, "speed", 0.5f, an => an.SetFloat("speed", 0.5f), false },
        { AnimatorConditionMode.Less, "speed", 0.5f, an => an.SetFloat("speed", 0.4f), true },
        { AnimatorConditionMode.Less, "speed", -1f, an => an.SetFloat("speed", 0f), false },
        { AnimatorConditionMode.Equals, "id", 2f, an => an.SetInteger("id", 2), true },
        { AnimatorConditionMode.Equals, "id", 2f, an => an.SetInteger("id", 3), false },
        { AnimatorConditionMode.NotEqual, "id", 0f, an => an.SetInteger("id", 1), true },
        { AnimatorConditionMode.NotEqual, "id", 0f, an => { }, false },
        { AnimatorConditionMode.If, "flag", 0f, an => an.SetBool("flag", true), true },
        { AnimatorConditionMode.If, "flag", 0f, an => { }, false },
        { AnimatorConditionMode.IfNot, "flag", 0f, an => an.SetBool("flag", false), true },
        { AnimatorConditionMode.IfNot, "flag", 0f, an => an.SetBool("flag", true), false },
    };

    [Theory, MemberData(nameof(Conditions))]
    public void ConditionsOnParametersDecideTheTransition(AnimatorConditionMode mode, string param, float threshold, Action<Animator> set, bool moves)
    {
        // With a zero duration there is no fade to wait for, and B runs for 30 frames before it
        // returns, so two frames are enough to enter it and too few to leave it again.
        var f = Make((c, a, b) => a.AddTransition(b).When(param, mode, threshold).Duration(0f));
        set(f.animator);
        Frames(2);
        Assert.Equal(moves ? "B" : "A", State(f.animator));
    }

    [Fact]
    public void ATriggerWaitsUntilATransitionUsesItAndIsConsumedOnce()
    {
        // A → B needs the trigger and the flag; the trigger set early must survive until the flag comes.
        var f = Make((c, a, b) => a.AddTransition(b).If("go").If("flag").Duration(0f));
        int entries = 0;
        // Set while the flag is still false: the transition fails on its other condition, and a
        // failed test must not use the trigger up.
        f.animator.SetTrigger("go");
        Frames(5);
        Assert.Equal("A", State(f.animator));
        Assert.True(f.animator.GetBool("go")); // still set

        f.animator.SetBool("flag", true);
        // The flag stays true for these 2 s, so after B's half second only the spent trigger keeps
        // A from leaving again. A trigger that was not consumed would give several entries.
        for (int i = 0; i < 120; i++)
        {
            // Compares the state on both sides of a single frame, so an entry is counted once and
            // not for each frame spent in B.
            string before = State(f.animator);
            Frames(1);
            if (before != "B" && State(f.animator) == "B") entries++;
        }
        Assert.Equal(1, entries); // B played once and came back; the trigger did not fire again
        Assert.Equal("A", State(f.animator));

        // The flag is still true here, so a trigger that outlived the reset would move A to B.
        f.animator.SetTrigger("go");
        f.animator.ResetTrigger("go");
        Frames(2);
        Assert.Equal("A", State(f.animator));
    }

    [Fact]
    public void StateInfoReportsNameTagLoopAndNormalisedTime()
    {
        var f = Make();
        Frames(90); // 1.5 s into the 1 s looping state
        var info = f.animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("A"));
        // The name is accepted both alone and with its layer in front.
        Assert.True(info.IsName("Base Layer.A"));
        Assert.True(info.IsTag("Idle"));
        Assert.False(info.IsTag("Attack"));
        Assert.True(info.loop);
        Assert.Equal(1f, info.length, 3);
        // Normalised time is not wrapped for a loop: the whole part counts finished passes and the
        // fraction is the place in the current one, here halfway through the second.
        Assert.Equal(1.5f, info.normalizedTime, 2);

        f.animator.Play("B");
        // One frame is 0.033 of B, more than the tolerance below, so the first frame after Play
        // must already advance the state. A state entered by a transition starts at 0 on its frame
        // instead.
        Frames(15); // 0.25 s into the 0.5 s state
        info = f.animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsTag("Attack"));
        Assert.False(info.loop);
        Assert.Equal(0.5f, info.normalizedTime, 2);
        Assert.Equal(90f, ArmX(f), 1);
        Frames(20); // past its end: the exit-time transition took it back
        Assert.Equal("A", State(f.animator));
        Assert.Equal(0f, ArmX(f), 1);
    }

    [Fact]
    public void ACrossFadeBlendsThePosesOverItsDuration()
    {
        // The fade lasts 12 frames, so the arm turns by about 7.5 degrees a frame.
        var f = Make((c, a, b) => a.AddTransition(b).If("flag").Duration(0.2f));
        Frames(1);
        f.animator.SetBool("flag", true);
        Frames(1); // transition starts
        Assert.True(f.animator.IsInTransition(0));
        Assert.True(f.animator.GetNextAnimatorStateInfo(0).IsName("B"));
        Assert.Equal("A", State(f.animator)); // the source stays current during the fade
        Frames(6); // 0.1 s of 0.2 s
        // Halfway would be 45 degrees; the range leaves room for one frame more or less.
        Assert.InRange(ArmX(f), 35f, 55f);
        // Fourteen frames in total since the transition was taken, past the twelve of the fade, so
        // B must have become current.
        Frames(7);
        Assert.False(f.animator.IsInTransition(0));
        Assert.Equal("B", State(f.animator));
        Assert.Equal(90f, ArmX(f), 1);
    }

    [Fact]
    public void ACulledAnimatorKeepsStatesAndEventsButPosesOnlyWhileDrawn()
    {
        // Two figures, one culling: both fire the same events on the same frames and change state alike.
        var plain = Make((c, a, b) => a.AddTransition(b).If("flag").Duration(0.2f));
        // Each figure gets its own controller with its own clips, so the event and exit time
        // edited below have to be set on both.
        var culled = Make((c, a, b) => a.AddTransition(b).If("flag").Duration(0.2f));
        culled.animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        foreach (var f in new[] { plain, culled })
        {
            f.b.clip.AddEvent(0.3f, "Number", 1);
            f.b.transitions[0].exitTime = 5f; // B holds its end
        }
        var log = new List<string>();
        // Tells the engine that no frame is drawn, which is what lets the culled figure skip its
        // bones; the plain one has to pose regardless.
        Application.nothingDrawn = true;
        Frames(2);
        foreach (var f in new[] { plain, culled }) f.animator.SetBool("flag", true);
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            // Each entry holds "calls/state" for both figures, so a difference on any single frame
            // shows, even if both end up alike.
            log.Add($"{plain.recorder.calls.Count}/{State(plain.animator)} {culled.recorder.calls.Count}/{State(culled.animator)}");
        }
        Assert.All(log, l => Assert.Equal(l.Split(' ')[0], l.Split(' ')[1]));
        // The 40 frames last 0.67 s: past the event at 0.3 s, but short of the 2.5 s at which B
        // would leave and could be played again.
        Assert.Single(culled.recorder.calls);
        Assert.Equal(90f, ArmX(plain), 1);
        Assert.Equal(0f, ArmX(culled), 1); // headless: nothing draws it, the bones stay as they were

        // One frame must bring the bones straight to the pose of the state that was kept up
        // meanwhile, without replaying the fade.
        Application.nothingDrawn = false;
        Frames(1);
        Assert.Equal(90f, ArmX(culled), 1);
        Assert.Equal("B", State(culled.animator));
    }

    [Fact]
    public void ACulledAnimatorOnScreenPosesOnlyWhileItWasDrawnLastFrame()
    {
        var f = Make((c, a, b) => a.AddTransition(b).If("flag").Duration(0f));
        f.b.transitions[0].exitTime = 5f; // B holds its end
        f.animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        Frames(1);
        f.animator.SetBool("flag", true);
        Frames(2);
        Assert.Equal(90f, ArmX(f), 1); // no renderer has drawn it yet: it poses

        // Stands in for a renderer. The next frame sees that the figure was drawn on the frame
        // before and poses it; the one after that no longer does.
        f.animator.drawnFrame = Time.frameCount; // drawn this frame
        // Turning the arm away by hand makes posing visible: 90 afterwards means the animator
        // wrote the bone, 0 means it left it alone.
        f.arm.localRotation = Quaternion.Identity;
        Frames(1);
        Assert.Equal(90f, ArmX(f), 1);
        f.arm.localRotation = Quaternion.Identity;
        Frames(1);
        Assert.Equal(0f, ArmX(f), 1);  // not drawn last frame: the bones are left alone
        f.animator.drawnFrame = Time.frameCount;
        Frames(1);
        Assert.Equal(90f, ArmX(f), 1); // back on screen
        Assert.Equal("B", State(f.animator));

        // Switched off and on (a pooled unit), it poses again until a renderer sees it.
        f.go.SetActive(false);
        f.go.SetActive(true);
        Assert.Equal(Animator.NeverDrawn, f.animator.drawnFrame);
    }

    [Fact]
    public void SpeedAndSpeedParameterScaleTime()
    {
        var f = Make();
        f.a.WithSpeed(2f, "speed");
        f.animator.SetFloat("speed", 0.5f);
        f.animator.speed = 3f;
        Frames(30); // 0.5 s × 3 × 2 × 0.5
        // A is 1 s long, so scaled seconds and normalised time are the same number. Losing a
        // factor would show: 0.5 without the animator's 3, 0.75 without the state's 2, 3 without
        // the parameter's 0.5.
        Assert.Equal(1.5f, f.animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }

    /// <summary>
    /// Pairs of step and total time, from a normal frame up to single steps that run through more
    /// than two loops at once.
    /// </summary>
    public static TheoryData<float, float> Steps => new()
    {
        { 1f / 60f, 3f }, { 0.1f, 3f }, { 0.3f, 3f }, { 1f, 3f }, { 2.5f, 2.5f }, { 3.1f, 3.1f },
    };

    [Theory, MemberData(nameof(Steps))]
    public void LoopEventsFireOncePerPassWhateverTheStep(float step, float total)
    {
        var f = Make();
        f.a.clip.AddEvent(0.25f, "Ping");
        // The total is rounded to whole steps, so the expected count below is taken from steps *
        // step, the time really advanced.
        int steps = (int)MathF.Round(total / step);
        for (int i = 0; i < steps; i++) f.animator.Evaluate(step);
        int expected = 0;
        // Counts the passes whose event time has been reached: for one step of 2.5 s these are
        // 0.25, 1.25 and 2.25, so three. The small slack absorbs float rounding in the product.
        for (int k = 0; 0.25f + k <= steps * step + 1e-4f; k++) expected++;
        Assert.Equal(expected, f.recorder.calls.Count);
    }

    [Fact]
    public void EventsReachPrivateAndTypedMethodsAndFireOnEntryAndOnceForAOneShot()
    {
        var f = Make();
        // An event at time 0 lies on the very start of the clip, so it fires only if entering the
        // state counts as reaching it.
        f.b.clip.AddEvent(0f, "Ping");
        f.b.clip.AddEvent(new AnimationEvent(0.2f, "Secret") { stringParameter = "s" });
        f.b.clip.AddEvent(0.3f, "Number", 7);
        f.b.clip.AddEvent(new AnimationEvent(0.4f, "Real") { floatParameter = 1.5f });
        f.animator.Play("B");
        f.b.transitions[0].exitTime = 5f; // hold B at its end for a while
        // Two seconds in all, below the 2.5 s exit time, so B runs past its end without being
        // replayed and each event may appear just once.
        for (int i = 0; i < 120; i++) f.animator.Evaluate(1f / 60f);
        Assert.Equal(new[] { "ping", "secret:s", "int:7", "float:1.5" }, f.recorder.calls);
    }

    /// <summary>
    /// Only adds to an integer, because Recorder's strings and growing list would allocate and
    /// spoil the measurement.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int steps;
        public void Step() => steps++;
    }

    [Fact]
    public void EventsAreBoundWhenTheFigureFirstAnimatesSoTheirFirstFiringAllocatesNothing()
    {
        var f = Make();
        f.a.clip.AddEvent(0.5f, "Step");
        f.b.clip.AddEvent(0.2f, "Step");
        var counter = f.go.AddComponent<Counter>();
        // This first step must bind the events of both states, B included although it has not been
        // entered. The receiver is added before it so that it is found here, outside the measured
        // stretch.
        f.animator.Evaluate(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs A from 0.1 s to 0.6 s, over its event at 0.5 s.
        f.animator.Evaluate(0.5f); // A's event
        f.animator.Play("B");
        f.animator.Evaluate(0.3f); // B's, in a state not entered before
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, counter.steps);
    }

    [Fact]
    public void ReceiversThatJoinOrLeaveAfterTheAnimatorStartedAreHeardAsTheyAreNow()
    {
        var f = Make();
        f.a.clip.AddEvent(0.5f, "Ping");
        f.animator.Evaluate(0.1f); // bound while only the first recorder is there
        var late = f.go.AddComponent<Recorder>();
        // Goes from 0.1 s to 0.6 s over the event, with both recorders present: each logs one
        // ping.
        f.animator.Evaluate(0.5f);
        EngineObject.DestroyImmediate(f.recorder);
        // Goes from 0.6 s to 1.6 s, over the event of the second pass at 1.5 s. Only the late
        // recorder is left to hear it; the destroyed one's list can still be read and must not
        // have grown.
        f.animator.Evaluate(1f);
        Assert.Equal(new[] { "ping" }, f.recorder.calls);
        Assert.Equal(new[] { "ping", "ping" }, late.calls);
    }

    [Fact]
    public void AnEventWithoutReceiverWarnsOnceAndDoesNotThrow()
    {
        var f = Make();
        f.a.clip.AddEvent(0.1f, "Nobody");
        var warnings = new List<string>();
        Debug.Logged += (level, msg) => { if (level == Debug.Level.Warning) warnings.Add(msg); };
        // Each step of 1 s passes the event once, so it fires five times in vain for a single
        // warning.
        for (int i = 0; i < 5; i++) f.animator.Evaluate(1f);
        Assert.Single(warnings, w => w.Contains("Nobody"));
    }

    [Fact]
    public void RebindRestoresRestPoseStatesAndParameters()
    {
        var f = Make();
        // Taken before the first frame, while the arm still has the rotation the rig was built
        // with.
        var rest = f.arm.localRotation;
        f.animator.SetFloat("speed", 4f);
        f.animator.SetTrigger("go");
        f.animator.Play("B");
        Frames(5);
        Assert.NotEqual(rest, f.arm.localRotation);

        // No frame runs between this call and the checks, so Rebind itself must write the bones,
        // states and parameters back; the normalised time is therefore exactly 0.
        f.animator.Rebind();
        Assert.Equal(rest, f.arm.localRotation);
        Assert.Equal("A", State(f.animator));
        Assert.Equal(0f, f.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0f, f.animator.GetFloat("speed"));
        Assert.False(f.animator.GetBool("go"));
    }

    [Fact]
    public void DisablingResetsStatesButValuesSetWhileOffSurvive()
    {
        var f = Make((c, a, b) => a.AddTransition(b).If("flag").Duration(0f));
        f.animator.Play("B");
        f.animator.SetInteger("id", 3);
        Frames(5);
        f.go.SetActive(false);
        // The reset belongs to switching off, not to switching on. "id", set before it, falls back
        // to 0, while this value, set after it, must still be there once the figure is on again.
        f.animator.SetFloat("speed", 2f); // as a component's OnEnable would
        f.go.SetActive(true);
        Frames(1);
        Assert.Equal("A", State(f.animator));
        Assert.Equal(0, f.animator.GetInteger("id"));
        Assert.Equal(2f, f.animator.GetFloat("speed"));

        // With this flag, switching off leaves the parameters alone, so the same value of "id" now
        // survives.
        f.animator.keepAnimatorStateOnDisable = true;
        f.animator.SetInteger("id", 3);
        f.animator.enabled = false;
        f.animator.enabled = true;
        Assert.Equal(3, f.animator.GetInteger("id"));
    }

    [Fact]
    public void ACopyAnimatesItsOwnBonesOnly()
    {
        var f = Make((c, a, b) => a.AddTransition(b).If("flag").Duration(0f));
        Frames(2);
        // The copy is made after the original has animated, so bones already looked up must not be
        // carried over: the copy has to find those below its own root.
        var copy = EngineObject.Instantiate(f.go);
        var copyArm = copy.transform.FindDeep(HumanoidRig.ArmR);
        var an = copy.GetComponent<Animator>();
        // Both animators use the same controller, but parameter values belong to each animator:
        // only the copy may leave A.
        an.SetBool("flag", true);
        Frames(3);
        Assert.Equal(90f, Rotations.ToEuler(copyArm.localRotation).X, 1);
        Assert.Equal(0f, ArmX(f), 1);
        Assert.Equal("A", State(f.animator));
        Assert.Equal(2, AnimatorSystem.count);
        Assert.Same(f.go.transform.FindDeep(HumanoidRig.FootL), f.animator.GetBoneTransform(HumanoidBone.FootL));
        Assert.Same(copy.transform.FindDeep(HumanoidRig.FootL), an.GetBoneTransform(HumanoidBone.FootL));
    }

    [Fact]
    public void HashedIdsMatchNamesAndUnknownNamesAreHarmless()
    {
        var f = Make();
        var warnings = new List<string>();
        Debug.Logged += (level, msg) => { if (level == Debug.Level.Warning) warnings.Add(msg); };
        f.animator.SetFloat(Animator.StringToHash("speed"), 0.75f);
        Assert.Equal(0.75f, f.animator.GetFloat("speed"));
        f.animator.SetInteger(Animator.StringToHash("id"), 4);
        Assert.Equal(4, f.animator.GetInteger("id"));

        // Four bad calls follow, but this repeated name may warn only once, which makes three
        // warnings.
        f.animator.SetFloat("missing", 1f);
        f.animator.SetFloat("missing", 1f);
        f.animator.SetBool("speed", true); // wrong kind
        Assert.Equal(0.75f, f.animator.GetFloat("speed"));
        f.animator.Play("Nowhere");
        Assert.Equal("A", State(f.animator));
        Assert.Equal(3, warnings.Count); // missing once, wrong kind, unknown state
    }

    [Fact]
    public void ASlotFindsItsParameterAgainOnEveryOtherControllerOrRebuild()
    {
        var f = Make();
        // The same names in another order, so a slot kept from the first controller points elsewhere here.
        var other = new AnimatorController("other");
        other.AddParameter("flag", AnimatorControllerParameterType.Bool);
        other.AddParameter("id", AnimatorControllerParameterType.Int);
        other.AddParameter("speed", AnimatorControllerParameterType.Float);
        var g = new GameObject("second").AddComponent<Animator>();
        g.runtimeAnimatorController = other;

        var speed = new AnimatorParameterSlot("speed");
        var flag = new AnimatorParameterSlot("flag");
        // One slot is used on two controllers in turn. "speed" is the first parameter here and the
        // third in the other one, where "flag" is first, so a position kept from here would write
        // to "flag" there. Going back to the first animator checks the return as well.
        f.animator.SetFloat(ref speed, 0.5f);
        g.SetFloat(ref speed, 0.25f);
        f.animator.SetFloat(ref speed, 0.75f);
        Assert.Equal((0.75f, 0.25f), (f.animator.GetFloat("speed"), g.GetFloat("speed")));
        Assert.Equal((false, false), (f.animator.GetBool("flag"), g.GetBool("flag")));

        // Swapped controllers and an edited one (rebuilt) are found again; the values carry over by name.
        f.animator.runtimeAnimatorController = other;
        f.animator.SetBool(ref flag, true);
        f.animator.SetFloat(ref speed, 1.5f);
        Assert.Equal((1.5f, true, 0), (f.animator.GetFloat("speed"), f.animator.GetBool("flag"), f.animator.GetInteger("id")));
        // The second animator already runs on this controller, so both the new name and the one
        // its slot already knows must be found after the edit.
        other.AddParameter("late", AnimatorControllerParameterType.Float);
        var late = new AnimatorParameterSlot("late");
        g.SetFloat(ref late, 2f);
        g.SetFloat(ref speed, 3f);
        Assert.Equal((2f, 3f, 0), (g.GetFloat("late"), g.GetFloat("speed"), g.GetInteger("id")));

        // A slot set as another kind is checked as that kind: a bool set on a float does nothing.
        var warnings = new List<string>();
        Debug.Logged += (level, msg) => { if (level == Debug.Level.Warning) warnings.Add(msg); };
        g.SetBool(ref speed, true);
        var missing = new AnimatorParameterSlot("missing");
        g.SetFloat(ref missing, 1f);
        // The second set through the same slot adds no warning: one for the wrong kind and one for
        // the missing name make two.
        g.SetFloat(ref missing, 1f);
        Assert.Equal(3f, g.GetFloat("speed"));
        Assert.Equal(2, warnings.Count);
    }

    // Each case runs quiet frames on A with the same values, then makes one change that must move A to B
    // on the very next frame (or, with an exit time, when it is crossed).
    public static TheoryData<string> ChangesAfterQuietFrames => new()
    {
        "a parameter changes", "an exit time is crossed", "the exit time is dropped", "restarting is allowed",
        "an exit time is added", "a switch off and on resets the values",
    };

    [Theory, MemberData(nameof(ChangesAfterQuietFrames))]
    public void ATransitionTestedInVainFrameAfterFrameStillFiresOnceSomethingChanges(string change)
    {
        var f = Make((c, a, b) =>
        {
            switch (change)
            {
                case "a parameter changes": a.AddTransition(b).When("speed", AnimatorConditionMode.Greater, 0.5f).Duration(0f); break;
                // Past 0.5 of a 1 s loop, 30 frames in; the flag holds from the start.
                case "an exit time is crossed": a.AddTransition(b).If("flag").ExitTime(0.5f).Duration(0f); break;
                // The flag holds during the quiet frames, so only the exit time, still far off at
                // 0.9, keeps A from leaving.
                case "the exit time is dropped": a.AddTransition(b).If("flag").ExitTime(0.9f).Duration(0f); break;
                // While A is current, the any-state transition leads to A itself and is passed
                // over as long as restarting is not allowed.
                case "restarting is allowed": c.AddAnyStateTransition(a).If("flag").Duration(0f); a.AddTransition(b).If("flag").ExitTime(0.9f).Duration(0f); break;
                // Quiet frames first list A's transitions that wait for an exit time: none yet.
                case "an exit time is added": a.AddTransition(b).When("id", AnimatorConditionMode.Equals, 1).Duration(0f); break;
                // The flag is true in the quiet frames and blocks this transition; only its
                // default, false, lets it through.
                case "a switch off and on resets the values": a.AddTransition(b).IfNot("flag").Duration(0f); break;
            }
        });
        f.animator.SetBool("flag", true);
        // Twelve frames are 0.2 s, so A stands at 0.2, short of the exit times of 0.5 and 0.9.
        Frames(12);
        Assert.Equal("A", State(f.animator));
        float before = f.animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        switch (change)
        {
            case "a parameter changes": f.animator.SetFloat("speed", 1f); break;
            // 12 + 17 frames are 29, or 0.483 of the loop, still too early; the single frame after
            // the switch reaches 0.5.
            case "an exit time is crossed": Frames(17); Assert.Equal("A", State(f.animator)); break;
            case "an exit time is added":
                // Tested once in full on the new values (too early), then only the exit-timed ones, frame after frame.
                f.a.transitions[0].ExitTime(0.5f);
                // The condition holds from here on, but A is at 0.2 and must wait for 0.5, which
                // again comes with the thirtieth frame.
                f.animator.SetInteger("id", 1);
                Frames(17);
                Assert.Equal("A", State(f.animator));
                break;
            case "the exit time is dropped": f.a.transitions[0].hasExitTime = false; break;
            // Back in A with "flag" at its default, false.
            case "a switch off and on resets the values": f.animator.enabled = false; f.animator.enabled = true; break;
            case "restarting is allowed":
                // The any-state transition to A is taken and restarts A at once, every frame, so the exit time is never reached.
                f.controller.baseLayer.anyStateTransitions[0].canTransitionToSelf = true;
                Frames(1);
                Assert.Equal("A", State(f.animator));
                // A restart puts the time back below the 0.2 reached earlier, where an ordinary
                // frame would have raised it. This case ends here because it never gets to B.
                Assert.True(f.animator.GetCurrentAnimatorStateInfo(0).normalizedTime < before);
                return;
        }
        Frames(1);
        Assert.Equal("B", State(f.animator));
    }

    [Fact]
    public void AnyStateTransitionsDoNotRestartTheirStateUnlessAllowed()
    {
        var f = Make((c, a, b) => c.AddAnyStateTransition(b).If("flag").Duration(0f));
        f.b.transitions[0].exitTime = 100f;
        f.animator.SetBool("flag", true);
        Frames(10);
        Assert.Equal("B", State(f.animator));
        // The first of the ten frames takes the transition and enters B at 0; the other nine
        // advance it to 0.3. If the condition, still true, restarted B each frame, the time would
        // stay near 0.
        Assert.Equal(9f / 60f / 0.5f, f.animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }

    [Fact]
    public void ASecondLayerOverridesOnlyWhatItAnimatesByItsWeight()
    {
        var f = Make();
        var layer = f.controller.AddLayer("Upper", 0.5f);
        var head = new AnimationClip("head", 1f, true);
        // A single key holds the head at 80 degrees. The base layer moves only ArmR, so the two
        // layers share no bone.
        head.AddCurve(HumanoidRig.Head, AnimatedProperty.LocalRotation).Key(0f, new Vector3(0, 80, 0));
        layer.AddState("Look", head);
        // The layer was added after the animator had received its controller, so the animator
        // starts over with both layers before frames run.
        f.animator.Rebind();
        Frames(2);
        var headT = f.go.transform.FindDeep(HumanoidRig.Head);
        // Weight 0.5 goes half the way from the head's rest at 0 to 80 degrees, and full weight
        // below gives all of it. The arm, which this layer does not animate, stays with the base
        // layer.
        Assert.Equal(40f, Rotations.ToEuler(headT.localRotation).Y, 1);
        Assert.Equal(0f, ArmX(f), 1);
        f.animator.SetLayerWeight(1, 1f);
        Frames(1);
        Assert.Equal(80f, Rotations.ToEuler(headT.localRotation).Y, 1);
    }
}
