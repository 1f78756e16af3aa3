/*
 * Makes the styled building blocks that the screen builders put together: layers, plates, buttons,
 * icons, texts, the title ribbon and the pulsing hand. The creating helpers make an object under
 * the given parent through UiFactory, set its size, colour and press behaviour, and return the
 * part a caller adjusts or stores next. No state is kept beyond a few fixed colours, so calls
 * depend on one another only through the order of children, where a later sibling is laid over an
 * earlier one.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.util;

namespace tumbark.ui
{
    /// <summary>The shared look of the level scene's screens, built in code.</summary>
    internal static class UiKit
    {
        public static readonly Color Ribbon = Color.Hex("#FFB629");
        public static readonly Color RibbonEdge = Color.Hex("#A8560B");
        public static readonly Color Pill = new(0.1f, 0.14f, 0.24f, 0.45f);
        public static readonly Color Slot = new(0.2f, 0.25f, 0.35f, 0.45f);
        public static readonly Color SoftPanel = Color.Hex("#EEF3F8");
        public static readonly Color Orange = Color.Hex("#FF9F1C");

        public static RectTransform Node(Transform parent, string name) => UiFactory.Create(parent, name).GetComponent<RectTransform>();

        /// <summary>A group that fills its parent and catches nothing.</summary>
        public static RectTransform Layer(Transform parent, string name)
        {
            var rt = Node(parent, name);
            rt.Stretch();
            return rt;
        }

        /// <summary>A full-screen tint that swallows presses.</summary>
        public static Image Dimmer(Transform parent, string name, Color? color = null)
        {
            var img = UiFactory.Create(parent, name).AddComponent<Image>();
            // Default arguments must be constants, which a named Color is not, so null stands for
            // the usual one.
            img.color = color ?? UiColors.Dimmer;
            // Reaches 400 units past the parent on each side, so no bare border shows if the
            // parent is somewhat smaller than the screen.
            img.rectTransform.Stretch(-400, -400, -400, -400);
            return img;
        }

        public static Image Panel(Transform parent, string name, float w, float h, Color? color = null, float radius = 48f)
        {
            var p = UiFactory.Panel(parent, name, new Vector2(w, h), color, radius);
            // The card catches presses, so a tap between its controls does not reach a dimmer or
            // button behind it.
            p.raycastTarget = true;
            return p;
        }

        /// <summary>A flat rounded plate without a shadow.</summary>
        public static Image Plate(Transform parent, string name, float w, float h, Color color, float radius)
        {
            var p = UiFactory.Panel(parent, name, new Vector2(w, h), color, radius);
            p.shadowColor = Color.clear;
            // Presses pass through a plate, which lets it lie over a button, as on the skin tile,
            // without blocking it.
            p.raycastTarget = false;
            return p;
        }

        /// <summary>A chunky button with press feedback and an optional outlined label.</summary>
        public static UIButton Button(Transform parent, string name, string label, Color color, float w, float h, Action onClick, float labelSize = 64f)
        {
            var go = UiFactory.Create(parent, name);
            var img = go.AddComponent<Image>();
            img.color = color;
            // The cap of 40 takes hold from a height of 125 up: at 120 the radius is 38.4, at 170
            // it is 40 rather than 54.4.
            img.cornerRadius = MathF.Min(40f, h * 0.32f);
            img.edgeDepth = 12f;
            img.SetShadow(UiColors.Shadow, -14f, 20f);
            img.rectTransform.SetSize(w, h);
            var b = go.AddComponent<UIButton>();
            if (onClick != null) b.onClick.AddListener(onClick);
            // With a null label the button has no children yet, so callers that find its faces by
            // index can count from 0.
            if (label != null)
            {
                var t = UiFactory.OutlinedLabel(go.transform, "Label", label, labelSize, new Vector2(w - 40f, h));
                t.rectTransform.Stretch(20f, 8f, 20f, 0f);
                t.autoSize = true;
            }
            return b;
        }

        /// <summary>A button without a plate of its own (its children are what one sees and hits).</summary>
        public static UIButton Bare(Transform parent, string name, float w, float h, Action onClick)
        {
            // No Image is added, so a child has to catch the press; a Plate cannot, as its
            // raycastTarget is off.
            var go = UiFactory.Create(parent, name);
            go.GetComponent<RectTransform>().SetSize(w, h);
            var b = go.AddComponent<UIButton>();
            if (onClick != null) b.onClick.AddListener(onClick);
            return b;
        }

        public static Image Icon(Transform parent, string name, string sprite, float size, float x = 0, float y = 0)
        {
            var i = UiFactory.Icon(parent, name, sprite, size);
            i.rectTransform.SetPosition(x, y);
            return i;
        }

        public static Text Outlined(Transform parent, string name, string text, float size, float w, float h, float x = 0, float y = 0)
        {
            var t = UiFactory.OutlinedLabel(parent, name, text, size, new Vector2(w, h));
            t.rectTransform.SetPosition(x, y);
            return t;
        }

        public static Text Dark(Transform parent, string name, string text, float size, float w, float h, float x = 0, float y = 0, Color? color = null)
        {
            var t = UiFactory.Label(parent, name, text, size, color ?? UiColors.TextDark, new Vector2(w, h));
            t.rectTransform.SetPosition(x, y);
            return t;
        }

        /// <summary>An orange title ribbon across the top edge of a panel.</summary>
        public static Text RibbonTitle(Transform panel, string text, float w = 700f, Color? color = null, Color? edge = null)
        {
            var ribbon = Plate(panel, "Ribbon", w, 150, color ?? Ribbon, 40);
            ribbon.edgeDepth = 14;
            // Plate cleared the shadow, so it is put back here.
            ribbon.SetShadow(UiColors.Shadow, -10f, 18f);
            // The ribbon's centre sits on the panel's top edge: with a height of 150, 75 stands
            // above the panel and 75 covers it.
            ribbon.rectTransform.SetAnchor(new Vector2(0.5f, 1)).SetPosition(0, 0);
            var title = UiFactory.OutlinedLabel(ribbon.transform, "Title", text, 92, new Vector2(w - 40, 140));
            title.outlineColor = edge ?? RibbonEdge;
            title.outlineWidth = 8;
            title.autoSize = true;
            title.rectTransform.SetPosition(0, 6);
            return title;
        }

        /// <summary>A dark translucent pill with a coin and a number, anchored at the top left.</summary>
        public static Text GoldPill(Transform parent, string name)
        {
            var pill = UiFactory.Panel(parent, name, new Vector2(330, 96), Pill, 48);
            pill.shadowColor = Color.clear;
            // With the pivot in the same corner as the anchor, 36 and 48 are the gaps from the
            // parent's left and top edges.
            pill.rectTransform.SetAnchor(new Vector2(0, 1)).SetPivot(new Vector2(0, 1)).SetPosition(36, -48);
            var coin = UiFactory.Icon(pill.transform, "Coin", SpriteLibrary.Coin, 104);
            // 104 wide and centred on 40, the coin spans -12 to 92, sticking out of the pill a
            // little; the number starts at 100 and ends by 310, inside the 330 width.
            coin.rectTransform.SetAnchor(new Vector2(0, 0.5f)).SetPosition(40, 0);
            var gold = UiFactory.OutlinedLabel(pill.transform, "Gold", "0", 60, new Vector2(210, 96));
            gold.rectTransform.SetAnchor(new Vector2(0, 0.5f)).SetPivot(new Vector2(0, 0.5f)).SetPosition(100, 0);
            gold.alignment = TextAnchor.MiddleLeft;
            gold.autoSize = true;
            return gold;
        }

        /// <summary>A pointing hand that pulses, for the hints.</summary>
        public static GameObject Hand(Transform parent, string name, float x, float y, float angle = 20f, float size = 150f)
        {
            // The holder carries place and size, the inner icon the tilt and pulse, so callers can
            // move or hide the holder without disturbing the animation.
            var holder = Node(parent, name);
            holder.SetSize(size, size).SetPosition(x, y);
            var hand = UiFactory.Icon(holder.transform, "Hand", SpriteLibrary.Hand, size);
            hand.transform.localRotation = Rotations.Euler(0, 0, angle);
            hand.gameObject.AddComponent<ScaleOnEnable>().time = 0.45f;
            return holder.gameObject;
        }

        public static void Hide(Component c) => c.gameObject.SetActive(false);
    }
}
