/*
 * Tests AudioSource against a backend that needs no sound device and exposes its voices for
 * inspection. Source creates a configured speaker, the tests play it and advance frames, and
 * VoiceOf or the backend's counters show what reached the voices. Together they cover voice
 * lifetime, live volume changes, distance and panning, and which voice yields when the limit is
 * reached.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.Tests.Core;

namespace IslandLegions.Engine.Tests.Audio;

public class AudioSourceTests : EngineTestBase
{
    static readonly AudioClip Half = new("half", 1000, new short[500]);   // 0.5 s
    static readonly AudioClip Tick = new("tick", 1000, new short[100]);   // 0.1 s

    /// <summary>
    /// Looked up at each use, so it follows a backend swapped in by a test or by a reset. The cast
    /// throws if another kind of backend is installed.
    /// </summary>
    static NullAudioBackend Backend => (NullAudioBackend)IslandLegions.Engine.Audio.backend;

    /// <summary>
    /// Configures the speaker while it is inactive, so playOnAwake and the clip are settled before
    /// activation can start playback. The setup callback runs after the defaults and can override
    /// them.
    /// </summary>
    static AudioSource Source(Action<AudioSource> setup = null, Vector3 at = default)
    {
        var go = new GameObject("speaker");
        go.SetActive(false);
        go.transform.position = at;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = Half;
        setup?.Invoke(s);
        go.SetActive(true);
        return s;
    }

    /// <summary>
    /// Finds a voice by its clip and throws unless exactly one voice has it, so sources inspected
    /// together need different clips.
    /// </summary>
    static AudioVoice VoiceOf(AudioClip clip) => Backend.voices.Single(v => v.clip == clip).settings;

    [Fact]
    public void APlayedClipEndsAfterItsLengthUnlessItLoops()
    {
        var s = Source();
        s.Play();
        Assert.True(s.isPlaying);
        // 28 frames are 0.47 s, just short of the clip's 0.5 s; the next 4 bring it to 0.53 s.
        Frames(28);
        Assert.True(s.isPlaying);
        Frames(4);
        Assert.False(s.isPlaying);
        Assert.Equal(0, Backend.playingCount);

        s.loop = true;
        s.pitch = 2f;
        s.Play();
        // At pitch 2 a pass lasts 0.25 s, so two seconds cover eight passes.
        Frames(120);
        Assert.True(s.isPlaying);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, Backend.playingCount);
    }

    [Fact]
    public void PitchShortensAVoiceAndPlayRestartsIt()
    {
        var s = Source(x => x.pitch = 2f);
        s.Play();
        Frames(16); // 0.27 s: past 0.5 s / 2
        Assert.False(s.isPlaying);
        s.pitch = 1f;
        s.Play();
        // Ten frames are 0.17 s, so the clip is still sounding when Play is called again.
        Frames(10);
        s.Play();
        Assert.Equal(1, Backend.playingCount); // the restart replaced the first voice
        // playCount adds up starts, including the restart, while playingCount shows the voices
        // alive now.
        Assert.Equal(3, Backend.playCount);
    }

    [Fact]
    public void OneShotsPlayBesideTheClipAndStopWithTheSource()
    {
        var s = Source();
        s.PlayOneShot(Tick, 0.5f);
        s.PlayOneShot(Tick, 0.5f);
        // isPlaying reports on the source's own clip, and one-shots do not count towards it.
        Assert.False(s.isPlaying);
        Assert.Equal(2, Backend.playingCount);
        Assert.All(Backend.voices, v => Assert.Equal(0.5f, v.settings.volume, 3));
        // 8 frames are 0.13 s, past the 0.1 s of the clip.
        Frames(8);
        Assert.Equal(0, Backend.playingCount);

        s.Play();
        s.PlayOneShot(Tick);
        // Deactivating the object must end both the main clip and the one-shot.
        s.gameObject.SetActive(false);
        Assert.Equal(0, Backend.playingCount);
    }

    [Fact]
    public void VolumeAndMuteChangesReachThePlayingVoice()
    {
        // A source at volume 0 must still get a voice, or raising the volume later would have
        // nothing to act on.
        var s = Source(x => { x.loop = true; x.volume = 0f; x.playOnAwake = true; });
        Assert.True(s.isPlaying); // played on enable
        s.volume = 0.7f;
        // Changed settings are read back after a frame has passed, once the voice has been
        // updated.
        Frames(1);
        Assert.Equal(0.7f, VoiceOf(Half).volume, 3);
        s.mute = true;
        Frames(1);
        Assert.Equal(0f, VoiceOf(Half).volume);
        // Muting silences the voice but keeps it running, so unmuting continues the sound.
        Assert.True(s.isPlaying);
        AudioListener.volume = 0.5f;
        s.mute = false;
        Frames(1);
        // The listener volume multiplies the source's own: 0.7 * 0.5 = 0.35.
        Assert.Equal(0.35f, VoiceOf(Half).volume, 3);
    }

    [Fact]
    public void PositionalSoundsFadeWithDistanceAndPanToTheirSide()
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        ears.transform.position = new Vector3(0, 0, 0);
        // At distance 1 this source is inside its minDistance of 2, so it plays at full volume.
        var near = Source(x => { x.spatialBlend = 1f; x.minDistance = 2f; x.clip = Tick; }, new Vector3(1, 0, 0));
        // Beyond minDistance the volume falls as minDistance / distance: 2 / 8 = 0.25.
        var far = Source(x => { x.spatialBlend = 1f; x.minDistance = 2f; }, new Vector3(-8, 0, 0));
        // With spatialBlend 0, neither the distance of 50 nor the side matters. It has its own
        // clip so VoiceOf can tell it apart.
        var flat = Source(x => { x.spatialBlend = 0f; x.clip = new AudioClip("flat", 1000, new short[100]); }, new Vector3(-50, 0, 0));
        near.Play(); far.Play(); flat.Play();
        Assert.Equal(1f, VoiceOf(Tick).volume, 3);
        Assert.Equal(0.25f, VoiceOf(Half).volume, 3);
        Assert.True(VoiceOf(Tick).pan > 0.5f);
        Assert.True(VoiceOf(Half).pan < -0.5f);
        Assert.Equal(1f, VoiceOf(flat.clip).volume);
        Assert.Equal(0f, VoiceOf(flat.clip).pan);
    }

    [Fact]
    public void WhenVoicesRunShortTheLeastImportantGivesWay()
    {
        IslandLegions.Engine.Audio.backend = new NullAudioBackend(maxVoices: 3);
        // A lower number means more important, so source 0 ranks highest and source 4 lowest.
        var sources = Enumerable.Range(0, 5).Select(i => Source(x => x.priority = i)).ToArray();
        for (int i = 0; i < 3; i++) sources[i].Play();
        sources[3].Play(); // priority 3 is less important than all three: refused
        Assert.False(sources[3].isPlaying);
        var urgent = Source(x => x.priority = 0);
        urgent.Play(); // more important than priority 2: that one stops
        Assert.True(urgent.isPlaying);
        Assert.False(sources[2].isPlaying);
        Assert.True(sources[0].isPlaying && sources[1].isPlaying);

        // A priority set after Play (as the one-shot emitters do) counts from the next frame.
        sources[1].priority = 200;
        Frames(1);
        // The voices now have priorities 0, 200 and 0. A newcomer at 150 beats the 200 alone, so
        // sources[1] gives way.
        var late = Source(x => x.priority = 150);
        late.Play();
        Assert.True(late.isPlaying);
        Assert.False(sources[1].isPlaying);

        Assert.Equal(-1, VoiceLimit.Victim(new[] { 4, 4, 4 }, 4)); // equals: the old ones win
        // Two voices tie as least important at 9, and the later index is chosen; -1 above means
        // the newcomer is refused.
        Assert.Equal(2, VoiceLimit.Victim(new[] { 4, 9, 9 }, 4));
    }

    [Fact]
    public void ResetBringsAFreshNullBackend()
    {
        var s = Source();
        s.Play();
        // Reset happens while a voice is playing, so the zero count below shows that the voice did
        // not carry over to the new backend.
        EngineRuntime.Reset();
        Assert.IsType<NullAudioBackend>(IslandLegions.Engine.Audio.backend);
        Assert.Equal(0, Backend.playingCount);
        Assert.False(IslandLegions.Engine.Audio.backend.hasDevice);
    }
}
