/*
 * Builds one canvas with a top bar, a result panel, buttons, a held joystick and a hand hint, and
 * returns the pieces that a caller may want to inspect. Each parent is made before its children,
 * which are placed from an anchor on it in canvas units, with y upward. The drawing test reads
 * pixels at set offsets inside the returned pieces, so moving, recolouring or covering one here
 * can change what it finds. The screen size must be set before Build is called.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using Image = IslandLegions.Engine.UI.Image;

namespace IslandLegions.Render.Tests.UI;

/// <summary>A sample of the interface pieces, laid out like a result screen over the game.</summary>
internal static class UiSample
{
    public sealed class Parts
    {
        public Text title, reward, level;
        public Button primary, video, secondary;
        public Image radial, bar, panel;
        public FloatingJoystick stick;
    }

    public static Parts Build()
    {
        var p = new Parts();
        var canvas = UiFactory.CreateCanvas("HUD");
        var root = canvas.transform;

        // Top bar: gold pill, level, keys, settings.
        var pill = UiFactory.Panel(root, "GoldPill", new Vector2(330, 96), new Color(0.1f, 0.14f, 0.24f, 0.45f), 48);
        pill.shadowColor = Color.clear;
        // Anchor and pivot are both the top left corner, so the position reads as 36 units in from
        // the left and 48 down from the top.
        pill.rectTransform.SetAnchor(new Vector2(0, 1)).SetPivot(new Vector2(0, 1)).SetPosition(36, -48);
        var coin = UiFactory.Icon(pill.transform, "Coin", SpriteLibrary.Coin, 104);
        coin.rectTransform.SetAnchor(new Vector2(0, 0.5f)).SetPosition(40, 0);
        var gold = UiFactory.OutlinedLabel(pill.transform, "Gold", "12,450", 60, new Vector2(220, 96));
        gold.rectTransform.SetAnchor(new Vector2(0, 0.5f)).SetPivot(new Vector2(0, 0.5f)).SetPosition(100, 0);
        gold.alignment = TextAnchor.MiddleLeft;

        p.level = UiFactory.OutlinedLabel(root, "Level", "LEVEL. 7", 76, new Vector2(500, 110));
        p.level.rectTransform.SetAnchor(new Vector2(0.5f, 1)).SetPosition(0, -230);

        var keys = UiFactory.Create(root, "Keys").GetComponent<RectTransform>();
        keys.SetAnchor(new Vector2(1, 1)).SetPivot(new Vector2(1, 1)).SetSize(260, 96).SetPosition(-170, -48);
        for (int i = 0; i < 3; i++)
        {
            var k = UiFactory.Icon(keys.transform, "Key" + i, SpriteLibrary.Key, 84);
            // The three keys sit at x = -84, 0 and 84, edge to edge at their size of 84.
            k.rectTransform.SetPosition(-84 + i * 84, 0);
            // The last key is darkened and made see-through, like one not yet found.
            if (i == 2) k.color = new Color(0.2f, 0.25f, 0.35f, 0.45f);
        }
        var gear = UiFactory.Button(root, "Settings", null, UiColors.Secondary, new Vector2(112, 112));
        gear.rectTransform.SetAnchor(new Vector2(1, 1)).SetPivot(new Vector2(1, 1)).SetPosition(-36, -40);
        UiFactory.Icon(gear.transform, "Gear", SpriteLibrary.Gear, 72).rectTransform.SetPosition(0, 6);

        // The panel.
        p.panel = UiFactory.Panel(root, "Panel", new Vector2(900, 1000));
        p.panel.rectTransform.SetPosition(0, 60);
        var ribbon = UiFactory.Panel(p.panel.transform, "Ribbon", new Vector2(700, 150), Color.Hex("#FFB629"), 40);
        ribbon.edgeDepth = 14;
        ribbon.rectTransform.SetAnchor(new Vector2(0.5f, 1)).SetPosition(0, 0);
        p.title = UiFactory.OutlinedLabel(ribbon.transform, "Title", "VICTORY!", 96, new Vector2(660, 140));
        // The test counts the rim's pixels by this dark colour. A lighter outline, or one close to
        // the ribbon's, would not be counted.
        p.title.outlineColor = Color.Hex("#A8560B");
        p.title.outlineWidth = 8;
        p.title.rectTransform.SetPosition(0, 6);
        for (int i = 0; i < 3; i++)
        {
            var star = UiFactory.Icon(p.panel.transform, "Star" + i, SpriteLibrary.Star, i == 1 ? 150 : 116);
            // The stars stand at x = -150, 0 and 150, with the middle one larger and 20 units
            // higher.
            star.rectTransform.SetAnchor(new Vector2(0.5f, 1)).SetPosition((i - 1) * 150, i == 1 ? -170 : -190);
        }

        // The size tag raises the text from 80 to 110, and the sprite tag puts an icon in the
        // line, so rich text gets drawn as well.
        p.reward = UiFactory.Label(p.panel.transform, "Reward", "<size=110>+450 <sprite=0></size>", 80, UiColors.TextDark, new Vector2(800, 140));
        p.reward.rectTransform.SetPosition(0, 150);

        // Skin progress: a radial fill over a dim copy, with the percentage.
        var ringBack = UiFactory.Icon(p.panel.transform, "SkinBack", SpriteLibrary.Shield, 230);
        ringBack.color = new Color(0.5f, 0.55f, 0.65f, 0.3f);
        ringBack.rectTransform.SetPosition(-200, -70);
        // Same sprite, size and position as the dim copy, and made after it, so the copy shows
        // only where the fill has not reached.
        p.radial = UiFactory.Icon(p.panel.transform, "Skin", SpriteLibrary.Shield, 230);
        p.radial.type = ImageType.Filled;
        p.radial.fillMethod = FillMethod.Radial360;
        p.radial.fillAmount = 0.65f;
        p.radial.rectTransform.SetPosition(-200, -70);
        // This is plain text, not tied to fillAmount: change both together.
        var pct = UiFactory.OutlinedLabel(p.panel.transform, "Percent", "65%", 64, new Vector2(230, 90));
        pct.rectTransform.SetPosition(-200, -200);

        // Track progress: a rounded bar filled from the left.
        var label = UiFactory.Label(p.panel.transform, "Next", "NEXT SKIN", 46, UiColors.Secondary, new Vector2(380, 70));
        label.rectTransform.SetPosition(150, 0);
        var barBack = UiFactory.Panel(p.panel.transform, "BarBack", new Vector2(380, 54), Color.Hex("#E3E8EF"), 27);
        barBack.shadowColor = Color.clear;
        barBack.rectTransform.SetPosition(150, -70);
        // A child of its own size covers the back exactly and moves with it. Filled to 0.4, it
        // shows 152 of 380 units and leaves the back's colour visible on the right.
        p.bar = UiFactory.Panel(barBack.transform, "Bar", new Vector2(380, 54), UiColors.Primary, 27);
        p.bar.shadowColor = Color.clear;
        p.bar.type = ImageType.Filled;
        p.bar.fillAmount = 0.4f;
        var chest = UiFactory.Icon(p.panel.transform, "Chest", SpriteLibrary.Chest, 120);
        chest.rectTransform.SetPosition(150, -170);
        var lockIcon = UiFactory.Icon(chest.transform, "Lock", SpriteLibrary.Lock, 54);
        lockIcon.color = UiColors.TextDark;
        lockIcon.rectTransform.SetPosition(52, -40);

        // Buttons.
        p.video = UiFactory.Button(p.panel.transform, "Video", null, UiColors.Video, new Vector2(640, 170));
        p.video.rectTransform.SetPosition(0, -330);
        var badge = UiFactory.Icon(p.video.transform, "Badge", SpriteLibrary.Video, 96);
        badge.rectTransform.SetAnchor(new Vector2(0, 0.5f)).SetPosition(90, 6);
        var vlabel = UiFactory.OutlinedLabel(p.video.transform, "Label", "+1350<sprite=0>", 70, new Vector2(440, 150));
        vlabel.rectTransform.SetPosition(50, 6);
        p.primary = UiFactory.Button(root, "Continue", "CONTINUE", UiColors.Primary, new Vector2(560, 160), 64);
        p.primary.rectTransform.SetPosition(0, -560);
        p.secondary = UiFactory.Button(root, "NoThanks", "No thanks", UiColors.Secondary, new Vector2(320, 100), 46);
        p.secondary.rectTransform.SetPosition(0, -700);
        // This is what turns the button grey, which the test checks.
        p.secondary.interactable = false;

        // A joystick held down and pushed up-right.
        p.stick = UiFactory.Joystick(root, "Stick", 260);
        // Pointer events carry screen pixels, so the canvas point is converted first.
        var at = canvas.CanvasToScreen(new Vector2(200, 190));
        p.stick.OnPointerDown(new PointerEventData { position = at });
        // The drag follows the press and no release is sent, so the stick stays pushed. Screen y
        // grows downward, hence -40 for up, and scaleFactor turns the 60 and 40 canvas units into
        // pixels.
        p.stick.OnDrag(new PointerEventData { position = at + new Vector2(60, -40) * canvas.scaleFactor });

        // A hand hint over the continue button.
        var hand = UiFactory.Icon(root, "Hand", SpriteLibrary.Hand, 130);
        // The hand lies over the right part of the button, which reaches to x = 280. The test
        // samples the left end, so keep that uncovered.
        hand.rectTransform.SetPosition(210, -640);
        hand.transform.localRotation = Rotations.Euler(0, 0, 20);
        return p;
    }
}
