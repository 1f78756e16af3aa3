namespace IslandLegions.Engine;

/// <summary>Playback of one clip of a <see cref="LegacyAnimation"/>: its speed, time and wrap mode.</summary>
public sealed class AnimationState
{
    public string name { get; }
    public AnimationClip clip { get; }
    public float speed = 1f;
    /// <summary>Seconds into the clip.</summary>
    public float time;
    public WrapMode wrapMode;
    /// <summary>Whether the clip is playing.</summary>
    public bool enabled;
    internal ClipBinding binding;
    internal bool fresh;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.loop ? WrapMode.Loop : WrapMode.Once;
    }

    internal AnimationState CopyFor() => new(name, clip) { speed = speed, time = time, wrapMode = wrapMode, enabled = enabled };

    public float length => clip.length;

    public float normalizedTime
    {
        get => time / clip.length;
        set => time = value * clip.length;
    }
}
