/*
 * Lays out the hero selection screen: a title and back button at the top, and a sheet holding the
 * tile grid at the bottom. Build returns a hidden SkinScreen that is given the empty grid content
 * and one tile, made by Tile, to serve as template. The tile stacks a lock and, over it, an
 * unlocked layer whose parts SkinItem holds so they can be switched by state.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.ui
{
    /// <summary>The skin screen: the preview above (seen by the skin camera), a 4 × 4 grid of tiles below.</summary>
    internal static class SkinView
    {
        public static SkinScreen Build(Transform canvas)
        {
            var root = UiKit.Layer(canvas, "SkinScreen");
            // Switched off before SkinScreen is added, so the component joins an inactive object
            // and the screen is built unseen.
            root.gameObject.SetActive(false);
            var screen = root.gameObject.AddComponent<SkinScreen>();

            var title = UiKit.Outlined(root.transform, "Title", "HEROES", 96, 700, 140);
            title.rectTransform.SetAnchor(new Vector2(0.5f, 1)).SetPosition(0, -110);
            var back = UiKit.Button(root.transform, "Back", null, UiColors.Secondary, 120, 120, screen.OnClick_Back);
            back.GetComponent<RectTransform>().SetAnchor(new Vector2(0, 1)).SetPosition(100, -110);
            var arrow = UiKit.Icon(back.transform, "Arrow", SpriteLibrary.Arrow, 70, 0, 6);
            arrow.transform.localRotation = Rotations.Euler(0, 0, 180);

            var sheet = UiKit.Panel(root.transform, "Sheet", 1040, 1040);
            // Clear of the banner strip at the bottom.
            sheet.rectTransform.SetAnchor(new Vector2(0.5f, 0)).SetPivot(new Vector2(0.5f, 0)).SetPosition(0, 175);
            var content = UiKit.Node(sheet.transform, "Content");
            content.Stretch(20, 20, 20, 20);
            var grid = content.gameObject.AddComponent<LayoutGrid>();
            // Four cells and three gaps take 4 × 220 + 3 × 24 = 952 units, inside the 1000 left by
            // the 20-unit margins of the 1040 sheet. Four rows need the same height; a fifth would
            // need 1196 and overflow.
            grid.columns = 4;
            grid.cellSize = new Vector2(220, 220);
            grid.spacing = new Vector2(24, 24);
            grid.childAlignment = TextAnchor.MiddleCenter;
            screen.content = content.transform;
            // Parented to the root rather than the content, so the template takes no cell in the
            // grid.
            screen.skinItemTemplate = Tile(root.transform);
            return screen;
        }

        static SkinItem Tile(Transform parent)
        {
            var btn = UiKit.Button(parent, "SkinTile", null, UiKit.SoftPanel, 220, 220, null);
            var plate = btn.GetComponent<Image>();
            plate.edgeDepth = 8;
            plate.edgeColor = Color.Hex("#C8D1DC");
            plate.SetShadow(UiColors.Shadow, -6f, 10f);
            var item = btn.gameObject.AddComponent<SkinItem>();
            item.btn = plate;
            // No field points to the lock: the opaque Face plate covers it whenever the unlocked
            // layer is on.
            var locked = UiKit.Icon(btn.transform, "Locked", SpriteLibrary.Lock, 90);
            locked.color = new Color(0.55f, 0.6f, 0.68f, 0.8f);

            var unlocked = UiKit.Layer(btn.transform, "Unlocked");
            var face = UiKit.Plate(unlocked.transform, "Face", 220, 220, Color.white, 36);
            face.rectTransform.Stretch();
            item.icon = UiKit.Icon(unlocked.transform, "Icon", SpriteLibrary.Shield, 180, 0, 4);
            item.iconSize = new Vector2(180, 180);
            var unselected = UiKit.Plate(unlocked.transform, "Unselected", 220, 220, Color.clear, 36);
            unselected.rectTransform.Stretch();
            unselected.outlineColor = Color.Hex("#C8D1DC");
            unselected.outlineWidth = 6;
            var selected = UiKit.Plate(unlocked.transform, "Selected", 220, 220, Color.clear, 36);
            // Negative insets grow the frame by 6 on each side, 232 against 220, so its 14-wide
            // outline runs over the thinner unselected one.
            selected.rectTransform.Stretch(-6, -6, -6, -6);
            selected.outlineColor = UiColors.Primary;
            selected.outlineWidth = 14;
            var check = UiKit.Plate(selected.transform, "Check", 70, 70, UiColors.Primary, 35);
            check.rectTransform.SetAnchor(new Vector2(1, 1)).SetPosition(-14, -14);
            UiKit.Icon(check.transform, "Mark", SpriteLibrary.Check, 46);
            var video = UiKit.Plate(unlocked.transform, "VideoLock", 96, 72, UiColors.Video, 24);
            video.rectTransform.SetAnchor(new Vector2(0.5f, 0)).SetPosition(0, 30);
            UiKit.Icon(video.transform, "Badge", SpriteLibrary.Video, 52, 0, 2);

            // Both frames and the video badge are left on here, so a tile needs its state set
            // before it is shown.
            item.unlocked = unlocked.gameObject;
            item.unselected = unselected.gameObject;
            item.selected = selected.gameObject;
            item.videolock = video.gameObject;
            btn.gameObject.SetActive(false);
            return item;
        }
    }
}
