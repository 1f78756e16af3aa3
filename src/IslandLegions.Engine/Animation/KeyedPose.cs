using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// Authoring help for figure clips: Euler keys (degrees) per bone and hips-offset keys at normalised
/// times, eased between keys, plus an optional procedural layer added on top (oscillations).
/// </summary>
internal sealed class KeyedPose
{
    sealed class Track
    {
        public int bone; // -1 for the hips offset
        public float[] times;
        public Vector3[] values;

        public Vector3 Evaluate(float t)
        {
            var ts = times;
            if (t <= ts[0]) return values[0];
            int n = ts.Length;
            if (t >= ts[n - 1]) return values[n - 1];
            int k = 1;
            while (ts[k] < t) k++;
            float u = (t - ts[k - 1]) / (ts[k] - ts[k - 1]);
            u = u * u * (3f - 2f * u);
            return Vector3.Lerp(values[k - 1], values[k], u);
        }
    }

    readonly List<Track> _tracks = new();
    Track[] _fixed;
    Action<float, Vector3[]> _extra;

    /// <summary>Keys for one bone: pairs of normalised time and Euler angles, in time order.</summary>
    public KeyedPose Bone(HumanoidBone bone, params (float t, Vector3 euler)[] keys) => Add((int)bone, keys);

    public KeyedPose Hips(params (float t, Vector3 offset)[] keys) => Add(-1, keys);

    /// <summary>Adds, per call, Euler angles per bone (index 0–10) and the hips offset (index 11).</summary>
    public KeyedPose Plus(Action<float, Vector3[]> extra)
    {
        _extra = extra;
        return this;
    }

    KeyedPose Add(int bone, (float t, Vector3 v)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs keys.");
        _tracks.Add(new Track { bone = bone, times = keys.Select(k => k.t).ToArray(), values = keys.Select(k => k.v).ToArray() });
        return this;
    }

    [ThreadStatic] static Vector3[] _scratch;

    public FigurePoseFunction Build()
    {
        _fixed = _tracks.ToArray();
        return Evaluate;
    }

    void Evaluate(float t, ref FigurePose pose)
    {
        var e = _scratch ??= new Vector3[FigurePose.BoneCount + 1];
        Array.Clear(e);
        foreach (var tr in _fixed) e[tr.bone < 0 ? FigurePose.BoneCount : tr.bone] += tr.Evaluate(t);
        _extra?.Invoke(t, e);
        for (int b = 0; b < FigurePose.BoneCount; b++)
            if (e[b] != Vector3.Zero) pose.Set((HumanoidBone)b, e[b].X, e[b].Y, e[b].Z);
        pose.hipsOffset = e[FigurePose.BoneCount];
    }

    public static Vector3 V(float x, float y = 0f, float z = 0f) => new(x, y, z);
}
