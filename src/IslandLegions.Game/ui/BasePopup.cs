using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace Zarvik.UI
{
    /// <summary>
    /// A popup that grows in over a dimmed backdrop and shrinks away when closed. Its tweens run on
    /// unscaled time, so it plays over a paused game. Derived popups fill the show and close hooks.
    /// </summary>
    public class BasePopup : Behaviour
    {
        public float timeShow = 0.5f;
        public float timeHide = 0.2f;
        public Image backgound;
        public Transform popup;

        bool _closing;

        public bool isClosing => _closing;

        protected override void OnEnable()
        {
            _closing = false;
            if (backgound != null)
            {
                Tweens.Kill(backgound);
                backgound.SetAlpha(0f);
                var bg = backgound;
                Tweens.To(() => bg.color.a, a => bg.SetAlpha(a), 0.5f, timeShow).SetTarget(bg).SetUpdate(true);
            }
            if (popup != null)
            {
                popup.TweenKill();
                popup.localScale = new Vector3(1.15f);
                popup.TweenScale(Vector3.One, timeShow).SetEase(Ease.InQuart).SetUpdate(true);
            }
            OnShow();
        }

        /// <summary>The close button: fades the backdrop, shrinks the panel and hides the popup at the end.</summary>
        public virtual void OnClick_Close()
        {
            if (_closing || !gameObject.activeInHierarchy) return;
            _closing = true;
            if (backgound != null)
            {
                var bg = backgound;
                Tweens.Kill(bg);
                Tweens.To(() => bg.color.a, a => bg.SetAlpha(a), 0f, timeHide).SetTarget(bg).SetUpdate(true);
            }
            if (popup != null)
            {
                popup.TweenKill();
                popup.TweenScale(new Vector3(0.1f), timeHide).SetEase(Ease.OutQuart).SetUpdate(true)
                    .OnComplete(() => { if (this != null) gameObject.SetActive(false); });
            }
            else gameObject.SetActive(false);
            OnClose();
        }

        public virtual void OnShow() { }

        public virtual void OnClose() { }
    }
}
