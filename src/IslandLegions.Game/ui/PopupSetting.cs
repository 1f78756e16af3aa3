/*
 * Shows the settings popup, animating it in when its object is enabled and out through Close,
 * which disables the object only once the shrink has finished. The switches change the setting in
 * the data manager and then redraw from it, so the display follows the stored state. The privacy
 * link passes through the https check before anything is opened.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>The settings popup: sound and vibration switches and the privacy page link.</summary>
    public class PopupSetting : Behaviour
    {
        public GameObject popup;
        public CanvasGroup canvasGroup;
        public Image soundToggle;
        public Image vibrationToggle;

        /// <summary>
        /// Set from the first Close until the next OnEnable, so repeated clicks do not restart the
        /// closing animation.
        /// </summary>
        bool _closing;

        protected override void OnEnable()
        {
            _closing = false;
            if (popup != null)
            {
                popup.transform.TweenKill();
                popup.transform.localScale = new Vector3(0.6f);
                // SetUpdate(true) runs the tween on unscaled time, so the popup still moves while
                // a pause holds the time scale at 0.
                popup.transform.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBounce).SetUpdate(true);
            }
            Fade(0f, 1f, 0.35f);
            ShowToggles();
        }

        void Fade(float from, float to, float seconds)
        {
            if (canvasGroup == null) return;
            var g = canvasGroup;
            Tweens.Kill(g);
            g.alpha = from;
            Tweens.To(() => g.alpha, a => g.alpha = a, to, seconds).SetTarget(g).SetUpdate(true);
        }

        void ShowToggles()
        {
            var data = DataManager.Instance;
            if (data == null) return;
            if (soundToggle != null) soundToggle.gameObject.SetActive(data.IsOnSound());
            if (vibrationToggle != null) vibrationToggle.gameObject.SetActive(data.IsOnVibration());
        }

        public void TurnSound()
        {
            DataManager.Instance?.TurnSound();
            ShowToggles();
        }

        public void TurnVibration()
        {
            DataManager.Instance?.TurnVibration();
            ShowToggles();
        }

        /// <summary>Opens the configured privacy page; only an https address is ever handed to the system.</summary>
        public void PrivacyPolicy() => OpenPrivacyPage(LinkSettings.current.privacyPolicyUrl);

        /// <summary>
        /// Returns false for a refused address, including the blank default. What gets opened is
        /// the parsed address, not the raw text.
        /// </summary>
        public static bool OpenPrivacyPage(string url)
        {
            if (!LinkSettings.IsHttps(url, out var uri))
            {
                Debug.LogWarning($"Settings: the privacy page address '{url}' is not an https address; not opened.");
                return false;
            }
            return Application.OpenURL(uri.AbsoluteUri);
        }

        public void Close()
        {
            if (_closing) return;
            _closing = true;
            Fade(1f, 0f, 0.2f);
            if (popup == null)
            {
                gameObject.SetActive(false);
                return;
            }
            // Ends an opening bounce that is still running, which would otherwise pull the scale
            // against the shrink.
            popup.transform.TweenKill();
            // Lasts 0.2 seconds like the fade, so both finish together; the callback checks that
            // this object still exists, as the scene may have gone meanwhile.
            popup.transform.TweenScale(Vector3.Zero, 0.2f).SetUpdate(true)
                .OnComplete(() => { if (this != null) gameObject.SetActive(false); });
        }
    }
}
