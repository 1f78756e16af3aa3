namespace IslandLegions.Engine;

/// <summary>
/// Plays named clips on an object without a state machine, one at a time (a barrel's recoil, a
/// door): <c>Play("Take 001")</c>, <c>this["Take 001"].speed = 2</c>. Curves animate the object and
/// its children; events call methods of the object's behaviours. A clip that does not loop stops at
/// its end and leaves its last pose.
/// </summary>
public sealed class LegacyAnimation : Behaviour, IAnimated
{
    List<AnimationState> _states = new();
    PoseBinding _binding;
    PoseBuffer _buffer;
    AnimationEventReceivers _receivers;
    int _systemIndex = -1;

    /// <summary>The clip <see cref="Play()"/> plays, and that starts on enable with <see cref="playAutomatically"/>.</summary>
    public AnimationClip clip;
    public bool playAutomatically = true;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    int IAnimated.systemIndex { get => _systemIndex; set => _systemIndex = value; }

    public int GetClipCount() => _states.Count;

    public void AddClip(AnimationClip clip, string name = null)
    {
        if (clip == null) throw new ArgumentNullException(nameof(clip));
        name ??= clip.name;
        _states.RemoveAll(s => s.name == name);
        _states.Add(new AnimationState(name, clip));
        _binding = null;
        this.clip ??= clip;
    }

    public AnimationClip GetClip(string name) => Find(name)?.clip;

    /// <summary>The playback of the clip of that name, or null.</summary>
    public AnimationState this[string name] => Find(name);

    AnimationState Find(string name)
    {
        foreach (var s in _states) if (s.name == name) return s;
        return null;
    }

    public bool isPlaying
    {
        get
        {
            foreach (var s in _states) if (s.enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => Find(name)?.enabled ?? false;

    public bool Play()
    {
        if (clip == null) return false;
        if (Find(clip.name) == null && !_states.Exists(s => s.clip == clip)) AddClip(clip);
        var state = Find(clip.name) ?? _states.Find(s => s.clip == clip);
        return Play(state.name);
    }

    /// <summary>Starts the clip from its beginning and stops any other.</summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state == null)
        {
            Debug.LogWarning($"LegacyAnimation on '{gameObject.name}': no clip '{name}'.");
            return false;
        }
        foreach (var s in _states) s.enabled = false;
        state.enabled = true;
        state.time = state.speed < 0f ? state.clip.length : 0f;
        state.fresh = true;
        return true;
    }

    public void Stop()
    {
        foreach (var s in _states) { s.enabled = false; s.time = 0f; }
    }

    public void Stop(string name)
    {
        var s = Find(name);
        if (s != null) { s.enabled = false; s.time = 0f; }
    }

    protected override void OnEnable()
    {
        AnimatorSystem.Register(this);
        if (playAutomatically && clip != null && !isPlaying) Play();
    }

    protected override void OnDisable() => AnimatorSystem.Unregister(this);
    protected override void OnDestroy() => AnimatorSystem.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        var copies = new List<AnimationState>(_states.Count);
        foreach (var s in _states) copies.Add(s.CopyFor());
        _states = copies;
        _binding = null;
        _buffer = null;
        _receivers = null;
        _systemIndex = -1;
    }

    void Bind()
    {
        _binding = new PoseBinding(transform);
        foreach (var s in _states) s.binding = _binding.Bind(s.clip);
        _binding.Finish();
        _buffer = new PoseBuffer(_binding.count);
        _receivers ??= new AnimationEventReceivers(gameObject);
    }

    void IAnimated.Step(float scaledDelta, float unscaledDelta) =>
        Sample(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);

    /// <summary>Advances the playing clip by <paramref name="deltaTime"/> and poses the object.</summary>
    public void Sample(float deltaTime)
    {
        AnimationState state = null;
        foreach (var s in _states) if (s.enabled) { state = s; break; }
        if (state == null) return;
        if (_binding == null) Bind();

        float length = state.clip.length;
        float from = state.time / length;
        bool inclusive = state.fresh;
        state.fresh = false;
        state.time += deltaTime * state.speed;
        float to = state.time / length;

        bool ended = false;
        float phase;
        switch (state.wrapMode)
        {
            case WrapMode.Loop: phase = PoseBuffer.Phase(to, true); break;
            case WrapMode.ClampForever: phase = Mathf.Clamp01(to); break;
            default:
                phase = Mathf.Clamp01(to);
                ended = state.speed >= 0f ? to >= 1f : to <= 0f;
                break;
        }
        _buffer.Sample(_binding, state.binding, phase);
        _buffer.Apply(_binding, state.binding.mask);
        state.binding.ApplyFloats(phase);
        if (ended)
        {
            state.enabled = false;
            state.time = 0f;
        }
        if (to > from || inclusive) _receivers.FireWindow(state.clip, from, state.wrapMode == WrapMode.Loop ? to : MathF.Min(to, 1f), state.wrapMode == WrapMode.Loop, inclusive);
    }
}
