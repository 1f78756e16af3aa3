namespace IslandLegions.Game.Ads;

/// <summary>The consent dialog on screen; the presenter ends it with the player's answer, or dismisses it unanswered.</summary>
public sealed class ConsentPrompt
{
    internal Action<bool?> answered;
    int _done;

    public bool IsAnswered => _done != 0;
    /// <summary>The answer; null while open or when dismissed without one.</summary>
    public bool? Personalised { get; private set; }

    /// <summary><paramref name="personalisedAds"/>: the player allows ads chosen with personal data.</summary>
    public void Answer(bool personalisedAds) => End(personalisedAds);

    /// <summary>Closes the dialog without an answer: nothing is recorded and the player is asked again next time.</summary>
    public void Dismiss() => End(null);

    void End(bool? answer)
    {
        if (Interlocked.Exchange(ref _done, 1) != 0) return;
        Personalised = answer;
        answered?.Invoke(answer);
    }
}
