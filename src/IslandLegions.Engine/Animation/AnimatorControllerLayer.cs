/*
 * Builds up a layer's states and its transitions from any state, in the order they are added. Each
 * addition, and each change of default state, calls Touch on the owning controller.
 * AnimatorPlayback runs the layer from that default state.
 */
namespace IslandLegions.Engine;

/// <summary>
/// One state machine of a controller. Layer 0 poses everything; a later layer overrides, by its
/// <see cref="defaultWeight"/>, the channels its current clip animates.
/// </summary>
public sealed class AnimatorControllerLayer
{
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorStateTransition> _anyState = new();
    readonly AnimatorController _controller;
    AnimatorState _default;

    public string name { get; }
    /// <summary>
    /// Copied into the running layer when a playback is built or restarted, so a later change waits
    /// until then. Posing ignores it for layer 0.
    /// </summary>
    public float defaultWeight;
    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyState;

    /// <summary>The state the layer starts in: the first one added unless set.</summary>
    public AnimatorState defaultState
    {
        get => _default ?? (_states.Count > 0 ? _states[0] : null);
        // Setting null brings back the fallback to the first state added.
        set { _default = value; _controller.Touch(); }
    }

    internal AnimatorControllerLayer(AnimatorController controller, string name, float weight)
    {
        _controller = controller;
        this.name = name;
        defaultWeight = weight;
    }

    public AnimatorState AddState(string name, AnimationClip clip, string tag = "")
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        // Names are compared case-sensitively, and before anything is added, so a throw leaves the
        // layer unchanged.
        foreach (var s in _states)
            if (s.name == name) throw new ArgumentException($"Layer '{this.name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(_controller, this, name, clip, tag);
        _states.Add(state);
        _controller.Touch();
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        // The constructor throws on a null destination, before the list changes.
        var t = new AnimatorStateTransition(_controller, destination);
        _anyState.Add(t);
        _controller.Touch();
        return t;
    }

    public AnimatorState FindState(string stateName)
    {
        foreach (var s in _states) if (s.name == stateName) return s;
        return null;
    }
}
