namespace IslandLegions.Engine;

/// <summary>How a back end plays one voice: final gain, pitch (playback rate), pan (−1 left … 1 right), looping and priority (0 most important).</summary>
public struct AudioVoice
{
    public float volume;
    public float pitch;
    public float pan;
    public bool loop;
    public int priority;
}
