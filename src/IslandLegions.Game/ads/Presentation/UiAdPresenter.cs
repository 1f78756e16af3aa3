/*
 * Builds a GameObject tree for each ad, consent dialog and banner on one lazily made canvas.
 * Presenting an ad adds it to a list; from then on each tick advances the session's elapsed time,
 * and the countdown, progress bar and close button are derived from that time. The close button
 * and an app-open ad's own end take the same closing path, which removes the tree and reports to
 * the session whether its full length had passed. Consent dialogs are kept in a separate list that
 * the clock does not touch, and leave it when one of their two buttons is pressed. Without regular
 * ticks, countdowns stand still and an interstitial's close button does not appear.
 */
using System.Globalization;
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using Color = IslandLegions.Engine.Color;

namespace IslandLegions.Game.Ads;

/// <summary>
/// Draws the house ads and the consent dialog with the UI layer, on a canvas above every screen that
/// takes input while the game's is blocked. An interstitial is a card with a countdown and then a close
/// button; a rewarded video plays with a progress bar and pays only when watched to the end; an app-open
/// ad is a splash; the banner is a strip at the bottom and the MREC a 300 × 250 box.
/// </summary>
public sealed class UiAdPresenter : IAdPresenter
{
    public const int SortOrder = 10_000;
    // Canvas units per density-independent pixel of a phone 360 wide.
    const float Dp = 3f;

    static readonly Color Backdrop = new(0.03f, 0.05f, 0.1f, 0.92f);
    /// <summary>
    /// Indexed by the ad's creative number modulo the array's own length, as the slogans are, so
    /// either array may grow alone but neither may be empty.
    /// </summary>
    static readonly Color[] Creatives = { Color.Hex("#3D8BFD"), Color.Hex("#F0803C"), Color.Hex("#3DDC67"), Color.Hex("#C05CF7") };
    static readonly string[] Slogans =
    {
        "Lead your legion to the last island!",
        "Merge two soldiers, get a stronger one!",
        "Every gate counts: multiply your army!",
        "Storm the castle, crown your king!",
    };

    Canvas _canvas;
    /// <summary>
    /// Null while that view is hidden; SetView replaces or clears them.
    /// </summary>
    GameObject _banner, _mrec;
    /// <summary>
    /// Being in this list is what marks an ad as open: Close acts only on an entry it can still
    /// remove.
    /// </summary>
    readonly List<Shown> _shown = new();
    readonly List<(ConsentPrompt prompt, GameObject root)> _dialogs = new();

    /// <summary>What is on screen for one ad.</summary>
    public sealed class Shown
    {
        public AdSession session;
        public GameObject root;
        public Button close;
        public Button body;
        public Text countdown;
        /// <summary>
        /// Set for rewarded ads only and null for other formats, so Refresh touches it only in its
        /// rewarded case.
        /// </summary>
        public Image progress;
        public Image art;
    }

    public IReadOnlyList<Shown> shown => _shown;
    /// <summary>The consent dialogs waiting for an answer, oldest first.</summary>
    public IReadOnlyList<(ConsentPrompt prompt, GameObject root)> dialogs => _dialogs;
    public Canvas canvas => _canvas;

