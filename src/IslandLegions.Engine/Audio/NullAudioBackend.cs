namespace IslandLegions.Engine;

/// <summary>
/// Plays nothing, but keeps the books: which clips are playing, with what settings, and when each
/// one ends (clip length over pitch, on the real-time clock). Used headless, in tests, and whenever no
/// audio device opens.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public struct Voice
    {
        public int id;
        public AudioClip clip;
        public AudioVoice settings;
        public double start, end;
    }

    public const int HistoryLength = 256;

    readonly List<Voice> _voices = new(32);
    readonly List<Voice> _history = new(HistoryLength);
    readonly int[] _priorities;
    int _nextId = 1;

    /// <summary>Seconds on the clock voices are timed by (real time by default).</summary>
    public Func<double> clock = () => Time.unscaledTime;

    public NullAudioBackend(int maxVoices = 32)
    {
        this.maxVoices = Math.Max(1, maxVoices);
        _priorities = new int[this.maxVoices];
    }

    public string name => "null";
    public bool hasDevice => false;
    public int maxVoices { get; }
    /// <summary>Voices started since creation (refused ones not counted).</summary>
    public int playCount { get; private set; }

    public int playingCount
    {
        get { Prune(); return _voices.Count; }
    }

    /// <summary>The voices playing now, oldest first.</summary>
    public IReadOnlyList<Voice> voices
    {
        get { Prune(); return _voices; }
    }

    /// <summary>The last <see cref="HistoryLength"/> voices started, oldest first.</summary>
    public IReadOnlyList<Voice> history => _history;

    public int Play(AudioClip clip, in AudioVoice settings)
    {
        if (clip == null) return 0;
        Prune();
        if (_voices.Count >= maxVoices)
        {
            for (int i = 0; i < _voices.Count; i++) _priorities[i] = _voices[i].settings.priority;
            int victim = VoiceLimit.Victim(_priorities.AsSpan(0, _voices.Count), settings.priority);
            if (victim < 0) return 0;
            _voices.RemoveAt(victim);
        }
        double now = clock();
        var v = new Voice { id = _nextId++, clip = clip, settings = settings, start = now, end = End(now, clip.length, settings) };
        _voices.Add(v);
        if (_history.Count == HistoryLength) _history.RemoveAt(0);
        _history.Add(v);
        playCount++;
        return v.id;
    }

    static double End(double from, double remaining, in AudioVoice s) =>
        s.loop ? double.PositiveInfinity : from + remaining / Math.Max(0.01, Math.Abs(s.pitch));

    public void Set(int voice, in AudioVoice settings)
    {
        int i = Find(voice);
        if (i < 0) return;
        var v = _voices[i];
        if (settings.pitch != v.settings.pitch && !v.settings.loop)
        {
            // The rest of the clip plays at the new rate.
            double now = clock();
            double left = Math.Max(0, v.end - now) * Math.Max(0.01, Math.Abs(v.settings.pitch));
            v.end = now + left / Math.Max(0.01, Math.Abs(settings.pitch));
        }
        bool loop = v.settings.loop;
        v.settings = settings;
        v.settings.loop = loop;
        _voices[i] = v;
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i >= 0) _voices.RemoveAt(i);
    }

    public bool IsPlaying(int voice) => Find(voice) >= 0;

    /// <summary>The settings a playing voice has now.</summary>
    public bool TryGet(int voice, out Voice v)
    {
        int i = Find(voice);
        v = i >= 0 ? _voices[i] : default;
        return i >= 0;
    }

    public void Update() => Prune();

    int Find(int voice)
    {
        if (voice <= 0) return -1;
        Prune();
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].id == voice) return i;
        return -1;
    }

    void Prune()
    {
        double now = clock();
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].end <= now) _voices.RemoveAt(i);
    }

    public void Dispose() => _voices.Clear();
}
