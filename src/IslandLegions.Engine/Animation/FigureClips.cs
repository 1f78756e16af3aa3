using System.Numerics;
using static IslandLegions.Engine.KeyedPose;

namespace IslandLegions.Engine;

/// <summary>
/// The figure clips every unit shares, posed for a chunky figure seen from above and behind: big
/// limb swings, a clear wind-up before each strike, celebrations that jump. Angles follow the rig:
/// a negative X angle swings a hanging arm or leg forward, a positive Z angle lifts the right arm
/// out to the side (negative for the left). Clips are shared assets; do not edit them.
/// </summary>
public static class FigureClips
{
    /// <summary>Run: each foot touching the ground.</summary>
    public const string LeftFootStepEvent = "LeftFootStepEvent", RightFootStepEvent = "RightFootStepEvent";
    /// <summary>Jump: the take-off.</summary>
    public const string JumpStepEvent = "JumpStepEvent";
    /// <summary>Attacks: the hit frame of a melee blow.</summary>
    public const string HitEvent = "OnEnemyAttackEvent";
    /// <summary>Attacks: the hit frame as a boss's area attack hears it (harmless on other units).</summary>
    public const string BossHitEvent = "OnAttackEvent";

    /// <summary>Normalised times of the events above in their clips.</summary>
    public const float LeftStepAt = 0.3f, RightStepAt = 0.8f, HitAt = 0.45f;

    public const string IdleName = "Idle", RunName = "Run", FallName = "Fall", JumpName = "Jump",
        AttackAName = "Attack_A", AttackBName = "Attack_B", WeaponAttackAName = "W_attack_A", WeaponAttackBName = "W_attack_B",
        Win1Name = "Win1", Win2Name = "Win2", UpgradeName = "Upgrade";

    const float Tau = MathF.PI * 2f;
    const int Hips = 0, Spine = 1, Head = 2, ArmL = 3, ArmR = 4, LegL = 7, LegR = 8, FootL = 9, FootR = 10, Offset = 11;

    public static readonly AnimationClip Idle = new(IdleName, 2f, true, new KeyedPose().Plus((t, e) =>
    {
        float s = MathF.Sin(t * Tau), c = MathF.Cos(t * Tau);
        e[Spine] = V(4f + 2f * s, 0f, 0f);
        e[Head] = V(-3f - 2f * s, 10f * s, 0f);
        e[ArmL] = V(-4f + 3f * c, 0f, -10f - 3f * s);
        e[ArmR] = V(-4f - 3f * c, 0f, 10f + 3f * s);
        e[LegL] = V(0f, 0f, -2f);
        e[LegR] = V(0f, 0f, 2f);
        e[Offset] = V(0f, 0.01f * s - 0.005f, 0f);
    }).Build());

    public static readonly AnimationClip Run = Make(new AnimationClip(RunName, 0.5f, true, new KeyedPose().Plus((t, e) =>
    {
        float p = t * Tau, s = MathF.Sin(p), c2 = MathF.Cos(2f * p);
        e[Hips] = V(0f, -8f * s, 0f);
        e[Spine] = V(14f + 4f * c2, 10f * s, 0f);
        e[Head] = V(-10f - 3f * c2, -4f * s, 0f);
        e[ArmL] = V(60f * s, 0f, -14f);
        e[ArmR] = V(-60f * s, 0f, 14f);
        e[LegL] = V(-50f * s, 0f, 0f);
        e[LegR] = V(50f * s, 0f, 0f);
        // The back foot tips up as it pushes off.
        e[FootL] = V(30f * MathF.Max(0f, s), 0f, 0f);
        e[FootR] = V(30f * MathF.Max(0f, -s), 0f, 0f);
        e[Offset] = V(0f, 0.045f * (0.5f + 0.5f * c2) - 0.02f, 0f);
    }).Build()), c => c.AddEvent(LeftStepAt * c.length, LeftFootStepEvent).AddEvent(RightStepAt * c.length, RightFootStepEvent));

    public static readonly AnimationClip Fall = new(FallName, 0.8f, true, new KeyedPose().Plus((t, e) =>
    {
        float p = t * Tau, s2 = MathF.Sin(2f * p), c2 = MathF.Cos(2f * p);
        e[Spine] = V(-18f, 0f, 6f * s2);
        e[Head] = V(-15f, 0f, -6f * s2);
        e[ArmL] = V(10f + 25f * c2, 0f, -145f + 25f * s2);
        e[ArmR] = V(10f - 25f * c2, 0f, 145f + 25f * s2);
        e[LegL] = V(-25f + 30f * s2, 0f, -8f);
        e[LegR] = V(-25f - 30f * s2, 0f, 8f);
    }).Build());

