using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// The transforms an animated object's clips drive, resolved once, with their rest pose. Clips are
/// bound first (<see cref="Bind"/>), then <see cref="Finish"/> fixes the arrays.
/// </summary>
internal sealed class PoseBinding
{
    readonly Transform _root;
    readonly List<Transform> _list = new();
    readonly Dictionary<Transform, int> _index = new(ReferenceEqualityComparer.Instance);
    readonly List<ClipBinding> _clips = new();
    // The figure bones' target indices: every posed clip of the object drives the same bones.
    int[] _bones;

    public Transform[] targets = Array.Empty<Transform>();
    public Vector3[] restPosition = Array.Empty<Vector3>();
    public Quaternion[] restRotation = Array.Empty<Quaternion>();
    public Vector3[] restScale = Array.Empty<Vector3>();

    public PoseBinding(Transform root) { _root = root; }

    public int count => targets.Length;
    /// <summary>Whether a figure's clips drive it: its bones are found under its own root by name.</summary>
    public bool isFigure => _bones != null;

    public ClipBinding Bind(AnimationClip clip)
    {
        if (clip == null) return null;
        foreach (var existing in _clips) if (existing.clip == clip) return existing;
        var cb = new ClipBinding { clip = clip };
        cb.curveTargets = new int[clip.curves.Count];
        for (int i = 0; i < cb.curveTargets.Length; i++) cb.curveTargets[i] = IndexOf(Resolve(clip.curves[i].path));
        cb.floatTargets = new Transform[clip.floatCurves.Count];
        for (int i = 0; i < cb.floatTargets.Length; i++) cb.floatTargets[i] = Resolve(clip.floatCurves[i].path);
        if (clip.pose != null)
        {
            clip.Baked(); // sampled now, not on the first frame it plays
            if (_bones == null)
            {
                _bones = new int[FigurePose.BoneCount];
                for (int b = 0; b < _bones.Length; b++) _bones[b] = IndexOf(_root.FindDeep(FigurePose.BoneNames[b]));
            }
            cb.boneTargets = _bones;
        }
        _clips.Add(cb);
        return cb;
    }

    Transform Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return _root;
        return _root.Find(path) ?? (path.Contains('/') ? null : _root.FindDeep(path));
    }

    int IndexOf(Transform t)
    {
        if (t == null) return -1;
        if (_index.TryGetValue(t, out int i)) return i;
        _index.Add(t, _list.Count);
        _list.Add(t);
        return _list.Count - 1;
    }

    /// <summary>Fixes the target arrays, takes the current local pose as the rest pose and builds each clip's mask.</summary>
    public void Finish()
    {
        targets = _list.ToArray();
        int n = targets.Length;
        restPosition = new Vector3[n];
        restRotation = new Quaternion[n];
        restScale = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            restPosition[i] = targets[i].localPosition;
            restRotation[i] = targets[i].localRotation;
            restScale[i] = targets[i].localScale;
        }
        foreach (var cb in _clips)
        {
            cb.mask = new bool[n];
            foreach (int t in cb.curveTargets) if (t >= 0) cb.mask[t] = true;
            if (cb.boneTargets != null) foreach (int t in cb.boneTargets) if (t >= 0) cb.mask[t] = true;
        }
    }

    /// <summary>Puts every bound transform back in its rest pose.</summary>
    public void RestoreRest()
    {
        for (int i = 0; i < targets.Length; i++)
        {
            if (!targets[i]) continue;
            targets[i].SetLocalPositionAndRotation(restPosition[i], restRotation[i]);
            targets[i].localScale = restScale[i];
        }
    }
}

/// <summary>One clip resolved against a <see cref="PoseBinding"/>: target index per curve and per bone (−1 when missing).</summary>
internal sealed class ClipBinding
{
    public AnimationClip clip;
    public int[] curveTargets;
    public int[] boneTargets;
    public Transform[] floatTargets;
    public bool[] mask;

    /// <summary>Hands the clip's number curves their values at <paramref name="phase"/> (normalised).</summary>
    public void ApplyFloats(float phase)
    {
        var curves = clip.floatCurveList;
        if (curves.Count == 0) return;
        float time = phase * clip.length;
        for (int i = 0; i < curves.Count; i++)
            if (floatTargets[i]) curves[i].apply(floatTargets[i], curves[i].Evaluate(time));
    }
}
