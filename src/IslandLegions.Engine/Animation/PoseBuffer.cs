using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>A pose of every target of a <see cref="PoseBinding"/>: sampled from clips, blended, then applied.</summary>
internal sealed class PoseBuffer
{
    public readonly Vector3[] position;
    public readonly Quaternion[] rotation;
    public readonly Vector3[] scale;

    public PoseBuffer(int count)
    {
        position = new Vector3[count];
        rotation = new Quaternion[count];
        scale = new Vector3[count];
    }

    /// <summary>Where in one pass a normalised time falls: the fraction for loops, clamped otherwise.</summary>
    public static float Phase(float normalizedTime, bool loop) =>
        loop ? normalizedTime - MathF.Floor(normalizedTime) : Mathf.Clamp01(normalizedTime);

    /// <summary>Rest pose, then the clip's channels at <paramref name="phase"/> on top.</summary>
    public void Sample(PoseBinding b, ClipBinding cb, float phase)
    {
        // Span copies: most bindings hold a handful of transforms, where Array.Copy's checks cost more.
        b.restPosition.AsSpan(0, position.Length).CopyTo(position);
        b.restRotation.AsSpan(0, rotation.Length).CopyTo(rotation);
        b.restScale.AsSpan(0, scale.Length).CopyTo(scale);
        if (cb == null) return;
        var clip = cb.clip;
        var baked = clip.Baked();
        if (baked != null && cb.boneTargets != null)
        {
            baked.Sample(phase, out int frame, out float u);
            var bones = cb.boneTargets;
            for (int i = 0; i < bones.Length; i++)
            {
                int t = bones[i];
                if (t >= 0) rotation[t] = b.restRotation[t] * baked.Rotation(frame, u, i);
            }
            int hips = bones[(int)HumanoidBone.Hips];
            if (hips >= 0) position[hips] = b.restPosition[hips] + baked.Offset(frame, u);
        }
        var curves = clip.curveList;
        if (curves.Count == 0) return;
        float time = phase * clip.length;
        for (int i = 0; i < curves.Count; i++)
        {
            int t = cb.curveTargets[i];
            if (t < 0) continue;
            var c = curves[i];
            switch (c.property)
            {
                case AnimatedProperty.LocalPosition: position[t] = c.EvaluateVector(time); break;
                case AnimatedProperty.LocalRotation: rotation[t] = c.EvaluateRotation(time); break;
                default: scale[t] = c.EvaluateVector(time); break;
            }
        }
    }

    /// <summary>This = a blended towards b by w.</summary>
    public void Blend(PoseBuffer a, PoseBuffer b, float w)
    {
        for (int i = 0; i < position.Length; i++)
        {
            position[i] = Vector3.Lerp(a.position[i], b.position[i], w);
            rotation[i] = Quaternion.Slerp(a.rotation[i], b.rotation[i], w);
            scale[i] = Vector3.Lerp(a.scale[i], b.scale[i], w);
        }
    }

    /// <summary>Moves the masked channels towards <paramref name="src"/> by w (a layer over the ones below).</summary>
    public void Override(PoseBuffer src, bool[] maskA, bool[] maskB, float w)
    {
        for (int i = 0; i < position.Length; i++)
        {
            if (!(maskA != null && maskA[i]) && !(maskB != null && maskB[i])) continue;
            position[i] = Vector3.Lerp(position[i], src.position[i], w);
            rotation[i] = Quaternion.Slerp(rotation[i], src.rotation[i], w);
            scale[i] = Vector3.Lerp(scale[i], src.scale[i], w);
        }
    }

    public void Apply(PoseBinding b, bool[] mask = null)
    {
        var targets = b.targets;
        for (int i = 0; i < targets.Length; i++)
        {
            if (mask != null && !mask[i]) continue;
            var t = targets[i];
            if (t.destroyed) continue;
            if (t.localPosition != position[i] || t.localRotation != rotation[i])
                t.SetLocalPositionAndRotation(position[i], rotation[i]);
            if (t.localScale != scale[i]) t.localScale = scale[i];
        }
    }
}
