namespace IslandLegions.Engine;

/// <summary>
/// What plays the sounds. Voices are numbered from 1; <see cref="Play"/> returns 0 when the voice was
/// refused (every voice busy with more important sounds). A voice that was stopped or has ended is
/// simply not playing any more; calls on it do nothing.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string name { get; }
    /// <summary>True when sound reaches a real output device.</summary>
    bool hasDevice { get; }
    int maxVoices { get; }
    int playingCount { get; }
    int Play(AudioClip clip, in AudioVoice voice);
    /// <summary>Changes volume, pitch, pan and priority of a playing voice (looping stays as started).</summary>
    void Set(int voice, in AudioVoice settings);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Once a frame: retires ended voices and feeds streams.</summary>
    void Update();
}
