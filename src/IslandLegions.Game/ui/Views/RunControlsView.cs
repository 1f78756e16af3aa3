/*
 * Builds the controls laid over a run and the merge phase under a given canvas, and hands the
 * parts that change later to UIManager's fields. The builders only lay out, wire clicks and set
 * what starts on: the touch field and start hint stay on, while the joystick, attack hint, merge
 * buttons and tutorial start switched off. BuildTutorial also needs a finished MainMenuScreen,
 * since it reads the attack upgrade button from it.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.util;

namespace tumbark.ui
{
    /// <summary>The touch field, the island joystick, the start hint, the merge phase's ready and buy buttons and their hints.</summary>
    internal static class RunControlsView
    {
        public static void BuildTouch(Transform canvas, UIManager ui)
        {
            // No graphic: it hears only the presses no screen or button caught.
            var field = UiKit.Layer(canvas, "TouchField");
            ui.fixedTouchField = field.gameObject.AddComponent<FixedTouchField>();

            ui.floatingJoystick = UiFactory.Joystick(canvas, "Joystick", 300);
            ui.floatingJoystick.gameObject.SetActive(false);
        }

        public static void BuildHints(Transform canvas, UIManager ui)
        {
            var tut = UiKit.Node(canvas, "StartHint");
            tut.SetAnchor(new Vector2(0.5f, 0.5f)).SetSize(700, 300).SetPosition(0, -120);
            var label = UiKit.Outlined(tut.transform, "Label", "HOLD TO RUN", 84, 700, 120, 0, -90);
            label.shadowColor = new Color(0, 0, 0, 0.25f);
            UiKit.Hand(tut.transform, "Hand", 30, 40, 10, 170);
            // The field holds the node, not the label, so switching it off hides the words and the
            // hand together.
            ui.tut = tut.gameObject;

            var attack = UiKit.Node(canvas, "AttackHint");
            attack.SetAnchor(new Vector2(0.5f, 0)).SetSize(800, 300).SetPosition(0, 420);
            UiKit.Outlined(attack.transform, "Label", "DRAG TO LEAD THE ATTACK", 66, 800, 100, 0, 110);
            UiKit.Hand(attack.transform, "Hand", 0, -30, 10, 160);
            ui.tutAttack = attack.gameObject;
            attack.gameObject.SetActive(false);
        }

        public static void BuildMerge(Transform canvas, UIManager ui)
        {
            // With centred pivots this button spans -140 to 380 across and the buy button -480 to
            // -180, which leaves 40 units between them; widening one means moving the other.
            var ready = UiKit.Button(canvas, "ReadyButton", "READY!", UiColors.Primary, 520, 170, ui.OnClick_ReadyBtn, 80);
            ready.GetComponent<RectTransform>().SetAnchor(new Vector2(0.5f, 0)).SetPosition(120, 300);
            ui.readyBtn = ready.gameObject;
            ui.tutReady = UiKit.Hand(ready.transform, "ReadyHint", 200, -70, 20);

            // Child 0 is the gold face, child 1 the video face.
            var buy = UiKit.Button(canvas, "BuyButton", null, UiKit.Orange, 300, 170, ui.OnClick_BuyBtn);
            buy.GetComponent<RectTransform>().SetAnchor(new Vector2(0.5f, 0)).SetPosition(-330, 300);
            // The null label above made no Label child, so the gold face really lands at index 0.
            // Keep gold, then video, ahead of anything else added to the button, such as the hand.
            var gold = UiKit.Node(buy.transform, "Gold");
            gold.Stretch();
            UiKit.Outlined(gold.transform, "Caption", "+1 UNIT", 40, 280, 60, 0, 36);
            ui.buyCostText = UiKit.Outlined(gold.transform, "Cost", "200<sprite=0>", 56, 280, 80, 0, -22);
            var video = UiKit.Node(buy.transform, "Video");
            video.Stretch();
            UiKit.Icon(video.transform, "Badge", SpriteLibrary.Video, 80, -70, 6);
            UiKit.Outlined(video.transform, "Caption", "+3", 70, 140, 100, 50, 6);
            // Both faces fill the whole button, so only one should be on at a time; gold is the
            // one shown first.
            video.gameObject.SetActive(false);
            ui.buyBtn = buy;
            ui.tutAddCharacter = UiKit.Hand(buy.transform, "BuyHint", 135, -95, 20);

            ready.gameObject.SetActive(false);
            buy.gameObject.SetActive(false);
            // A hint inside a hidden button is unseen anyway; it is switched off itself too, so
            // that showing the button does not bring up the hand.
            ui.tutReady.SetActive(false);
            ui.tutAddCharacter.SetActive(false);

            var next = UiKit.Button(canvas, "NextLevel", "NEXT", UiColors.Primary, 260, 120, ui.ShowWinEndgame, 54);
            next.GetComponent<RectTransform>().SetAnchor(new Vector2(1, 0)).SetPosition(-170, 300);
            ui.nextLevel = next.gameObject;
            next.gameObject.SetActive(false);
        }

        /// <summary>The first-upgrade tutorial: a dimmer with the attack card lifted above it.</summary>
        public static TutorialScreen BuildTutorial(Transform canvas, UIManager ui, MainMenuScreen menu)
        {
            var root = UiKit.Layer(canvas, "TutorialScreen");
            var screen = root.gameObject.AddComponent<TutorialScreen>();
            var dim = UiKit.Dimmer(root.transform, "Dimmer");
            var tap = dim.gameObject.AddComponent<Button>();
            // The dimmer is itself the tap target, so press scaling would resize the whole tint.
            tap.scaleOnPress = false;
            tap.onClick.AddListener(screen.OnClick);
            // Between the upgrade cards and the start hint, which stays on under the dimmer.
            var hint = UiKit.Outlined(root.transform, "Hint", "UPGRADE YOUR ATTACK!", 66, 900, 100);
            hint.rectTransform.SetAnchor(new Vector2(0.5f, 0)).SetPosition(0, 612);
            UiKit.Hand(root.transform, "Hand", 0, 0, 15, 170).GetComponent<RectTransform>()
                .SetAnchor(new Vector2(0.5f, 0)).SetPosition(-200, 300);
            // Reads the button at once, so menu.atkUpgrade and its btn must be set before this
            // call, or it throws.
            screen.buttonTarget = menu.atkUpgrade.btn.transform;
            root.gameObject.SetActive(false);
            return screen;
        }
    }
}
