using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;

namespace tumbark.ui
{
    /// <summary>
    /// The main menu's first-upgrade tutorial: dims the screen and lifts one button (the attack upgrade)
    /// above the dimmer, where it stays usable. A tap anywhere on the overlay ends the tutorial.
    /// </summary>
    public class TutorialScreen : Behaviour
    {
        public Transform buttonTarget;
        public Transform originTransform;

        int _siblingIndex;
        Vector2 _anchoredPosition, _sizeDelta;
        Vector3 _scale;
        bool _lifted;

        // The first showing: the button moves under the overlay, where it is drawn above the dimmer.
        protected override void Start()
        {
            if (buttonTarget == null) return;
            originTransform = buttonTarget.parent;
            _siblingIndex = buttonTarget.GetSiblingIndex();
            var rt = buttonTarget.gameObject.GetComponent<RectTransform>();
            _anchoredPosition = rt != null ? rt.anchoredPosition : Vector2.Zero;
            _sizeDelta = rt != null ? rt.sizeDelta : Vector2.Zero;
            _scale = buttonTarget.localScale;
            if (rt != null) rt.SetParentKeepingRect(transform);
            else buttonTarget.SetParent(transform, false);
            // Right above the dimmer, below the overlay's own hint and hand.
            buttonTarget.SetSiblingIndex(Math.Min(1, transform.childCount - 1));
            _lifted = true;
        }

        /// <summary>Puts the button back where it came from.</summary>
        public void Refesh()
        {
            if (!_lifted || buttonTarget == null || originTransform == null) return;
            _lifted = false;
            buttonTarget.SetParent(originTransform, false);
            buttonTarget.SetSiblingIndex(_siblingIndex);
            var rt = buttonTarget.gameObject.GetComponent<RectTransform>();
            if (rt != null)
            {
                rt.anchoredPosition = _anchoredPosition;
                rt.sizeDelta = _sizeDelta;
            }
            buttonTarget.localScale = _scale;
        }

        /// <summary>The overlay's tap.</summary>
        public void OnClick()
        {
            var data = DataManager.Instance;
            if (data != null && data.userData.tut) UIManager.Instance?.OffTut();
        }
    }
}
