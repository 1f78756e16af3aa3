namespace IslandLegions.Game.Ads;

/// <summary>The consent SDK. Completions are delivered on the game thread.</summary>
public interface IConsentService
{
    void Update(ConsentRequestParameters parameters, Action<ConsentError> onComplete);
    bool IsConsentFormAvailable();
    void LoadForm(Action<IConsentForm, ConsentError> onLoaded);
    ConsentStatus ConsentStatus { get; }
    /// <summary>Whether ads may be chosen with personal data. Safe to read from any thread.</summary>
    bool CanPersonaliseAds { get; }
}
