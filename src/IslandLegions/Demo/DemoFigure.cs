using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Demo;

/// <summary>
/// One showcase unit following the scene's loop, through the game's own figure, animation driver and
/// effects: the army runs in (some jump), meets the red squad, both sides fight, the reds fall one by
/// one, and the army celebrates; then the loop starts again. The attack clips' hit frames reach
/// <see cref="TakeDamage"/>, which lands the blow as a hit flash.
/// </summary>
public sealed class DemoFigure : Controller
{
    public const float Cycle = 12f;
    public const float ArmyStartZ = -8f, MeetZ = 4.5f, SquadZ = 9f;
    public const float RunEnd = 2.4f, EnemyChargeStart = 1.5f, FightEnd = 6.6f, CheerStart = 7.2f;
    const float JumpTime = 0.75f, JumpHeight = 1.3f;

    public bool enemy;
    /// <summary>Place in the formation, relative to its centre; y is unused.</summary>
    public Vector3 slot;
    /// <summary>Front-to-back depth of the formation, so the front rows meet at <see cref="MeetZ"/>.</summary>
    public float formationDepth;
    public float jitter;
    /// <summary>Seconds after the fight starts that an enemy falls (army units never fall).</summary>
    public float fallDelay;
    /// <summary>Start of this unit's jump in the loop, or negative for none.</summary>
    public float jumpAt = -1f;
    /// <summary>This unit's blows show a hit flash (a share of the front rows, to keep the crowd readable).</summary>
    public bool showsHits;
    public bool armed;
    public Color bloodColor;

    CharacterAnimator _model;
    Animator _anim;
    GameObject _pivot;
    CharacterProcessBar _bar;
    float _last = -1f;
    bool _attacking, _down, _cheered, _airborne;
    long _hp = 100;

    protected override void Awake()
    {
        _model = GetComponent<CharacterAnimator>();
        _anim = GetComponent<Animator>();
        _pivot = transform.Find(FigureBuilder.PivotName).gameObject;
        _bar = GetComponentInChildren<CharacterProcessBar>(true);
    }

    protected override void Start()
    {
        _anim.speed = 0.92f + jitter * 0.4f;
        _bar?.Init(_hp, !enemy);
        Restart();
    }

    void Restart()
    {
        _anim.Rebind();
        _anim.Play(FigureClips.RunName, 0, jitter * 2.5f);
        _model.SetWeapon(armed);
        _pivot.SetActive(true);
        _attacking = _down = _cheered = _airborne = false;
        _hp = 100;
        _bar?.Init(_hp, !enemy);
    }

    protected override void Update()
    {
        float t = Mathf.Repeat(Time.time, Cycle);
        if (t < _last) Restart();
        _last = t;
        if (enemy) Enemy(t); else Army(t);
    }

    void Army(float t)
    {
        float frontAtMeet = MeetZ - 0.5f - formationDepth / 2f;
        float k = Mathf.Clamp01(t / RunEnd);
        var at = new Vector3(0, 0, Mathf.LerpUnclamped(ArmyStartZ, frontAtMeet, k)) + slot;
        bool running = t < RunEnd;
        at.Y = Hop(t, at);
        transform.position = at;
        Locomotion(running ? 1f : 0f);
        Attack(!running && t < FightEnd + 0.3f);
        if (t >= CheerStart && !_cheered)
        {
            _cheered = true;
            _model.Win();
            if (showsHits) EffectManager.Instance?.SpawnUpgradeCharacterEffect(transform.position);
        }
    }

    void Enemy(float t)
    {
        float frontAtMeet = MeetZ + 0.5f + formationDepth / 2f;
        float z0 = SquadZ + formationDepth / 2f;
        float k = Mathf.Clamp01((t - EnemyChargeStart) / (RunEnd - EnemyChargeStart));
        // The squad faces −Z: its slots are mirrored.
        var at = new Vector3(0, 0, Mathf.LerpUnclamped(z0, frontAtMeet, k)) + new Vector3(-slot.X, 0, -slot.Z);
        transform.position = at;
        float fall = RunEnd + fallDelay;
        Locomotion(t >= EnemyChargeStart && t < RunEnd ? 1f : 0f);
        Attack(t >= RunEnd && t < fall);
        if (t >= RunEnd && t < fall && _bar != null && t - RunEnd > 0.3f)
        {
            long hp = (long)(100f * (1f - Mathf.InverseLerp(RunEnd, fall, t)));
            if (hp < _hp - 20) { _bar.Show(_hp); _bar.SetValue(hp); _hp = hp; }
        }
        if (t >= fall && !_down)
        {
            _down = true;
            var fx = EffectManager.Instance;
            fx?.SpawnEnemyBloodEffect(transform.position, bloodColor);
            fx?.SpawnDeathSound(transform.position);
            _pivot.SetActive(false);
            _bar?.Hide();
        }
    }

    // A hop over nothing in particular: the jump clip while rising and falling, dust on landing.
    float Hop(float t, Vector3 at)
    {
        if (jumpAt < 0f) return 0f;
        float k = (t - jumpAt) / JumpTime;
        bool air = k > 0f && k < 1f;
        if (air != _airborne)
        {
            _airborne = air;
            if (!air) EffectManager.Instance?.SpawnJumpEffect(new Vector3(at.X, 0, at.Z));
        }
        _anim.SetBool(CharacterAnimatorParamId.IsGrounded, !air);
        _anim.SetFloat(CharacterAnimatorParamId.VerticalSpeed, air ? 1f - 2f * k : 0f);
        return air ? 4f * JumpHeight * k * (1f - k) : 0f;
    }

    void Locomotion(float speed) => _anim.SetFloat(CharacterAnimatorParamId.HorizontalSpeed, speed);

    void Attack(bool on)
    {
        if (on == _attacking) return;
        _attacking = on;
        if (on) _model.BeginAttack(); else _model.EndAttack();
    }

    /// <summary>The hit frame of an attack clip.</summary>
    public override void TakeDamage()
    {
        if (!showsHits || _down) return;
        var fx = EffectManager.Instance;
        if (fx == null) return;
        var hit = transform.position + transform.forward * 0.55f + new Vector3(0, 0.75f * transform.localScale.Y, 0);
        fx.SpawnHitEffect(hit);
        fx.SpawnHitSound(hit);
    }
}
