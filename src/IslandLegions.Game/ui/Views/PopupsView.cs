/*
 * Builds three separate overlays, each starting hidden. The settings and no-connection builders
 * attach a popup component, wire its buttons and return it, while BuildWaiting returns a bare
 * object for its caller to switch on and off. Row makes the switches of the settings popup. The
 * methods share no state and may be called in any order.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using Zarvik.UI;

namespace tumbark.ui
{
    /// <summary>The settings popup, the no-connection popup and the connecting backdrop.</summary>
    internal static class PopupsView
    {
        /// <summary>
        /// The root is made inactive before PopupSetting is added, so the popup is completely wired
        /// by the time something activates it.
        /// </summary>
        public static PopupSetting BuildSettings(Transform canvas)
        {
            var root = UiKit.Layer(canvas, "PopupSetting");
            root.gameObject.SetActive(false);
            var popup = root.gameObject.AddComponent<PopupSetting>();
            popup.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
            UiKit.Dimmer(root.transform, "Backdrop");
            var panel = UiKit.Panel(root.transform, "Panel", 860, 860);
            popup.popup = panel.gameObject;
            UiKit.RibbonTitle(panel.transform, "SETTINGS", 600);
            var close = UiKit.Button(panel.transform, "Close", null, UiColors.Danger, 100, 100, popup.Close);
            close.GetComponent<RectTransform>().SetAnchor(new Vector2(1, 1)).SetPosition(-10, -10);
            UiKit.Icon(close.transform, "X", SpriteLibrary.Close, 60, 0, 4);

            // Each row gives back its "on" face, which is all the popup needs to display a
            // setting; rows are 140 high and 180 apart.
            popup.soundToggle = Row(panel.transform, "Sound", "SOUND", SpriteLibrary.SoundOn, 180, popup.TurnSound);
            popup.vibrationToggle = Row(panel.transform, "Vibration", "VIBRATION", SpriteLibrary.Vibration, 0, popup.TurnVibration);

            var privacy = UiKit.Button(panel.transform, "Privacy", "PRIVACY POLICY", UiColors.Secondary, 560, 120, popup.PrivacyPolicy, 50);
            privacy.GetComponent<RectTransform>().SetPosition(0, -250);
            return popup;
        }

        /// <summary>A settings row: icon, name and an on/off switch whose "on" face is returned.</summary>
        static Image Row(Transform panel, string name, string label, string icon, float y, Action toggle)
        {
            var row = UiKit.Node(panel, name);
            row.SetSize(720, 140).SetPosition(0, y);
            var art = UiKit.Plate(row.transform, "Art", 110, 110, UiKit.SoftPanel, 30);
            art.rectTransform.SetPosition(-300, 0);
            UiKit.Icon(art.transform, "Icon", icon, 80);
            // The label runs from x = -225 to 105, between the icon plate ending at -245 and the
            // switch starting at 150. A longer label needs these numbers changed together.
            var text = UiKit.Dark(row.transform, "Label", label, 54, 330, 80, -60, 0);
            text.alignment = TextAnchor.MiddleLeft;
            // Only the switch reacts to a press, not the icon or label beside it.
            var sw = UiKit.Bare(row.transform, "Switch", 200, 100, toggle);
            sw.GetComponent<RectTransform>().SetPosition(250, 0);
            var off = UiKit.Plate(sw.transform, "Off", 200, 100, Color.Hex("#C8D1DC"), 50);
            // The Off face is not returned, so it stays in place when the On face is hidden.
            // Making it a raycast target keeps the switch pressable in that state.
            off.raycastTarget = true;
            var offKnob = UiKit.Plate(off.transform, "Knob", 80, 80, Color.white, 40);
            // Each knob is 80 wide in a 200 wide track, so an offset of 50 to either side leaves a
            // margin of 10 at the end.
            offKnob.rectTransform.SetPosition(-50, 0);
            var on = UiKit.Plate(sw.transform, "On", 200, 100, UiColors.Primary, 50);
            var onKnob = UiKit.Plate(on.transform, "Knob", 80, 80, Color.white, 40);
            onKnob.SetShadow(UiColors.Shadow, -4f, 8f);
            onKnob.rectTransform.SetPosition(50, 0);
            return on;
        }

        /// <summary>
        /// Here BasePopup takes the panel's transform and the dimmer itself, whereas PopupSetting
        /// takes the panel's game object. The OK button just closes the popup; no retry is attached
        /// to it.
        /// </summary>
        public static BasePopup BuildNoConnection(Transform canvas)
        {
            var root = UiKit.Layer(canvas, "NoConnection");
            root.gameObject.SetActive(false);
            var popup = root.gameObject.AddComponent<BasePopup>();
            popup.backgound = UiKit.Dimmer(root.transform, "Backdrop");
            var panel = UiKit.Panel(root.transform, "Panel", 840, 720);
            popup.popup = panel.transform;
            UiKit.RibbonTitle(panel.transform, "NO CONNECTION", 660, UiColors.Danger, Color.Hex("#8A1E18"));
            // A corner radius of 85 is half of 170, which turns the plate into a circle.
            var badge = UiKit.Plate(panel.transform, "Badge", 170, 170, Color.Hex("#FDE3E1"), 85);
            badge.rectTransform.SetPosition(0, 130);
            var x = UiKit.Icon(badge.transform, "Icon", SpriteLibrary.Close, 100);
            x.color = UiColors.Danger;
            UiKit.Dark(panel.transform, "Message", "Check your internet connection and try again.", 50, 700, 170, 0, -60);
            var ok = UiKit.Button(panel.transform, "Ok", "OK", UiColors.Primary, 400, 130, popup.OnClick_Close, 64);
            ok.GetComponent<RectTransform>().SetPosition(0, -250);
            return popup;
        }

        /// <summary>
        /// There is no button and no popup component, so nothing in this overlay can close it;
        /// whoever activates it must also deactivate it.
        /// </summary>
        public static GameObject BuildWaiting(Transform canvas)
        {
            var root = UiKit.Layer(canvas, "WaitingBg");
            // An alpha of 0.35 keeps the screen behind readable during the wait.
            UiKit.Dimmer(root.transform, "Backdrop", new Color(0.04f, 0.06f, 0.12f, 0.35f));
            var label = UiKit.Outlined(root.transform, "Label", "CONNECTING…", 72, 800, 120);
            label.gameObject.AddComponent<ScaleOnEnable>().time = 0.5f;
            root.gameObject.SetActive(false);
            return root.gameObject;
        }
    }
}
