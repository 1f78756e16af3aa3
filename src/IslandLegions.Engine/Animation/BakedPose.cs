using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// A procedural clip sampled once into frames (60 per second of clip, at least 16), so playback is a
/// blend of two stored poses instead of trigonometry per bone. Neighbouring frames are kept in the
/// same quaternion hemisphere, so a plain normalised lerp between them is the short way round.
/// </summary>
internal sealed class BakedPose
{
    public readonly FigurePoseFunction source;
    readonly Quaternion[] _rotations;
    readonly Vector3[] _offsets;
    readonly int _frames;

    public BakedPose(FigurePoseFunction source, float length)
    {
        this.source = source;
        _frames = Math.Max(16, (int)MathF.Ceiling(length * 60f) + 1);
        _rotations = new Quaternion[_frames * FigurePose.BoneCount];
        _offsets = new Vector3[_frames];
        for (int f = 0; f < _frames; f++)
        {
            var pose = FigurePose.Rest;
            source(f / (float)(_frames - 1), ref pose);
            _offsets[f] = pose.hipsOffset;
            for (int b = 0; b < FigurePose.BoneCount; b++)
            {
                var q = Quaternion.Normalize(pose[(HumanoidBone)b]);
                if (f > 0 && Quaternion.Dot(q, _rotations[(f - 1) * FigurePose.BoneCount + b]) < 0f) q = -q;
                _rotations[f * FigurePose.BoneCount + b] = q;
            }
        }
    }

    /// <summary>The pose at normalised time <paramref name="t"/> in [0, 1].</summary>
    public void Sample(float t, out int frame, out float u)
    {
        float x = Mathf.Clamp01(t) * (_frames - 1);
        frame = Math.Min((int)x, _frames - 2);
        u = x - frame;
    }

    public Quaternion Rotation(int frame, float u, int bone)
    {
        var a = _rotations[frame * FigurePose.BoneCount + bone];
        var b = _rotations[(frame + 1) * FigurePose.BoneCount + bone];
        return Quaternion.Normalize(Quaternion.Lerp(a, b, u));
    }

    public Vector3 Offset(int frame, float u) => Vector3.Lerp(_offsets[frame], _offsets[frame + 1], u);
}
