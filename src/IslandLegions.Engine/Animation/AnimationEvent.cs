namespace IslandLegions.Engine;

/// <summary>
/// A call placed at a time of a clip: when playback passes <see cref="time"/> (seconds), the method
/// <see cref="functionName"/> is called on the behaviours of the animated object. The method may take
/// no argument or one string, int or float, which gets the matching parameter.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName;
    public string stringParameter = "";
    public int intParameter;
    public float floatParameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }
}
