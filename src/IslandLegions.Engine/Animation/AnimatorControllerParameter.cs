namespace IslandLegions.Engine;

/// <summary>A named parameter of an <see cref="AnimatorController"/> with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public string name { get; internal set; }
    public int nameHash { get; internal set; }
    public AnimatorControllerParameterType type { get; internal set; }
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    /// <summary>The starting value as the animator stores it (bools and triggers as 0 or 1).</summary>
    internal float DefaultValue => type switch
    {
        AnimatorControllerParameterType.Float => defaultFloat,
        AnimatorControllerParameterType.Int => defaultInt,
        _ => defaultBool ? 1f : 0f,
    };
}
