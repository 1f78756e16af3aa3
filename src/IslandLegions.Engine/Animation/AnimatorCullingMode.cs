namespace IslandLegions.Engine;

/// <summary>
/// What an animator does while nothing draws it: keep posing the bones, or advance only its clock, states,
/// transitions and events (the pose is written again as soon as it is drawn).
/// </summary>
public enum AnimatorCullingMode { AlwaysAnimate, CullUpdateTransforms }
