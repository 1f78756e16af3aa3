namespace IslandLegions.Engine;

/// <summary>
/// A clip: a procedural figure pose (<see cref="pose"/>, a function of normalised time), keyframed
/// transform and number curves, and events at clip times. A looping clip starts over at its end; a
/// non-looping one holds its last pose.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationEvent> _events = new();
    readonly List<TransformCurve> _curves = new();
    readonly List<FloatCurve> _floatCurves = new();
    float _length = 1f;

    public string name;
    public bool loop;
    public FigurePoseFunction pose;

    /// <summary>Seconds of one pass (never below a millisecond, so normalised time stays finite).</summary>
    public float length { get => _length; set => _length = MathF.Max(value, 0.001f); }

    public IReadOnlyList<AnimationEvent> events => _events;
    public IReadOnlyList<TransformCurve> curves => _curves;
    public IReadOnlyList<FloatCurve> floatCurves => _floatCurves;
    // The lists themselves, for the per-frame paths (no interface call per count or item).
    internal List<AnimationEvent> eventList => _events;
    internal List<FloatCurve> floatCurveList => _floatCurves;
    internal List<TransformCurve> curveList => _curves;

    public AnimationClip(string name, float length = 1f, bool loop = false, FigurePoseFunction pose = null)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.pose = pose;
    }

    /// <summary>Adds an event at <paramref name="time"/> seconds; events are kept in time order.</summary>
    public AnimationEvent AddEvent(AnimationEvent e)
    {
        if (e == null || string.IsNullOrEmpty(e.functionName)) throw new ArgumentException("An event needs a function name.");
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time) i--;
        _events.Insert(i, e);
        return e;
    }

    public AnimationClip AddEvent(float time, string functionName)
    {
        AddEvent(new AnimationEvent(time, functionName));
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, int intParameter)
    {
        AddEvent(new AnimationEvent(time, functionName) { intParameter = intParameter, floatParameter = intParameter, stringParameter = intParameter.ToString() });
        return this;
    }

    /// <summary>Adds a curve; the clip grows to cover its last key.</summary>
    public TransformCurve AddCurve(string path, AnimatedProperty property)
    {
        var c = new TransformCurve(path, property);
        _curves.Add(c);
        return c;
    }

    public FloatCurve AddFloatCurve(string path, Action<Transform, float> apply)
    {
        var c = new FloatCurve(path, apply);
        _floatCurves.Add(c);
        return c;
    }

    /// <summary>Sets <see cref="length"/> to the last key of any curve (for keyframed clips built key by key).</summary>
    public AnimationClip FitLengthToKeys()
    {
        float end = 0f;
        foreach (var c in _curves) end = MathF.Max(end, c.duration);
        foreach (var c in _floatCurves) end = MathF.Max(end, c.duration);
        if (end > 0f) length = end;
        return this;
    }

    BakedPose _baked;

    /// <summary>The procedural pose sampled into frames, redone when <see cref="pose"/> or the length changes.</summary>
    internal BakedPose Baked()
    {
        if (pose == null) return null;
        if (_baked == null || !ReferenceEquals(_baked.source, pose) || _bakedLength != _length)
        {
            _baked = new BakedPose(pose, _length);
            _bakedLength = _length;
        }
        return _baked;
    }

    float _bakedLength;

    public override string ToString() => name;
}
