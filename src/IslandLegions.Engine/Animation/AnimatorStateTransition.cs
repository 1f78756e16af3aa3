namespace IslandLegions.Engine;

/// <summary>
/// A way out of a state (or out of any state) into <see cref="destinationState"/>, taken when all
/// conditions hold and, with <see cref="hasExitTime"/>, the source state's normalised time has reached
/// <see cref="exitTime"/>. The switch cross-fades over <see cref="duration"/> (seconds, or a fraction of
/// the source state's length when <see cref="hasFixedDuration"/> is false). Triggers that the
/// conditions test are consumed when the transition is taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    readonly List<AnimatorCondition> _conditions = new();
    readonly AnimatorController _controller;

    public AnimatorState destinationState { get; }
    public IReadOnlyList<AnimatorCondition> conditions => _conditions;
    public bool hasExitTime { get => _hasExitTime; set { _hasExitTime = value; edits++; } }
    public float exitTime = 1f;
    public float duration = 0.1f;
    public bool hasFixedDuration = true;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get => _canTransitionToSelf; set { _canTransitionToSelf = value; edits++; } }
    bool _hasExitTime, _canTransitionToSelf;

    /// <summary>Counts changes to which transitions wait for an exit time or may restart their state, on any controller.</summary>
    internal static int edits;

    internal AnimatorStateTransition(AnimatorController controller, AnimatorState destination)
    {
        _controller = controller;
        destinationState = destination ?? throw new ArgumentNullException(nameof(destination));
    }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("A condition needs a parameter name.", nameof(parameter));
        _conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        _controller.Touch();
        return this;
    }

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f) =>
        AddCondition(mode, threshold, parameter);

    /// <summary>The bool is true, or the trigger is set.</summary>
    public AnimatorStateTransition If(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);

    public AnimatorStateTransition IfNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);

    public AnimatorStateTransition ExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition Duration(float seconds)
    {
        duration = seconds;
        hasFixedDuration = true;
        return this;
    }
}
