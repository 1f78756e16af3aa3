using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// Keys of one transform channel of the object at <see cref="path"/> ("" for the animated object itself,
/// "a/b" for a child path; a bare name not found as a direct child is searched for in the whole tree).
/// Rotation keys are stored as quaternions and may be given as Euler angles in degrees.
/// </summary>
public sealed class TransformCurve
{
    readonly List<float> _times = new();
    readonly List<Vector3> _vectors = new();
    readonly List<Quaternion> _rotations = new();

    public string path { get; }
    public AnimatedProperty property { get; }
    public CurveInterpolation interpolation = CurveInterpolation.Linear;
    public int keyCount => _times.Count;
    public float duration => _times.Count == 0 ? 0f : _times[^1];

    public TransformCurve(string path, AnimatedProperty property)
    {
        this.path = path ?? "";
        this.property = property;
    }

    /// <summary>A key at <paramref name="time"/> seconds: a position, a scale, or Euler degrees for a rotation curve.</summary>
    public TransformCurve Key(float time, Vector3 value) =>
        property == AnimatedProperty.LocalRotation ? Key(time, Rotations.Euler(value)) : Insert(time, value, Quaternion.Identity);

    public TransformCurve Key(float time, Quaternion rotation)
    {
        if (property != AnimatedProperty.LocalRotation) throw new InvalidOperationException($"A {property} curve takes vector keys.");
        return Insert(time, Vector3.Zero, Quaternion.Normalize(rotation));
    }

    public TransformCurve Smooth()
    {
        interpolation = CurveInterpolation.Smooth;
        return this;
    }

    TransformCurve Insert(float time, Vector3 v, Quaternion q)
    {
        int i = _times.Count;
        while (i > 0 && _times[i - 1] > time) i--;
        _times.Insert(i, time);
        _vectors.Insert(i, v);
        _rotations.Insert(i, q);
        return this;
    }

    /// <summary>Index of the key at or before <paramref name="time"/> and the blend towards the next one.</summary>
    void Locate(float time, out int i, out float u)
    {
        int n = _times.Count;
        if (n == 1 || time <= _times[0]) { i = 0; u = 0f; return; }
        if (time >= _times[n - 1]) { i = n - 1; u = 0f; return; }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= time) lo = mid; else hi = mid;
        }
        i = lo;
        float span = _times[hi] - _times[lo];
        u = span <= 0f ? 0f : (time - _times[lo]) / span;
        u = interpolation switch
        {
            CurveInterpolation.Smooth => u * u * (3f - 2f * u),
            CurveInterpolation.Constant => 0f,
            _ => u,
        };
    }

    public Vector3 EvaluateVector(float time)
    {
        if (_times.Count == 0) return property == AnimatedProperty.LocalScale ? Vector3.One : Vector3.Zero;
        Locate(time, out int i, out float u);
        return u == 0f ? _vectors[i] : Vector3.Lerp(_vectors[i], _vectors[i + 1], u);
    }

    public Quaternion EvaluateRotation(float time)
    {
        if (_times.Count == 0) return Quaternion.Identity;
        Locate(time, out int i, out float u);
        return u == 0f ? _rotations[i] : Quaternion.Slerp(_rotations[i], _rotations[i + 1], u);
    }
}
