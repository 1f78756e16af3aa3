/*
 * Assembles interface pieces from game objects, starting nearly all of them with Create, which
 * parents an object and gives it a RectTransform. The other methods add an Image or Text, set its
 * look and size, and return the main component for the caller to adjust. Composite pieces build on
 * the simpler ones: Button uses OutlinedLabel, which uses Label. Controls such as Button and
 * InputField share their object with the background Image.
 */
using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>Builds the common UI pieces in code, in the game's look. Every piece is an ordinary object tree.</summary>
public static class UiFactory
{
    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>The scene's event system, created if there is none.</summary>
    public static EventSystem EnsureEventSystem()
    {
        var es = EngineObject.FindObjectOfType<EventSystem>();
        return es ?? new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// The RectTransform is added here so that callers can size the piece as soon as they add a
    /// graphic.
    /// </summary>
    public static GameObject Create(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A white rounded panel with a soft shadow.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Color? color = null, float radius = 24f)
    {
        var img = Create(parent, name).AddComponent<Image>();
        img.color = color ?? UiColors.Panel;
        img.cornerRadius = radius;
        img.SetShadow(UiColors.Shadow, -14f, 28f);
        img.rectTransform.SetSize(size.X, size.Y);
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2? box = null)
    {
        var t = Create(parent, name).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        // The default box is one and a half times the font size tall: 72 for size 48.
        var b = box ?? new Vector2(600f, size * 1.5f);
        t.rectTransform.SetSize(b.X, b.Y);
        return t;
    }

    /// <summary>White text with a dark rim, for labels over the 3D view.</summary>
    public static Text OutlinedLabel(Transform parent, string name, string text, float size, Vector2? box = null)
    {
        var t = Label(parent, name, text, size, Color.white, box);
        t.outlineColor = UiColors.Outline;
        // The rim is 8% of the font size, 4.8 at size 60, but at least 2, which applies below size
        // 25.
        t.outlineWidth = MathF.Max(2f, size * 0.08f);
        return t;
    }

    /// <summary>A chunky rounded button with a centred white label; <paramref name="label"/> may be null.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, Vector2 size, float labelSize = 60f)
    {
        var go = Create(parent, name);
        var img = go.AddComponent<Image>();
        img.color = color;
        // Corners grow with the height up to a limit: 30 for a height of 100, and 36 from 120 up.
        img.cornerRadius = MathF.Min(36f, size.Y * 0.3f);
        img.edgeDepth = 12f;
        img.SetShadow(UiColors.Shadow, -14f, 20f);
        img.rectTransform.SetSize(size.X, size.Y);
        var b = go.AddComponent<Button>();
        // Null creates no label child, leaving the button free for an icon; an empty string still
        // creates one.
        if (label != null)
        {
            var t = OutlinedLabel(go.transform, "Label", label, labelSize, new Vector2(size.X - 40f, size.Y));
            t.rectTransform.Stretch(20f, 8f, 20f, 0f);
            // A long label shrinks to fit, but not below Text.minFontSize, after which it
            // overflows.
            t.autoSize = true;
        }
        return b;
    }

    /// <summary>
    /// An unknown sprite name logs a warning and leaves the image without a sprite. The icon
    /// ignores the pointer, so it does not block a button it lies on.
    /// </summary>
    public static Image Icon(Transform parent, string name, string sprite, float size)
    {
        var img = Create(parent, name).AddComponent<Image>();
        img.sprite = SpriteLibrary.Get(sprite);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.rectTransform.SetSize(size, size);
        return img;
    }

    /// <summary>A floating joystick over <paramref name="parent"/>'s whole area (a transparent catcher).</summary>
    public static FloatingJoystick Joystick(Transform parent, string name, float baseSize = 300f)
    {
        var area = Create(parent, name);
        area.GetComponent<RectTransform>().Stretch();
        var catcher = area.AddComponent<Image>();
        // Invisible, but it keeps its raycast setting, while the background and knob turn theirs
        // off so that presses reach this object, which holds the joystick.
        catcher.color = Color.clear;
        var bg = Create(area.transform, "Background").AddComponent<Image>();
        bg.color = new Color(1f, 1f, 1f, 0.35f);
        // Half the side makes a circle: radius 150 for the default 300. The knob follows the same
        // rule, 120 wide with radius 60.
        bg.cornerRadius = baseSize * 0.5f;
        bg.outlineColor = new Color(1f, 1f, 1f, 0.8f);
        bg.outlineWidth = 6f;
        bg.raycastTarget = false;
        bg.rectTransform.SetSize(baseSize, baseSize);
        // A child of the background, so it moves along when the background is moved.
        var knob = Create(bg.transform, "Handle").AddComponent<Image>();
        knob.color = Color.white;
        knob.cornerRadius = baseSize * 0.2f;
        knob.SetShadow(UiColors.Shadow, -6f, 14f);
        knob.raycastTarget = false;
        knob.rectTransform.SetSize(baseSize * 0.4f, baseSize * 0.4f);
        var j = area.AddComponent<FloatingJoystick>();
        j.background = bg.rectTransform;
        j.handle = knob.rectTransform;
        return j;
    }

    public static InputField InputField(Transform parent, string name, string placeholder, Vector2 size, float textSize = 48f)
    {
        var go = Create(parent, name);
        var bg = go.AddComponent<Image>();
        bg.color = Color.Hex("#EEF2F6");
        bg.cornerRadius = 16f;
        bg.outlineColor = Color.Hex("#C8D1DC");
        bg.outlineWidth = 4f;
        bg.rectTransform.SetSize(size.X, size.Y);
        // Text turns off its own raycasts, so presses land on the background Image of the field's
        // object.
        var text = Label(go.transform, "Text", "", textSize, UiColors.TextDark);
        text.rectTransform.Stretch(20f, 0f, 20f, 0f);
        text.alignment = TextAnchor.MiddleLeft;
        text.wordWrap = false;
        // Keeps the same insets, alignment and wrapping as the typed text, so both start at the
        // same spot; change the two together.
        var ph = Label(go.transform, "Placeholder", placeholder, textSize, UiColors.Secondary);
        ph.rectTransform.Stretch(20f, 0f, 20f, 0f);
        ph.alignment = TextAnchor.MiddleLeft;
        ph.wordWrap = false;
        var f = go.AddComponent<InputField>();
        f.textComponent = text;
        f.placeholder = ph;
        return f;
    }
}
