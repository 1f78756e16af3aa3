using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Demo;

/// <summary>
/// One showcase figure following the scene's loop: the blue army runs through a gate pair into the red
/// squad, both sides fight, the reds fall and the army celebrates; then the loop starts again.
/// </summary>
public sealed class DemoFigure : Behaviour
{
    public const float Cycle = 12f;
    public const float ArmyStartZ = -10f, MeetZ = 4.5f, SquadZ = 9f;
    public const float RunEnd = 3.6f, EnemyChargeStart = 2.6f, FightEnd = 7.4f, CheerStart = 8.2f;

    public bool enemy;
    /// <summary>Place in the formation, relative to its centre; y is unused.</summary>
    public Vector3 slot;
    /// <summary>Front-to-back depth of the formation, so the front rows meet at <see cref="MeetZ"/>.</summary>
    public float formationDepth;
    public float jitter;
    public float fallDelay;

    FigureBones _bones;
    WorldBar _bar;

    protected override void Awake()
    {
        _bones = FigureBones.Of(transform);
        _bar = GetComponent<WorldBar>();
    }

    protected override void Update()
    {
        float t = Mathf.Repeat(Time.time, Cycle);
        var (pos, pose, poseTime) = enemy ? Enemy(t) : Army(t);
        transform.position = pos;
        ProceduralPoses.Apply(_bones, pose, poseTime + jitter);
        if (_bar != null)
        {
            float fall = FightEnd + fallDelay;
            _bar.enabled = enemy && t > RunEnd && t < fall;
            _bar.fraction = 1f - Mathf.InverseLerp(RunEnd, fall, t);
        }
    }

    (Vector3, DemoPose, float) Army(float t)
    {
        float frontAtMeet = MeetZ - 0.45f - formationDepth / 2f;
        float z0 = ArmyStartZ, z1 = frontAtMeet;
        float k = Mathf.Clamp01(t / RunEnd);
        var centre = new Vector3(0, 0, Mathf.LerpUnclamped(z0, z1, k));
        var at = centre + slot;
        if (t < RunEnd) return (at, DemoPose.Run, t);
        if (t < CheerStart) return (at, DemoPose.Attack, t - RunEnd);
        return (at, DemoPose.Cheer, t - CheerStart);
    }

    (Vector3, DemoPose, float) Enemy(float t)
    {
        float frontAtMeet = MeetZ + 0.45f + formationDepth / 2f;
        float z0 = SquadZ + formationDepth / 2f;
        float k = Mathf.Clamp01((t - EnemyChargeStart) / (RunEnd - EnemyChargeStart));
        var centre = new Vector3(0, 0, Mathf.LerpUnclamped(z0, frontAtMeet, k));
        // The squad faces −Z: its slots are mirrored.
        var at = centre + new Vector3(-slot.X, 0, -slot.Z);
        float fall = FightEnd + fallDelay;
        if (t < EnemyChargeStart) return (at, DemoPose.Idle, t);
        if (t < RunEnd) return (at, DemoPose.Run, t);
        if (t < fall) return (at, DemoPose.Attack, t - RunEnd);
        return (at, DemoPose.Fall, t - fall);
    }
}
