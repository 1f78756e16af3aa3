/*
 * Builds the loading splash from code as a stack of images on one canvas and hands back the
 * progress bar that drives it. The order of creation matters, because later siblings are drawn
 * over earlier ones: sky, haze, water, island, title, icons, then the bar and its caption. Nothing
 * here advances the bar; the caller does that through the returned component.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.controller;

namespace tumbark.ui
{
    /// <summary>The splash both loaders show: sky, title, a row of little legionnaires and the bar.</summary>
    public static class LoadingScreenView
    {
        public static readonly Color SkyTop = Color.Hex("#5BB8F5");
        public static readonly Color BarFill = Color.Hex("#3DDC67");

        /// <summary>Builds the splash under a new canvas and returns its bar.</summary>
        public static ProgressBar Create(string name, string caption)
        {
            var canvas = UiFactory.CreateCanvas(name, 100);
            var root = canvas.transform;

            var sky = UiFactory.Create(root, "Sky").AddComponent<Image>();
            sky.color = SkyTop;
            sky.rectTransform.Stretch();
            sky.raycastTarget = true; // the splash swallows presses

            var haze = UiFactory.Create(root, "Haze").AddComponent<Image>();
            haze.color = Color.Hex("#CDEBFF");
            // Spans 0.3 to 0.5 of the height, but the water drawn next reaches 0.38, so only the
            // band from 0.38 to 0.5 stays visible.
            haze.rectTransform.Stretch().SetAnchors(new Vector2(0, 0.3f), new Vector2(1, 0.5f));

            var water = UiFactory.Create(root, "Water").AddComponent<Image>();
            water.color = Color.Hex("#3FA9D6");
            water.rectTransform.Stretch().SetAnchors(new Vector2(0, 0), new Vector2(1, 0.38f));

            var island = UiFactory.Create(root, "Island").AddComponent<Image>();
            island.color = Color.Hex("#7CCB5B");
            island.cornerRadius = 160f;
            island.edgeDepth = 40f;
            island.edgeColor = Color.Hex("#B9936B");
            island.rectTransform.SetAnchor(new Vector2(0.5f, 0.42f)).SetSize(900, 260).SetPosition(0, -40);

            var title = UiFactory.OutlinedLabel(root, "Title", "ISLAND\nLEGIONS", 170f, new Vector2(1000, 460));
            title.rectTransform.SetAnchor(new Vector2(0.5f, 0.72f));
            title.shadowColor = new Color(0, 0, 0, 0.25f);

            var units = UiFactory.Create(root, "Legion");
            units.GetComponent<RectTransform>().SetAnchor(new Vector2(0.5f, 0.5f)).SetSize(700, 120).SetPosition(0, 20);
            for (int i = 0; i < 5; i++)
            {
                var icon = UiFactory.Icon(units.transform, "Unit" + i, i == 2 ? "shield" : "sword", i == 2 ? 120f : 90f);
                // Subtracting 2 centres the five icons: their x positions are -260, -130, 0, 130
                // and 260. The middle one is the larger shield, raised by 10.
                icon.rectTransform.SetPosition((i - 2) * 130f, i == 2 ? 10f : 0f);
            }

            // The radius of 28 is half the height of 56, which gives the bar fully round ends.
            var back = UiFactory.Panel(root, "BarBack", new Vector2(760, 56), new Color(1, 1, 1, 0.95f), 28f);
            back.rectTransform.SetAnchor(new Vector2(0.5f, 0.16f));
            var fill = UiFactory.Create(back.transform, "Fill").AddComponent<Image>();
            fill.color = BarFill;
            fill.cornerRadius = 22f;
            // With a horizontal fill the drawn width follows fillAmount, so progress changes that
            // value and not the rectangle; 0 starts the bar empty.
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0f;
            fill.rectTransform.Stretch(8, 8, 8, 8);

            var label = UiFactory.Label(root, "Caption", caption, 46f, Color.white, new Vector2(760, 70));
            label.outlineColor = new Color(0.1f, 0.2f, 0.35f, 0.8f);
            label.outlineWidth = 4f;
            label.rectTransform.SetAnchor(new Vector2(0.5f, 0.16f)).SetPosition(0, 80);

            // Sits on the canvas object itself, so a caller can use the bar's gameObject to attach
            // its own loading component to the splash, as the loader scene does.
            var bar = canvas.gameObject.AddComponent<ProgressBar>();
            bar.image = fill;
            bar.text = label;
            return bar;
        }
    }
}
