using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Demo;

public enum DemoPose { Idle, Run, Attack, Cheer, Fall }

/// <summary>
/// Hand-written poses for the showcase figures, until the animator drives the bones. Everything that
/// moves a bone is here, so the animator can replace this class in one place.
/// </summary>
public static class ProceduralPoses
{
    /// <summary>Poses <paramref name="b"/> at <paramref name="t"/> seconds into <paramref name="pose"/>.</summary>
    public static void Apply(FigureBones b, DemoPose pose, float t)
    {
        switch (pose)
        {
            case DemoPose.Run: Run(b, t); break;
            case DemoPose.Attack: Attack(b, t); break;
            case DemoPose.Cheer: Cheer(b, t); break;
            case DemoPose.Fall: Fall(b, t); break;
            default: Idle(b, t); break;
        }
    }

    static Quaternion X(float deg) => Rotations.Euler(deg, 0, 0);
    static Quaternion Z(float deg) => Rotations.Euler(0, 0, deg);

    static void Idle(FigureBones b, float t)
    {
        float breathe = MathF.Sin(t * 2.4f);
        b.hips.localPosition = HumanoidRig.HipsPosition + new Vector3(0, breathe * 0.006f, 0);
        b.hips.localRotation = Quaternion.Identity;
        b.spine.localRotation = X(breathe * 2f);
        b.head.localRotation = Rotations.Euler(0, MathF.Sin(t * 0.9f) * 12f, 0);
        b.armL.localRotation = Z(-8f - breathe * 3f);
        b.armR.localRotation = Z(8f + breathe * 3f);
        b.legL.localRotation = Quaternion.Identity;
        b.legR.localRotation = Quaternion.Identity;
    }

    // About 2.6 strides a second; legs and arms swing opposite, the body bobs twice a stride.
    static void Run(FigureBones b, float t)
    {
        float p = t * MathF.Tau * 2.6f;
        float s = MathF.Sin(p);
        float bob = MathF.Abs(MathF.Cos(p));
        b.hips.localPosition = HumanoidRig.HipsPosition + new Vector3(0, bob * 0.05f, 0);
        b.hips.localRotation = Rotations.Euler(0, s * 8f, 0);
        b.spine.localRotation = X(12f);
        b.head.localRotation = X(-8f);
        b.legL.localRotation = X(s * 45f);
        b.legR.localRotation = X(-s * 45f);
        b.armL.localRotation = X(-s * 55f) * Z(-10f);
        b.armR.localRotation = X(s * 55f) * Z(10f);
    }

    // A quick overhead chop with the right arm, about 1.6 a second.
    static void Attack(FigureBones b, float t)
    {
        float c = Mathf.Repeat(t * 1.6f, 1f);
        float swing = c < 0.55f ? -150f * Ease(c / 0.55f) : -150f + 190f * Ease((c - 0.55f) / 0.2f);
        if (c > 0.75f) swing = 40f * (1f - Ease((c - 0.75f) / 0.25f));
        float lean = c > 0.55f && c < 0.8f ? 14f : 4f;
        b.hips.localPosition = HumanoidRig.HipsPosition;
        b.hips.localRotation = Rotations.Euler(0, -15f, 0);
        b.spine.localRotation = X(lean) * Rotations.Euler(0, swing * 0.08f, 0);
        b.head.localRotation = Quaternion.Identity;
        b.armR.localRotation = X(swing) * Z(12f);
        b.armL.localRotation = X(-35f) * Z(-25f);
        b.legL.localRotation = X(-20f);
        b.legR.localRotation = X(18f);
    }

    // Hops with both arms up.
    static void Cheer(FigureBones b, float t)
    {
        float c = Mathf.Repeat(t * 1.8f, 1f);
        float hop = MathF.Sin(c * MathF.PI);
        b.hips.localPosition = HumanoidRig.HipsPosition + new Vector3(0, hop * 0.22f, 0);
        b.hips.localRotation = Quaternion.Identity;
        b.spine.localRotation = X(-6f * hop);
        b.head.localRotation = X(-15f * hop);
        float wave = MathF.Sin(t * 9f) * 10f;
        b.armL.localRotation = Z(-160f + wave);
        b.armR.localRotation = Z(160f - wave);
        b.legL.localRotation = X(-25f * hop);
        b.legR.localRotation = X(-25f * hop);
    }

    // Tips backwards onto the ground over 0.4 s and stays there.
    static void Fall(FigureBones b, float t)
    {
        float k = Ease(Mathf.Clamp01(t / 0.4f));
        b.hips.localPosition = HumanoidRig.HipsPosition + new Vector3(0, -0.3f * k, -0.1f * k);
        b.hips.localRotation = X(-80f * k);
        b.spine.localRotation = Quaternion.Identity;
        b.head.localRotation = X(-20f * k);
        b.armL.localRotation = Z(-70f * k);
        b.armR.localRotation = Z(70f * k);
        b.legL.localRotation = X(-20f * k);
        b.legR.localRotation = X(-10f * k);
    }

    static float Ease(float t) => t * t * (3f - 2f * t);
}
