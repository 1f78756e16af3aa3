/*
 * Turns the collected canvas trees into textured, rounded-box and glyph draws each frame. DrawAll
 * first does the work that can create textures or switch render targets (portraits, icons, font
 * atlases), then sets the blend state and walks each canvas's node list. DrawNode combines the
 * node and canvas matrices, derives pixels per unit and hands each live graphic to DrawImage or
 * DrawText, which build boxes for UiShapes or runs for UiFont. Sprites are found by name in
 * UiTextures, so a picture must be painted or registered before its node is drawn.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using Raylib_cs;
using EColor = IslandLegions.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = IslandLegions.Engine.UI.Image;

namespace IslandLegions.Render.UI;

/// <summary>
/// Draws every active canvas over the 3D view, lowest sort order first, each in its tree order.
/// Call <see cref="Initialize"/> once the window exists (DrawAll does it on first use); it paints the
/// icons into textures and loads the font.
/// </summary>
public static class UiRenderer
{
    static bool _ready;
    /// <summary>
    /// Entry c of _nodeLists holds the nodes of _canvases[c]. The inner lists are reused between
    /// frames and the outer list never shrinks, so loops must stop at _canvases.Count.
    /// </summary>
    static readonly List<Canvas> _canvases = new();
    static readonly List<List<UiNode>> _nodeLists = new();
    /// <summary>
    /// Sprite names already warned about, so a missing texture logs once and not on every frame.
    /// </summary>
    static readonly HashSet<string> _warned = new();

    /// <summary>Loads everything the interface draws with: shapes, every font atlas, every icon.</summary>
    public static void Initialize()
    {
        Prepare();
        // Prepare has already read the metrics, so this only adds the atlases that are still
        // missing.
        UiFont.Init();
        IconPainter.PaintAll();
    }

    /// <summary>
    /// What the first frame cannot do without (shapes, font metrics). Atlases and icons follow when
    /// first shown, and the rest one or two a frame after that, so the first frame comes up quickly.
    /// </summary>
    static void Prepare()
    {
        if (_ready) return;
        _ready = true;
        UiShapes.Init();
        UiFont.InitLazy();
    }

    /// <summary>Frees the textures, shader and font (before the window closes).</summary>
    public static void Shutdown()
    {
        if (!_ready) return;
        // The name table goes before the portraits because it refers to render textures that
        // UiPortraits owns and frees in the next call.
        UiTextures.Unload();
        UiPortraits.Shutdown();
        IconPainter.Unload();
        UiFont.Unload();
        UiShapes.Unload();
        _ready = false;
    }

    /// <summary>
    /// Makes a texture drawable as the sprite <paramref name="name"/> (a render of a 3D figure, say). Render
    /// textures come out upside down (<paramref name="flippedVertically"/>), and anything drawn into a target
    /// cleared to transparent holds colours multiplied by alpha (<paramref name="premultiplied"/>).
    /// The caller keeps ownership of the texture.
    /// </summary>
    public static void RegisterTexture(string name, Texture2D texture, bool flippedVertically = false, bool premultiplied = false) =>
        UiTextures.Register(name, texture, flippedVertically, owned: false, premultiplied);

    public static void DrawAll()
    {
        // Must be read before Prepare, which sets _ready. After an explicit Initialize this is
        // false even on the first frame drawn.
        bool first = !_ready;
        Prepare();
        // Portraits bind their own targets and change culling, so they come before the state set
        // below. Those finished here are registered in time for this same frame.
        UiPortraits.Process();
        Canvas.GetDrawOrder(_canvases);
        while (_nodeLists.Count < _canvases.Count) _nodeLists.Add(new List<UiNode>());
        for (int c = 0; c < _canvases.Count; c++)
        {
            UiTree.Collect(_canvases[c], _nodeLists[c]);
            PaintIconsOf(_nodeLists[c]);
        }
        // Background loading: one atlas a frame until none is missing, and from then on up to two
        // icons a frame. With the built-in font LoadNextAtlas returns false at once, so icons
        // start straight away.
        if (!first && !UiFont.LoadNextAtlas()) IconPainter.PaintSome(2);
        // Box space flips Y, which can reverse a quad's winding, so culling would drop visible
        // shapes. With depth testing off, order alone decides what covers what.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        UiShapes.BeginBlend();
        for (int c = 0; c < _canvases.Count; c++)
        {
            var toScreen = _canvases[c].canvasToScreenMatrix;
            foreach (var node in _nodeLists[c]) DrawNode(node, toScreen);
        }
        // Queued quads take the state in force when the batch is flushed, so this must run before
        // the blend mode ends and culling returns.
        Rlgl.DrawRenderBatchActive();
        UiShapes.EndBlend();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Paints the icons these nodes show that are not painted yet (before any drawing: painting switches targets).</summary>
    static void PaintIconsOf(List<UiNode> nodes)
    {
        foreach (var node in nodes)
        {
            if (node.groupAlpha <= 0.001f) continue;
            var comps = node.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                // Keep these skip tests in step with DrawNode: a graphic drawn there but skipped
                // here could reach drawing with its icon unpainted.
                if (comps[i] is not Graphic g || g.destroyed || !g.isActiveAndEnabled) continue;
                if (g is Image img) { if (img.sprite != null) IconPainter.Ensure(img.sprite.name); }
                else if (g is Text txt)
                {
                    // Uses the same size as DrawText, so the inline sprites found here are the
                    // ones that will be drawn.
                    var items = txt.LayoutFor(node.rect.size);
                    for (int k = 0; k < items.Count; k++)
                        if (items[k].sprite != null) IconPainter.Ensure(items[k].sprite.name);
                }
            }
        }
    }

    static void DrawNode(in UiNode node, Matrix3x2 canvasToScreen)
    {
        if (node.groupAlpha <= 0.001f) return;
        var comps = node.gameObject.components;
        Matrix3x2 m = node.toCanvas * canvasToScreen;
        // The root of the matrix determinant is the mean scale: 2 by 2 gives 2, and 1 by 4 also
        // gives 2. Rotation leaves it unchanged, and Abs covers mirrored matrices. Near zero the
        // node is skipped, since later steps divide by it.
        float ppu = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (ppu < 1e-5f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || g.destroyed || !g.isActiveAndEnabled) continue;
            if (g is Image img) DrawImage(img, node, m, ppu);
            else if (g is Text txt) DrawText(txt, node, m, ppu);
        }
    }

    internal static RColor ToRl(EColor c, float alpha, bool greyed)
    {
        float r = c.r, g = c.g, b = c.b;
        if (greyed)
        {
            // Moves each channel 85% of the way to its brightness, then darkens by 15%. Pure red
            // has l = 0.3 and ends near (0.34, 0.22, 0.22), or bytes 88, 55, 55.
            float l = r * 0.3f + g * 0.59f + b * 0.11f;
            r = (r + (l - r) * 0.85f) * 0.85f; g = (g + (l - g) * 0.85f) * 0.85f; b = (b + (l - b) * 0.85f) * 0.85f;
        }
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RColor(B(r), B(g), B(b), B(c.a * alpha));
    }

    /// <summary>Draw space of a box: centre at the origin, window pixels, Y down.</summary>
    static Matrix3x2 BoxSpace(Matrix3x2 m, float ppu, Vector2 centre) =>
        Matrix3x2.CreateScale(1f / ppu, -1f / ppu) * Matrix3x2.CreateTranslation(centre) * m;

    static void DrawImage(Image img, in UiNode node, Matrix3x2 m, float ppu)
    {
        Rect rect = img.GetDrawRect(node.rect);
        if (rect.width <= 0 || rect.height <= 0) return;
        bool filled = img.type == ImageType.Filled;
        // An empty fill draws nothing at all, lip included.
        if (filled && img.fillAmount <= 0f) return;
        float alpha = node.groupAlpha;

        // Box is a struct, so the shadow, lip and gloss below are independent copies of this
        // template, each taking the values set up to that point.
        UiShapes.Box box = default;
        box.radius = img.cornerRadius * ppu;
        box.fillMode = filled ? (img.fillMethod == FillMethod.Horizontal ? 1 : 2) : 0;
        box.fillAmount = img.fillAmount;
        box.fillOrigin = img.fillOrigin;
        box.fillClockwise = img.fillClockwise;

        if (img.sprite != null)
        {
            // Without a texture the whole image is skipped this frame. The lookup runs again next
            // frame, so it appears once the name is registered.
            if (!UiTextures.TryGet(img.sprite.name, out var tex))
            {
                if (_warned.Add(img.sprite.name)) Debug.LogWarning($"UI: no texture for sprite '{img.sprite.name}' yet.");
                return;
            }
            box.texture = tex.texture;
            // Swapping top and bottom V turns an upside-down render texture upright.
            box.uv = tex.flipped ? new Vector4(0, 1, 1, 0) : new Vector4(0, 0, 1, 1);
            box.premultiplied = tex.premultiplied;
        }

        // Shadow, then the lip, then the face.
        if (img.shadowColor.a > 0f)
        {
            var sb = box;
            sb.texture = null;
            sb.fillMode = 0;
            sb.toScreen = BoxSpace(m, ppu, rect.center + img.shadowOffset);
            sb.halfSize = rect.size * 0.5f * ppu;
            // Sizes are in window pixels: the blur stays at least 1.5 pixels wide however small
            // the canvas scale, and the corners are rounded to at least half of it.
            sb.softness = MathF.Max(1.5f, img.shadowSoftness * ppu * 0.5f);
            sb.radius = MathF.Max(box.radius, sb.softness * 0.5f);
            sb.color = ToRl(img.shadowColor, alpha * (img.sprite != null ? 0.6f : 1f) * img.color.a, false);
            if (img.sprite == null && !filled) UiShapes.Draw(sb);
        }

        Rect face = rect;
        if (img.edgeDepth > 0f && img.sprite == null)
        {
            // The lip is the full rectangle and the face covers all but its bottom strip; Y points
            // up here, so raising rect.y uncovers the bottom. The 40% cap keeps a face on short
            // boxes: height 20 with edgeDepth 12 gives depth 8 and a face 12 tall.
            float depth = MathF.Min(img.edgeDepth, rect.height * 0.4f);
            var lip = box;
            lip.toScreen = BoxSpace(m, ppu, rect.center);
            lip.halfSize = rect.size * 0.5f * ppu;
            // An edge colour with zero alpha means none was chosen, so the lip takes the face
            // colour at 72% brightness.
            var ec = img.edgeColor.a > 0 ? img.edgeColor : new EColor(img.color.r * 0.72f, img.color.g * 0.72f, img.color.b * 0.72f, img.color.a);
            lip.color = ToRl(ec, alpha, node.greyed);
            UiShapes.Draw(lip);
            face = new Rect(rect.x, rect.y + depth, rect.width, rect.height - depth);
        }

        box.toScreen = BoxSpace(m, ppu, face.center);
        box.halfSize = face.size * 0.5f * ppu;
        box.color = ToRl(img.color, alpha, node.greyed);
        // Set only after the lip was copied, so the outline follows the face alone.
        if (img.outlineWidth > 0f && img.outlineColor.a > 0f)
        {
            box.borderWidth = img.outlineWidth * ppu;
            box.borderColor = ToRl(img.outlineColor, alpha, node.greyed);
        }
        UiShapes.Draw(box);

        // A gloss on flat buttons: a faint lighter band on the upper half.
        if (img.edgeDepth > 0f && img.sprite == null && !filled)
        {
            var gloss = box;
            gloss.borderWidth = 0;
            // For a face 50 tall the inset is 6, so the band is 19 tall and stops 6 below the top
            // edge. The radius shrinks by the same inset to follow the face's corners.
            float inset = MathF.Min(face.height * 0.12f, 10f);
            var top = new Rect(face.x + inset, face.center.Y, face.width - 2 * inset, face.height * 0.5f - inset);
            gloss.toScreen = BoxSpace(m, ppu, top.center);
            gloss.halfSize = top.size * 0.5f * ppu;
            gloss.radius = MathF.Max(0, box.radius - inset * ppu);
            gloss.color = new RColor((byte)255, (byte)255, (byte)255, (byte)(alpha * img.color.a * 38));
            UiShapes.Draw(gloss);
        }
    }

    static void DrawText(Text text, in UiNode node, Matrix3x2 m, float ppu)
    {
        Rect r = node.rect;
        var items = text.LayoutFor(r.size);
        // Text space: canvas units from the label's top left, Y down.
        Matrix3x2 ts = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(r.xMin, r.yMax) * m;
        float alpha = node.groupAlpha;
        bool greyed = node.greyed;

        if (text.shadowColor.a > 0f)
        {
            // The offset is given Y up but text space is Y down, so (2, -3) becomes (2, 3) and
            // falls below the text.
            var off = new Vector2(text.shadowOffset.X, -text.shadowOffset.Y);
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.sprite == null) UiFont.DrawRun(ts, ppu, it.text, new Vector2(it.x, it.y) + off, it.size, it.height, ToRl(text.shadowColor, alpha * it.color.a, greyed), it.bold);
            }
        }
        if (text.outlineWidth > 0f && text.outlineColor.a > 0f)
        {
            float w = text.outlineWidth;
            // The outline is the text redrawn around a circle of radius w. Above 2.5 pixels, eight
            // copies would leave visible gaps, so sixteen are used: w = 2 at 1.5 pixels per unit
            // is 3 pixels.
            int steps = w * ppu > 2.5f ? 16 : 8;
            var oc = ToRl(text.outlineColor, alpha, greyed);
            for (int s = 0; s < steps; s++)
            {
                float a = s * MathF.Tau / steps;
                var off = new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w);
                for (int i = 0; i < items.Count; i++)
                {
                    var it = items[i];
                    if (it.sprite == null) UiFont.DrawRun(ts, ppu, it.text, new Vector2(it.x, it.y) + off, it.size, it.height, oc, it.bold);
                }
            }
        }
        // The fill is a separate last pass over the runs, so no run's outline or shadow covers a
        // neighbour's letters.
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.sprite != null) DrawInlineSprite(ts, ppu, it, alpha);
            else UiFont.DrawRun(ts, ppu, it.text, new Vector2(it.x, it.y), it.size, it.height, ToRl(it.color, alpha, greyed), it.bold);
        }

        // Other labels under the same input field fail the textComponent test and get no caret.
        if (text.GetComponentInParent<InputField>() is { } field && field.textComponent == text && field.caretVisible)
        {
            float x, y, h;
            if (items.Count > 0) { var last = items[^1]; x = last.x + last.width + 4f; y = last.y; h = last.height; }
            else
            {
                h = text.fontSize * FontMetrics.LineFactor;
                // Relies on alignment values running left, centre, right in groups of three: value
                // 4 gives column 1, the middle. With no items there is no run to follow, so the
                // caret takes its place from the alignment.
                int col = (int)text.alignment % 3;
                x = col == 0 ? 0 : col == 1 ? r.width * 0.5f : r.width;
                y = (r.height - h) * 0.5f;
            }
            // The scale has no Y flip, unlike BoxSpace, because ts is already Y down.
            var caret = new UiShapes.Box
            {
                toScreen = Matrix3x2.CreateScale(1f / ppu) * Matrix3x2.CreateTranslation(x + 2f, y + h * 0.5f) * ts,
                halfSize = new Vector2(2.5f * ppu, h * 0.4f * ppu),
                radius = 2f * ppu,
                color = ToRl(text.color, alpha, greyed),
            };
            UiShapes.Draw(caret);
        }
    }

    static void DrawInlineSprite(Matrix3x2 ts, float ppu, in TextItem it, float alpha)
    {
        // An icon with no texture leaves its space in the line empty, since the layout has already
        // reserved the width.
        if (!UiTextures.TryGet(it.sprite.name, out var tex)) return;
        var box = new UiShapes.Box
        {
            toScreen = Matrix3x2.CreateScale(1f / ppu) * Matrix3x2.CreateTranslation(it.x + it.width * 0.5f, it.y + it.height * 0.5f) * ts,
            halfSize = new Vector2(it.width, it.height) * 0.5f * ppu,
            color = new RColor((byte)255, (byte)255, (byte)255, (byte)Math.Clamp(alpha * it.color.a * 255f, 0, 255)),
            texture = tex.texture,
            uv = tex.flipped ? new Vector4(0, 1, 1, 0) : new Vector4(0, 0, 1, 1),
            premultiplied = tex.premultiplied,
        };
        UiShapes.Draw(box);
    }
}
