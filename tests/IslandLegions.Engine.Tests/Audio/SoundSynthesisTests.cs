/*
 * Checks synthesised sound by measuring its samples, so no reference recordings are needed. A test
 * draws a note into a SoundSynth, turns it into a clip with ToClip or ToLoopClip, and judges pitch
 * by ZeroCrossings and loudness by Peak or Rms. Other tests read the bytes of a WAV export and go
 * through the clips of the whole SoundBank.
 */
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Audio;

public class SoundSynthesisTests
{
    /// <summary>
    /// Counts sign changes, with zero taken as positive. A sine changes sign twice a period, so 440
    /// Hz for 1 s gives about 880.
    /// </summary>
    static int ZeroCrossings(short[] d)
    {
        int n = 0;
        for (int i = 1; i < d.Length; i++) if ((d[i - 1] < 0) != (d[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(440f, 1f)]
    [InlineData(1000f, 0.5f)]
    public void AToneHasItsLengthFrequencyAndPeak(float hz, float seconds)
    {
        var clip = new SoundSynth(seconds).Tone(Waveform.Sine, hz, hz, 0f, seconds, 0.3f, 0.001f, 0f).ToClip("t");
        Assert.Equal((int)(seconds * SoundSynth.DefaultSampleRate), clip.samples);
        Assert.Equal(seconds, clip.length, 3);
        Assert.InRange(ZeroCrossings(clip.data), 2 * hz * seconds - 3, 2 * hz * seconds + 3);
        // The peak is 0.9 in both cases though 0.3f goes into Tone, so it is not simply the level
        // passed in.
        Assert.Equal(0.9f, clip.Peak(), 2);
    }

    [Fact]
    public void APitchSweepRisesAndSilenceStaysSilent()
    {
        var sweep = new SoundSynth(1f).Tone(Waveform.Sine, 200f, 800f, 0f, 1f, 1f, 0.001f, 0f).ToClip("s");
        // A sweep that rises evenly from 200 to 800 Hz averages 350 Hz in the first half and 650
        // Hz in the second, a ratio of about 1.86, which clears the 1.6 limit.
        int half = sweep.samples / 2;
        int early = ZeroCrossings(sweep.data[..half]), late = ZeroCrossings(sweep.data[half..]);
        Assert.True(late > early * 1.6f, $"{early} then {late}");

        var silent = new SoundSynth(0.2f).ToClip("quiet");
        Assert.All(silent.data, s => Assert.Equal(0, s));
    }

    [Fact]
    public void ALoopClipFoldsItsTailBackToTheStart()
    {
        // The noise runs from 0.95 s to 1.15 s, so with a 1 s loop its last 0.15 s must land at
        // the start, while the middle stays exactly zero.
        var synth = new SoundSynth(1.2f).Noise(0.95f, 0.2f, 1f, 2000f, 2000f, 0.001f, 0f);
        var clip = synth.ToLoopClip("loop", 1f);
        Assert.Equal(SoundSynth.DefaultSampleRate, clip.samples);
        // The part of the note that ran past the loop end sounds at the start.
        float headRms = Rms(clip.data.AsSpan(0, SoundSynth.DefaultSampleRate / 20));
        float middleRms = Rms(clip.data.AsSpan(SoundSynth.DefaultSampleRate / 2, SoundSynth.DefaultSampleRate / 20));
        Assert.True(headRms > 0.05f && middleRms == 0f);
    }

    static float Rms(ReadOnlySpan<short> d)
    {
        double sum = 0;
        foreach (var s in d) sum += (double)s * s;
        return (float)(Math.Sqrt(sum / d.Length) / 32768.0);
    }

    [Fact]
    public void AWavFileCarriesTheSamples()
    {
        var clip = new AudioClip("c", 22050, new short[] { 0, 1000, -1000, short.MaxValue });
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        // Four 16-bit samples make 8 data bytes. They follow a 44-byte header, so the third sample
        // is at 44 + 2 * 2 = 48.
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        Assert.Equal(-1000, BitConverter.ToInt16(wav, 48));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", 0, new short[1]));
    }

    [Fact]
    public void TheBankHasEveryClipTheEffectsServiceNamesAndNoneIsSilent()
    {
        var bank = SoundBank.Build();
        var singles = new[] { bank.death, bank.upgrade, bank.obstacle, bank.openBox, bank.keyCollected, bank.mergeSound, bank.coinSound, bank.running, bank.jump };
        Assert.All(singles, Assert.NotNull);
        foreach (var set in new[] { bank.explosions, bank.fires, bank.hits, bank.collecteds, bank.completeds, bank.completedVoices, bank.stepSounds })
            Assert.True(set.Length >= 2);
        Assert.Equal(SoundBank.CharacterVoiceCount, bank.characterVoices.Length);

        var all = bank.All().ToList();
        // Get finds a clip by its name, so two clips must not share one.
        Assert.Equal(all.Count, all.Select(c => c.name).Distinct().Count());
        foreach (var c in all)
        {
            Assert.InRange(c.length, 0.05f, 2f);
            Assert.True(c.Rms() > 0.03f, $"{c.name} is nearly silent");
            Assert.InRange(c.Peak(), 0.5f, 1f);
        }
        // Voices differ per unit type, and the run loops without a click at the seam.
        Assert.Equal(bank.characterVoices.Length, bank.characterVoices.Select(v => Convert.ToBase64String(v.ToWav())).Distinct().Count());
        var run = bank.running.data;
        Assert.True(Math.Abs(run[^1] - run[0]) < 4000);
        Assert.Same(bank.hits[0], bank.Get("hit_0"));
    }
}
