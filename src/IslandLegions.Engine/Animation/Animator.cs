namespace IslandLegions.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: named float, int, bool and trigger
/// parameters drive the transitions; the current state's clip poses the bones under the object;
/// events in the clips call methods of the object's behaviours. Evaluated once a frame after the
/// tweens (<see cref="AnimatorSystem"/>). Disabling the animator resets its states and parameters
/// unless <see cref="keepAnimatorStateOnDisable"/> is set; the pose it left stays.
/// </summary>
public sealed class Animator : Behaviour, IAnimated
{
    AnimatorController _controller;
    float[] _values = Array.Empty<float>();
    AnimatorPlayback _playback;
    int _systemIndex = -1;

    float _speed = 1f;
    AnimatorUpdateMode _updateMode = AnimatorUpdateMode.Normal;

    /// <summary>Playback speed of every layer (1 = normal).</summary>
    public float speed { get => _speed; set { Settle(); _speed = value; } }
    public AnimatorUpdateMode updateMode { get => _updateMode; set { Settle(); _updateMode = value; } }
    AnimatorCullingMode _cullingMode = AnimatorCullingMode.AlwaysAnimate;
    bool _fireEvents = true;
    /// <summary>Whether the bones are posed in a run that draws nothing (<see cref="Application.nothingDrawn"/>) or while the
    /// object is off screen (<see cref="drawnFrame"/>): culled animators keep clock, states and events only.</summary>
    public AnimatorCullingMode cullingMode { get => _cullingMode; set { Settle(); _cullingMode = value; } }
    public bool keepAnimatorStateOnDisable;
    /// <summary>
    /// The frame a renderer last drew part of this object, or <see cref="NeverDrawn"/>. A culled animator that
    /// was drawn once poses only while it was drawn in the previous frame.
    /// </summary>
    public int drawnFrame = NeverDrawn;
    public const int NeverDrawn = int.MinValue;
    /// <summary>Whether clip events are delivered.</summary>
    public bool fireEvents { get => _fireEvents; set { Settle(); _fireEvents = value; } }

    int IAnimated.systemIndex { get => _systemIndex; set => _systemIndex = value; }

    /// <summary>
    /// Changes whenever the parameter values are put back to defaults or rebuilt (disable, rebind, a new or
    /// edited controller, a copy): a caller that remembers what it last set knows it still stands while this holds.
    /// </summary>
    public int parameterEpoch => _parameterEpoch;
    int _parameterEpoch;
    // Epochs are drawn from one count for every animator, so they also tell which came after what.
    static int _epochs;

    /// <summary>The latest epoch any animator has drawn: one later than this began after now.</summary>
    public static int latestParameterEpoch => Volatile.Read(ref _epochs);

    void NewEpoch() => _parameterEpoch = Interlocked.Increment(ref _epochs);

    // Advanced ahead by the system's parallel pass, its turn to conclude not come yet. The state from
    // before is kept: whatever reaches the animator before its turn settles it back there first, and
    // it then steps in its turn as it would have without the pass.
    int _aheadPass = -1;
    AnimatorPlayback.Layer[] _aheadLayers;
    float[] _aheadValues;
    Exception _aheadFault;

    /// <summary>FNV-1a of the name: the id the hashed parameter and state calls take.</summary>
    public static int StringToHash(string name)
    {
        if (name == null) return 0;
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return (int)h;
    }

    public AnimatorController runtimeAnimatorController
    {
        get => _controller;
        set
        {
            Settle();
            if (ReferenceEquals(_controller, value)) return;
            var old = _controller?.Compiled();
            _controller = value;
            DropPlayback();
            var oldValues = _values;
            _values = value == null ? Array.Empty<float>() : (float[])value.Compiled().defaults.Clone();
            NewEpoch();
            if (old != null && value != null)
            {
                // Values of parameters the two controllers share carry over.
                var cc = value.Compiled();
                for (int i = 0; i < old.parameters.Length; i++)
                    if (cc.parameterByHash.TryGetValue(old.parameters[i].nameHash, out int j) && cc.parameters[j].type == old.parameters[i].type)
                        _values[j] = oldValues[i];
            }
        }
    }

    public bool hasBoundPlayables => _controller != null && _controller.layers.Count > 0;
    public int layerCount => _controller?.layers.Count ?? 0;
    public int parameterCount => _controller?.parameters.Count ?? 0;
    public IReadOnlyList<AnimatorControllerParameter> parameters =>
        _controller?.parameters ?? (IReadOnlyList<AnimatorControllerParameter>)Array.Empty<AnimatorControllerParameter>();

    protected override void OnEnable()
    {
        drawnFrame = NeverDrawn;
        AnimatorSystem.Register(this);
    }

