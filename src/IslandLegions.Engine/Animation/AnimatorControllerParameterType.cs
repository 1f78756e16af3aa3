namespace IslandLegions.Engine;

/// <summary>The kind of a named animator parameter.</summary>
public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }
