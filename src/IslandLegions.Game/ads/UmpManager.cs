/*
 * Walks the consent flow as a chain of callbacks started by the first frame. Start requests an
 * update, a successful update loads the form if one is available, and the loaded form is shown if
 * consent is still required. An error at any step is logged and ends the chain without a retry.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Ads;

/// <summary>Asks the consent service on the first frame whether the consent form must be shown, and shows it.</summary>
public class UmpManager : Singleton<UmpManager>
{
    protected override void OnAwake() => AdServices.EnsureSurface();

    protected override void Start()
    {
        // Awake never makes a later duplicate the Instance, so this keeps it from sending a second
        // request.
        if (Instance != this) return;
        var parameters = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        try
        {
            AdServices.consent.Update(parameters, OnConsentInfoUpdated);
        }
        catch (Exception e)
        {
            Debug.LogError("Zarvik: consent update failed: " + e.Message);
        }
    }

    void OnConsentInfoUpdated(ConsentError error)
    {
        if (error != null)
        {
            Debug.LogError("Zarvik: consent update failed: " + error.Message);
            return;
        }
        var consent = AdServices.consent;
        if (consent.IsConsentFormAvailable()) consent.LoadForm(OnLoadConsentForm);
    }

    void OnLoadConsentForm(IConsentForm form, ConsentError error)
    {
        if (error != null)
        {
            Debug.LogError("Zarvik: consent form failed to load: " + error.Message);
            return;
        }
        // A form can be available when the status is not Required; it is then loaded but not
        // shown.
        if (AdServices.consent.ConsentStatus == ConsentStatus.Required)
        {
            form.Show(dismissError =>
            {
                if (dismissError != null) Debug.LogError("Zarvik: consent form: " + dismissError.Message);
            });
        }
    }
}