    public void Present(AdSession session)
    {
        var root = FullScreen("Ad " + session.Format);
        var shown = new Shown { session = session, root = root };
        // Missing info counts as creative 0. The absolute value keeps the remainder from being
        // negative: creative -5 becomes 5, and 5 % 4 picks index 1.
        Color tint = Creatives[Math.Abs(session.Info?.Creative ?? 0) % Creatives.Length];
        string slogan = Slogans[Math.Abs(session.Info?.Creative ?? 0) % Slogans.Length];

        var card = UiFactory.Panel(root.transform, "Card", new Vector2(900f, 1300f), tint, 48f);
        shown.body = card.gameObject.AddComponent<Button>();
        shown.body.scaleOnPress = false;
        shown.body.onClick.AddListener(session.Click);
        UiFactory.OutlinedLabel(card.transform, "Title", session.Format == AdFormat.AppOpen ? "Island Legions" : "Island Legions 2", 96f, new Vector2(820f, 160f))
            .rectTransform.SetPosition(0f, 420f);
        shown.art = UiFactory.Icon(card.transform, "Art", session.Format == AdFormat.Rewarded ? SpriteLibrary.Video : SpriteLibrary.Chest, 360f);
        shown.art.rectTransform.SetPosition(0f, 80f);
        if (session.Format == AdFormat.AppOpen)
        {
            // A splash fills the window in the ad's colour.
            root.GetComponent<Image>().color = tint;
            // The backdrop now has the card's colour, so a shadow would be the one thing still
            // outlining the card.
            card.shadowColor = Color.clear;
        }
        UiFactory.OutlinedLabel(card.transform, "Slogan", slogan, 60f, new Vector2(800f, 200f)).rectTransform.SetPosition(0f, -250f);
        string tag = session.Info != null && !session.Info.Personalised ? "Ad · not personalised" : "Ad";
        var adTag = UiFactory.Label(root.transform, "AdTag", tag, 40f, Color.white, new Vector2(600f, 60f));
        adTag.alignment = TextAnchor.MiddleLeft;
        adTag.rectTransform.SetAnchor(new Vector2(0f, 1f)).SetPivot(new Vector2(0f, 1f)).SetPosition(40f, -40f);

        shown.countdown = UiFactory.OutlinedLabel(root.transform, "Countdown", "", 52f, new Vector2(700f, 80f));
        shown.countdown.rectTransform.SetAnchor(new Vector2(0.5f, 0f)).SetPosition(0f, 200f);

        if (session.Format == AdFormat.Rewarded)
        {
            var track = UiFactory.Panel(root.transform, "ProgressTrack", new Vector2(900f, 36f), new Color(1f, 1f, 1f, 0.25f), 18f);
            track.rectTransform.SetAnchor(new Vector2(0.5f, 0f)).SetPosition(0f, 120f);
            shown.progress = UiFactory.Panel(track.transform, "Progress", new Vector2(900f, 36f), UiColors.Gold, 18f);
            shown.progress.rectTransform.Stretch();
            // A filled image is cut off at fillAmount, so progress changes that fraction while the
            // bar's rectangle stays stretched over the track.
            shown.progress.type = ImageType.Filled;
            shown.progress.fillMethod = FillMethod.Horizontal;
            shown.progress.fillAmount = 0f;
        }

        shown.close = UiFactory.Button(root.transform, "Close", null, UiColors.Secondary, new Vector2(120f, 120f));
        shown.close.rectTransform.SetAnchor(new Vector2(1f, 1f)).SetPosition(-100f, -100f);
        UiFactory.Icon(shown.close.transform, "X", SpriteLibrary.Close, 72f);
        // The lambda captures the same instance that goes into the list below, which is how Close
        // finds it there.
        shown.close.onClick.AddListener(() => Close(shown));
        // An interstitial's close button waits for its countdown; a video may always be left.
        shown.close.gameObject.SetActive(session.Format == AdFormat.Rewarded);

        _shown.Add(shown);
        // Sets the texts and the close button at elapsed time zero, so the ad is right before its
        // first tick.
        Refresh(shown);
    }

    /// <summary>
    /// Ends an ad once: a second call finds it gone from the list and returns, so the session is
    /// not finished twice. The list entry and the objects go before Finish, so code run from there
    /// no longer sees this ad as shown. The result is true only at full length: a 6-second video
    /// left at 4 seconds gives false.
    /// </summary>
    void Close(Shown shown)
    {
        if (!_shown.Remove(shown)) return;
        EngineObject.Destroy(shown.root);
        shown.session.Finish(shown.session.Elapsed >= shown.session.Seconds);
    }

    /// <summary>
    /// Offers no close button and no timeout, so the dialog stays until the player picks one of the
    /// two answers.
    /// </summary>
    public void Present(ConsentPrompt prompt)
    {
        var root = FullScreen("Consent");
        var panel = UiFactory.Panel(root.transform, "Panel", new Vector2(940f, 1100f));
        var title = UiFactory.Label(panel.transform, "Title", "Your privacy", 72f, UiColors.TextDark, new Vector2(840f, 120f));
        title.rectTransform.SetPosition(0f, 400f);
        var body = UiFactory.Label(panel.transform, "Body",
            "Island Legions shows ads to stay free. May we use data about how you play to choose ads that suit you? "
            + "You can still play either way; without your consent ads are not personalised.",
            44f, UiColors.TextDark, new Vector2(820f, 460f));
        body.rectTransform.SetPosition(0f, 90f);
        var allow = UiFactory.Button(panel.transform, "Allow", "Allow personalised ads", UiColors.Primary, new Vector2(800f, 150f), 48f);
        allow.rectTransform.SetPosition(0f, -260f);
        var refuse = UiFactory.Button(panel.transform, "Refuse", "Don't personalise", UiColors.Secondary, new Vector2(800f, 150f), 48f);
        refuse.rectTransform.SetPosition(0f, -440f);
        allow.onClick.AddListener(() => Answer(prompt, root, true));
        refuse.onClick.AddListener(() => Answer(prompt, root, false));
        _dialogs.Add((prompt, root));
    }

    /// <summary>
    /// Takes the dialog off the list and the screen before passing on the answer, so whatever the
    /// answer sets off does not find it still waiting.
    /// </summary>
    void Answer(ConsentPrompt prompt, GameObject root, bool personalised)
    {
        _dialogs.RemoveAll(d => d.prompt == prompt);
        EngineObject.Destroy(root);
        prompt.Answer(personalised);
    }