    public static readonly AnimationClip Jump = Make(new AnimationClip(JumpName, 0.5f, false, new KeyedPose()
        .Bone(HumanoidBone.Spine, (0f, V(20f)), (0.3f, V(-8f)), (1f, V(4f)))
        .Bone(HumanoidBone.Head, (0f, V(-10f)), (0.3f, V(-14f)), (1f, V(-6f)))
        .Bone(HumanoidBone.ArmL, (0f, V(40f, 0f, -20f)), (0.3f, V(15f, 0f, -145f)), (1f, V(15f, 0f, -125f)))
        .Bone(HumanoidBone.ArmR, (0f, V(40f, 0f, 20f)), (0.3f, V(15f, 0f, 145f)), (1f, V(15f, 0f, 125f)))
        .Bone(HumanoidBone.LegL, (0f, V(-20f)), (0.3f, V(-60f)), (1f, V(-45f)))
        .Bone(HumanoidBone.LegR, (0f, V(10f)), (0.3f, V(25f)), (1f, V(-10f)))
        .Bone(HumanoidBone.FootR, (0f, V(0f)), (0.3f, V(35f)), (1f, V(20f)))
        .Hips((0f, V(0f, -0.06f, 0f)), (0.3f, V(0f, 0.02f, 0f)), (1f, V(0f)))
        .Build()), c => c.AddEvent(0f, JumpStepEvent));

    /// <summary>A right jab: shoulder back and fist cocked, then a lunge with the arm straight out.</summary>
    public static readonly AnimationClip AttackA = Attack(AttackAName, 0.6f, new KeyedPose()
        .Bone(HumanoidBone.Spine, (0f, V(8f, 0f, 0f)), (0.3f, V(-4f, 30f, 0f)), (0.45f, V(20f, -30f, 0f)), (0.65f, V(16f, -20f, 0f)), (1f, V(8f, 0f, 0f)))
        .Bone(HumanoidBone.Head, (0f, V(-6f)), (0.3f, V(0f, -25f, 0f)), (0.45f, V(-12f, 25f, 0f)), (1f, V(-6f)))
        .Bone(HumanoidBone.ArmR, (0f, V(-40f, 0f, 12f)), (0.3f, V(60f, 0f, 30f)), (0.45f, V(-100f, 0f, 0f)), (0.65f, V(-95f, 0f, 0f)), (1f, V(-40f, 0f, 12f)))
        .Bone(HumanoidBone.ArmL, (0f, V(-50f, 0f, -10f)), (0.3f, V(-70f, 0f, -20f)), (0.45f, V(20f, 0f, -25f)), (1f, V(-50f, 0f, -10f)))
        .Bone(HumanoidBone.LegL, (0f, V(-15f)), (0.45f, V(-35f)), (1f, V(-15f)))
        .Bone(HumanoidBone.LegR, (0f, V(15f)), (0.45f, V(30f)), (1f, V(15f)))
        .Hips((0f, V(0f)), (0.3f, V(0f, -0.02f, -0.03f)), (0.45f, V(0f, -0.04f, 0.08f)), (1f, V(0f))));

    /// <summary>A two-fisted hammer blow: both arms high over the head, then smashed down in front.</summary>
    public static readonly AnimationClip AttackB = Attack(AttackBName, 0.7f, new KeyedPose()
        .Bone(HumanoidBone.Spine, (0f, V(8f)), (0.32f, V(-22f)), (0.45f, V(32f)), (0.7f, V(24f)), (1f, V(8f)))
        .Bone(HumanoidBone.Head, (0f, V(-6f)), (0.32f, V(-18f)), (0.45f, V(-20f)), (1f, V(-6f)))
        .Bone(HumanoidBone.ArmL, (0f, V(-40f, 0f, -10f)), (0.32f, V(-175f, 0f, -15f)), (0.45f, V(-55f, 0f, 10f)), (0.7f, V(-50f, 0f, 5f)), (1f, V(-40f, 0f, -10f)))
        .Bone(HumanoidBone.ArmR, (0f, V(-40f, 0f, 10f)), (0.32f, V(-175f, 0f, 15f)), (0.45f, V(-55f, 0f, -10f)), (0.7f, V(-50f, 0f, -5f)), (1f, V(-40f, 0f, 10f)))
        .Bone(HumanoidBone.LegL, (0f, V(-10f, 0f, -6f)), (0.45f, V(-30f, 0f, -10f)), (1f, V(-10f, 0f, -6f)))
        .Bone(HumanoidBone.LegR, (0f, V(10f, 0f, 6f)), (0.45f, V(25f, 0f, 10f)), (1f, V(10f, 0f, 6f)))
        .Hips((0f, V(0f)), (0.32f, V(0f, 0.05f, -0.03f)), (0.45f, V(0f, -0.07f, 0.06f)), (1f, V(0f))));

