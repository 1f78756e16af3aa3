/*
 * Turns play requests into Raylib sounds or music streams and tracks each one as a slot in one
 * list. Play adds a slot and hands back its id, Set and Stop find the slot again by that id, and
 * Release is the single place where a slot's native resources are given up. Update has to be
 * called every frame: it feeds the streams and clears out one-shots that have ended. Loaded sounds
 * stay cached per clip until Dispose, because the aliases playing them share their samples.
 */
using System.Runtime.InteropServices;
using IslandLegions.Engine;
using Raylib_cs;

namespace IslandLegions.Render.Audio;

/// <summary>
/// Plays sounds on the machine's audio device through Raylib: one-shots as aliases of one loaded
/// sound per clip (so a clip can overlap itself), loops as music streams fed once a frame.
/// <see cref="Open"/> falls back to a <see cref="NullAudioBackend"/> whenever no device is ready —
/// no sound card, no native library, any failure — so the game runs the same without sound.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    struct Slot
    {
        public int id;
        public AudioClip clip;
        public AudioVoice settings;
        public bool isMusic;
        public Sound sound;
        public Music music;
        /// <summary>
        /// Stays zero for one-shots, whose samples belong to the cached sound instead.
        /// </summary>
        public IntPtr memory; // the WAVE bytes a music stream reads from, freed with it
    }

    /// <summary>
    /// Keyed by object identity, so two clips with equal content are loaded separately.
    /// </summary>
    readonly Dictionary<AudioClip, Sound> _loaded = new(ReferenceEqualityComparer.Instance);
    readonly List<Slot> _slots = new(32);
    /// <summary>
    /// Scratch space reused by Play so that choosing a victim allocates nothing; only the first
    /// _slots.Count entries are meaningful.
    /// </summary>
    readonly int[] _priorities;
    /// <summary>
    /// Ids start at 1, which leaves 0 free for Play to report that nothing was started.
    /// </summary>
    int _nextId = 1;
    bool _closed;

    RaylibAudioBackend(int maxVoices)
    {
        this.maxVoices = maxVoices;
        _priorities = new int[maxVoices];
    }

    /// <summary>Opens the device, or returns the null back end (with the reason logged) if it cannot.</summary>
    public static IAudioBackend Open(int maxVoices = 32)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetMasterVolume(1f);
                return new RaylibAudioBackend(Math.Max(1, maxVoices));
            }
            Engine.Debug.Log("Audio: no audio device is ready; playing silently.");
        }
        catch (Exception e)
        {
            Engine.Debug.Log($"Audio: the audio device could not be opened ({e.GetType().Name}: {e.Message}); playing silently.");
        }
        return new NullAudioBackend(maxVoices);
    }

    public string name => "raylib";
    public bool hasDevice => !_closed;
    public int maxVoices { get; }
    public int playingCount => _slots.Count;

    /// <summary>Our pan runs from −1 (left) to 1 (right); Raylib's from 1 (left) to 0 (right), 0.5 centred.</summary>
    static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    /// <summary>
    /// Returns the new voice's id, or 0 when the clip is null or empty, the device is closed, no
    /// voice can be freed or loading throws.
    /// </summary>
    public int Play(AudioClip clip, in AudioVoice settings)
    {
        if (clip == null || _closed || clip.samples == 0) return 0;
        if (_slots.Count >= maxVoices)
        {
            for (int i = 0; i < _slots.Count; i++) _priorities[i] = _slots[i].settings.priority;
            // Victim's result indexes the span, which follows the order of _slots, so it can go
            // straight to Release; a negative result means the new sound gives way.
            int victim = VoiceLimit.Victim(_priorities.AsSpan(0, _slots.Count), settings.priority);
            if (victim < 0) return 0;
            Release(victim);
        }
        try
        {
            var slot = new Slot { id = _nextId++, clip = clip, settings = settings, isMusic = settings.loop };
            if (slot.isMusic)
            {
                byte[] wav = clip.ToWav();
                // The stream keeps reading these bytes while it plays, so they are copied to
                // native memory, which the garbage collector neither moves nor reclaims.
                slot.memory = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
                wav.CopyTo(new Span<byte>((void*)slot.memory, wav.Length));
                // Raylib picks its decoder from this zero-terminated file extension.
                sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
                slot.music = Raylib.LoadMusicStreamFromMemory(type, (byte*)slot.memory, wav.Length);
                if (!Raylib.IsMusicValid(slot.music))
                {
                    NativeMemory.Free((void*)slot.memory);
                    return 0;
                }
                slot.music.Looping = true;
                Raylib.PlayMusicStream(slot.music);
            }
            else
            {
                slot.sound = Raylib.LoadSoundAlias(Loaded(clip));
                Raylib.PlaySound(slot.sound);
            }
            Apply(slot, settings);
            _slots.Add(slot);
            return slot.id;
        }
        catch (Exception e)
        {
            Engine.Debug.LogWarning($"Audio: could not play '{clip.name}': {e.Message}");
            return 0;
        }
    }

    Sound Loaded(AudioClip clip)
    {
        if (_loaded.TryGetValue(clip, out var s)) return s;
        fixed (short* data = clip.data)
        {
            // With one channel a frame is a single 16-bit sample, so the clip's sample count
            // serves directly as the frame count.
            var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = data };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _loaded[clip] = s;
        return s;
    }

    static void Apply(in Slot slot, in AudioVoice v)
    {
        // Out-of-range settings are limited only on their way to Raylib: a volume of 1.5 plays as
        // 1 and a pitch of 0 as 0.01, while the slot keeps the values as given.
        float volume = Math.Clamp(v.volume, 0f, 1f), pitch = Math.Max(0.01f, v.pitch), pan = RaylibPan(v.pan);
        if (slot.isMusic)
        {
            Raylib.SetMusicVolume(slot.music, volume);
            Raylib.SetMusicPitch(slot.music, pitch);
            Raylib.SetMusicPan(slot.music, pan);
        }
        else
        {
            Raylib.SetSoundVolume(slot.sound, volume);
            Raylib.SetSoundPitch(slot.sound, pitch);
            Raylib.SetSoundPan(slot.sound, pan);
        }
    }

    int Find(int voice)
    {
        for (int i = 0; i < _slots.Count; i++) if (_slots[i].id == voice) return i;
        return -1;
    }

    public void Set(int voice, in AudioVoice settings)
    {
        int i = Find(voice);
        if (i < 0) return;
        // Slot is a struct, so this is a copy that must be written back. The loop setting is left
        // alone, since the choice between sound and stream was fixed in Play. An unknown or
        // finished id is ignored.
        var slot = _slots[i];
        slot.settings.volume = settings.volume;
        slot.settings.pitch = settings.pitch;
        slot.settings.pan = settings.pan;
        slot.settings.priority = settings.priority;
        _slots[i] = slot;
        Apply(slot, slot.settings);
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i >= 0) Release(i);
    }

    public bool IsPlaying(int voice)
    {
        int i = Find(voice);
        if (i < 0) return false;
        var s = _slots[i];
        return s.isMusic || Raylib.IsSoundPlaying(s.sound);
    }

    public void Update()
    {
        // Runs backwards because Release removes the entry at i, which shifts only entries already
        // visited. A finished one-shot still counts towards maxVoices until this pass.
        for (int i = _slots.Count - 1; i >= 0; i--)
        {
            var s = _slots[i];
            if (s.isMusic) Raylib.UpdateMusicStream(s.music);
            else if (!Raylib.IsSoundPlaying(s.sound)) Release(i);
        }
    }

    void Release(int index)
    {
        var s = _slots[index];
        _slots.RemoveAt(index);
        if (s.isMusic)
        {
            Raylib.StopMusicStream(s.music);
            Raylib.UnloadMusicStream(s.music);
            // Freed only after the stream is unloaded, as the stream reads from this memory until
            // then.
            NativeMemory.Free((void*)s.memory);
        }
        else
        {
            Raylib.StopSound(s.sound);
            Raylib.UnloadSoundAlias(s.sound);
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        // Aliases go before the sounds they borrow samples from, and the device closes last.
        // Repeated calls do nothing, and Play returns 0 from then on.
        for (int i = _slots.Count - 1; i >= 0; i--) Release(i);
        foreach (var s in _loaded.Values) Raylib.UnloadSound(s);
        _loaded.Clear();
        Raylib.CloseAudioDevice();
        _closed = true;
    }
}
