namespace IslandLegions.Game.Ads;

public interface IConsentForm
{
    /// <summary>Shows the dialog; the callback runs on the game thread when it is dismissed, with an error or null.</summary>
    void Show(Action<ConsentError> onDismissed);
}