    /// <summary>Sword overhead chop, shield held in front.</summary>
    public static readonly AnimationClip WeaponAttackA = Attack(WeaponAttackAName, 0.65f, new KeyedPose()
        .Bone(HumanoidBone.Spine, (0f, V(8f, 0f, 0f)), (0.32f, V(-14f, 20f, 0f)), (0.45f, V(30f, -15f, 0f)), (0.7f, V(22f, -10f, 0f)), (1f, V(8f, 0f, 0f)))
        .Bone(HumanoidBone.Head, (0f, V(-6f)), (0.32f, V(-8f, -15f, 0f)), (0.45f, V(-22f, 12f, 0f)), (1f, V(-6f)))
        .Bone(HumanoidBone.ArmR, (0f, V(-50f, 0f, 15f)), (0.32f, V(-195f, 0f, 10f)), (0.45f, V(-35f, 0f, -5f)), (0.7f, V(-30f, 0f, 0f)), (1f, V(-50f, 0f, 15f)))
        .Bone(HumanoidBone.ArmL, (0f, V(-55f, -20f, -10f)), (0.32f, V(-65f, -25f, -15f)), (0.45f, V(-75f, -30f, -5f)), (1f, V(-55f, -20f, -10f)))
        .Bone(HumanoidBone.LegL, (0f, V(-15f)), (0.45f, V(-40f)), (1f, V(-15f)))
        .Bone(HumanoidBone.LegR, (0f, V(15f)), (0.45f, V(30f)), (1f, V(15f)))
        .Hips((0f, V(0f)), (0.32f, V(0f, 0.03f, -0.04f)), (0.45f, V(0f, -0.06f, 0.09f)), (1f, V(0f))));

    /// <summary>Sword sweep from the right across the front, the whole body turning into it.</summary>
    public static readonly AnimationClip WeaponAttackB = Attack(WeaponAttackBName, 0.65f, new KeyedPose()
        .Bone(HumanoidBone.Hips, (0f, V(0f)), (0.32f, V(0f, 25f, 0f)), (0.45f, V(0f, -30f, 0f)), (0.7f, V(0f, -25f, 0f)), (1f, V(0f)))
        .Bone(HumanoidBone.Spine, (0f, V(8f, 0f, 0f)), (0.32f, V(4f, 35f, -8f)), (0.45f, V(18f, -40f, 8f)), (0.7f, V(14f, -30f, 4f)), (1f, V(8f, 0f, 0f)))
        .Bone(HumanoidBone.Head, (0f, V(-6f)), (0.32f, V(-6f, -45f, 0f)), (0.45f, V(-10f, 55f, 0f)), (1f, V(-6f)))
        .Bone(HumanoidBone.ArmR, (0f, V(-50f, 0f, 15f)), (0.32f, V(0f, 30f, 95f)), (0.45f, V(0f, -135f, 90f)), (0.7f, V(0f, -120f, 80f)), (1f, V(-50f, 0f, 15f)))
        .Bone(HumanoidBone.ArmL, (0f, V(-55f, -20f, -10f)), (0.32f, V(-40f, 0f, -50f)), (0.45f, V(-70f, -20f, -20f)), (1f, V(-55f, -20f, -10f)))
        .Bone(HumanoidBone.LegL, (0f, V(-15f, 0f, -8f)), (0.45f, V(-30f, 0f, -12f)), (1f, V(-15f, 0f, -8f)))
        .Bone(HumanoidBone.LegR, (0f, V(15f, 0f, 8f)), (0.45f, V(25f, 0f, 12f)), (1f, V(15f, 0f, 8f)))
        .Hips((0f, V(0f)), (0.32f, V(0f, -0.02f, -0.02f)), (0.45f, V(0f, -0.05f, 0.07f)), (1f, V(0f))));

