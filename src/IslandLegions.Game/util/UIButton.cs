using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.util
{
    /// <summary>
    /// A button with the game's press feedback: it grows a little under the pointer, shrinks while held
    /// and settles back on release, all on unscaled time so it works over a paused game. An optional
    /// child named "hover" is shown as a highlight while the pointer is over it.
    /// </summary>
    public class UIButton : Button
    {
        public bool isScale = true;
        public Image hover;
        public Vector3 vec3Default = Vector3.One;

        static readonly Vector3 HoverScale = new(1.02f, 1.02f, 1f);
        static readonly Vector3 PressScale = new(0.95f, 0.95f, 1f);

        protected override void Awake()
        {
            // The base button's own spring is replaced by the tweens below.
            scaleOnPress = false;
            vec3Default = transform.localScale;
            var h = transform.Find("hover");
            if (h != null) hover = h.gameObject.GetComponent<Image>();
        }

        bool Animates => isScale && IsInteractable();

        public override void OnPointerEnter(PointerEventData e)
        {
            base.OnPointerEnter(e);
            if (!Animates) return;
            if (hover != null)
            {
                hover.gameObject.SetActive(true);
                hover.transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack).SetUpdate(true);
            }
            else transform.TweenScale(HoverScale, 0.1f).SetUpdate(true);
        }

        public override void OnPointerExit(PointerEventData e)
        {
            base.OnPointerExit(e);
            if (!Animates) return;
            transform.TweenScale(vec3Default, 0.1f).SetUpdate(true);
            if (hover != null)
            {
                var h = hover;
                h.transform.TweenScale(vec3Default, 0.05f).SetUpdate(true).OnComplete(() => { if (h != null) h.gameObject.SetActive(false); });
            }
        }

        public override void OnPointerDown(PointerEventData e)
        {
            base.OnPointerDown(e);
            if (Animates) transform.TweenScale(PressScale, 0.1f).SetUpdate(true);
        }

        public override void OnPointerUp(PointerEventData e)
        {
            base.OnPointerUp(e);
            if (Animates) transform.TweenScale(vec3Default, 0.1f).SetUpdate(true);
        }

        // A press cut short by hiding the button must not leave it shrunk for the next showing.
        protected override void OnDisable()
        {
            base.OnDisable();
            if (isScale) transform.localScale = vec3Default;
            if (hover != null) hover.gameObject.SetActive(false);
        }

        /// <summary>Dims the button's first image to half when it cannot be used, and sets whether it can.</summary>
        public void OnSetButtonColor(bool isInteractable)
        {
            var img = GetComponentInChildren<Image>(true);
            if (img != null) img.SetAlpha(isInteractable ? 1f : 0.5f);
            interactable = isInteractable;
        }
    }
}
