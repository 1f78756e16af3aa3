/*
 * Draw walks the items in the order given and does not sort, so the caller must pass them farthest
 * first. It brackets the loop with batch flushes and render-state changes, and sends each item to
 * DrawBar or DrawText. Both end in Quad, which feeds corners to rlgl's immediate-mode batch. The
 * first text item triggers LoadFont, whose font and label shader are then shared by later labels
 * until Dispose releases them.
 */
using System.Numerics;
using IslandLegions.Engine;
using Raylib_cs;
using EngineColor = IslandLegions.Engine.Color;

namespace IslandLegions.Render;

/// <summary>
/// Draws world labels and bars as camera-facing quads inside the 3D pass: depth-tested (hidden behind
/// nearer geometry), not depth-writing, farthest first. Labels come from a distance-field atlas: one pass
/// draws the letters and their outline, both with smooth edges at any size.
/// </summary>
public sealed unsafe class OverlayRenderer : IDisposable
{
    /// <summary>
    /// The attribute names, mvp and texture0 are the ones raylib binds by default; renaming one
    /// would leave it unset. Positions arrive already in world space.
    /// </summary>
    const string LabelVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Byte 128 is the glyph edge; with a spread of 12, byte 255 decodes to 12 texels inside.
    /// Without an outline the edge takes the letter's own colour at alpha 0, so no outline colour
    /// bleeds into the smoothed rim.
    /// </summary>
    const string LabelFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform float outlineTexels;
        uniform float spread;
        out vec4 finalColor;
        void main()
        {
            // Signed distance to the glyph's edge in atlas texels, positive inside.
            float d = (texture(texture0, fragTexCoord).r * 255.0 - 128.0) * spread / 127.0;
            float aa = max(fwidth(d) * 0.5, 1e-3);
            float fill = smoothstep(-aa, aa, d);
            float outer = smoothstep(-aa, aa, d + outlineTexels);
            vec4 edge = outlineTexels > 0.0 ? outlineColor : vec4(fragColor.rgb, 0.0);
            finalColor = vec4(mix(edge.rgb, fragColor.rgb, fill), mix(edge.a * outer, fragColor.a, fill));
        }
        """;

    /// <summary>
    /// Valid only once _hasFont is true.
    /// </summary>
    Font _font;
    bool _hasFont, _distanceField;
    Raylib_cs.Shader _labelShader;
    int _outlineColorLoc, _outlineTexelsLoc, _spreadLoc;
    readonly Func<(Font font, bool distanceField)> _loadFont;

    /// <param name="loadFont">Called on the first label, so start-up does not wait for the font.</param>
    public OverlayRenderer(Func<(Font font, bool distanceField)> loadFont) => _loadFont = loadFont;

    void LoadFont()
    {
        (_font, _distanceField) = _loadFont();
        _hasFont = true;
        if (!_distanceField) return;
        _labelShader = Raylib.LoadShaderFromMemory(LabelVertex, LabelFragment);
        // Raylib can hand back its default shader when compilation fails, so a non-zero id alone
        // does not prove success.
        if (_labelShader.Id == 0 || _labelShader.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.LogWarning("the label shader did not compile; labels draw without outlines");
            _distanceField = false;
            return;
        }
        _outlineColorLoc = Raylib.GetShaderLocation(_labelShader, "outlineColor");
        _outlineTexelsLoc = Raylib.GetShaderLocation(_labelShader, "outlineTexels");
        _spreadLoc = Raylib.GetShaderLocation(_labelShader, "spread");
        // The spread is the same for all labels and a uniform keeps its value in the program, so
        // setting it once is enough.
        Raylib.SetShaderValue(_labelShader, _spreadLoc, (float)WorldFont.Spread, ShaderUniformDataType.Float);
    }

    public void Draw(ReadOnlySpan<OverlayItem> items, in CameraView view)
    {
        if (items.Length == 0) return;
        // Geometry queued earlier must be drawn before the state changes, or it would lose culling
        // and depth writes too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (ref readonly var it in items)
        {
            // A bar wins when an item has both; an item with neither draws nothing.
            if (it.bar != null) DrawBar(it.bar, it.position, view);
            else if (it.text != null)
            {
                if (!_hasFont) LoadFont();
                DrawText(it.text, it.position, view);
            }
        }
        // Submits the queued quads while the overlay state still holds; restoring first would draw
        // them with depth writes on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawBar(WorldBar bar, Vector3 at, in CameraView view)
    {
        Vector3 right = view.right, up = view.up;
        float w = bar.width, h = bar.height;
        // The default texture is plain white, so the quad shows its vertex colour unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Quad(at - right * (w / 2f) - up * (h / 2f), right * w, up * h, bar.backColor, 0, 0, 1, 1);
        // The border is 15% of the shorter side. A 1 × 0.2 bar has an inset of 0.03, so a fraction
        // of 0.5 fills 0.94 × 0.5 = 0.47, growing from the left. The fraction is not clamped here.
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
        // World units per atlas texel: a fontSize of 0.96 with a base size of 96 gives 0.01.
        float scale = tm.fontSize / _font.BaseSize;
        float width = Measure(tm.text);
        // Top-left of the line, centred on the anchor.
        Vector3 origin = at - right * (width * scale / 2f) + up * (tm.fontSize / 2f);

        if (_distanceField)
        {
            // Each label has its own outline: the batch is flushed under the label shader.
            Raylib.BeginShaderMode(_labelShader);
            // outlineWidth is a share of the font size: at base size 96, 0.05 becomes 4.8 texels,
            // while 0.5 would be 48 and is capped at 11.
            bool outlined = tm.outlineColor.a > 0f && tm.outlineWidth > 0f;
            // Outline width in atlas texels, kept inside the room the atlas leaves around each glyph.
            float texels = outlined ? MathF.Min(tm.outlineWidth * _font.BaseSize, WorldFont.Spread - 1f) : 0f;
            var oc = tm.outlineColor;
            Raylib.SetShaderValue(_labelShader, _outlineColorLoc, new Vector4(oc.r, oc.g, oc.b, oc.a), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_labelShader, _outlineTexelsLoc, texels, ShaderUniformDataType.Float);
        }
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Glyphs(tm.text, origin, right, up, scale, tm.color);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Leaving the shader flushes this label's quads before the next label overwrites the
        // outline uniforms.
        if (_distanceField) Raylib.EndShaderMode();
    }

    /// <summary>
    /// Line width in unscaled texels, 0 for empty text. The advance rule must match the one in
    /// Glyphs, or labels drift off centre.
    /// </summary>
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
        // Each quad grows by the atlas padding on all sides, because the outline lies outside the
        // glyph's rectangle and would otherwise be cut off.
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
                // Glyph offsets run down from the top of the line while up points the other way,
                // hence the subtraction. With y = 8, h = 84 and scale 0.01, the bottom edge sits
                // 0.92 below the origin.
                Vector3 corner = origin + right * (x * scale) - up * ((y + h) * scale);
                // Flushes a full batch before the quad starts, so its four vertices stay together.
                Rlgl.CheckRenderBatchLimit(4);
                // Atlas rows run downwards, so the quad's bottom takes the larger v.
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

    /// <summary>
    /// Out-of-range channels saturate instead of wrapping: 1.2 gives 306, then 255.
    /// </summary>
    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        // The renderer owns the font its loader returned, except raylib's built-in one, which
        // raylib frees itself.
        if (_hasFont && _font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_font);
        if (_labelShader.Id != 0) Raylib.UnloadShader(_labelShader);
        // Clearing the handle and flag keeps a second Dispose from freeing anything twice.
        _labelShader = default;
        _hasFont = false;
    }
}
