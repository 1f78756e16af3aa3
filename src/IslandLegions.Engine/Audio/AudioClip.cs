namespace IslandLegions.Engine;

/// <summary>A mono sound: 16-bit PCM samples at a sample rate.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public int frequency { get; }
    public int channels => 1;
    public short[] data { get; }
    public int samples => data.Length;
    /// <summary>Seconds at pitch 1.</summary>
    public float length => frequency <= 0 ? 0f : data.Length / (float)frequency;

    public AudioClip(string name, int frequency, short[] data)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        this.name = name ?? "";
        this.frequency = frequency;
        this.data = data ?? throw new ArgumentNullException(nameof(data));
    }

    /// <summary>Root mean square level in [0, 1]: near 0 for silence.</summary>
    public float Rms()
    {
        if (data.Length == 0) return 0f;
        double sum = 0;
        foreach (short s in data) sum += (double)s * s;
        return (float)(Math.Sqrt(sum / data.Length) / 32768.0);
    }

    public float Peak()
    {
        int peak = 0;
        foreach (short s in data) peak = Math.Max(peak, Math.Abs((int)s));
        return peak / 32768f;
    }

    /// <summary>The clip as a RIFF/WAVE file (16-bit mono), for back ends that load sounds from files in memory.</summary>
    public byte[] ToWav()
    {
        int bytes = data.Length * 2;
        var wav = new byte[44 + bytes];
        void Text(int at, string s) { for (int i = 0; i < 4; i++) wav[at + i] = (byte)s[i]; }
        void Int(int at, int v) => BitConverter.TryWriteBytes(wav.AsSpan(at, 4), v);
        void Short(int at, short v) => BitConverter.TryWriteBytes(wav.AsSpan(at, 2), v);
        Text(0, "RIFF"); Int(4, 36 + bytes); Text(8, "WAVE");
        Text(12, "fmt "); Int(16, 16); Short(20, 1); Short(22, 1); Int(24, frequency); Int(28, frequency * 2); Short(32, 2); Short(34, 16);
        Text(36, "data"); Int(40, bytes);
        Buffer.BlockCopy(data, 0, wav, 44, bytes); // little-endian machine order, as WAVE wants
        return wav;
    }

    public override string ToString() => name;
}
