/*
 * Builds the menu shown between runs and wires it to its logic. Build creates the MainMenuScreen,
 * whose methods serve as handlers for the settings, upgrade and test buttons, and stores the
 * changing texts and objects in its fields. Card is called once for each upgrade and returns the
 * handles for that card, and BuildTestPanel adds a hidden panel for picking a skin and level. The
 * side button group goes to the UIManager instead, because its visibility is controlled from
 * there.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.ui
{
    /// <summary>The main menu: gold, level, settings, the skins button, three upgrade cards and the test panel.</summary>
    internal static class MainMenuView
    {
        /// <summary>
        /// The ui argument is used just to hand over the side buttons; everything else is reached
        /// through the returned menu, which is left active.
        /// </summary>
        public static MainMenuScreen Build(Transform canvas, UIManager ui)
        {
            var root = UiKit.Layer(canvas, "MainMenuScreen");
            var menu = root.gameObject.AddComponent<MainMenuScreen>();
            menu.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
            menu.currentGold = UiKit.GoldPill(root.transform, "GoldPill");

            var gear = UiKit.Button(root.transform, "Settings", null, UiColors.Secondary, 112, 112, menu.OnClick_Setting);
            gear.GetComponent<RectTransform>().SetAnchor(new Vector2(1, 1)).SetPivot(new Vector2(1, 1)).SetPosition(-36, -40);
            UiKit.Icon(gear.transform, "Gear", SpriteLibrary.Gear, 72, 0, 6);

            menu.currentLevel = UiKit.Outlined(root.transform, "Level", "LEVEL. 1", 100, 700, 140);
            menu.currentLevel.rectTransform.SetAnchor(new Vector2(0.5f, 1)).SetPosition(0, -250);

            // Shown from the second level on.
            var btns = UiKit.Node(root.transform, "Buttons");
            btns.SetAnchor(new Vector2(0, 0.5f)).SetSize(200, 220).SetPosition(130, 180);
            // UIManager.Instance is looked up when the button is pressed, not while the menu is
            // built, and a press does nothing if there is no instance at that moment.
            var skins = UiKit.Button(btns.transform, "Skins", null, UiColors.Video, 170, 170, () => UIManager.Instance?.OnSkinScreen());
            skins.GetComponent<RectTransform>().SetPosition(0, 20);
            UiKit.Icon(skins.transform, "Icon", SpriteLibrary.Shield, 100, 0, 8);
            // The caption hangs on the group and not on the button, so switching the group off
            // removes both.
            UiKit.Outlined(btns.transform, "Caption", "SKINS", 44, 200, 60, 0, -96);
            ui.btns = btns.gameObject;

            var cards = UiKit.Node(root.transform, "Upgrades");
            // Above the banner strip, below the middle of the screen, where a tap starts the run.
            cards.SetAnchor(new Vector2(0.5f, 0)).SetSize(1040, 370).SetPosition(0, 355);
            // Cards are 315 wide and 345 apart, which leaves gaps of 30; together they span 1005
            // of the row's 1040.
            menu.atkUpgrade = Card(cards.transform, "Attack", "ATTACK", SpriteLibrary.Sword, -345, menu.OnClick_UpgradeAtk);
            menu.defendUpgrade = Card(cards.transform, "Health", "HEALTH", SpriteLibrary.Heart, 0, menu.OnClick_UpgradeDef);
            menu.goldUpgrade = Card(cards.transform, "Income", "INCOME", SpriteLibrary.GoldSack, 345, menu.OnClick_UpgradeGold);

            BuildTestPanel(root.transform, menu);
            return menu;
        }

        /// <summary>
        /// Builds one upgrade card and returns its handles in a plain UpgradeItem, which is not a
        /// component. The caller must keep that object, since the menu has no other link to the
        /// card's level, price and badge.
        /// </summary>
        static MainMenuScreen.UpgradeItem Card(Transform parent, string name, string title, string icon, float x, Action onClick)
        {
            var item = new MainMenuScreen.UpgradeItem();
            // The whole card is the button, so the same onClick runs whether the gold or the video
            // face is showing; the handler has to work out which one applies.
            var card = UiKit.Button(parent, name, null, UiColors.Panel, 315, 370, onClick);
            card.GetComponent<RectTransform>().SetPosition(x, 0);
            var plate = card.GetComponent<Image>();
            plate.cornerRadius = 44;
            plate.edgeDepth = 10;
            plate.edgeColor = Color.Hex("#C8D1DC");
            item.btn = card;

            UiKit.Dark(card.transform, "Title", title, 44, 290, 56, 0, 148);
            var art = UiKit.Plate(card.transform, "Art", 160, 130, UiKit.SoftPanel, 34);
            art.rectTransform.SetPosition(0, 58);
            UiKit.Icon(art.transform, "Icon", icon, 108);
            item.lv = UiKit.Dark(card.transform, "Level", "Level 1", 38, 290, 50, 0, -32, UiColors.Secondary);

            // The gold and video plates share one size and position, as two faces of the same
            // spot. Both are active when the card is returned, and their objects are handed over
            // separately so that either can be hidden.
            var gold = UiKit.Plate(card.transform, "Gold", 270, 100, UiColors.Primary, 32);
            gold.edgeDepth = 10;
            gold.rectTransform.SetPosition(0, -115);
            UiKit.Icon(gold.transform, "Coin", SpriteLibrary.Coin, 70, -80, 4);
            item.coin = UiKit.Outlined(gold.transform, "Price", "150", 56, 170, 100, 36, 4);
            item.goldUpgrade = gold.gameObject;

            // The "FREE" text is fixed and has no handle, unlike the gold price, which is exposed
            // through item.coin.
            var video = UiKit.Plate(card.transform, "Video", 270, 100, UiColors.Video, 32);
            video.edgeDepth = 10;
            video.rectTransform.SetPosition(0, -115);
            UiKit.Icon(video.transform, "Badge", SpriteLibrary.Video, 70, -78, 4);
            UiKit.Outlined(video.transform, "Free", "FREE", 52, 170, 100, 34, 4);
            item.videoUpgrade = video.gameObject;

            var badge = UiKit.Plate(card.transform, "UpgradeIcon", 84, 84, UiColors.Primary, 42);
            badge.outlineColor = Color.white;
            badge.outlineWidth = 6;
            badge.rectTransform.SetAnchor(new Vector2(1, 1)).SetPosition(-18, -18);
            var arrow = UiKit.Icon(badge.transform, "Arrow", SpriteLibrary.Arrow, 54);
            // The arrow sprite is turned a quarter turn counterclockwise to suit the badge.
            arrow.transform.localRotation = Rotations.Euler(0, 0, 90);
            item.upgradeIcon = badge.gameObject;
            return item;
        }

        /// <summary>
        /// Fills in the menu's test fields and leaves the panel inactive, so it appears only if
        /// something activates menu.testPanel.
        /// </summary>
        static void BuildTestPanel(Transform root, MainMenuScreen menu)
        {
            var panel = UiKit.Panel(root, "TestPanel", 620, 130, new Color(1, 1, 1, 0.85f), 32);
            panel.rectTransform.SetAnchor(new Vector2(0.5f, 1)).SetPosition(0, -420);
            // mainNumberInput is the box captioned "skin". Both boxes take whole numbers, but they
            // can still be empty when GO is pressed, because nothing is filled in here.
            menu.mainNumberInput = UiFactory.InputField(panel.transform, "Skin", "skin", new Vector2(200, 90), 44);
            menu.mainNumberInput.contentType = InputContentType.IntegerNumber;
            menu.mainNumberInput.GetComponent<RectTransform>().SetPosition(-190, 0);
            menu.levelInput = UiFactory.InputField(panel.transform, "Level", "level", new Vector2(200, 90), 44);
            menu.levelInput.contentType = InputContentType.IntegerNumber;
            menu.levelInput.GetComponent<RectTransform>().SetPosition(30, 0);
            var go = UiKit.Button(panel.transform, "Go", "GO", UiColors.Primary, 150, 90, menu.OnClick_SelectLevel, 48);
            go.GetComponent<RectTransform>().SetPosition(220, 4);
            menu.testPanel = panel.gameObject;
            panel.gameObject.SetActive(false);
        }
    }
}
