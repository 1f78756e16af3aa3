namespace IslandLegions.Engine;

/// <summary>
/// The state machine asset an <see cref="Animator"/> runs, built in code: parameters, layers
/// (layer 0 is made on first use), states and transitions. One controller is shared by every animator
/// that uses it; each animator keeps its own parameter values and playback.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorControllerParameter> _parameters = new();
    readonly List<AnimatorControllerLayer> _layers = new();
    CompiledController _compiled;
    readonly HashSet<int> _warned = new();

    public string name;
    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> layers => _layers;

    /// <summary>Bumped by every change, so animators rebuild their playback.</summary>
    internal int version { get; private set; } = 1;

    public AnimatorController(string name = "Controller") { this.name = name; }

    internal void Touch() => version++;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        int hash = Animator.StringToHash(name);
        foreach (var p in _parameters)
            if (p.nameHash == hash)
            {
                if (p.type != type) throw new ArgumentException($"Parameter '{name}' already exists as {p.type}.", nameof(name));
                return p;
            }
        var param = new AnimatorControllerParameter { name = name, nameHash = hash, type = type };
        _parameters.Add(param);
        Touch();
        return param;
    }

    public AnimatorControllerParameter AddParameter(string name, float defaultValue)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.defaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorControllerLayer(this, name, _layers.Count == 0 ? 1f : weight);
        _layers.Add(layer);
        Touch();
        return layer;
    }

    /// <summary>Layer 0, made on first use.</summary>
    public AnimatorControllerLayer baseLayer => _layers.Count > 0 ? _layers[0] : AddLayer("Base Layer");

    public AnimatorState AddState(string name, AnimationClip clip, string tag = "") => baseLayer.AddState(name, clip, tag);

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination) => baseLayer.AddAnyStateTransition(destination);

    public AnimatorState FindState(string stateName) => _layers.Count == 0 ? null : _layers[0].FindState(stateName);

    /// <summary>Every clip the layers use, once each.</summary>
    public List<AnimationClip> animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var l in _layers)
                foreach (var s in l.states)
                    if (s.clip != null && !list.Contains(s.clip)) list.Add(s.clip);
            return list;
        }
    }

    /// <summary>Whether <paramref name="cc"/> is the current compilation (a pure read: safe off the main thread).</summary>
    internal bool IsCurrent(CompiledController cc) => cc != null && ReferenceEquals(_compiled, cc) && cc.version == version;

    internal CompiledController Compiled()
    {
        if (_compiled == null || _compiled.version != version) _compiled = new CompiledController(this, version);
        return _compiled;
    }

    /// <summary>One warning per controller and name, so a missing parameter does not flood the log.</summary>
    internal void WarnOnce(int hash, string message)
    {
        if (_warned.Add(hash)) Debug.LogWarning($"Animator controller '{name}': {message}");
    }
}
