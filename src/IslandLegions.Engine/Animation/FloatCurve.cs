namespace IslandLegions.Engine;

/// <summary>
/// Keys of one number that a clip hands to <see cref="apply"/> with the object at <see cref="path"/>
/// (a UI fill, a colour, a needle angle…). Numbers are not blended: during a cross-fade the state with
/// the larger weight applies its value.
/// </summary>
public sealed class FloatCurve
{
    readonly List<float> _times = new();
    readonly List<float> _values = new();

    public string path { get; }
    public Action<Transform, float> apply { get; }
    public bool smooth;
    public float duration => _times.Count == 0 ? 0f : _times[^1];

    public FloatCurve(string path, Action<Transform, float> apply)
    {
        this.path = path ?? "";
        this.apply = apply ?? throw new ArgumentNullException(nameof(apply));
    }

    public FloatCurve Key(float time, float value)
    {
        int i = _times.Count;
        while (i > 0 && _times[i - 1] > time) i--;
        _times.Insert(i, time);
        _values.Insert(i, value);
        return this;
    }

    public float Evaluate(float time)
    {
        int n = _times.Count;
        if (n == 0) return 0f;
        if (time <= _times[0]) return _values[0];
        if (time >= _times[n - 1]) return _values[n - 1];
        int k = 1;
        while (_times[k] < time) k++;
        float u = (time - _times[k - 1]) / MathF.Max(_times[k] - _times[k - 1], 1e-6f);
        if (smooth) u = u * u * (3f - 2f * u);
        return _values[k - 1] + (_values[k] - _values[k - 1]) * u;
    }
}
