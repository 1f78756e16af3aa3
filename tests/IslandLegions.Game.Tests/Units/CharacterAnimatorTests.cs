/*
 * Drives a CharacterAnimator on a hand-built unit and reads the outcome back from the Animator's
 * parameters and states, from transforms and from a hit counter. The constructor puts a Controller
 * and a Character on one object and hangs a built figure below it, so the model can be tested
 * without a spawner or a track. Some tests call the model's methods and look at once; those about
 * turning, swings and state changes must let the harness run frames first.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Units;

public class CharacterAnimatorTests : IDisposable
{
    /// <summary>
    /// Counts TakeDamage calls. The model calls it on its own unit when a swing lands, so hits is
    /// the number of blows dealt by this unit, not received.
    /// </summary>
    sealed class Unit : Controller
    {
        public int hits;
        public override void TakeDamage() => hits++;
    }

    readonly GameHarness _h = new(start: false);
    readonly Unit _unit;
    readonly Character _character;
    readonly CharacterAnimator _model;
    readonly Animator _animator;

    public CharacterAnimatorTests()
    {
        SceneManager.CreateEmptyScene("anim");
        var body = new GameObject("Unit");
        _unit = body.AddComponent<Unit>();
        _character = body.AddComponent<Character>();
        var figure = FigureBuilder.Build(new GameObject("Model"), FigurePalette.Player(Color.Hex("#2F7CF6")), 3, FigurePalette.Enemy(3));
        figure.transform.SetParent(body.transform, false);
        _model = figure.GetComponent<CharacterAnimator>();
        // The link from model to Character is set by hand here, since this unit's figure was not
        // made through LoadCharacter.
        _model.character = _character;
        _animator = figure.GetComponent<Animator>();
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void WinPicksOneOfTheTwoCelebrationsEvenly()
    {
        // Slots 1 and 2 are the valid celebrations. The clamp sends anything lower to slot 0 and
        // anything higher to slot 3, so a stray id shows up in the sum below instead of throwing.
        var seen = new int[4];
        for (int i = 0; i < 400; i++)
        {
            _model.Win();
            seen[Math.Clamp(_animator.GetInteger("WinID"), 0, 3)]++;
        }
        Assert.Equal(0, seen[0] + seen[3]);
        // With 400 draws an even split gives about 200. Slots 0 and 3 are empty, so this range
        // bounds slot 2 as well: 150 in one means 250 in the other.
        Assert.InRange(seen[1], 150, 250);
    }

    [Fact]
    public void BeginAttackPicksAVariantOnceAndEndAttackNeedsABegin()
    {
        // The flag is raised behind the model's back, so no attack has begun as far as the model
        // knows, and EndAttack must leave it up.
        _animator.SetBool("Attack", true);
        _model.EndAttack();
        Assert.True(_animator.GetBool("Attack"));
        _animator.SetBool("Attack", false);

        _model.BeginAttack();
        Assert.True(_animator.GetBool("Attack"));
        // 7 is a marker written over the drawn variant. A second BeginAttack that drew again would
        // overwrite it.
        _animator.SetInteger("AttackID", 7);
        _model.BeginAttack();
        Assert.Equal(7, _animator.GetInteger("AttackID"));

        _model.EndAttack();
        Assert.False(_animator.GetBool("Attack"));
    }

    [Fact]
    public void WithASwordTheAttackUsesTheWeaponFlag()
    {
        _model.SetWeapon(true);
        Assert.Equal(1f, _animator.GetFloat("W_value"));
        _model.BeginAttack();
        Assert.True(_animator.GetBool("W_attack"));
        Assert.False(_animator.GetBool("Attack"));
        _model.EndAttack();
        Assert.False(_animator.GetBool("W_attack"));
        _model.SetWeapon(false);
        Assert.Equal(0f, _animator.GetFloat("W_value"));
    }

    [Fact]
    public void UpgradeWritesTheIndexAndCelebrates()
    {
        _model.UpgradeAnim(2);
        Assert.Equal(2, _animator.GetInteger("UpgradeID"));
        // After a few frames the animator may still be blending into the celebration, so the state
        // counts whether it is the current or the next one.
        _h.Step(3);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName(FigureClips.UpgradeName + 2) || _animator.GetNextAnimatorStateInfo(0).IsName(FigureClips.UpgradeName + 2));
    }

    /// <summary>
    /// The last number is the expected dot product of the model's and the unit's forward: -1 is
    /// back to front, 1 is the same way. Of the states listed only Attack_2 counts as battle;
    /// Attack_1 still looks backwards.
    /// </summary>
    [Theory]
    [InlineData(State.Run, -1f)]
    [InlineData(State.Idle, -1f)]
    [InlineData(State.Attack_1, -1f)]
    [InlineData(State.Attack_2, 1f)]
    public void TheModelLooksBackwardsExceptInBattleWhileTheFigureFacesTheWayTheUnitDoes(State state, float along)
    {
        _unit.state = state;
        _unit.transform.rotation = Rotations.Euler(0, 90, 0);
        // The turn is gradual, so it needs time to finish before the directions are compared.
        _h.Seconds(1.5f);
        var unitForward = _unit.transform.forward;
        Assert.Equal(along, Vector3.Dot(_model.transform.forward, unitForward), 2);
        // The pivot has to cancel the model's half turn: the model may point at -1 to the unit,
        // yet the visible figure under the pivot must point at 1.
        var pivot = _model.transform.Find(FigureBuilder.PivotName);
        Assert.Equal(1f, Vector3.Dot(pivot.forward, unitForward), 2);
    }

    // A model that has come round is left alone while nothing changes: whatever changes, it comes round again.
    [Theory]
    [InlineData("the unit turns")]
    [InlineData("the unit goes into battle")]
    [InlineData("the model is turned")]
    [InlineData("the pivot is turned")]
    public void ASettledModelFollowsWhateverChangesNext(string change)
    {
        _unit.state = State.Run;
        _unit.transform.rotation = Rotations.Euler(0, 90, 0);
        _h.Seconds(1.5f);
        // Exact equality after one more step shows that the model has really settled. Without it
        // the changes below might be followed only because a turn was still under way.
        var settled = _model.transform.localRotation;
        _h.Step();
        Assert.Equal(settled, _model.transform.localRotation);

        var pivot = _model.transform.Find(FigureBuilder.PivotName);
        switch (change)
        {
            case "the unit turns": _unit.transform.rotation = Rotations.Euler(0, -30, 0); break;
            case "the unit goes into battle": _unit.state = State.Attack_2; break;
            case "the model is turned": _model.transform.localRotation = Rotations.Euler(0, 45, 0); break;
            // The pivot is turned on its own here, so a check that watches only the unit and the
            // model's own rotation would miss it.
            default: pivot.localRotation = Rotations.Euler(0, 45, 0); break;
        }
        _h.Seconds(1.5f);
        var unitForward = _unit.transform.forward;
        Assert.Equal(_unit.state == State.Attack_2 ? 1f : -1f, Vector3.Dot(_model.transform.forward, unitForward), 2);
        Assert.Equal(1f, Vector3.Dot(pivot.forward, unitForward), 2);
    }

    [Fact]
    public void TheModelTurnsSmoothlyRatherThanSnapping()
    {
        _unit.state = State.Run;
        _h.Seconds(1f);
        _unit.state = State.Attack_2;
        _h.Step();
        float d = Vector3.Dot(_model.transform.forward, _unit.transform.forward);
        // One frame into a turn from -1 to 1 the model must have left -1 but not yet be near 1. A
        // snap would give 1, and no turn at all would give -1.
        Assert.InRange(d, -0.999f, 0.9f);
    }

    [Fact]
    public void AttackClipsDealTheBlowAtTheirHitFrameOncePerSwing()
    {
        _unit.state = State.Attack_2;
        _model.BeginAttack();
        // The hit comes part way through the clip, so 0.2 s into the first swing nothing may have
        // landed.
        _h.Seconds(0.2f);
        Assert.Equal(0, _unit.hits);
        _h.Seconds(3f);
        // Swings last 0.6–0.7 s: four or five of them in 3.2 s.
        Assert.InRange(_unit.hits, 4, 6);
        _model.EndAttack();
        int after = _unit.hits;
        _h.Seconds(2f);
        // A swing already under way when the attack ends may still land its blow, but no further
        // swing may follow.
        Assert.InRange(_unit.hits, after, after + 1);
    }

    [Fact]
    public void EachEntryIntoAnAttackStateMayRedrawTheVariant()
    {
        // Without the redraw on entry, the variant drawn by BeginAttack would repeat for good.
        _model.BeginAttack();
        var seen = new HashSet<string>();
        // BeginAttack is called once only, so both clip names can turn up in these frames only if
        // the variant is drawn again between swings.
        for (int i = 0; i < 600; i++)
        {
            _h.Step();
            var info = _animator.GetCurrentAnimatorStateInfo(0);
            if (info.IsName(FigureClips.AttackAName)) seen.Add("A");
            if (info.IsName(FigureClips.AttackBName)) seen.Add("B");
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void FootEventsPuffAtTheSideOfTheModelAndJumpsUnderIt()
    {
        // With the unit unturned at X 1, the left foot puffs 0.3 to one side (0.7), the right foot
        // 0.3 to the other (1.3), and the jump at 1 itself. The list is compared in the order of
        // the calls.
        var fx = new GameObject("EffectManager").AddComponent<EffectManager>();
        _unit.transform.position = new Vector3(1, 0, 2);
        _model.LeftFootStepEvent();
        _model.RightFootStepEvent();
        _model.JumpStepEvent();
        var at = fx.GetComponentsInChildren<Effect>().Where(e => e.gameObject.activeInHierarchy).Select(e => e.transform.position).ToList();
        Assert.Equal(new[] { new Vector3(0.7f, 0, 2), new Vector3(1.3f, 0, 2), new Vector3(1, 0, 2) }, at);
    }

    [Fact]
    public void LocomotionParametersComeFromTheCapsule()
    {
        var cc = _unit.gameObject.AddComponent<CharacterController>();
        _character._characterController = cc;
        // A switched-off capsule that has not moved gives zero speed and no ground, which fixes
        // the values UpdateState must send.
        cc.enabled = false;
        _model.UpdateState();
        Assert.Equal(0f, _animator.GetFloat(CharacterAnimatorParamId.HorizontalSpeed));
        // At rest the vertical speed 0 maps to the middle of [−1, 1].
        Assert.Equal(0f, _animator.GetFloat(CharacterAnimatorParamId.VerticalSpeed));
        Assert.False(_animator.GetBool(CharacterAnimatorParamId.IsGrounded));
    }

    /// <summary>
    /// Guards the skipping of unchanged values. The animator's default for IsGrounded is true while
    /// the capsule says false, so if UpdateState trusted only its memory of the last value sent,
    /// the flag would stay true after the reset.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("rebind")]
    public void LocomotionParametersAreSentAgainAfterTheAnimatorWentBackToItsDefaults(string reset)
    {
        var cc = _unit.gameObject.AddComponent<CharacterController>();
        _character._characterController = cc;
        cc.enabled = false;
        _model.UpdateState();
        Assert.False(_animator.GetBool(CharacterAnimatorParamId.IsGrounded));
        if (reset == "disable") { _animator.enabled = false; _animator.enabled = true; }
        else _animator.Rebind();
        Assert.True(_animator.GetBool(CharacterAnimatorParamId.IsGrounded)); // the default
        // The same values as last time, yet the animator no longer holds them.
        _model.UpdateState();
        Assert.False(_animator.GetBool(CharacterAnimatorParamId.IsGrounded));
    }

    [Fact]
    public void TheMeleeHitEventReachesTheUnitAndTheBossEventOnlyABoss()
    {
        // This unit is no boss, so the second event must add nothing and the count stays at the
        // one melee hit.
        _model.OnEnemyAttackEvent();
        _model.OnAttackEvent();
        Assert.Equal(1, _unit.hits);
    }
}
