/*
 * Decides whether ads may be personalised from a yes/no answer held in memory and in a JSON file.
 * The constructor and a successful Update read the file, and Update then derives the status.
 * LoadForm hands out a single-use Form, whose Show opens a prompt on the overlay and passes the
 * player's choice to Record. Completions of Update and LoadForm are posted to the dispatcher, but
 * failures injected through Throw leave both calls as exceptions.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using IslandLegions.Engine;

namespace IslandLegions.Game.Ads;

/// <summary>
/// Our own consent SDK: an in-window dialog asked once where consent is required, the answer kept in
/// the data folder. Until the player answers, ads are served without personal data.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    readonly AdSettings _settings;
    readonly MainThreadDispatcher _main;
    readonly AdOverlay _overlay;
    readonly IReachability _reachability;
    readonly IAdClock _clock;
    readonly string _path;
    /// <summary>
    /// A ConsentStatus stored as an int; volatile, so a reader on another thread sees the latest
    /// write without a lock.
    /// </summary>
    volatile int _status;
    /// <summary>
    /// C# does not allow a volatile bool?, so the three states are coded as an int.
    /// </summary>
    volatile int _answer = -1; // -1 none, 0 refused, 1 allowed

    public LocalConsentService(AdSettings settings, MainThreadDispatcher main, AdOverlay overlay, IReachability reachability,
        IAdClock clock, string dataFolder)
    {
        _settings = settings;
        _main = main;
        _overlay = overlay;
        _reachability = reachability;
        _clock = clock;
        // Without a data folder the path is null, and an answer then lasts only as long as this
        // object.
        _path = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, settings.consent.file ?? "consent.json");
        // Read here so that CanPersonaliseAds already honours a stored answer before the first
        // Update. The status is not set until Update or Record runs.
        ReadAnswer();
    }

    public ConsentStatus ConsentStatus => (ConsentStatus)_status;
    /// <summary>The stored answer: null before the player has answered.</summary>
    public bool? Answer => _answer < 0 ? null : _answer == 1;

    /// <summary>
    /// A stored answer decides. Without one, personal data is allowed only where the settings do
    /// not require consent.
    /// </summary>
    public bool CanPersonaliseAds => _answer >= 0 ? _answer == 1 : !_settings.consent.required;

    public void Update(ConsentRequestParameters parameters, Action<ConsentError> onComplete)
    {
        Throw();
        ConsentError error = null;
        // Offline, the previous status and answer stay as they were and only the error is
        // reported.
        if (!_reachability.IsReachable || _settings.failures.offline) error = new ConsentError("No internet connection: consent information was not updated.");
        else
        {
            ReadAnswer();
            // Obtained means the player answered, even with a refusal. With no answer, consent
            // required and the under-age tag set, the result is NotRequired; null parameters count
            // as untagged.
            _status = (int)(_answer >= 0 ? ConsentStatus.Obtained
                : _settings.consent.required && !(parameters?.TagForUnderAgeOfConsent ?? false) ? ConsentStatus.Required
                : ConsentStatus.NotRequired);
        }
        _main.Post(() => onComplete?.Invoke(error));
    }

    public bool IsConsentFormAvailable() => _settings.consent.required;

    public void LoadForm(Action<IConsentForm, ConsentError> onLoaded)
    {
        Throw();
        // Form and error are exclusive: the callback gets one of them and null for the other.
        IConsentForm form = IsConsentFormAvailable() ? new Form(this) : null;
        ConsentError error = form == null ? new ConsentError("No consent form is configured.") : null;
        _main.Post(() => onLoaded?.Invoke(form, error));
    }

    sealed class Form : IConsentForm
    {
        readonly LocalConsentService _service;
        bool _shown;

        public Form(LocalConsentService service) { _service = service; }

        public void Show(Action<ConsentError> onDismissed)
        {
            // A form works once. The refusal is posted as well, so the callback does not run
            // inside Show on this path either.
            if (_shown)
            {
                _service._main.Post(() => onDismissed?.Invoke(new ConsentError("The form was already shown.")));
                return;
            }
            _shown = true;
            var prompt = new ConsentPrompt();
            // The prompt is opened from a posted action, so Show returns before it appears. The
            // overlay's result is a nullable bool, where null means no choice was made.
            _service._main.Post(() => _service._overlay.Begin(prompt, personalised =>
            {
                // Dismissed unanswered: nothing is recorded and ads stay non-personalised.
                ConsentError error = personalised is bool answer ? _service.Record(answer) : null;
                onDismissed?.Invoke(error);
            }));
        }
    }

    /// <summary>Keeps the answer in memory at once and on disk; a write failure is reported, the answer still counts.</summary>
    ConsentError Record(bool personalised)
    {
        _answer = personalised ? 1 : 0;
        _status = (int)ConsentStatus.Obtained;
        // With nowhere to save, keeping the answer in memory counts as success.
        if (_path == null) return null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var json = new JsonObject
            {
                ["personalisedAds"] = personalised,
                ["answeredUtc"] = _clock.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            };
            // The text goes to a temporary file that then replaces the real one, so a write that
            // stops halfway does not leave a truncated answer file.
            string tmp = _path + ".tmp";
            File.WriteAllText(tmp, json.ToJsonString());
            File.Move(tmp, _path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ConsentError("The consent answer could not be saved: " + e.Message);
        }
    }

    void ReadAnswer()
    {
        var obj = JsonFiles.ReadObject(_path, "consent");
        // With nothing to read, the answer in memory stays, so an Update after a failed save does
        // not forget the player's choice.
        if (obj == null) return;
        try
        {
            // Only a JSON true or false is accepted; a string such as "yes" fails TryGetValue and
            // leaves the answer unchanged.
            if (obj["personalisedAds"] is JsonValue v && v.TryGetValue(out bool allowed)) _answer = allowed ? 1 : 0;
            else Debug.LogError($"Zarvik: consent file '{_path}' has no yes/no answer; the player will be asked again.");
        }
        catch (InvalidOperationException)
        {
            Debug.LogError($"Zarvik: consent file '{_path}' has no yes/no answer; the player will be asked again.");
        }
    }

    void Throw()
    {
        if (_settings.failures.Throws("consent")) throw new InvalidOperationException("Injected failure in the 'consent' call.");
    }
}
