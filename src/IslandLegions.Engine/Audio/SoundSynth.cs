/*
 * Renders sound into one mono buffer whose length is fixed at construction. Tone, Noise and Voice
 * add their samples over the range Span gives them, while LowPass, HighPass, Drive and Echo
 * rewrite the whole buffer, so the order of calls matters. These methods return the same instance
 * for chaining, and ToClip or ToLoopClip ends the chain by way of Convert. Noise layers draw from
 * one generator, so adding or moving one changes the noise of those after it.
 */
namespace IslandLegions.Engine;

/// <summary>
/// A tiny synthesiser that mixes into a float buffer: oscillators with exponential pitch sweeps and
/// vibrato, filtered noise, vowel-like voices, simple envelopes, filters and echo; <see cref="ToClip"/>
/// normalises it into a 16-bit clip. Envelopes rise linearly over <c>attack</c> seconds, then fall
/// as (1 − u)^<c>curve</c> to the end of the note (curve 1 linear, 3 percussive, 0.3 held).
/// </summary>
public sealed class SoundSynth
{
    /// <summary>
    /// Only frequencies below half this rate, 11025 Hz, can be represented.
    /// </summary>
    public const int DefaultSampleRate = 22050;

    /// <summary>
    /// Samples may go beyond ±1 while layers pile up; Convert scales them at the end.
    /// </summary>
    readonly float[] _buffer;
    uint _rng;

    public int sampleRate { get; }
    public float seconds => _buffer.Length / (float)sampleRate;

    public SoundSynth(float seconds, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        if (seconds <= 0f) throw new ArgumentOutOfRangeException(nameof(seconds));
        this.sampleRate = sampleRate;
        _buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
        // The generator would stay at zero for ever if it started there; setting the lowest bit
        // rules that out, even for seed 0.
        _rng = (uint)seed * 2654435761u | 1u;
    }

    /// <summary>
    /// One xorshift step; the top 24 bits, which a float holds exactly, are scaled to the range
    /// from −1 up to but not including 1.
    /// </summary>
    float Noise()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>
    /// With duration 0.3, attack 0.002 and curve 2, the level at 0.151 s is (1 − 0.5)² = 0.25. An
    /// attack of 0 starts at full level, and a curve of 0 holds it there.
    /// </summary>
    static float Envelope(float t, float duration, float attack, float curve)
    {
        if (t < 0f || t >= duration) return 0f;
        if (attack > 0f && t < attack) return t / attack;
        float u = (t - attack) / MathF.Max(duration - attack, 1e-5f);
        return MathF.Pow(MathF.Max(0f, 1f - u), curve);
    }

    (int from, int to) Span(float start, float duration)
    {
        // Both ends are clamped, so a note that runs past the buffer is cut off and one that
        // starts beyond it adds nothing.
        int from = Math.Clamp((int)(start * sampleRate), 0, _buffer.Length);
        int to = Math.Clamp((int)((start + duration) * sampleRate), 0, _buffer.Length);
        return (from, to);
    }

