namespace IslandLegions.Game.Ads;

/// <summary>The consent dialog on screen; the presenter ends it with the player's answer.</summary>
public sealed class ConsentPrompt
{
    internal Action<bool> answered;
    int _done;

    public bool IsAnswered => _done != 0;
    public bool? Personalised { get; private set; }

    /// <summary><paramref name="personalisedAds"/>: the player allows ads chosen with personal data.</summary>
    public void Answer(bool personalisedAds)
    {
        if (Interlocked.Exchange(ref _done, 1) != 0) return;
        Personalised = personalisedAds;
        answered?.Invoke(personalisedAds);
    }
}
