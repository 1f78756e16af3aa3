using System.Numerics;
using System.Runtime.CompilerServices;

namespace IslandLegions.Engine;

/// <summary>
/// A pose of the figure bones: a local rotation per <see cref="HumanoidBone"/> (relative to the bone's
/// rest rotation) and an offset of the hips from their rest position. Starts as the rest pose.
/// </summary>
public struct FigurePose
{
    public const int BoneCount = 11;

    /// <summary>The bone names in <see cref="HumanoidBone"/> order.</summary>
    public static readonly string[] BoneNames =
    {
        HumanoidRig.Hips, HumanoidRig.Spine, HumanoidRig.Head, HumanoidRig.ArmL, HumanoidRig.ArmR,
        HumanoidRig.HandL, HumanoidRig.HandR, HumanoidRig.LegL, HumanoidRig.LegR, HumanoidRig.FootL, HumanoidRig.FootR,
    };

    [InlineArray(BoneCount)]
    struct Rotations11 { Quaternion _first; }

    Rotations11 _rotations;
    public Vector3 hipsOffset;

    public static FigurePose Rest
    {
        get
        {
            var p = new FigurePose();
            for (int i = 0; i < BoneCount; i++) p._rotations[i] = Quaternion.Identity;
            return p;
        }
    }

    public Quaternion this[HumanoidBone bone]
    {
        readonly get => _rotations[(int)bone];
        set => _rotations[(int)bone] = value;
    }

    /// <summary>Sets a bone from Euler angles in degrees (Z, then X, then Y).</summary>
    public void Set(HumanoidBone bone, float x, float y = 0f, float z = 0f) =>
        _rotations[(int)bone] = Rotations.Euler(x, y, z);
}
