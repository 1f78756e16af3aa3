namespace IslandLegions.Engine;

/// <summary>The bones of <see cref="HumanoidRig"/>, in the order poses store them.</summary>
public enum HumanoidBone { Hips, Spine, Head, ArmL, ArmR, HandL, HandR, LegL, LegR, FootL, FootR }
