/*
 * Tests Character's movement on a flat ground: speeding up and slowing down, speed factors,
 * landings, view angles, the arrival jump, the per-step hook, and the passing of locomotion values
 * to the animator. Input is set on the unit, then time is advanced either by seconds through the
 * harness or by exact fixed steps, and speed, position and flags are read back. The TurnStep test
 * stands apart and needs no unit: it compares remembered turns with freshly computed ones.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Units;

public class CharacterTests : IDisposable
{
    /// <summary>A unit kind that only loads a model, so landings have a foot to puff at.</summary>
    sealed class Walker : Controller
    {
        /// <summary>
        /// Builds a figure and links it to this unit's Character. The animator test further down
        /// also depends on it, since it reads CharacterAnim.animator.
        /// </summary>
        public override CharacterAnimator LoadCharacter()
        {
            var model = FigureBuilder.Build(new GameObject("Model"), FigurePalette.Player(Color.Hex("#2F7CF6")), 0);
            model.transform.SetParent(transform, false);
            var anim = model.GetComponent<CharacterAnimator>();
            anim.character = Character;
            return anim;
        }
    }

    readonly GameHarness _h = new(start: false);
    readonly Character _unit;

    public CharacterTests()
    {
        SceneManager.CreateEmptyScene("walk");
        var ground = new GameObject("Ground");
        // The box is 1 high and centred at -0.5, so its top lies at Y 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        _unit = Unit(new Vector3(0, 0.02f, 0));
    }

    public void Dispose() => _h.Dispose();

    static Character Unit(Vector3 at)
    {
        var go = new GameObject("Unit");
        go.transform.position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.3f;
        cc.height = 1.1f;
        // Half the height of 1.1 puts the bottom of the capsule at the object's origin, so a
        // unit's position is where its feet are.
        cc.center = new Vector3(0, 0.55f, 0);
        go.AddComponent<Walker>();
        return go.AddComponent<Character>();
    }

    /// <summary>
    /// Each tick lasts exactly one fixed step, so n ticks give n movement steps and speeds can be
    /// worked out to the digit.
    /// </summary>
    void FixedSteps(int n) { for (int i = 0; i < n; i++) GameLoop.Tick(Time.fixedDeltaTime); }

    [Fact]
    public void ZeroInputKeepsTheHeadingWhileSlowingAtTheFixedRate()
    {
        _unit.SetMovementInput(new Vector3(1, 0, 0));
        _h.Seconds(0.6f);
        Assert.Equal(8f, _unit.HorizontalSpeed, 3);
        var heading = _unit.transform.forward;
        Assert.Equal(1f, heading.X, 2);

        _unit.SetMovementInput(Vector3.Zero);
        float x0 = _unit.transform.position.X;
        FixedSteps(1);
        // Slowing takes 125 per second, or 2.5 per step of 0.02 s: 8 falls to 5.5. Three more
        // steps give 3, 0.5 and then 0, where it stops instead of going negative.
        Assert.Equal(8f - 125f * 0.02f, _unit.HorizontalSpeed, 3);
        Assert.True(_unit.transform.position.X > x0);
        FixedSteps(3);
        Assert.Equal(0f, _unit.HorizontalSpeed, 3);
        // Zero input has no direction to turn to, so the unit must keep facing the way it last
        // ran.
        Assert.True(Vector3.Dot(heading, _unit.transform.forward) > 0.9999f);
    }

    [Fact]
    public void AnInputLongerThanOneRunsAtFullSpeedNotFaster()
    {
        _unit.SetMovementInput(new Vector3(0, 0, 2));
        _h.Seconds(1f);
        Assert.Equal(8f, _unit.HorizontalSpeed, 3);
        Assert.Equal(8f, _unit.HorizontalVelocity.Length(), 1);
    }

    /// <summary>
    /// The factor multiplies the base speed of 8. Boosting gives 4 in either state, even at full
    /// steer; otherwise Attack_1 gives 2. Steering counts by size, not sign: 0.3 brings no gain,
    /// -0.7 gives 1.3 and 1 gives 1.6, hence a speed of 12.8.
    /// </summary>
    [Theory]
    [InlineData(State.Attack_1, true, 0f, 4f)]
    [InlineData(State.Attack_1, false, 0f, 2f)]
    [InlineData(State.Run, true, 1f, 4f)]
    [InlineData(State.Run, false, 0.3f, 1f)]
    [InlineData(State.Run, false, 1f, 1.6f)]
    [InlineData(State.Run, false, -0.7f, 1.3f)]
    public void SpeedFactorsBoostBeatsAttackBeatsSteering(State state, bool boosting, float steer, float factor)
    {
        var gmTemplate = GameObject.CreateTemplate("gm");
        gmTemplate.AddComponent<GameplayManager>().mode = Mode.Canon;
        var gm = EngineObject.Instantiate(gmTemplate).GetComponent<GameplayManager>();
        // The steering value is read from the manager's input, so one is supplied here and its x
        // set directly.
        gm._playerInput = new GameObject("Input").AddComponent<PlayerInput>();
        gm._playerInput.x = steer;
        gm.isBoosting = boosting;
        _unit.Controller.state = state;
        _unit.SetMovementInput(new Vector3(0, 0, 1));
        _h.Seconds(1f);
        Assert.Equal(8f * factor, _unit.HorizontalSpeed, 2);
    }

    [Fact]
    public void TheFirstLandingIsSilentAndLaterOnesRaiseDust()
    {
        var fx = new GameObject("EffectManager").AddComponent<EffectManager>();
        // Counts active effects only, so puffs that have been switched off again are left out.
        int Dust() => fx.GetComponentsInChildren<Effect>().Count(e => e.gameObject.activeInHierarchy && e.name.StartsWith("Jump_fx"));
        var dropped = Unit(new Vector3(5, 2, 0));
        _h.Seconds(1f);
        Assert.True(dropped.IsGrounded);
        Assert.Equal(0, Dust());

        dropped.SetJumpInput(true);
        // The jump input is held for two frames, long enough to leave the ground, then released so
        // that landing does not start another jump.
        _h.Step(2);
        dropped.SetJumpInput(false);
        Assert.False(dropped.IsGrounded);
        _h.Seconds(1.5f);
        Assert.True(dropped.IsGrounded);
        Assert.Equal(1, Dust());
    }

    /// <summary>
    /// Whole turns are taken off first and the sign kept: 400 becomes 40, -370 becomes -10, 720
    /// becomes 0. Then pitch is held within -45 to 75, so 100 ends at 75 and -50 at -45. Yaw is not
    /// clamped, and 359 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(400f, -370f, 40f, -10f)]
    [InlineData(-400f, 30f, -40f, 30f)]
    [InlineData(100f, 720f, 75f, 0f)]
    [InlineData(-50f, 359f, -45f, 359f)]
    public void ControlRotationWrapsKeepingTheSignAndClampsThePitch(float pitch, float yaw, float expectPitch, float expectYaw)
    {
        _unit.SetControlRotation(new Vector2(pitch, yaw));
        Assert.Equal(new Vector2(expectPitch, expectYaw), _unit.GetControlRotation());
    }

    [Fact]
    public void SetPosFxHoldsTheUnitUntilItsJumpLands()
    {
        _h.Step();
        var from = new Vector3(0, 0.02f, 0);
        var to = new Vector3(3, 0.02f, 4);
        _unit.SetPosFx(from, to, Quaternion.Identity);
        // The unit is shrunk to nothing at once and grows back during the jump; by 0.3 s it has
        // full size again.
        Assert.Equal(Vector3.Zero, _unit.transform.localScale);
        // This input stays set during the whole jump. It must have no effect while the capsule is
        // off, and must move the unit as soon as it has landed.
        _unit.SetMovementInput(new Vector3(1, 0, 0));
        _h.Seconds(0.3f);
        Assert.False(_unit.CharacterController.enabled);
        Assert.Equal(Vector3.One, _unit.transform.localScale);
        _h.Seconds(0.15f);
        // Still on the jump's path, whatever the input says.
        Assert.False(_unit.CharacterController.enabled);
        Assert.InRange(_unit.transform.position.X, 2.5f, to.X + 0.001f);
        Assert.True(_unit.transform.position.Y > 0.5f);
        _h.Seconds(0.6f);
        Assert.True(_unit.CharacterController.enabled);
        // Only the held input can carry the unit more than 1 past the landing point.
        Assert.True(_unit.transform.position.X > to.X + 1f);
    }

    /// <summary>A kind with a per-step hook of its own.</summary>
    sealed class Stepper : Controller
    {
        public int steps;
        public override void OnCharacterFixedUpdate() => steps++;
    }

    [Fact]
    public void AKindThatFillsInThePerStepHookHearsEveryStepAndOneThatSwapsInLaterToo()
    {
        var go = new GameObject("Stepper");
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        var first = go.AddComponent<Stepper>();
        var unit = go.AddComponent<Character>();
        FixedSteps(4);
        // One call for each fixed step, none missed or doubled.
        Assert.Equal(4, first.steps);

        // The locomotion is handed another behaviour: that one is called from then on.
        var second = go.AddComponent<Stepper>();
        unit.Controller = second;
        FixedSteps(3);
        // The first behaviour is still on the object, yet its count stays at 4 because calls go
        // only to the one now assigned.
        Assert.Equal((4, 3), (first.steps, second.steps));
    }

    [Fact]
    public void ARememberedTurnAnswersOnlyForTheVeryInputsItSaw()
    {
        // Repeats, then inputs that differ in one bit each (a -0, a nudged rotation, another step): each
        // answer must be the full turn's, to the bit.
        var a = Rotations.Euler(0, 30, 0);
        // Adding one to the bit pattern of W gives the neighbouring float, the smallest change a
        // remembered input can have.
        var nudged = new Quaternion(a.X, a.Y, a.Z, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(a.W) + 1));
        var way = new Vector3(1, 0, 1);
        var turns = new (Quaternion from, Vector3 way, float step)[]
        {
            (a, way, 6f), (a, way, 6f), (nudged, way, 6f), (nudged, way, 6f), (nudged, new Vector3(1, -0f, 1), 6f),
            (nudged, way, 6.0001f), (a, new Vector3(-1, 0, 0.2f), 90f), (a, new Vector3(-1, 0, 0.2f), 90f),
            // A unit asks a few turns in turn, frame after frame: older answers are found again, and an answer
            // pushed out by newer ones is worked out afresh.
            (a, way, 6f), (nudged, way, 6f), (a, way, 6f), (nudged, way, 6f), (a, new Vector3(0, 0, 1), 6f),
            (nudged, way, 6.0001f), (a, way, 6f), (nudged, way, 6.0001f),
        };
        // One memo serves the whole list, so answers kept from earlier rows could wrongly be given
        // for later ones.
        var memo = new TurnStep();
        foreach (var (from, w, step) in turns)
        {
            var full = Rotations.RotateTowards(from, Rotations.LookRotation(w, Vectors.Up), step);
            var got = memo.Next(from, w, step);
            // Bits are compared because ordinary equality treats 0 and -0 as the same and would
            // hide such a mix-up.
            Assert.True(Vectors.SameBits(full, got), $"{from} {w} {step}: {got} instead of {full}");
        }
    }

    /// <summary>Resets the model's animator right after a fixed step's moves, before the frame's Updates.</summary>
    sealed class Resetter : Behaviour
    {
        public Animator animator;
        public bool armed;
        /// <summary>
        /// The coroutine must already be waiting when armed is set, so the test lets some time pass
        /// before it arms this.
        /// </summary>
        protected override void Start() => StartCoroutine(Watch());
        System.Collections.IEnumerator Watch()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                if (!armed) continue;
                // Disarmed before the reset, so each arming resets the animator once.
                armed = false;
                // Switching the animator off and on puts its parameters back to their defaults.
                animator.enabled = false;
                animator.enabled = true;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMovesLocomotionValuesReachTheModelThatFrameUnlessItsAnimatorWentBackToDefaultsAfterTheMove(bool reset)
    {
        var resetter = new GameObject("resetter").AddComponent<Resetter>();
        _unit.SetMovementInput(new Vector3(1, 0, 0));
        _h.Seconds(0.5f);
        resetter.animator = _unit.CharacterAnim.animator;
        resetter.armed = reset;
        FixedSteps(1);
        // After a reset the speed must read its default of 0 for that frame; otherwise it is the
        // current speed as a share of the maximum.
        float h = reset ? 0f : _unit.HorizontalVelocity.Length() / _unit.MovementSettings.MaxHorizontalSpeed;
        // Makes sure the unit is really running, because a share near 0 could not be told from the
        // default.
        Assert.True(reset || h > 0.5f);
        Assert.Equal(h, resetter.animator.GetFloat(CharacterAnimatorParamId.HorizontalSpeed));
        Assert.Equal(!reset || _unit.IsGrounded, resetter.animator.GetBool(CharacterAnimatorParamId.IsGrounded));
    }
}
