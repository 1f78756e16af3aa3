namespace IslandLegions.Game.Ads;

/// <summary>
/// One full-screen ad on screen. The presenter draws it and ends it once: watched to the end (an
/// interstitial's countdown ran out, a rewarded video played through, a splash timed out) or closed early.
/// </summary>
public sealed class AdSession
{
    internal Action<bool> finished;
    internal Action clicked;
    int _done;

    public AdSession(AdFormat format, AdInfo info, float seconds)
    {
        Format = format;
        Info = info;
        Seconds = seconds;
    }

    public AdFormat Format { get; }
    public AdInfo Info { get; }
    /// <summary>Countdown or video length, in real seconds.</summary>
    public float Seconds { get; }
    /// <summary>Seconds on screen so far; the presenter advances it.</summary>
    public float Elapsed { get; set; }
    public bool IsFinished => _done != 0;
    public bool WatchedToEnd { get; private set; }
    public bool CanClose => Format != AdFormat.Interstitial || Elapsed >= Seconds;

    public void Finish(bool watchedToEnd)
    {
        if (Interlocked.Exchange(ref _done, 1) != 0) return;
        WatchedToEnd = watchedToEnd;
        finished?.Invoke(watchedToEnd);
    }

    public void Click()
    {
        if (!IsFinished) clicked?.Invoke();
    }
}