    /// <summary>A note sweeping from <paramref name="f0"/> to <paramref name="f1"/> Hz (exponentially).</summary>
    public SoundSynth Tone(Waveform wave, float f0, float f1, float start, float duration, float gain,
        float attack = 0.005f, float curve = 2f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var (from, to) = Span(start, duration);
        double phase = 0;
        float ratio = f1 / MathF.Max(f0, 1e-3f);
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)sampleRate;
            // Equal times give equal pitch ratios: halfway from 280 to 900 Hz the tone is at about
            // 502 Hz, not 590.
            float f = f0 * MathF.Pow(ratio, t / duration);
            if (vibratoHz > 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            // Phase is summed in cycles, sample by sample, so a changing frequency bends the wave
            // without a jump; dropping whole cycles keeps it in the 0 to 1 range the shapes below
            // expect.
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float s = wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Saw => 2f * p - 1f,
                _ => Noise(),
            };
            _buffer[i] += s * gain * Envelope(t, duration, attack, curve);
        }
        return this;
    }

    /// <summary>White noise through a low-pass whose cut-off sweeps from <paramref name="cut0"/> to <paramref name="cut1"/> Hz.</summary>
    public SoundSynth Noise(float start, float duration, float gain, float cut0 = 8000f, float cut1 = 8000f,
        float attack = 0.002f, float curve = 2f, float highPass = 0f)
    {
        var (from, to) = Span(start, duration);
        float low = 0f, prev = 0f, high = 0f;
        float hpA = highPass > 0f ? Rc(highPass) : 0f;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)sampleRate;
            // Both cut-offs must be above zero, as the sweep is a ratio between them.
            float cut = cut0 * MathF.Pow(cut1 / cut0, t / duration);
            // The share of the gap to the new sample that the filter closes: at 22050 Hz, about
            // 0.68 for a 4000 Hz cut-off and 0.11 for 400 Hz.
            float a = 1f - MathF.Exp(-2f * MathF.PI * cut / sampleRate);
            low += (Noise() - low) * a;
            float s = low;
            if (highPass > 0f)
            {
                high = hpA * (high + s - prev);
                prev = s;
                s = high;
            }
            _buffer[i] += s * gain * Envelope(t, duration, attack, curve);
        }
        return this;
    }

    /// <summary>
    /// High-pass coefficient, nearer 1 for lower cut-offs: 600 Hz at the default rate gives about
    /// 0.85.
    /// </summary>
    float Rc(float cutoff)
    {
        float rc = 1f / (2f * MathF.PI * cutoff);
        float dt = 1f / sampleRate;
        return rc / (rc + dt);
    }

    /// <summary>A sung vowel: a buzzing saw at a gliding pitch shaped by two formant band-passes (F1, F2 in Hz).</summary>
    public SoundSynth Voice(float f0, float f1, float start, float duration, float gain, float formant1, float formant2,
        float attack = 0.02f, float curve = 1.2f, float breath = 0.15f)
    {
        var (from, to) = Span(start, duration);
        var b1 = BandPass(formant1, 5f);
        var b2 = BandPass(formant2, 7f);
        double phase = 0;
        float ratio = f1 / f0;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)sampleRate;
            float f = f0 * MathF.Pow(ratio, t / duration) * (1f + 0.015f * MathF.Sin(2f * MathF.PI * 6f * t));
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            float src = (2f * (float)phase - 1f) + breath * Noise();
            // Next changes the filter's stored history, so b1 and b2 must stay plain locals;
            // calling it on a copy would lose that history.
            float s = b1.Next(src) + 0.6f * b2.Next(src);
            _buffer[i] += s * gain * 3f * Envelope(t, duration, attack, curve);
        }
        return this;
    }

    /// <summary>
    /// Second-order filter that keeps its last two inputs and outputs. The older value must be
    /// shifted before the newer one is overwritten.
    /// </summary>
    struct Biquad
    {
        public float b0, b1, b2, a1, a2, x1, x2, y1, y2;
        public float Next(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    /// <summary>
    /// Passes the centre frequency at unit gain; a larger q narrows the band, roughly to centre /
    /// q, so 800 Hz with q 5 is about 160 Hz wide. Dividing by a0 here spares Next the division.
    /// </summary>
    Biquad BandPass(float centre, float q)
    {
        float w = 2f * MathF.PI * centre / sampleRate;
        float alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        return new Biquad { b0 = alpha / a0, b1 = 0f, b2 = -alpha / a0, a1 = -2f * MathF.Cos(w) / a0, a2 = (1f - alpha) / a0 };
    }

    /// <summary>One-pole low-pass over the whole buffer.</summary>
    public SoundSynth LowPass(float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate), y = 0f;
        for (int i = 0; i < _buffer.Length; i++) _buffer[i] = y += (_buffer[i] - y) * a;
        return this;
    }

    public SoundSynth HighPass(float cutoff)
    {
        // The buffer is overwritten in place, so prev keeps the unfiltered sample that the next
        // step needs.
        float a = Rc(cutoff), prev = 0f, y = 0f;
        for (int i = 0; i < _buffer.Length; i++)
        {
            float x = _buffer[i];
            y = a * (y + x - prev);
            prev = x;
            _buffer[i] = y;
        }
        return this;
    }

    /// <summary>Soft clipping: louder and grittier as <paramref name="drive"/> grows.</summary>
    public SoundSynth Drive(float drive)
    {
        // Works on levels as mixed, before normalising: with drive 1.6 a sample of 1 becomes 0.92,
        // while 0.1 becomes 0.16 and stays almost undistorted.
        for (int i = 0; i < _buffer.Length; i++) _buffer[i] = MathF.Tanh(_buffer[i] * drive);
        return this;
    }

    public SoundSynth Echo(float delay, float feedback)
    {
        int d = Math.Max(1, (int)(delay * sampleRate));
        // Running forwards, it reads samples that already hold echoes, so one sound repeats at
        // 0.3, 0.09, 0.027 and so on for a feedback of 0.3.
        for (int i = d; i < _buffer.Length; i++) _buffer[i] += _buffer[i - d] * feedback;
        return this;
    }

    /// <summary>Folds everything past <paramref name="loopSeconds"/> back onto the start, so the clip loops without a seam.</summary>
    public AudioClip ToLoopClip(string name, float loopSeconds, float peak = 0.8f)
    {
        int n = Math.Clamp((int)(loopSeconds * sampleRate), 1, _buffer.Length);
        // Changes the buffer, so a second call would fold the tail in again. The remainder also
        // wraps tails longer than the loop.
        for (int i = n; i < _buffer.Length; i++) _buffer[i % n] += _buffer[i];
        return Convert(name, n, peak, fadeEdges: false);
    }

    /// <summary>Normalises to <paramref name="peak"/> and converts to 16-bit, with a few milliseconds of fade at the ends against clicks.</summary>
    public AudioClip ToClip(string name, float peak = 0.9f) => Convert(name, _buffer.Length, peak, fadeEdges: true);

    AudioClip Convert(string name, int count, float peak, bool fadeEdges)
    {
        float max = 0f;
        for (int i = 0; i < count; i++) max = MathF.Max(max, MathF.Abs(_buffer[i]));
        // A silent buffer gets scale 0, which avoids dividing by zero.
        float scale = max > 1e-6f ? peak / max : 0f;
        // About 4 ms, or 88 samples at 22050 Hz, capped at a quarter of the clip so the two fades
        // cannot meet. Loops get none, as a dip at the ends would be heard on each pass.
        int fade = fadeEdges ? Math.Min(count / 4, sampleRate / 250) : 0;
        var data = new short[count];
        for (int i = 0; i < count; i++)
        {
            float g = scale;
            if (i < fade) g *= i / (float)fade;
            else if (i >= count - fade) g *= (count - 1 - i) / (float)fade;
            data[i] = (short)Math.Clamp((int)MathF.Round(_buffer[i] * g * 32767f), -32768, 32767);
        }
        return new AudioClip(name, sampleRate, data);
    }
}
