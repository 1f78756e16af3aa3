/*
 * Gathers the transforms that HumanoidRig.Find returns for a root into named fields, so that
 * posing code such as ProceduralPoses reads plain fields instead of repeating the lookup for each
 * pose.
 */
using IslandLegions.Engine;

namespace IslandLegions.Demo;

/// <summary>The posed bones of one figure, looked up once.</summary>
public sealed class FigureBones
{
    public Transform root, hips, spine, head, armL, armR, legL, legR;

    public static FigureBones Of(Transform root)
    {
        var b = HumanoidRig.Find(root);
        return new FigureBones
        {
            root = root,
            hips = b[HumanoidRig.Hips], spine = b[HumanoidRig.Spine], head = b[HumanoidRig.Head],
            armL = b[HumanoidRig.ArmL], armR = b[HumanoidRig.ArmR], legL = b[HumanoidRig.LegL], legR = b[HumanoidRig.LegR],
        };
    }
}
