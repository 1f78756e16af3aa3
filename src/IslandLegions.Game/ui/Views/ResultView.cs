/*
 * Builds the end-of-level screen and the multiplier selector that swings on it. Build stacks a
 * transparent waiting layer, a backdrop and the reward popup under one root, and stores their
 * objects on EndGameScreen so they can be shown in turn. BuildSelector places the segments and
 * needle, and SelectorController supplies the looping clip that turns the needle and calls
 * OnRotateEvent with the segment's value. The picture and the clip are tied by angles, values and
 * the needle's name alone, so a change to one must be carried into the other.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.ui
{
    /// <summary>The result screen: the wait, the reward popup with its panels, bonus, skin progress, selector and exits.</summary>
    internal static class ResultView
    {
        /// <summary>The selector's segments, left to right, and the angle between their centres.</summary>
        public static readonly int[] Segments = { 2, 3, 5, 3, 2 };
        /// <summary>
        /// The clip's key angles are written out from this value: 36 is 1.5 segments and 60 is 2.5.
        /// Changing it moves the segments but not the swing or its event times.
        /// </summary>
        public const float SegmentAngle = 24f;
        /// <summary>
        /// Used both to name the needle and to address its curve. The curve gives no path, so keep
        /// the name unique below the screen's root.
        /// </summary>
        public const string NeedleName = "SelectorNeedle";
        const float Radius = 175f;

        /// <summary>
        /// Returns the screen inactive with its references set. Victory and Lose occupy the same
        /// place and are both left active, so the screen has to choose between them.
        /// </summary>
        public static EndGameScreen Build(Transform canvas)
        {
            var root = UiKit.Layer(canvas, "EndGameScreen");
            var screen = root.gameObject.AddComponent<EndGameScreen>();

            // The wait: the level's last moments stay visible, but presses stop here.
            var wait = UiKit.Dimmer(root.transform, "Wait", Color.clear);
            screen.waitPopup = wait.gameObject;
            screen.bg = UiKit.Dimmer(root.transform, "Backdrop").gameObject;

            var popup = UiKit.Layer(root.transform, "RewardPopup");
            screen.rewardPopup = popup.gameObject;
            screen.canvasGroup = popup.gameObject.AddComponent<CanvasGroup>();
            var panel = UiKit.Panel(popup.transform, "Panel", 900, 1240);
            panel.rectTransform.SetPosition(0, 110);
            var p = panel.transform;

            var victory = UiKit.Layer(p, "Victory");
            UiKit.RibbonTitle(victory.transform, "VICTORY!");
            for (int i = 0; i < 3; i++)
                UiKit.Icon(victory.transform, "Star" + i, SpriteLibrary.Star, i == 1 ? 150 : 116, (i - 1) * 150, i == 1 ? 455 : 435);
            screen.victory = victory.gameObject;

            var lose = UiKit.Layer(p, "Lose");
            UiKit.RibbonTitle(lose.transform, "DEFEAT", 640, UiColors.Danger, Color.Hex("#8A1E18"));
            var broken = UiKit.Icon(lose.transform, "Shield", SpriteLibrary.Shield, 150, 0, 445);
            broken.color = new Color(0.6f, 0.65f, 0.72f, 1f);
            broken.transform.localRotation = Rotations.Euler(0, 0, -18);
            screen.lose = lose.gameObject;

            screen.rewardTxt = UiKit.Dark(p, "Reward", "+0", 120, 460, 150, -60, 300);
            // Right alignment pins the number's end at x = 170, next to the coin that starts at
            // 190, so longer amounts grow to the left.
            screen.rewardTxt.alignment = TextAnchor.MiddleRight;
            UiKit.Icon(p, "RewardCoin", SpriteLibrary.Coin, 120, 250, 302);

            var bonus = UiKit.Node(p, "Bonus");
            bonus.SetSize(600, 140).SetPosition(0, 165);
            UiKit.Dark(bonus.transform, "Caption", "INCOME BONUS", 38, 500, 50, 0, 46, UiColors.Secondary);
            var icon = UiKit.Icon(bonus.transform, "Coin", SpriteLibrary.Coin, 76, 0, -12);
            screen.bonusGoldIcon = icon.rectTransform;
            screen.bonusGoldText = UiKit.Dark(bonus.transform, "Amount", "+150", 64, 260, 80, 90, -12, UiColors.GoldEdge);
            screen.bonusGoldText.alignment = TextAnchor.MiddleLeft;
            var bar = UiKit.Plate(bonus.transform, "Bar", 360, 14, UiColors.Gold, 7);
            bar.rectTransform.SetPosition(0, -62);
            screen.bonusGoldBar = bar.gameObject;
            screen.bonusGold = bonus.gameObject;

            screen.skinReward = SkinRewardView.BuildPanel(p, "SkinProgress", new Vector2(0, -20));

            BuildSelector(p, screen);

            var video = UiKit.Button(p, "VideoButton", null, UiColors.Video, 640, 160, screen.OnClick_Video);
            video.GetComponent<RectTransform>().SetPosition(0, -505);
            UiKit.Icon(video.transform, "Badge", SpriteLibrary.Video, 96, -220, 6);
            screen.adRewardTxt = UiKit.Outlined(video.transform, "Amount", "+0", 70, 340, 140, 20, 6);
            UiKit.Icon(video.transform, "Coin", SpriteLibrary.Coin, 80, 230, 6);

            // The button belongs to the popup layer and not the panel, so it sits below the panel,
            // whose bottom edge is at 110 - 620 = -510.
            var cont = UiKit.Button(popup.transform, "ContinueButton", "CONTINUE", UiColors.Primary, 520, 140, screen.OnClick_Continue, 62);
            cont.GetComponent<RectTransform>().SetPosition(0, -650);

            // The animator shares the root with EndGameScreen, which is where the clip's
            // OnRotateEvent calls are meant to arrive.
            screen.animator = root.gameObject.AddComponent<Animator>();
            screen.animator.runtimeAnimatorController = SelectorController();
            root.gameObject.SetActive(false);
            return screen;
        }

        /// <summary>
        /// Lays the segments out as a fan around a hub at the selector's bottom centre, with the
        /// needle pivoting on the same point.
        /// </summary>
        static void BuildSelector(Transform panel, EndGameScreen screen)
        {
            var selector = UiKit.Node(panel, "Selector");
            selector.SetSize(560, 230).SetPosition(0, -300);
            var hub = UiKit.Node(selector.transform, "Hub");
            hub.SetAnchor(new Vector2(0.5f, 0)).SetSize(10, 10).SetPosition(0, 0);
            // One colour per segment, so this array must be as long as Segments.
            Color[] colors = { UiColors.Primary, Color.Hex("#3FA9F5"), UiColors.Gold, Color.Hex("#3FA9F5"), UiColors.Primary };
            for (int i = 0; i < Segments.Length; i++)
            {
                // Index 2 is the middle of five, giving -48, -24, 0, 24 and 48 degrees, measured
                // clockwise from straight up. Segment 0 lands near x = -130, y = 117. Another
                // number of segments needs a different centre index.
                float a = (i - 2) * SegmentAngle;
                var seg = UiKit.Plate(hub.transform, "Segment" + i, 100, 70, colors[i], 20);
                seg.edgeDepth = 6;
                float rad = a * MathF.PI / 180f;
                seg.rectTransform.SetPosition(Radius * MathF.Sin(rad), Radius * MathF.Cos(rad));
                // Rotation counts counterclockwise, so the sign is flipped to make each plate lean
                // outward along the arc.
                seg.transform.localRotation = Rotations.Euler(0, 0, -a);
                UiKit.Outlined(seg.transform, "Label", "x" + Segments[i], 44, 100, 64, 0, 2);
            }
            // The needle is 135 long and ends 5 short of the segments' inner edge at 140. Its
            // pivot is at the bottom, so it turns about the hub and not about its own middle.
            var needle = UiKit.Plate(hub.transform, NeedleName, 16, Radius - 40, UiColors.Outline, 8);
            needle.rectTransform.SetPivot(new Vector2(0.5f, 0f)).SetPosition(0, 0);
            var cap = UiKit.Plate(hub.transform, "Cap", 44, 44, UiColors.Outline, 22);
            cap.rectTransform.SetPosition(0, 0);
        }

        /// <summary>
        /// The needle swings over the segments at 120° a second, from the first x3 segment right to the edge,
        /// back to the left edge and on to where it began; it reports each segment it enters.
        /// </summary>
        public static AnimatorController SelectorController()
        {
            // Needle rotation is the negative of the segment angle: 36 is the border between the
            // left x2 and x3, and -60 is the right edge. Going from 36 to -60 covers 96 degrees in
            // 0.8 s, so the speed matches the 120 degrees covered in the next second.
            var clip = new AnimationClip("Swing", 2f, loop: true);
            clip.AddCurve(NeedleName, AnimatedProperty.LocalRotation)
                .Key(0f, new Vector3(0, 0, 36)).Key(0.8f, new Vector3(0, 0, -60))
                .Key(1.8f, new Vector3(0, 0, 60)).Key(2f, new Vector3(0, 0, 36));
            (float time, int value)[] entries = { (0f, 3), (0.2f, 5), (0.4f, 3), (0.6f, 2), (1f, 3), (1.2f, 5), (1.4f, 3), (1.6f, 2) };
            // Events fall where the needle crosses a border; at 0.2 s it has turned 24 degrees,
            // from 36 to 12, and enters x5. The turns at 0.8 s and 1.8 s need no event because the
            // needle stays within the same x2 segment. The method is called by name with the value
            // as its argument, so OnRotateEvent must keep accepting an int.
            foreach (var (time, value) in entries) clip.AddEvent(time, nameof(EndGameScreen.OnRotateEvent), value);
            var controller = new AnimatorController("Selector");
            var state = controller.AddState("Swing", clip);
            state.loop = true;
            return controller;
        }
    }
}
