/*
 * Builds the top bar of a running level entirely in code. Build makes a layer on the canvas,
 * attaches a TopbarIngame to it and hangs the gold, level, key and progress elements beneath. What
 * has to change during play is stored in that component's fields, so later updates go through the
 * returned object and the builder keeps no state.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.ui
{
    /// <summary>The in-run top bar: gold pill, level, key slots and the track progress bar.</summary>
    internal static class HudView
    {
        public static TopbarIngame Build(Transform canvas)
        {
            var root = UiKit.Layer(canvas, "Topbar");
            var bar = root.gameObject.AddComponent<TopbarIngame>();
            bar.goldText = UiKit.GoldPill(root.transform, "GoldPill");

            bar.levelText = UiKit.Outlined(root.transform, "Level", "LEVEL. 1", 76, 500, 110);
            bar.levelText.rectTransform.SetAnchor(new Vector2(0.5f, 1)).SetPosition(0, -96);

            var keys = UiKit.Node(root.transform, "Keys");
            keys.SetAnchor(new Vector2(1, 1)).SetPivot(new Vector2(1, 1)).SetSize(270, 96).SetPosition(-36, -48);
            var lit = new Image[3];
            for (int i = 0; i < 3; i++)
            {
                // Slots sit at x = -90, 0 and 90. The tinted slot is the empty look; the key drawn
                // on it is what goes into bar.keys, so hiding a key leaves its slot visible.
                var slot = UiKit.Icon(keys.transform, "Slot" + i, SpriteLibrary.Key, 84, -90 + i * 90, 0);
                slot.color = UiKit.Slot;
                lit[i] = UiKit.Icon(slot.transform, "Key", SpriteLibrary.Key, 84);
            }
            bar.keys = lit;

            var process = UiKit.Node(root.transform, "Progress");
            process.SetAnchor(new Vector2(0.5f, 1)).SetSize(700, 70).SetPosition(0, -200);
            var back = UiKit.Plate(process.transform, "Back", 600, 44, new Color(1, 1, 1, 0.9f), 22);
            back.outlineColor = UiKit.Pill;
            back.outlineWidth = 4;
            var fill = UiKit.Plate(back.transform, "Fill", 600, 44, UiColors.Primary, 22);
            fill.rectTransform.Stretch(6, 6, 6, 6);
            // With a horizontal fill the bar grows through fillAmount, from 0 to 1, and its
            // rectangle stays the same.
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0f;
            UiKit.Icon(process.transform, "Army", SpriteLibrary.Sword, 70, -330, 0);
            UiKit.Icon(process.transform, "Island", SpriteLibrary.Star, 80, 330, 0);
            bar.process = fill;
            // processObj is the whole group, icons included, while process is just the fill.
            bar.processObj = process.gameObject;
            process.gameObject.SetActive(false);
            return bar;
        }
    }
}
