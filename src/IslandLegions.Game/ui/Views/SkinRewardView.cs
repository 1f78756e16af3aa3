/*
 * Builds a hero progress panel in two forms. BuildPanel lays out the icon well and the percentage
 * and gives the SkinRewardScreen component its images and text; BuildScreen wraps that same panel
 * in a dimmed card with a close button and starts hidden. Both return the component, and the
 * object that hosts it decides what is shown or hidden with it.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.ui
{
    /// <summary>The skin progress panel: the next hero's icon filling up, with the percentage.</summary>
    internal static class SkinRewardView
    {
        /// <summary>The panel's pieces under <paramref name="parent"/>; the component goes on <paramref name="host"/> (the panel itself when null).</summary>
        public static SkinRewardScreen BuildPanel(Transform parent, string name, Vector2 at, GameObject host = null)
        {
            var root = UiKit.Node(parent, name);
            root.SetSize(640, 220).SetPosition(at.X, at.Y);
            var panel = (host ?? root.gameObject).AddComponent<SkinRewardScreen>();
            var well = UiKit.Plate(root.transform, "Well", 220, 220, UiKit.SoftPanel, 50);
            well.rectTransform.SetPosition(-190, 0);
            panel.processBg = UiKit.Icon(well.transform, "IconBack", SpriteLibrary.Shield, 190);
            panel.processBg.color = new Color(0.45f, 0.5f, 0.6f, 0.35f);
            // Same sprite and size as the faint image behind, so the filled part covers it
            // exactly: at fillAmount 0.25 a quarter of the circle is in full colour and the rest
            // stays pale. Change sprite or size on both.
            panel.process = UiKit.Icon(well.transform, "Icon", SpriteLibrary.Shield, 190);
            panel.process.type = ImageType.Filled;
            panel.process.fillMethod = FillMethod.Radial360;
            panel.process.fillAmount = 0f;
            UiKit.Dark(root.transform, "Caption", "NEXT HERO", 44, 360, 60, 120, 50, UiColors.Secondary);
            panel.processText = UiKit.Dark(root.transform, "Percent", "0%", 110, 360, 130, 120, -30);
            return panel;
        }

        /// <summary>The stand-alone panel a scene control can open, with its own close button.</summary>
        public static SkinRewardScreen BuildScreen(Transform canvas)
        {
            var root = UiKit.Layer(canvas, "SkinRewardScreen");
            UiKit.Dimmer(root.transform, "Backdrop");
            var card = UiKit.Panel(root.transform, "Panel", 820, 520);
            UiKit.RibbonTitle(card.transform, "NEW HERO", 560);
            // Hosting the component on the root layer makes its gameObject the whole screen, so
            // switching that object on brings up the backdrop and card as well.
            var panel = BuildPanel(card.transform, "Progress", new Vector2(0, -20), root.gameObject);
            var close = UiKit.Button(card.transform, "Close", null, UiColors.Danger, 100, 100, () => root.gameObject.SetActive(false));
            close.GetComponent<RectTransform>().SetAnchor(new Vector2(1, 1)).SetPosition(-20, -20);
            UiKit.Icon(close.transform, "X", SpriteLibrary.Close, 60, 0, 4);
            root.gameObject.SetActive(false);
            return panel;
        }
    }
}