    /// <summary>Hopping on the spot with both fists pumping overhead.</summary>
    public static readonly AnimationClip Win1 = new(Win1Name, 0.9f, true, new KeyedPose().Plus((t, e) =>
    {
        float hop = MathF.Sin(t * MathF.PI), pump = MathF.Sin(t * Tau * 2f);
        e[Spine] = V(-8f - 6f * hop, 0f, 0f);
        e[Head] = V(-18f, 0f, 0f);
        e[ArmL] = V(20f, 0f, -155f - 15f * pump);
        e[ArmR] = V(20f, 0f, 155f + 15f * pump);
        e[LegL] = V(-30f * hop, 0f, -6f);
        e[LegR] = V(-30f * hop, 0f, 6f);
        e[FootL] = V(30f * hop);
        e[FootR] = V(30f * hop);
        e[Offset] = V(0f, 0.2f * hop * hop - 0.03f * (1f - hop), 0f);
    }).Build());

    /// <summary>A side-to-side dance with one fist punching the sky.</summary>
    public static readonly AnimationClip Win2 = new(Win2Name, 1.2f, true, new KeyedPose().Plus((t, e) =>
    {
        float p = t * Tau, s = MathF.Sin(p), s2 = MathF.Sin(2f * p), c2 = MathF.Cos(2f * p);
        e[Hips] = V(0f, 25f * s, 10f * s);
        e[Spine] = V(-4f, -10f * s, -14f * s);
        e[Head] = V(-16f, 0f, 8f * s);
        e[ArmR] = V(-175f + 25f * s2, 0f, 10f);
        e[ArmL] = V(-30f, 0f, -70f - 30f * s);
        e[LegL] = V(-25f * MathF.Max(0f, s), 0f, -10f);
        e[LegR] = V(-25f * MathF.Max(0f, -s), 0f, 10f);
        e[Offset] = V(0.03f * s, 0.04f * (0.5f - 0.5f * c2), 0f);
    }).Build());

