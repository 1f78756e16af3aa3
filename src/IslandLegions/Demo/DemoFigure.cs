using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Demo;

public enum DemoPose { Idle, Run, Attack, Cheer, Fall }

/// <summary>
/// One showcase figure following the scene's loop: the blue army runs through a gate pair into the red
/// squad, both sides fight, the reds fall and sink away and the army celebrates; then the loop starts
/// again. The figure's animator does the posing; this sets its parameters as the loop moves on.
/// </summary>
public sealed class DemoFigure : Behaviour
{
    public const float Cycle = 12f;
    public const float ArmyStartZ = -10f, MeetZ = 4.5f, SquadZ = 9f;
    public const float RunEnd = 3.6f, EnemyChargeStart = 2.6f, FightEnd = 7.4f, CheerStart = 8.2f;

    public bool enemy;
    public bool armed;
    /// <summary>Place in the formation, relative to its centre; y is unused.</summary>
    public Vector3 slot;
    /// <summary>Front-to-back depth of the formation, so the front rows meet at <see cref="MeetZ"/>.</summary>
    public float formationDepth;
    /// <summary>0..1: varies each figure's timing a little.</summary>
    public float jitter;
    public float fallDelay;

    Animator _animator;
    WorldBar _bar;
    DemoPose _pose = (DemoPose)(-1);

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _bar = GetComponent<WorldBar>();
        _animator.speed = 0.9f + 0.2f * jitter;
    }

    protected override void Update()
    {
        float t = Mathf.Repeat(Time.time, Cycle);
        var (pos, pose) = enemy ? Enemy(t) : Army(t);
        transform.position = pos;
        if (pose != _pose) Enter(pose);
        if (_bar != null)
        {
            float fall = FightEnd + fallDelay;
            _bar.enabled = t > RunEnd && t < fall;
            _bar.fraction = 1f - Mathf.InverseLerp(RunEnd, fall, t);
        }
    }

    void Enter(DemoPose pose)
    {
        // Celebrations and falls play for good: a new loop starts the animator afresh.
        if (_pose is DemoPose.Cheer or DemoPose.Fall) _animator.Rebind();
        _pose = pose;
        _animator.SetFloat("HorizontalSpeed", pose == DemoPose.Run ? 1f : 0f);
        _animator.SetBool(armed ? "W_attack" : "Attack", pose == DemoPose.Attack);
        if (pose == DemoPose.Attack) _animator.SetInteger("AttackID", jitter < 0.5f ? 0 : 1);
        if (pose == DemoPose.Cheer)
        {
            _animator.SetInteger("WinID", jitter < 0.5f ? 1 : 2);
            _animator.SetTrigger("Win");
        }
        if (pose == DemoPose.Fall) _animator.SetBool("Falling", true);
    }

    (Vector3, DemoPose) Army(float t)
    {
        float frontAtMeet = MeetZ - 0.45f - formationDepth / 2f;
        float k = Mathf.Clamp01(t / RunEnd);
        var at = new Vector3(0, 0, Mathf.LerpUnclamped(ArmyStartZ, frontAtMeet, k)) + slot;
        if (t < RunEnd) return (at, DemoPose.Run);
        if (t < CheerStart) return (at, DemoPose.Attack);
        return (at, DemoPose.Cheer);
    }

    (Vector3, DemoPose) Enemy(float t)
    {
        float frontAtMeet = MeetZ + 0.45f + formationDepth / 2f;
        float z0 = SquadZ + formationDepth / 2f;
        float k = Mathf.Clamp01((t - EnemyChargeStart) / (RunEnd - EnemyChargeStart));
        // The squad faces −Z: its slots are mirrored.
        var at = new Vector3(0, 0, Mathf.LerpUnclamped(z0, frontAtMeet, k)) + new Vector3(-slot.X, 0, -slot.Z);
        float fall = FightEnd + fallDelay;
        if (t < EnemyChargeStart) return (at, DemoPose.Idle);
        if (t < RunEnd) return (at, DemoPose.Run);
        if (t < fall) return (at, DemoPose.Attack);
        // Down, then sinking into the ground.
        float sink = Mathf.Clamp01((t - fall - 0.8f) / 1.2f);
        return (at - new Vector3(0, 1.3f * sink * sink, 0), DemoPose.Fall);
    }
}
