namespace IslandLegions.Game.Ads;

/// <summary>
/// Draws the house ads and the consent dialog inside the game window, on the game thread.
/// The drawn presenter uses the UI layer; the scripted one ends ads on a schedule (tests, the bot).
/// </summary>
public interface IAdPresenter
{
    void Present(AdSession session);
    void Present(ConsentPrompt prompt);
    /// <summary>Shows or hides the banner strip or the MREC box.</summary>
    void SetView(AdFormat format, bool visible, AdInfo info);
    /// <summary>Once per frame with real seconds.</summary>
    void Tick(float unscaledDeltaTime);
}