    static readonly AnimationClip[] _upgrades =
    {
        // 0: a spinning leap with the arms flung wide.
        new(UpgradeName + "0", 1.1f, false, new KeyedPose()
            .Bone(HumanoidBone.Hips, (0f, V(0f)), (0.2f, V(0f, 0f, 0f)), (0.5f, V(0f, 180f, 0f)), (0.8f, V(0f, 360f, 0f)), (1f, V(0f, 360f, 0f)))
            .Bone(HumanoidBone.ArmL, (0f, V(0f, 0f, -10f)), (0.2f, V(20f, 0f, -30f)), (0.35f, V(0f, 0f, -95f)), (0.8f, V(0f, 0f, -95f)), (0.9f, V(15f, 0f, -160f)), (1f, V(0f, 0f, -10f)))
            .Bone(HumanoidBone.ArmR, (0f, V(0f, 0f, 10f)), (0.2f, V(20f, 0f, 30f)), (0.35f, V(0f, 0f, 95f)), (0.8f, V(0f, 0f, 95f)), (0.9f, V(15f, 0f, 160f)), (1f, V(0f, 0f, 10f)))
            .Bone(HumanoidBone.LegL, (0f, V(0f)), (0.2f, V(-20f)), (0.5f, V(-40f)), (0.8f, V(-10f)), (1f, V(0f)))
            .Bone(HumanoidBone.LegR, (0f, V(0f)), (0.2f, V(-20f)), (0.5f, V(-40f)), (0.8f, V(-10f)), (1f, V(0f)))
            .Bone(HumanoidBone.Head, (0f, V(0f)), (0.5f, V(-15f)), (0.9f, V(-20f)), (1f, V(0f)))
            .Hips((0f, V(0f)), (0.2f, V(0f, -0.07f, 0f)), (0.5f, V(0f, 0.3f, 0f)), (0.8f, V(0f, 0f, 0f)), (0.85f, V(0f, -0.05f, 0f)), (1f, V(0f)))
            .Build()),
        // 1: a strongman flex: lean back, arms up in a V, a shake of power.
        new(UpgradeName + "1", 1.2f, false, new KeyedPose()
            .Bone(HumanoidBone.Spine, (0f, V(0f)), (0.25f, V(18f)), (0.45f, V(-20f)), (0.8f, V(-20f)), (1f, V(0f)))
            .Bone(HumanoidBone.Head, (0f, V(0f)), (0.45f, V(-25f)), (0.8f, V(-25f)), (1f, V(0f)))
            .Bone(HumanoidBone.ArmL, (0f, V(0f, 0f, -10f)), (0.25f, V(-20f, 0f, -35f)), (0.45f, V(15f, 0f, -145f)), (0.55f, V(15f, 0f, -128f)), (0.65f, V(15f, 0f, -150f)), (0.8f, V(15f, 0f, -132f)), (1f, V(0f, 0f, -10f)))
            .Bone(HumanoidBone.ArmR, (0f, V(0f, 0f, 10f)), (0.25f, V(-20f, 0f, 35f)), (0.45f, V(15f, 0f, 145f)), (0.55f, V(15f, 0f, 128f)), (0.65f, V(15f, 0f, 150f)), (0.8f, V(15f, 0f, 132f)), (1f, V(0f, 0f, 10f)))
            .Bone(HumanoidBone.LegL, (0f, V(0f)), (0.25f, V(0f, 0f, -14f)), (0.8f, V(0f, 0f, -14f)), (1f, V(0f)))
            .Bone(HumanoidBone.LegR, (0f, V(0f)), (0.25f, V(0f, 0f, 14f)), (0.8f, V(0f, 0f, 14f)), (1f, V(0f)))
            .Hips((0f, V(0f)), (0.25f, V(0f, -0.06f, 0f)), (0.45f, V(0f, 0.02f, 0f)), (1f, V(0f)))
            .Build()),
        // 2: the big one: a crouch, a high leap with arms and legs spread, a landing stomp.
        new(UpgradeName + "2", 1.3f, false, new KeyedPose()
            .Bone(HumanoidBone.Spine, (0f, V(0f)), (0.2f, V(30f)), (0.45f, V(-15f)), (0.75f, V(10f)), (0.85f, V(25f)), (1f, V(0f)))
            .Bone(HumanoidBone.Head, (0f, V(0f)), (0.2f, V(10f)), (0.45f, V(-25f)), (1f, V(0f)))
            .Bone(HumanoidBone.ArmL, (0f, V(0f, 0f, -10f)), (0.2f, V(50f, 0f, -20f)), (0.45f, V(15f, 0f, -155f)), (0.75f, V(10f, 0f, -125f)), (0.85f, V(-60f, 0f, -40f)), (1f, V(0f, 0f, -10f)))
            .Bone(HumanoidBone.ArmR, (0f, V(0f, 0f, 10f)), (0.2f, V(50f, 0f, 20f)), (0.45f, V(15f, 0f, 155f)), (0.75f, V(10f, 0f, 125f)), (0.85f, V(-60f, 0f, 40f)), (1f, V(0f, 0f, 10f)))
            .Bone(HumanoidBone.LegL, (0f, V(0f)), (0.2f, V(-35f)), (0.45f, V(0f, 0f, -40f)), (0.75f, V(-15f, 0f, -10f)), (1f, V(0f)))
            .Bone(HumanoidBone.LegR, (0f, V(0f)), (0.2f, V(-35f)), (0.45f, V(0f, 0f, 40f)), (0.75f, V(-15f, 0f, 10f)), (1f, V(0f)))
            .Hips((0f, V(0f)), (0.2f, V(0f, -0.12f, 0f)), (0.45f, V(0f, 0.4f, 0f)), (0.75f, V(0f, 0f, 0f)), (0.85f, V(0f, -0.1f, 0f)), (1f, V(0f)))
            .Build()),
    };

    /// <summary>How many upgrade celebrations there are; <see cref="Upgrade"/> wraps larger indices.</summary>
    public static int UpgradeCount => _upgrades.Length;

    public static AnimationClip Upgrade(int index) => _upgrades[((index % _upgrades.Length) + _upgrades.Length) % _upgrades.Length];

    /// <summary>Every clip of the library, by its name ("Upgrade0"… for the upgrades).</summary>
    public static IReadOnlyList<AnimationClip> All { get; } =
        new[] { Idle, Run, Fall, Jump, AttackA, AttackB, WeaponAttackA, WeaponAttackB, Win1, Win2 }.Concat(_upgrades).ToArray();

    public static AnimationClip Get(string name)
    {
        foreach (var c in All) if (c.name == name) return c;
        return null;
    }

    static AnimationClip Attack(string name, float length, KeyedPose pose) =>
        Make(new AnimationClip(name, length, false, pose.Build()),
            c => c.AddEvent(HitAt * c.length, HitEvent).AddEvent(HitAt * c.length, BossHitEvent));

    static AnimationClip Make(AnimationClip clip, Action<AnimationClip> extra)
    {
        extra(clip);
        return clip;
    }
}
