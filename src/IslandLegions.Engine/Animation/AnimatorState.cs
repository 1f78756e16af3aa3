namespace IslandLegions.Engine;

/// <summary>A state of an animator layer: a clip played at a speed, looping or not, with a tag and its ways out.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorStateTransition> _transitions = new();
    readonly AnimatorController _controller;
    string _name, _tag;

    public AnimatorControllerLayer layer { get; }
    public AnimationClip clip;
    public float speed = 1f;
    public bool loop;
    /// <summary>A float parameter multiplying <see cref="speed"/> (empty for none).</summary>
    public string speedParameter = "";

    public string name { get => _name; set { _name = value ?? ""; nameHash = Animator.StringToHash(_name); } }
    public string tag { get => _tag; set { _tag = value ?? ""; tagHash = Animator.StringToHash(_tag); } }
    public int nameHash { get; private set; }
    public int tagHash { get; private set; }
    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    internal AnimatorState(AnimatorController controller, AnimatorControllerLayer layer, string name, AnimationClip clip, string tag)
    {
        _controller = controller;
        this.layer = layer;
        this.name = name;
        this.tag = tag;
        this.clip = clip;
        loop = clip?.loop ?? false;
    }

    /// <summary>Seconds one pass of the state takes at speed 1.</summary>
    public float length => clip == null ? 0f : clip.length;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(_controller, destination);
        _transitions.Add(t);
        _controller.Touch();
        return t;
    }

    public AnimatorState WithSpeed(float value, string parameter = "")
    {
        speed = value;
        speedParameter = parameter ?? "";
        _controller.Touch();
        return this;
    }

    public override string ToString() => _name;
}
