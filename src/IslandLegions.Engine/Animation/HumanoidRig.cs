using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// The bone tree shared by every figure: empty objects that the animator poses and that meshes,
/// weapons and shields hang from. Heights are for a figure one unit tall with its feet at y = 0.
/// <code>
/// root
///   Hips (0, 0.42, 0)
///     Spine (0, 0.05, 0)
///       Head (0, 0.33, 0)
///       ArmL (−0.17, 0.25, 0) → HandL (0, −0.22, 0)   shield slot
///       ArmR ( 0.17, 0.25, 0) → HandR (0, −0.22, 0)   weapon slot
///     LegL (−0.08, 0, 0) → FootL (0, −0.38, 0)
///     LegR ( 0.08, 0, 0) → FootR (0, −0.38, 0)
/// </code>
/// </summary>
public static class HumanoidRig
{
    public const string Hips = "Hips", Spine = "Spine", Head = "Head",
        ArmL = "ArmL", ArmR = "ArmR", HandL = "HandL", HandR = "HandR",
        LegL = "LegL", LegR = "LegR", FootL = "FootL", FootR = "FootR";

    public static readonly Vector3 HipsPosition = new(0, 0.42f, 0);
    public static readonly Vector3 SpinePosition = new(0, 0.05f, 0);
    public static readonly Vector3 HeadPosition = new(0, 0.33f, 0);
    public static readonly Vector3 ArmLPosition = new(-0.17f, 0.25f, 0);
    public static readonly Vector3 ArmRPosition = new(0.17f, 0.25f, 0);
    public static readonly Vector3 HandPosition = new(0, -0.22f, 0);
    public static readonly Vector3 LegLPosition = new(-0.08f, 0, 0);
    public static readonly Vector3 LegRPosition = new(0.08f, 0, 0);
    public static readonly Vector3 FootPosition = new(0, -0.38f, 0);

    /// <summary>Creates the bones under <paramref name="root"/> and returns them by name.</summary>
    public static Dictionary<string, Transform> Build(GameObject root)
    {
        var bones = new Dictionary<string, Transform>();
        Transform Add(string name, Transform parent, Vector3 at)
        {
            var go = root.isTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = at;
            go.layer = root.layer;
            bones[name] = go.transform;
            return go.transform;
        }
        var hips = Add(Hips, root.transform, HipsPosition);
        var spine = Add(Spine, hips, SpinePosition);
        Add(Head, spine, HeadPosition);
        Add(HandL, Add(ArmL, spine, ArmLPosition), HandPosition);
        Add(HandR, Add(ArmR, spine, ArmRPosition), HandPosition);
        Add(FootL, Add(LegL, hips, LegLPosition), FootPosition);
        Add(FootR, Add(LegR, hips, LegRPosition), FootPosition);
        return bones;
    }

    /// <summary>Finds the bones of an existing figure (after Instantiate, say).</summary>
    public static Dictionary<string, Transform> Find(Transform root)
    {
        var bones = new Dictionary<string, Transform>();
        foreach (var n in new[] { Hips, Spine, Head, ArmL, ArmR, HandL, HandR, LegL, LegR, FootL, FootR })
        {
            var t = root.FindDeep(n);
            if (t != null) bones[n] = t;
        }
        return bones;
    }
}
