using IslandLegions.Engine.UI;
using Raylib_cs;

namespace IslandLegions.Render.UI;

/// <summary>
/// Advance widths of a font file, read without a window (no texture is made), so text layout and the
/// drawing code agree on every glyph's position.
/// </summary>
internal sealed class FontMetrics : ITextMeasurer
{
    public const float LineFactor = 1.18f;
    /// <summary>Faux bold widens each glyph a little.</summary>
    public const float BoldFactor = 1.04f;

    readonly Dictionary<int, float> _advance = new();
    readonly float _fallback;

    public float baseSize { get; }

    FontMetrics(float baseSize, float fallback)
    {
        this.baseSize = baseSize;
        _fallback = fallback;
    }

    public static unsafe FontMetrics FromFile(string path, int baseSize, int[] codepoints)
    {
        byte[] data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, baseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"not a font file: {path}");
        var m = new FontMetrics(baseSize, baseSize * 0.55f);
        for (int i = 0; i < codepoints.Length; i++) m._advance[glyphs[i].Value] = glyphs[i].AdvanceX;
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        return m;
    }

    /// <summary>Metrics of a font already loaded (the built-in one when no file is found).</summary>
    public static unsafe FontMetrics FromFont(Font font)
    {
        var m = new FontMetrics(font.BaseSize, font.BaseSize * 0.55f);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // The built-in font has no advances: its glyph width plus the one pixel raylib spaces it by.
            m._advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + 1;
        }
        return m;
    }

    /// <summary>Advance of one character at <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size) =>
        (_advance.TryGetValue(codepoint, out float a) ? a : _advance.TryGetValue('?', out a) ? a : _fallback) * size / baseSize;

    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        float w = 0;
        foreach (char c in text) w += Advance(c, size);
        return bold ? w * BoldFactor : w;
    }

    public float LineHeight(float size) => size * LineFactor;
}
