namespace IslandLegions.Engine;

/// <summary>The transform channel a keyframed curve drives.</summary>
public enum AnimatedProperty { LocalPosition, LocalRotation, LocalScale }
