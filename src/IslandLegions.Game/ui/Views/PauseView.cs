/*
 * Builds the pause overlay in two layers: an outer holder that carries the PauseOverlay component
 * and an inner one with everything visible. The buttons call the component's Resume, TurnSound and
 * Quit, and the component gets the inner layer as its panel. Showing or hiding the pause therefore
 * means toggling that panel, not the returned component's object.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

namespace tumbark.ui
{
    /// <summary>The Esc pause overlay: resume, sound switch, quit.</summary>
    internal static class PauseView
    {
        public static PauseOverlay Build(Transform canvas)
        {
            var holder = UiKit.Layer(canvas, "Pause");
            var pause = holder.gameObject.AddComponent<PauseOverlay>();
            // If the component sat on this layer, hiding the overlay would deactivate the
            // component as well; on the holder it stays active.
            var root = UiKit.Layer(holder.transform, "Overlay");
            UiKit.Dimmer(root.transform, "Backdrop");
            var panel = UiKit.Panel(root.transform, "Panel", 760, 820);
            UiKit.RibbonTitle(panel.transform, "PAUSED", 520);
            var resume = UiKit.Button(panel.transform, "Resume", "RESUME", UiColors.Primary, 560, 150, pause.Resume, 66);
            resume.GetComponent<RectTransform>().SetPosition(0, 140);

            var sound = UiKit.Button(panel.transform, "Sound", null, UiColors.Secondary, 560, 150, pause.TurnSound);
            sound.GetComponent<RectTransform>().SetPosition(0, -50);
            // On and Off both fill the same button and both start active. The component holds the
            // two objects so it can show the one that matches the sound state.
            var on = UiKit.Node(sound.transform, "On");
            on.Stretch();
            UiKit.Icon(on.transform, "Icon", SpriteLibrary.SoundOn, 90, -170, 6);
            UiKit.Outlined(on.transform, "Label", "SOUND ON", 56, 340, 120, 50, 6);
            var off = UiKit.Node(sound.transform, "Off");
            off.Stretch();
            UiKit.Icon(off.transform, "Icon", SpriteLibrary.SoundOff, 90, -170, 6);
            UiKit.Outlined(off.transform, "Label", "SOUND OFF", 56, 340, 120, 50, 6);
            pause.soundOn = on.gameObject;
            pause.soundOff = off.gameObject;

            var quit = UiKit.Button(panel.transform, "Quit", "QUIT", UiColors.Danger, 560, 150, pause.Quit, 66);
            quit.GetComponent<RectTransform>().SetPosition(0, -240);
            pause.panel = root.gameObject;
            root.gameObject.SetActive(false);
            return pause;
        }
    }
}
