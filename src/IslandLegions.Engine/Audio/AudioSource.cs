using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// Plays clips from its object through <see cref="Audio.backend"/>. <see cref="Play"/> plays
/// <see cref="clip"/> (restarting it); <see cref="PlayOneShot"/> adds a fire-and-forget voice.
/// With <see cref="spatialBlend"/> 1 the sound fades with distance from the listener
/// (full within <see cref="minDistance"/>, then as minDistance / distance down to its value at
/// <see cref="maxDistance"/>) and pans to its side; at 0 it is heard flat. Volume, pitch and mute
/// changes apply to playing voices each frame. Disabling the source stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    struct OneShot { public int voice; public float scale; }

    public AudioClip clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    public float spatialBlend;
    /// <summary>0 (most important) to 256.</summary>
    public int priority = 128;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    int _voice;
    List<OneShot> _oneShots = new(4);

    /// <summary>Whether <see cref="clip"/> started by <see cref="Play"/> is still sounding (one-shots not counted).</summary>
    public bool isPlaying => _voice != 0 && Audio.backend.IsPlaying(_voice);

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected internal override void OnCloned(Component original)
    {
        _voice = 0;
        _oneShots = new List<OneShot>(4);
    }

    public void Play()
    {
        StopMain();
        if (clip == null) return;
        _voice = Audio.backend.Play(clip, Settings(1f, loop));
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        int v = Audio.backend.Play(oneShot, Settings(volumeScale, false));
        if (v != 0) _oneShots.Add(new OneShot { voice = v, scale = volumeScale });
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var s in _oneShots) Audio.backend.Stop(s.voice);
        _oneShots.Clear();
    }

    void StopMain()
    {
        if (_voice != 0) Audio.backend.Stop(_voice);
        _voice = 0;
    }

    AudioVoice Settings(float scale, bool looping)
    {
        Audio.Spatialise(transform.position, spatialBlend, minDistance, maxDistance, out float gain, out float pan);
        return new AudioVoice
        {
            volume = mute ? 0f : Mathf.Clamp01(volume) * scale * gain * AudioListener.volume,
            pitch = pitch,
            pan = pan,
            loop = looping,
            priority = Mathf.Clamp(priority, 0, 256),
        };
    }

    protected override void LateUpdate()
    {
        Audio.Update();
        if (_voice == 0 && _oneShots.Count == 0) return;
        var backend = Audio.backend;
        if (_voice != 0)
        {
            if (backend.IsPlaying(_voice)) backend.Set(_voice, Settings(1f, loop));
            else _voice = 0;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            if (backend.IsPlaying(s.voice)) backend.Set(s.voice, Settings(s.scale, false));
            else _oneShots.RemoveAt(i);
        }
    }
}
