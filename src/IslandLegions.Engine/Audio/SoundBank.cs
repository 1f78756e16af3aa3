/*
 * Builds the clips in code: a recipe creates a SoundSynth, mixes tones, noise or voices into its
 * buffer, may filter, distort or echo the mix, and turns it into a named clip. Whole-buffer steps
 * such as Drive, LowPass and Echo act on what is already mixed, so they follow the layers they
 * shape. Build runs the recipes and fills the fields; Shared calls it on first use and keeps the
 * result, and All and Get read those fields. Seeds are fixed, so repeated builds use the same
 * noise and timing.
 */
namespace IslandLegions.Engine;

/// <summary>
/// Every sound of the game, synthesised at start-up (no sound files). Field names follow the effects
/// service's clip slots: single clips, variant arrays (one is drawn per play), one voice per unit type,
/// the looping army run and the jump.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Unit types with a voice of their own (character ids 0 …).</summary>
    public const int CharacterVoiceCount = 12;

    /// <summary>
    /// Filled by Build; All and Get need a bank that went through it, as the constructor alone
    /// leaves these fields null.
    /// </summary>
    public AudioClip death, upgrade, obstacle, openBox, keyCollected, mergeSound, coinSound, running, jump;
    public AudioClip[] explosions, fires, hits, collecteds, completeds, completedVoices, characterVoices, stepSounds;

    /// <summary>
    /// Set by the first read of Shared. Calling Build directly leaves it alone and synthesises a
    /// separate set of clips.
    /// </summary>
    static SoundBank _shared;

    /// <summary>One bank for the process, built on first use (clips never change).</summary>
    public static SoundBank Shared => _shared ??= Build();

    /// <summary>
    /// Pitches in hertz on the scale where A4 is 440; going up an octave doubles the number, as
    /// from C5 at 523.25 to C6 at 1046.5.
    /// </summary>
    const float C5 = 523.25f, D5 = 587.33f, E5 = 659.25f, F5 = 698.46f, G5 = 783.99f, A5 = 880f, B5 = 987.77f,
        C6 = 1046.5f, E6 = 1318.51f, G6 = 1567.98f, C7 = 2093f;

    public static SoundBank Build()
    {
        var b = new SoundBank();
        b.hits = new[] { Thud("hit_0", 1f, 1), Slap("hit_1", 2), Clank("hit_2", 3) };
        b.death = Death();
        b.characterVoices = new AudioClip[CharacterVoiceCount];
        for (int id = 0; id < CharacterVoiceCount; id++) b.characterVoices[id] = CharacterVoice(id);
        // The two variants share a recipe but get their own pitch factor and noise seed, so they
        // differ in grain as well as in depth.
        b.explosions = new[] { Explosion("explosion_0", 1f, 11), Explosion("explosion_1", 0.8f, 12) };
        b.fires = new[] { CannonFire("fire_0", 1f, 21), CannonFire("fire_1", 1.15f, 22) };
        b.coinSound = Coin();
        b.mergeSound = Merge();
        b.keyCollected = Key();
        b.upgrade = Upgrade();
        b.openBox = OpenBox();
        b.obstacle = Obstacle();
        // The pitch factors are musical steps: 1.26 is about four semitones up and 0.84 about
        // three down.
        b.collecteds = new[] { Pop("collected_0", 1f, 31), Pop("collected_1", 1.26f, 32), Pop("collected_2", 0.84f, 33) };
        // The second chord needs the D above C6, which has no constant, so it doubles D5 to
        // 1174.66 Hz.
        b.completeds = new[] { Fanfare("completed_0", new[] { C5, E5, G5, C6 }), Fanfare("completed_1", new[] { D5, F5, A5, D5 * 2f }) };
        b.completedVoices = new[] { Cheer("completed_voice_0", 41, 1f), Cheer("completed_voice_1", 42, 1.12f) };
        b.stepSounds = new[] { Step("step_0", 1f, 51), Step("step_1", 1.3f, 52) };
        b.running = Running();
        b.jump = Jump();
        return b;
    }

    /// <summary>Every clip once, in a fixed order.</summary>
    public IEnumerable<AudioClip> All()
    {
        // A clip field or array added to the class must be listed here too, or All skips it and
        // Get cannot find it.
        foreach (var c in new[] { death, upgrade, obstacle, openBox, keyCollected, mergeSound, coinSound, running, jump }) yield return c;
        foreach (var set in new[] { explosions, fires, hits, collecteds, completeds, completedVoices, characterVoices, stepSounds })
            foreach (var c in set) yield return c;
    }

    /// <summary>
    /// Scans for an exact, case-sensitive match on the clip's own name, not the field's: "coin"
    /// finds coinSound and "hit_1" the second of hits. An unknown name gives null.
    /// </summary>
    public AudioClip Get(string name)
    {
        foreach (var c in All()) if (c.name == name) return c;
        return null;
    }

    // ---- recipes ----

    static AudioClip Thud(string name, float pitch, int seed) => new SoundSynth(0.18f, seed: seed)
        .Tone(Waveform.Sine, 170f * pitch, 55f * pitch, 0f, 0.15f, 1f, 0.002f, 2.5f)
        .Noise(0f, 0.09f, 0.8f, 4000f, 400f, 0.001f, 3f)
        .Drive(1.6f).ToClip(name);

    /// <summary>
    /// The high-pass keeps the noise burst thin, so the low body of the slap comes from the falling
    /// sine alone.
    /// </summary>
    static AudioClip Slap(string name, int seed) => new SoundSynth(0.15f, seed: seed)
        .Noise(0f, 0.07f, 1f, 9000f, 1500f, 0.001f, 3f, highPass: 600f)
        .Tone(Waveform.Sine, 260f, 120f, 0f, 0.08f, 0.6f, 0.001f, 3f)
        .ToClip(name);

    /// <summary>
    /// The two long partials, 1870 and 2730 Hz, stand in a ratio of about 1.46, not a whole number,
    /// which makes the ring sound metallic rather than like one note.
    /// </summary>
    static AudioClip Clank(string name, int seed) => new SoundSynth(0.35f, seed: seed)
        .Noise(0f, 0.03f, 0.7f, 9000f, 3000f, 0.0005f, 2f)
        .Tone(Waveform.Sine, 1870f, 1850f, 0f, 0.3f, 0.4f, 0.001f, 4f)
        .Tone(Waveform.Sine, 2730f, 2700f, 0f, 0.22f, 0.3f, 0.001f, 4f)
        .Tone(Waveform.Sine, 190f, 90f, 0f, 0.08f, 0.7f, 0.001f, 3f)
        .ToClip(name);

    /// <summary>
    /// The fast 18 Hz vibrato makes the falling square wobble by 6 percent either way; the low-pass
    /// then dulls its sharp upper harmonics.
    /// </summary>
    static AudioClip Death() => new SoundSynth(0.45f, seed: 4)
        .Noise(0f, 0.2f, 0.7f, 3000f, 300f, 0.004f, 2f)
        .Tone(Waveform.Square, 620f, 140f, 0.02f, 0.4f, 0.35f, 0.005f, 1.5f, 18f, 0.06f)
        .LowPass(3500f).ToClip("death");

    /// <summary>A short "hey!": higher and brighter for small units, deeper as the unit type rises.</summary>
    static AudioClip CharacterVoice(int id)
    {
        // Each id lowers the pitch by 7 percent: id 0 speaks at 330 Hz, id 11 at about 149 Hz.
        float pitch = 330f * MathF.Pow(0.93f, id);
        // a, e, o, i, u — first and second formants.
        var vowels = new (float f1, float f2)[] { (800f, 1250f), (500f, 1850f), (560f, 900f), (330f, 2200f), (380f, 800f) };
        // The remainder lets five vowels serve every id: 0, 5 and 10 share the first one and
        // differ by pitch.
        var (f1, f2) = vowels[id % vowels.Length];
        // Two glides make one shout: the second starts at 0.12 s, when the first ends, and at the
        // same 1.25 times the pitch, so there is no jump. For id 0 the voice goes from 297 to
        // 412.5 and down to 313.5 Hz.
        return new SoundSynth(0.32f, seed: 60 + id)
            .Noise(0f, 0.04f, 0.12f, 6000f, 3000f, 0.002f, 1f, highPass: 2000f)
            .Voice(pitch * 0.9f, pitch * 1.25f, 0.02f, 0.1f, 0.7f, f1, f2, 0.015f, 0.3f)
            .Voice(pitch * 1.25f, pitch * 0.95f, 0.12f, 0.18f, 0.7f, f1 * 0.95f, f2, 0.005f, 1.5f)
            .ToClip("voice_" + id);
    }

    /// <summary>
    /// Drive adds harmonics as it flattens the peaks, and LowPass must follow it to tame them. The
    /// pitch factor moves only where the sweeps start; they end at the same low values.
    /// </summary>
    static AudioClip Explosion(string name, float pitch, int seed) => new SoundSynth(1.3f, seed: seed)
        .Noise(0f, 1.2f, 1f, 2500f * pitch, 120f, 0.003f, 2.2f)
        .Noise(0f, 0.12f, 0.6f, 9000f, 3000f, 0.001f, 2f)
        .Tone(Waveform.Sine, 80f * pitch, 28f, 0f, 0.9f, 0.9f, 0.004f, 2f)
        .Drive(2.2f).LowPass(5000f).ToClip(name);

    /// <summary>
    /// Three layers overlap: a bright crack, a falling thump and a darker tail. Only the thump
    /// follows the pitch factor, so at 1.15 it falls from 161 to 43.7 Hz.
    /// </summary>
    static AudioClip CannonFire(string name, float pitch, int seed) => new SoundSynth(0.6f, seed: seed)
        .Noise(0f, 0.06f, 1f, 10000f, 4000f, 0.0005f, 1.5f, highPass: 800f)
        .Tone(Waveform.Sine, 140f * pitch, 38f * pitch, 0f, 0.45f, 1f, 0.002f, 2.5f)
        .Noise(0.02f, 0.5f, 0.5f, 1500f, 150f, 0.01f, 2f)
        .Drive(1.8f).ToClip(name);

    /// <summary>
    /// The second note starts at 0.07 s, just as the first ends; the first's curve of 0.3 holds it
    /// nearly level until then.
    /// </summary>
    static AudioClip Coin() => new SoundSynth(0.4f, seed: 5)
        .Tone(Waveform.Square, B5, B5, 0f, 0.07f, 0.5f, 0.002f, 0.3f)
        .Tone(Waveform.Square, E6, E6, 0.07f, 0.3f, 0.5f, 0.002f, 2f)
        .LowPass(6000f).ToClip("coin");

    /// <summary>
    /// The noise takes 0.25 s to swell, so it peaks shortly before the first chime enters at 0.3 s.
    /// </summary>
    static AudioClip Merge() => new SoundSynth(0.7f, seed: 6)
        .Noise(0f, 0.35f, 0.35f, 800f, 6000f, 0.25f, 1.5f)
        .Tone(Waveform.Sine, 280f, 900f, 0.05f, 0.3f, 0.8f, 0.01f, 1.2f)
        .Tone(Waveform.Triangle, C6, C6, 0.3f, 0.35f, 0.35f, 0.002f, 3f)
        .Tone(Waveform.Triangle, G6, G6, 0.38f, 0.3f, 0.3f, 0.002f, 3f)
        .ToClip("merge");

    /// <summary>
    /// Four notes start 0.07 s apart; the last ends at 0.66 s, which leaves room in the 0.8 s
    /// buffer for echoes to die away.
    /// </summary>
    static AudioClip Key()
    {
        var s = new SoundSynth(0.8f, seed: 7);
        float[] notes = { C6, E6, G6, C7 };
        for (int i = 0; i < notes.Length; i++)
            s.Tone(Waveform.Triangle, notes[i], notes[i], i * 0.07f, 0.45f, 0.5f, 0.002f, 3f, 7f, 0.004f)
             .Tone(Waveform.Sine, notes[i] * 2.01f, notes[i] * 2.01f, i * 0.07f, 0.25f, 0.15f, 0.002f, 4f);
        return s.Echo(0.09f, 0.3f).ToClip("key");
    }

    /// <summary>
    /// The sixth note starts at 0.3 s, together with the high-passed noise that adds sparkle to the
    /// end of the run.
    /// </summary>
    static AudioClip Upgrade()
    {
        var s = new SoundSynth(0.9f, seed: 8);
        float[] notes = { C5, E5, G5, C6, E6, G6 };
        for (int i = 0; i < notes.Length; i++)
            s.Tone(Waveform.Square, notes[i], notes[i] * 1.01f, i * 0.06f, 0.3f, 0.3f, 0.003f, 2f)
             .Tone(Waveform.Triangle, notes[i] / 2f, notes[i] / 2f, i * 0.06f, 0.3f, 0.3f, 0.003f, 2f);
        s.Noise(0.3f, 0.5f, 0.15f, 9000f, 9000f, 0.05f, 2f, highPass: 4000f);
        return s.LowPass(7000f).ToClip("upgrade");
    }

    /// <summary>
    /// The chord notes enter 0.06 s apart after the click; the longest ends at 0.77 s, inside the
    /// 0.9 s buffer.
    /// </summary>
    static AudioClip OpenBox() => new SoundSynth(0.9f, seed: 9)
        .Noise(0f, 0.05f, 0.9f, 5000f, 800f, 0.001f, 2f)
        .Tone(Waveform.Sine, 220f, 520f, 0f, 0.1f, 0.7f, 0.002f, 2f)
        .Tone(Waveform.Triangle, G5, G5, 0.1f, 0.5f, 0.35f, 0.002f, 3f)
        .Tone(Waveform.Triangle, C6, C6, 0.16f, 0.5f, 0.35f, 0.002f, 3f)
        .Tone(Waveform.Triangle, E6, E6, 0.22f, 0.55f, 0.35f, 0.002f, 3f)
        .Noise(0.1f, 0.6f, 0.15f, 10000f, 10000f, 0.01f, 2f, highPass: 5000f)
        .ToClip("open_box");

    static AudioClip Obstacle() => new SoundSynth(0.4f, seed: 10)
        .Noise(0f, 0.25f, 1f, 6000f, 500f, 0.001f, 2f)
        .Tone(Waveform.Square, 95f, 60f, 0f, 0.2f, 0.5f, 0.001f, 2f)
        .Tone(Waveform.Sine, 150f, 50f, 0f, 0.2f, 0.8f, 0.001f, 2f)
        .Drive(2f).LowPass(4500f).ToClip("obstacle");

    /// <summary>
    /// The triangle enters at 0.08 s near 1250 Hz times the pitch, where the sine's upward sweep is
    /// about to end, and so carries the pop on.
    /// </summary>
    static AudioClip Pop(string name, float pitch, int seed) => new SoundSynth(0.2f, seed: seed)
        .Tone(Waveform.Sine, 420f * pitch, 1250f * pitch, 0f, 0.11f, 1f, 0.002f, 1.5f)
        .Tone(Waveform.Triangle, 1250f * pitch, 1300f * pitch, 0.08f, 0.1f, 0.3f, 0.002f, 3f)
        .ToClip(name);

    /// <summary>
    /// Plays all notes but the last one by one, then the whole chord over a low root. With four
    /// notes the chord starts at 0.36 s and ends at 1.26 s, so a longer chord needs a longer buffer
    /// than 1.4 s. The seed has no effect here, since saw and square waves draw no noise.
    /// </summary>
    static AudioClip Fanfare(string name, float[] chord)
    {
        var s = new SoundSynth(1.4f, seed: chord.Length);
        for (int i = 0; i < chord.Length - 1; i++)
        {
            s.Tone(Waveform.Saw, chord[i], chord[i], i * 0.12f, 0.16f, 0.3f, 0.005f, 0.8f);
            s.Tone(Waveform.Square, chord[i] / 2f, chord[i] / 2f, i * 0.12f, 0.16f, 0.15f, 0.005f, 0.8f);
        }
        float at = (chord.Length - 1) * 0.12f;
        foreach (float f in chord)
            s.Tone(Waveform.Saw, f, f, at, 0.9f, 0.22f, 0.01f, 1.5f, 5f, 0.006f);
        s.Tone(Waveform.Square, chord[0] / 2f, chord[0] / 2f, at, 0.9f, 0.2f, 0.01f, 1.5f);
        return s.LowPass(3800f).ToClip(name);
    }

    /// <summary>A small crowd shouting "yeah!": detuned voices over breathy noise.</summary>
    static AudioClip Cheer(string name, int seed, float pitch)
    {
        var s = new SoundSynth(1.1f, seed: seed);
        float[] voices = { 210f, 260f, 300f, 340f, 180f };
        for (int i = 0; i < voices.Length; i++)
        {
            // Each voice enters 15 ms after the one before, so they sound like several people; the
            // last ends at 0.91 s.
            float f = voices[i] * pitch, at = 0.015f * i;
            s.Voice(f * 0.9f, f * 1.3f, at, 0.25f, 0.4f, 750f, 1300f, 0.03f, 0.2f, 0.3f)
             .Voice(f * 1.3f, f * 0.85f, at + 0.25f, 0.6f, 0.4f, 700f, 1150f, 0.01f, 1.4f, 0.3f);
        }
        s.Noise(0f, 0.9f, 0.25f, 3000f, 1500f, 0.05f, 1.2f, highPass: 500f);
        return s.ToClip(name);
    }

    static AudioClip Step(string name, float pitch, int seed) => new SoundSynth(0.08f, seed: seed)
        .Noise(0f, 0.06f, 1f, 1800f * pitch, 300f, 0.001f, 3f)
        .Tone(Waveform.Sine, 120f * pitch, 70f, 0f, 0.05f, 0.5f, 0.001f, 3f)
        .ToClip(name);

    /// <summary>An army's feet on the road: a second of soft, uneven footfalls that loops without a seam.</summary>
    static AudioClip Running()
    {
        // The buffer is 0.1 s longer than the loop so that footfalls near the end can ring past
        // it; ToLoopClip adds that tail to the start.
        const float loop = 1f;
        var s = new SoundSynth(loop + 0.1f, seed: 99);
        // Separate from the synth's noise generator. Each footfall takes three draws, for time,
        // pitch and gain, so adding or reordering draws changes the whole pattern.
        var rng = new System.Random(99);
        for (int i = 0; i < 14; i++)
        {
            // Each footfall gets a slot of 1/14 s and lands within its first 60 percent. The
            // latest can start at about 0.97 s and end at 1.04 s, inside the extra tail.
            float at = (i + (float)rng.NextDouble() * 0.6f) * loop / 14f;
            float pitch = 0.8f + (float)rng.NextDouble() * 0.5f;
            s.Noise(at, 0.07f, 0.5f + (float)rng.NextDouble() * 0.4f, 1500f * pitch, 250f, 0.002f, 3f)
             .Tone(Waveform.Sine, 110f * pitch, 60f, at, 0.05f, 0.35f, 0.001f, 3f);
        }
        // Curve 0 keeps this bed at full level to the very end, so its folded tail carries on from
        // the loop's last sample.
        s.Noise(0f, loop + 0.1f, 0.08f, 400f, 400f, 0.001f, 0f);
        return s.ToLoopClip("running", loop);
    }

    /// <summary>
    /// The quieter triangle sweeps an octave above the sine but gets there sooner, in 0.25 s
    /// against 0.35 s.
    /// </summary>
    static AudioClip Jump() => new SoundSynth(0.4f, seed: 13)
        .Tone(Waveform.Sine, 180f, 620f, 0f, 0.35f, 0.8f, 0.005f, 1.2f, 14f, 0.08f)
        .Tone(Waveform.Triangle, 360f, 1240f, 0f, 0.25f, 0.2f, 0.005f, 2f)
        .Noise(0f, 0.05f, 0.3f, 2000f, 500f, 0.001f, 2f)
        .ToClip("jump");
}
