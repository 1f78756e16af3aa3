namespace IslandLegions.Engine;

/// <summary>
/// A snapshot of a layer's state: its name and tag hashes, normalised time (the whole part counts
/// completed passes), length in seconds at the state's speed, and whether it loops.
/// </summary>
public readonly struct AnimatorStateInfo
{
    public readonly int shortNameHash;
    public readonly int fullPathHash;
    public readonly int tagHash;
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly float speedMultiplier;
    public readonly bool loop;

    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, int tagHash, float normalizedTime, float length,
        float speed, float speedMultiplier, bool loop)
    {
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.tagHash = tagHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
        this.loop = loop;
    }

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
