/*
 * Runs the raylib audio backend through play, set, update and stop, first directly and then
 * beneath an AudioSource driven by the game loop. The checks cover voice bookkeeping and not
 * sound, so they do not depend on whether an audio device opened. Engine state is reset around
 * each test because the backend is installed in a static property.
 */
using IslandLegions.Engine;
using IslandLegions.Render.Audio;

namespace IslandLegions.Render.Tests.Audio;

public class RaylibAudioBackendTests : IDisposable
{
    public RaylibAudioBackendTests()
    {
        Debug.WriteToConsole = false;
        EngineRuntime.Reset();
    }

    public void Dispose() => EngineRuntime.Reset();

    [Fact]
    public void OpeningNeverFailsAndWhateverOpensKeepsTheBooks()
    {
        var backend = RaylibAudioBackend.Open();
        try
        {
            var clip = SoundBank.Shared.coinSound;
            int voice = backend.Play(clip, new AudioVoice { volume = 0.5f, pitch = 1f, priority = 128 });
            // 0 is the id for no voice, which is also what Play returns for a null clip below.
            Assert.NotEqual(0, voice);
            Assert.True(backend.IsPlaying(voice));
            int loop = backend.Play(SoundBank.Shared.running, new AudioVoice { volume = 0.2f, pitch = 1f, loop = true, priority = 0 });
            backend.Set(loop, new AudioVoice { volume = 0.8f, pitch = 1.2f, pan = 0.5f });
            backend.Update();
            Assert.True(backend.IsPlaying(loop));
            backend.Stop(voice);
            Assert.False(backend.IsPlaying(voice));
            backend.Stop(loop);
            backend.Stop(loop); // twice is harmless
            // The count must be exactly 0, so the repeated Stop must not subtract the same voice
            // twice.
            Assert.Equal(0, backend.playingCount);
            Assert.Equal(0, backend.Play(null, default));
        }
        finally
        {
            backend.Dispose();
        }
        Assert.False(backend.hasDevice);
    }

    [Fact]
    public void TheEngineRunsSourcesOnWhateverBackendOpened()
    {
        Engine.Audio.backend = RaylibAudioBackend.Open();
        SceneManager.CreateEmptyScene("audio");
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.clip = SoundBank.Shared.running;
        source.loop = true;
        source.Play();
        GameLoop.Run(5);
        Assert.True(source.isPlaying);
        source.volume = 0f;
        GameLoop.Run(2);
        source.Stop();
        Assert.False(source.isPlaying);
    }
}
