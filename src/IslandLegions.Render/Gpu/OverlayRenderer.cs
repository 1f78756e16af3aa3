using System.Numerics;
using IslandLegions.Engine;
using Raylib_cs;
using EngineColor = IslandLegions.Engine.Color;

namespace IslandLegions.Render;

/// <summary>
/// Draws world labels and bars as camera-facing quads inside the 3D pass: depth-tested (hidden behind
/// nearer geometry), not depth-writing, farthest first.
/// </summary>
public sealed unsafe class OverlayRenderer : IDisposable
{
    static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    Font _font;
    bool _hasFont;
    readonly Func<Font> _loadFont;

    /// <param name="loadFont">Called on the first label, so start-up does not wait for the font.</param>
    public OverlayRenderer(Func<Font> loadFont) => _loadFont = loadFont;

    public void Draw(ReadOnlySpan<OverlayItem> items, in CameraView view)
    {
        if (items.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (ref readonly var it in items)
        {
            if (it.bar != null) DrawBar(it.bar, it.position, view);
            else if (it.text != null)
            {
                if (!_hasFont) { _font = _loadFont(); _hasFont = true; }
                DrawText(it.text, it.position, view);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawBar(WorldBar bar, Vector3 at, in CameraView view)
    {
        Vector3 right = view.right, up = view.up;
        float w = bar.width, h = bar.height;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Quad(at - right * (w / 2f) - up * (h / 2f), right * w, up * h, bar.backColor, 0, 0, 1, 1);
        float inset = MathF.Min(w, h) * 0.15f;
        float fill = (w - 2f * inset) * bar.fraction;
        if (fill > 0f)
        {
            // Nudged towards the camera so the fill never fights the back quad.
            Vector3 front = -view.forward * 0.002f;
            Quad(at + front - right * (w / 2f - inset) - up * (h / 2f - inset), right * fill, up * (h - 2f * inset), bar.fillColor, 0, 0, 1, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawText(TextMesh3D tm, Vector3 at, in CameraView view)
    {
        Vector3 right, up;
        if (tm.faceCamera) { right = view.right; up = view.up; }
        else { right = tm.transform.right; up = tm.transform.up; }
        float scale = tm.fontSize / _font.BaseSize;
        float width = Measure(tm.text);
        // Top-left of the line, centred on the anchor.
        Vector3 origin = at - right * (width * scale / 2f) + up * (tm.fontSize / 2f);

        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        if (tm.outlineColor.a > 0f && tm.outlineWidth > 0f)
        {
            float o = tm.outlineWidth * tm.fontSize;
            foreach (var d in OutlineDirections)
                Glyphs(tm.text, origin + right * (d.X * o) + up * (d.Y * o), right, up, scale, tm.outlineColor);
        }
        Glyphs(tm.text, origin - view.forward * 0.003f, right, up, scale, tm.color);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    float Measure(string text)
    {
        float w = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int i = Raylib.GetGlyphIndex(_font, rune.Value);
            var g = _font.Glyphs[i];
            w += g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
        }
        return w;
    }

    void Glyphs(string text, Vector3 origin, Vector3 right, Vector3 up, float scale, EngineColor color)
    {
        float pen = 0f;
        float pad = _font.GlyphPadding;
        float tw = _font.Texture.Width, th = _font.Texture.Height;
        foreach (var rune in text.EnumerateRunes())
        {
            int i = Raylib.GetGlyphIndex(_font, rune.Value);
            var g = _font.Glyphs[i];
            var rec = _font.Recs[i];
            if (rune.Value != ' ')
            {
                float x = pen + g.OffsetX - pad, y = g.OffsetY - pad;
                float w = rec.Width + 2f * pad, h = rec.Height + 2f * pad;
                Vector3 corner = origin + right * (x * scale) - up * ((y + h) * scale);
                Rlgl.CheckRenderBatchLimit(4);
                Quad(corner, right * (w * scale), up * (h * scale), color,
                    (rec.X - pad) / tw, (rec.Y + rec.Height + pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y - pad) / th);
            }
            pen += g.AdvanceX != 0 ? g.AdvanceX : rec.Width;
        }
    }

    /// <summary>A quad from its bottom-left corner along two edges; texture v runs from v0 (bottom) to v1 (top).</summary>
    static void Quad(Vector3 corner, Vector3 along, Vector3 upEdge, EngineColor c, float u0, float v0, float u1, float v1)
    {
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(corner.X, corner.Y, corner.Z);
        Vector3 p = corner + along;
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(p.X, p.Y, p.Z);
        p = corner + along + upEdge;
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(p.X, p.Y, p.Z);
        p = corner + upEdge;
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        if (_hasFont && _font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_font);
        _hasFont = false;
    }
}
