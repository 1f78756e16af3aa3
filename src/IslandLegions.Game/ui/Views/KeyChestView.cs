/*
 * Builds the hidden bonus screen on which keys are spent to open chests. Build creates the
 * RewardScreen first, then the parts that need it: the buttons take its methods as handlers, and
 * its lists collect the boxes and key icons in creation order. Box makes one chest with its own
 * BoxItem, and the chests share a single idle animation from BoxIdleController. The screen, its
 * chests and both bottom buttons start inactive, so showing them is left to the components.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.ui
{
    /// <summary>The key chest: nine boxes, the keys left, the video for more keys and the way out.</summary>
    internal static class KeyChestView
    {
        /// <summary>
        /// The layout has three columns, so nine boxes fill three rows; another count needs a new
        /// grid height.
        /// </summary>
        public const int Boxes = 9;

        public static RewardScreen Build(Transform canvas)
        {
            var root = UiKit.Layer(canvas, "RewardScreen");
            // The root is switched off before RewardScreen is attached, so the component joins an
            // inactive object and its fields are filled before anything shows it.
            root.gameObject.SetActive(false);
            var screen = root.gameObject.AddComponent<RewardScreen>();
            UiKit.Dimmer(root.transform, "Backdrop");
            var panel = UiKit.Panel(root.transform, "Popup", 940, 1240);
            panel.rectTransform.SetPosition(0, 60);
            screen.popup = panel.transform;
            UiKit.RibbonTitle(panel.transform, "KEY CHEST", 640);
            UiKit.Dark(panel.transform, "Hint", "Each key opens one chest", 44, 800, 60, 0, 460, UiColors.Secondary);

            var grid = UiKit.Node(panel.transform, "Boxes");
            grid.SetSize(840, 840).SetPosition(0, 10);
            var layout = grid.gameObject.AddComponent<LayoutGrid>();
            layout.columns = 3;
            // Three cells of 260 and two gaps of 30 make 840, exactly the grid's width and height.
            layout.cellSize = new Vector2(260, 260);
            layout.spacing = new Vector2(30, 30);
            layout.childAlignment = TextAnchor.MiddleCenter;
            var idle = BoxIdleController();
            for (int i = 0; i < Boxes; i++) screen.items.Add(Box(grid.transform, "Box" + i, idle));

            var keys = UiKit.Node(panel.transform, "Keys");
            keys.SetSize(420, 120).SetPosition(0, -515);
            for (int i = 0; i < 3; i++)
            {
                var slot = UiKit.Icon(keys.transform, "Slot" + i, SpriteLibrary.Key, 110, -130 + i * 130, 0);
                slot.color = UiKit.Slot;
                screen.keys.Add(UiKit.Icon(slot.transform, "Key", SpriteLibrary.Key, 110));
            }
            screen.key = keys.gameObject;

            // This button lies almost on top of the key row (y -520 against -515), so the two are
            // alternatives: the row starts visible and the button hidden. The "+2" is fixed text,
            // so it must be kept in step with what OnClick_GetKeys gives.
            var more = UiKit.Button(panel.transform, "MoreKeys", null, UiColors.Video, 560, 150, screen.OnClick_GetKeys);
            more.GetComponent<RectTransform>().SetPosition(0, -520);
            UiKit.Icon(more.transform, "Badge", SpriteLibrary.Video, 90, -190, 6);
            UiKit.Outlined(more.transform, "Label", "+2", 70, 120, 130, -30, 6);
            UiKit.Icon(more.transform, "Key", SpriteLibrary.Key, 100, 110, 6);
            screen.btns = more.gameObject.AddComponent<ScaleOnEnable>();
            screen.btns.time = 0.5f;
            more.gameObject.SetActive(false);

            // The parent is the root and not the panel, so y counts from the screen's centre: the
            // panel ends at 60 - 620 = -560 and this button's top edge is at -640.
            var leave = UiKit.Button(root.transform, "NoThanks", "NO THANKS", UiColors.Secondary, 420, 120, screen.OnClick_Close, 52);
            leave.GetComponent<RectTransform>().SetPosition(0, -700);
            screen.nothanks = leave.gameObject;
            leave.gameObject.SetActive(false);
            return screen;
        }

        /// <summary>
        /// Returns the chest inactive, with its closed and open sprites, reward label and animator
        /// already wired to the BoxItem.
        /// </summary>
        static BoxItem Box(Transform grid, string name, AnimatorController idle)
        {
            // No handler is passed because BoxItem lives on the button itself and can't exist yet;
            // Open is added as a listener once it does.
            var button = UiKit.Button(grid, name, null, UiKit.SoftPanel, 260, 260, null);
            var plate = button.GetComponent<Image>();
            plate.edgeColor = Color.Hex("#C8D1DC");
            plate.SetShadow(UiColors.Shadow, -8f, 14f);
            var box = button.gameObject.AddComponent<BoxItem>();
            button.onClick.AddListener(box.Open);
            box.close = SpriteLibrary.Get(SpriteLibrary.Chest);
            box.open = SpriteLibrary.Get(SpriteLibrary.ChestOpen);
            // The idle clip finds this node by the name "Wobble", so rename both together. The
            // chest icon is its child and rocks with it, while the reward plate is a sibling and
            // stays level.
            var pivot = UiKit.Node(button.transform, "Wobble");
            pivot.SetSize(200, 200);
            box.icon = UiKit.Icon(pivot.transform, "Icon", SpriteLibrary.Chest, 190, 0, 6);
            box.anim = button.gameObject.AddComponent<Animator>();
            box.anim.runtimeAnimatorController = idle;
            var reward = UiKit.Plate(button.transform, "Reward", 220, 80, new Color(0.1f, 0.14f, 0.24f, 0.7f), 40);
            reward.rectTransform.SetPosition(0, -78);
            box.rewardText = UiKit.Outlined(reward.transform, "Amount", "+0", 50, 140, 76, -20, 2);
            UiKit.Icon(reward.transform, "Coin", SpriteLibrary.Coin, 56, 70, 2);
            box.reward = reward.gameObject;
            reward.gameObject.SetActive(false);
            button.gameObject.SetActive(false);
            return box;
        }

        /// <summary>A closed chest rocks a little, now and then.</summary>
        static AnimatorController BoxIdleController()
        {
            // The chest rests for 0.9 s, then tilts to 7, -7 and 4 degrees before settling at 1.6
            // s. The first and last keys are equal, so the loop has no jump.
            var clip = new AnimationClip("Idle", 1.6f, loop: true);
            clip.AddCurve("Wobble", AnimatedProperty.LocalRotation)
                .Key(0f, Vector3.Zero).Key(0.9f, Vector3.Zero).Key(1.05f, new Vector3(0, 0, 7))
                .Key(1.2f, new Vector3(0, 0, -7)).Key(1.35f, new Vector3(0, 0, 4)).Key(1.6f, Vector3.Zero);
            var controller = new AnimatorController("Box");
            controller.AddState("Idle", clip).loop = true;
            return controller;
        }
    }
}
