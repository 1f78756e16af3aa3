namespace IslandLegions.Engine;

/// <summary>
/// A parameter id that remembers where the last animator it was set on keeps it: set through
/// <see cref="Animator.SetFloat(ref AnimatorParameterSlot, float)"/> again and again, it is looked up once
/// per build of the controller instead of on every set. Keep one per caller and animator.
/// </summary>
public struct AnimatorParameterSlot
{
    public readonly int id;
    internal object layout;
    internal AnimatorControllerParameterType type;
    internal int index;

    public AnimatorParameterSlot(int id)
    {
        this.id = id;
        layout = null;
        type = default;
        index = -1;
    }

    public AnimatorParameterSlot(string name) : this(Animator.StringToHash(name)) { }
}