    protected override void OnDisable()
    {
        Settle();
        AnimatorSystem.Unregister(this);
        if (keepAnimatorStateOnDisable || _controller == null) return;
        _playback?.Restart(); // the next run starts from the default states
        ResetValues();
    }

    protected override void OnDestroy()
    {
        Settle();
        AnimatorSystem.Unregister(this);
    }

    protected internal override void OnCloned(Component original)
    {
        // A copy of an animator advanced ahead takes the values it had before the advance.
        if (original is Animator a && a.AheadPending) Array.Copy(a._aheadValues, _values, _values.Length);
        _aheadPass = -1;
        _aheadLayers = null;
        _aheadValues = null;
        _aheadFault = null;
        _bones = null;
        _playback = null;
        drawnFrame = NeverDrawn;
        _systemIndex = -1;
        NewEpoch();
    }

    bool Poses => _cullingMode == AnimatorCullingMode.AlwaysAnimate
        || !Application.nothingDrawn && (drawnFrame == NeverDrawn || drawnFrame >= Time.frameCount - 1);

    // Advanced ahead in this pass, its turn not reached yet.
    bool AheadPending => _aheadPass == AnimatorSystem.pass && AnimatorSystem.Pending(_systemIndex);

    void IAnimated.Step(float scaledDelta, float unscaledDelta)
    {
        bool pose = Poses;
        if (_aheadPass == AnimatorSystem.pass)
        {
            _aheadPass = -1;
            if (_controller != null && _controller.IsCurrent(_playback.controller))
            {
                var fault = _aheadFault;
                _aheadFault = null;
                if (fault != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
                _playback.Conclude(_fireEvents, pose);
                return;
            }
            // The controller changed meanwhile: the step starts over in full.
            Restore();
        }
        Playback()?.Step(Delta(scaledDelta, unscaledDelta), _values, _fireEvents, pose);
    }

    float Delta(float scaled, float unscaled) => (_updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled) * _speed;

    /// <summary>
    /// The first half of this frame's step, ahead of the animator's turn (the system's parallel pass;
    /// it touches this animator's own state only). False when the step must run whole in its turn;
    /// <paramref name="quiet"/> tells that its second half has nothing to do.
    /// </summary>
    internal bool AdvanceAhead(float scaledDelta, float unscaledDelta, int pass, out bool quiet)
    {
        quiet = false;
        var p = _playback;
        if (_controller == null || p == null || !_controller.IsCurrent(p.controller) || _values.Length != p.controller.defaults.Length)
            return false;
        if (_aheadLayers == null || _aheadLayers.Length != p.layers.Length) _aheadLayers = new AnimatorPlayback.Layer[p.layers.Length];
        if (_aheadValues == null || _aheadValues.Length != _values.Length) _aheadValues = new float[_values.Length];
        // Span copies: a few dozen bytes each, for every animator every frame, where Array.Copy's checks cost more.
        p.layers.AsSpan().CopyTo(_aheadLayers);
        _values.AsSpan().CopyTo(_aheadValues);
        _aheadFault = null;
        try
        {
            p.AdvanceLayers(Delta(scaledDelta, unscaledDelta), _values);
            quiet = !Poses && !p.ConcludeHasWork(_fireEvents);
        }
        catch (Exception e) { _aheadFault = e; }
        _aheadPass = pass;
        return true;
    }

    /// <summary>Undoes an advance made ahead whose turn has not come, before anything reads or changes the animator.</summary>
    void Settle()
    {
        if (!AheadPending) return;
        _aheadPass = -1;
        AnimatorSystem.NotQuiet(_systemIndex);
        Restore();
    }

    void Restore()
    {
        _aheadFault = null;
        _aheadLayers.AsSpan().CopyTo(_playback.layers);
        _aheadValues.AsSpan().CopyTo(_values);
        _playback.ValuesWritten();
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and poses the object.</summary>
    public void Evaluate(float deltaTime)
    {
        var p = Playback();
        p?.Step(deltaTime * _speed, _values, _fireEvents, true);
    }

    AnimatorPlayback Playback()
    {
        Settle();
        if (_controller == null) return null;
        var cc = _controller.Compiled();
        if (_playback != null && _playback.controller == cc) return _playback;
        if (_playback != null)
        {
            // The controller was edited: rebuild on the rest pose, keep the values of known names.
            _playback.binding.RestoreRest();
            var oldParams = _playback.controller.parameters;
            var oldValues = _values;
            _values = (float[])cc.defaults.Clone();
            for (int i = 0; i < oldParams.Length && i < oldValues.Length; i++)
                if (cc.parameterByHash.TryGetValue(oldParams[i].nameHash, out int j)) _values[j] = oldValues[i];
        }
        else if (_values.Length != cc.defaults.Length)
        {
            var grown = (float[])cc.defaults.Clone();
            Array.Copy(_values, grown, Math.Min(_values.Length, grown.Length));
            _values = grown;
        }
        _playback = new AnimatorPlayback(this, cc);
        NewEpoch();
        return _playback;
    }

    void DropPlayback()
    {
        Settle();
        _playback?.binding.RestoreRest();
        _playback = null;
    }

    void ResetValues()
    {
        var d = _controller.Compiled().defaults;
        if (_values.Length != d.Length) _values = (float[])d.Clone();
        else Array.Copy(d, _values, d.Length);
        _playback?.ValuesWritten();
        NewEpoch();
    }

    /// <summary>Puts the bones back in their rest pose, re-finds them, and restarts every layer and parameter from the defaults.</summary>
    public void Rebind()
    {
        DropPlayback();
        if (_controller == null) return;
        ResetValues();
        Playback();
    }

    // ---- parameters ----

    int Index(int hash, AnimatorControllerParameterType type, bool numeric = false)
    {
        Settle();
        if (_controller == null) return -1;
        var cc = _controller.Compiled();
        if (_values.Length != cc.defaults.Length) Playback();
        if (!cc.parameterByHash.TryGetValue(hash, out int i))
        {
            _controller.WarnOnce(hash, $"parameter with id {hash} does not exist.");
            return -1;
        }
        var actual = cc.parameters[i].type;
        bool ok = actual == type || (numeric && (actual == AnimatorControllerParameterType.Float || actual == AnimatorControllerParameterType.Int))
                  || (type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger);
        if (!ok)
        {
            _controller.WarnOnce(hash ^ (int)type, $"parameter '{cc.parameters[i].name}' is a {actual}, not a {type}.");
            return -1;
        }
        return i;
    }

    int Index(string name, AnimatorControllerParameterType type, bool numeric = false)
    {
        if (_controller == null) return -1;
        int hash = StringToHash(name);
        if (!_controller.Compiled().parameterByHash.ContainsKey(hash))
        {
            _controller.WarnOnce(hash, $"parameter '{name}' does not exist.");
            return -1;
        }
        return Index(hash, type, numeric);
    }

    // The slot's index, looked up again only when the controller was rebuilt, or the slot was last used with another controller or type.
    int Index(ref AnimatorParameterSlot slot, AnimatorControllerParameterType type, bool numeric = false)
    {
        Settle();
        if (_controller == null) return -1;
        var cc = _controller.Compiled();
        if (_values.Length != cc.defaults.Length) Playback();
        if (!ReferenceEquals(slot.layout, cc) || slot.type != type)
        {
            slot.index = Index(slot.id, type, numeric);
            slot.layout = cc;
            slot.type = type;
        }
        return slot.index;
    }

    public void SetFloat(string name, float value) => WriteNumber(Index(name, AnimatorControllerParameterType.Float, true), value);
    public void SetFloat(int id, float value) => WriteNumber(Index(id, AnimatorControllerParameterType.Float, true), value);
    public void SetFloat(ref AnimatorParameterSlot slot, float value) => WriteNumber(Index(ref slot, AnimatorControllerParameterType.Float, true), value);
    public float GetFloat(string name) => Get(Index(name, AnimatorControllerParameterType.Float, true));
    public float GetFloat(int id) => Get(Index(id, AnimatorControllerParameterType.Float, true));

    public void SetInteger(string name, int value) => SetWhole(Index(name, AnimatorControllerParameterType.Int, true), value);
    public void SetInteger(int id, int value) => SetWhole(Index(id, AnimatorControllerParameterType.Int, true), value);
    public int GetInteger(string name) => (int)Get(Index(name, AnimatorControllerParameterType.Int, true));
    public int GetInteger(int id) => (int)Get(Index(id, AnimatorControllerParameterType.Int, true));

    public void SetBool(string name, bool value) => Set(Index(name, AnimatorControllerParameterType.Bool), value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(Index(id, AnimatorControllerParameterType.Bool), value ? 1f : 0f);
    public void SetBool(ref AnimatorParameterSlot slot, bool value) => Set(Index(ref slot, AnimatorControllerParameterType.Bool), value ? 1f : 0f);
    public bool GetBool(string name) => Get(Index(name, AnimatorControllerParameterType.Bool)) != 0f;
    public bool GetBool(int id) => Get(Index(id, AnimatorControllerParameterType.Bool)) != 0f;

    /// <summary>Sets the trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => Set(Index(name, AnimatorControllerParameterType.Trigger), 1f);
    public void SetTrigger(int id) => Set(Index(id, AnimatorControllerParameterType.Trigger), 1f);
    public void ResetTrigger(string name) => Set(Index(name, AnimatorControllerParameterType.Trigger), 0f);
    public void ResetTrigger(int id) => Set(Index(id, AnimatorControllerParameterType.Trigger), 0f);

    void WriteNumber(int i, float value)
    {
        if (i < 0) return;
        Set(i, _controller.Compiled().parameters[i].type == AnimatorControllerParameterType.Int ? MathF.Truncate(value) : value);
    }

    void SetWhole(int i, int value) => Set(i, value);

    void Set(int i, float value)
    {
        if (i < 0) return;
        _values[i] = value;
        _playback?.ValuesWritten();
    }
    float Get(int i) => i < 0 ? 0f : _values[i];

    // ---- states ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var p = Playback();
        if (p == null || layerIndex < 0 || layerIndex >= p.layers.Length) return default;
        ref var l = ref p.layers[layerIndex];
        return p.Info(layerIndex, l.state, l.time, _values);
    }

    /// <summary>The state being faded to, or a default snapshot when no cross-fade runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var p = Playback();
        if (p == null || layerIndex < 0 || layerIndex >= p.layers.Length) return default;
        ref var l = ref p.layers[layerIndex];
        return l.next < 0 ? default : p.Info(layerIndex, l.next, l.nextTime, _values);
    }

    public bool IsInTransition(int layerIndex)
    {
        var p = Playback();
        return p != null && layerIndex >= 0 && layerIndex < p.layers.Length && p.layers[layerIndex].next >= 0;
    }

    public float GetLayerWeight(int layerIndex)
    {
        var p = Playback();
        return p == null || layerIndex < 0 || layerIndex >= p.layers.Length ? 0f : p.layers[layerIndex].weight;
    }

    public void SetLayerWeight(int layerIndex, float weight)
    {
        var p = Playback();
        if (p != null && layerIndex > 0 && layerIndex < p.layers.Length) p.layers[layerIndex].weight = weight;
    }

    public bool HasState(int layerIndex, int stateHash) => FindState(stateHash, layerIndex, out _, out _);

    bool FindState(int hash, int layerIndex, out int layer, out int state)
    {
        layer = state = -1;
        if (_controller == null) return false;
        var cc = _controller.Compiled();
        for (int li = 0; li < cc.layers.Length; li++)
        {
            if (layerIndex >= 0 && li != layerIndex) continue;
            var cl = cc.layers[li];
            for (int s = 0; s < cl.states.Length; s++)
                if (cl.states[s].nameHash == hash || cl.fullPathHash[s] == hash) { layer = li; state = s; return true; }
        }
        return false;
    }

    /// <summary>Jumps to a state at once. Without a time, playing the state already current does nothing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string label)
    {
        var p = Playback();
        if (p == null) return;
        if (!FindState(hash, layer, out int li, out int s))
        {
            _controller.WarnOnce(hash, $"Play: no state '{label ?? hash.ToString()}'.");
            return;
        }
        ref var l = ref p.layers[li];
        bool hasTime = !float.IsNegativeInfinity(normalizedTime);
        if (!hasTime && l.state == s && l.next < 0) return;
        AnimatorPlayback.Enter(ref l, s, hasTime ? normalizedTime : 0f);
    }

    /// <summary>Cross-fades to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        var p = Playback();
        if (p == null) return;
        if (!FindState(StringToHash(stateName), layer, out int li, out int s))
        {
            _controller.WarnOnce(StringToHash(stateName), $"CrossFade: no state '{stateName}'.");
            return;
        }
        var info = GetCurrentAnimatorStateInfo(li);
        p.CrossFade(li, s, normalizedTransitionDuration * info.length, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        var p = Playback();
        if (p == null) return;
        if (!FindState(StringToHash(stateName), layer, out int li, out int s))
        {
            _controller.WarnOnce(StringToHash(stateName), $"CrossFade: no state '{stateName}'.");
            return;
        }
        p.CrossFade(li, s, seconds, normalizedTimeOffset);
    }

    // ---- bones ----

    Transform[] _bones;

    /// <summary>The figure bone of that kind under this object, or null; found once and kept while it stays under the object.</summary>
    public Transform GetBoneTransform(HumanoidBone bone)
    {
        _bones ??= new Transform[FigurePose.BoneCount];
        var t = _bones[(int)bone];
        if (t == null || !t.IsChildOf(transform))
            t = _bones[(int)bone] = transform.FindDeep(FigurePose.BoneNames[(int)bone]);
        return t;
    }
}