    public void SetView(AdFormat format, bool visible, AdInfo info)
    {
        // A ref to the chosen field, so the assignments to view below update _mrec or _banner
        // itself.
        ref GameObject view = ref format == AdFormat.MRec ? ref _mrec : ref _banner;
        if (!visible)
        {
            if (view != null) EngineObject.Destroy(view);
            view = null;
            return;
        }
        // Showing a view that is already up rebuilds it, which is how new ad info changes its
        // slogan and colour.
        if (view != null) EngineObject.Destroy(view);
        EnsureCanvas();
        bool mrec = format == AdFormat.MRec;
        // With 3 canvas units per Dp, the MREC comes to 900 × 750 and the banner to 150 high.
        var box = UiFactory.Panel(_canvas.transform, mrec ? "MREC" : "Banner",
            mrec ? new Vector2(300f * Dp, 250f * Dp) : new Vector2(1080f, 50f * Dp), Color.white, mrec ? 12f : 0f);
        box.outlineColor = UiColors.Secondary;
        box.outlineWidth = 3f;
        var rt = box.rectTransform.SetAnchor(new Vector2(0.5f, 0f)).SetPivot(new Vector2(0.5f, 0f)).SetPosition(0f, 0f);
        // Anchored to both bottom corners, the banner takes its width from the canvas; the 0 adds
        // nothing to it, and only the height is fixed.
        if (!mrec) rt.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f)).SetSize(0f, 50f * Dp);
        int creative = Math.Abs(info?.Creative ?? 0);
        var label = UiFactory.Label(box.transform, "Text", Slogans[creative % Slogans.Length], mrec ? 56f : 40f,
            Creatives[creative % Creatives.Length], new Vector2(mrec ? 820f : 1000f, mrec ? 400f : 130f));
        label.rectTransform.SetPosition(0f, 0f);
        view = box.gameObject;
    }

    public void Tick(float unscaledDeltaTime)
    {
        // Runs backwards because Close removes the entry at i, and later indexes would shift under
        // a forward loop. An ad presented while another closes is appended, so this pass does not
        // give it the frame's time.
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var s = _shown[i];
            s.session.Elapsed += unscaledDeltaTime;
            if (s.session.Format == AdFormat.AppOpen && s.session.Elapsed >= s.session.Seconds)
            {
                // The splash ends by itself at full length, so Close reports it as completed.
                // Skipping Refresh afterwards keeps it off the destroyed objects.
                Close(s);
                continue;
            }
            Refresh(s);
        }
    }

    void Refresh(Shown s)
    {
        var session = s.session;
        float left = MathF.Max(0f, session.Seconds - session.Elapsed);
        // Rounded up, so 4.2 seconds left reads "5" and "0" is not shown while time remains.
        string seconds = MathF.Ceiling(left).ToString(CultureInfo.InvariantCulture);
        switch (session.Format)
        {
            case AdFormat.Interstitial:
                s.countdown.text = left > 0 ? "Close in " + seconds : "";
                // Once shown, the button stays; the activeSelf test limits the activation to the
                // first refresh after the countdown ends.
                if (left <= 0 && !s.close.gameObject.activeSelf) s.close.gameObject.SetActive(true);
                break;
            case AdFormat.Rewarded:
                // The "video": its art beats while it plays.
                float beat = left > 0 ? 1f + 0.08f * MathF.Sin(session.Elapsed * 6f) : 1f;
                // The scale swings between 0.92 and 1.08, about once a second, and rests at 1 when
                // the video is over.
                s.art.transform.localScale = new Vector3(beat, beat, 1f);
                // 3 of 6 seconds fills half the bar. The cap holds it at full when time runs past
                // the end, and a zero length counts as full instead of being divided by.
                s.progress.fillAmount = session.Seconds > 0 ? MathF.Min(1f, session.Elapsed / session.Seconds) : 1f;
                s.countdown.text = left > 0 ? "Reward in " + seconds + " s" : "Reward earned!";
                break;
            default:
                s.countdown.text = "";
                // An app-open ad can be dismissed after its first second; doing so before its full
                // length reports it as not completed.
                s.close.gameObject.SetActive(session.Elapsed >= 1f);
                break;
        }
    }

    /// <summary>
    /// Returns the root that callers build on and later destroy. It carries the backdrop Image,
    /// which Present recolours for an app-open ad.
    /// </summary>
    GameObject FullScreen(string name)
    {
        EnsureCanvas();
        // Scenes come and go with their event systems; the overlay needs one to be pressed.
        UiFactory.EnsureEventSystem();
        var dim = UiFactory.Create(_canvas.transform, name).AddComponent<Image>();
        dim.color = Backdrop;
        dim.rectTransform.Stretch();
        return dim.gameObject;
    }

    void EnsureCanvas()
    {
        if (_canvas != null) return;
        _canvas = UiFactory.CreateCanvas("AdCanvas", SortOrder);
        _canvas.receivesInputWhenBlocked = true;
        // Keeps the canvas, and any ad or banner on it, through scene loads, so the fields and
        // lists here go on pointing at live objects.
        EngineObject.DontDestroyOnLoad(_canvas.gameObject);
    }
}
