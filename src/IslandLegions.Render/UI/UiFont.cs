using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace IslandLegions.Render.UI;

/// <summary>
/// The interface font: one file from content/fonts loaded at a few sizes, the nearest larger one used
/// for each label so big numbers stay crisp. Without the file, the built-in font stands in.
/// </summary>
internal static class UiFont
{
    public const string FileName = "Lato-Black.ttf";
    static readonly int[] AtlasSizes = { 40, 80, 160 };

    static Font[] _atlases = Array.Empty<Font>();
    static string _path;
    static int[] _cps;
    static bool _ownFonts;
    public static FontMetrics metrics { get; private set; }

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2212, 0x2026, 0x2022, 0x20AC, 0x2191, 0x2193 });
        return list.ToArray();
    }

    /// <summary>content/fonts/<see cref="FileName"/> under the content folder, or up from the program's folder.</summary>
    public static string FindFile()
    {
        var direct = Path.Combine(Application.contentPath, "fonts", FileName);
        if (File.Exists(direct)) return direct;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "content", "fonts", FileName);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Loads the metrics and every atlas.</summary>
    public static void Init()
    {
        InitLazy();
        if (_path != null) for (int i = 0; i < _atlases.Length; i++) Load(i);
    }

    /// <summary>
    /// Reads the metrics; each atlas loads when a label first needs its size (or through
    /// <see cref="LoadNextAtlas"/>), so the first frame pays only for the sizes it shows.
    /// </summary>
    public static void InitLazy()
    {
        if (_atlases.Length > 0) return;
        string path = FindFile();
        _cps = Codepoints();
        if (path != null)
        {
            try
            {
                metrics = FontMetrics.FromFile(path, AtlasSizes[^1], _cps);
                _path = path;
                _atlases = new Font[AtlasSizes.Length];
                _ownFonts = true;
            }
            catch (Exception e)
            {
                Debug.LogWarning($"UI: font '{path}' could not be loaded ({e.Message}); using the built-in font.");
            }
        }
        else Debug.LogWarning($"UI: font '{FileName}' not found under content/fonts; using the built-in font.");
        if (_atlases.Length == 0) UseBuiltIn();
        TextLayout.measurer = metrics;
    }

    static void UseBuiltIn()
    {
        if (_ownFonts) foreach (var f in _atlases) if (f.Texture.Id != 0) UnloadFont(f);
        var font = GetFontDefault();
        _atlases = new[] { font };
        _path = null;
        _ownFonts = false;
        metrics = FontMetrics.FromFont(font);
        TextLayout.measurer = metrics;
    }

    /// <summary>Loads atlas <paramref name="i"/> if it is not loaded; false when the file failed (the built-in font then stands in).</summary>
    static bool Load(int i)
    {
        if (_path == null) return false;
        if (_atlases[i].Texture.Id != 0) return true;
        var f = LoadFontEx(_path, AtlasSizes[i], _cps, _cps.Length);
        if (!IsFontValid(f) || f.Texture.Id == 0)
        {
            Debug.LogWarning($"UI: font '{_path}' could not be loaded (font did not load); using the built-in font.");
            UseBuiltIn();
            return false;
        }
        // No mipmaps: their small levels bleed neighbouring glyphs into the outlines.
        SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _atlases[i] = f;
        return true;
    }

    /// <summary>Loads one atlas still missing; false once all are loaded.</summary>
    public static bool LoadNextAtlas()
    {
        if (_path == null) return false;
        for (int i = 0; i < _atlases.Length; i++)
            if (_atlases[i].Texture.Id == 0) return Load(i);
        return false;
    }

    public static void Unload()
    {
        if (_ownFonts) foreach (var f in _atlases) if (f.Texture.Id != 0) UnloadFont(f);
        _atlases = Array.Empty<Font>();
        _path = null;
        metrics = null;
        TextLayout.measurer = null;
    }

    /// <summary>The smallest atlas at least <paramref name="pixels"/> tall, or the largest.</summary>
    public static Font Pick(float pixels)
    {
        if (_path == null)
        {
            foreach (var f in _atlases) if (f.BaseSize >= pixels * 0.95f) return f;
            return _atlases[^1];
        }
        int i = 0;
        while (i < AtlasSizes.Length - 1 && AtlasSizes[i] < pixels * 0.95f) i++;
        return Load(i) ? _atlases[i] : Pick(pixels);
    }

    /// <summary>
    /// Draws a run. <paramref name="m"/> maps text space (canvas units, Y down from the label's top left)
    /// to the window; the run's box starts at <paramref name="topLeft"/> and is <paramref name="lineHeight"/> tall.
    /// </summary>
    public static unsafe void DrawRun(Matrix3x2 m, float pixelsPerUnit, string text, Vector2 topLeft, float size, float lineHeight,
        Raylib_cs.Color color, bool bold)
    {
        var font = Pick(size * pixelsPerUnit);
        float scale = size / font.BaseSize;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        float x = topLeft.X;
        float y = topLeft.Y + (lineHeight - size * FontMetrics.LineFactor) * 0.5f + size * (FontMetrics.LineFactor - 1f) * 0.5f;
        float widen = bold ? FontMetrics.BoldFactor : 1f;
        foreach (char ch in text)
        {
            int cp = ch;
            float adv = metrics.Advance(cp, size) * widen;
            if (cp != ' ')
            {
                int gi = GetGlyphIndex(font, cp);
                var rec = font.Recs[gi];
                var g = font.Glyphs[gi];
                var dst = new Vector2(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale);
                var dsz = new Vector2((rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                var uv = new Vector4((rec.X - pad) / texW, (rec.Y - pad) / texH, (rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH);
                UiShapes.TexturedQuad(m, dst, dsz, font.Texture.Id, uv, color);
                if (bold) UiShapes.TexturedQuad(m, dst + new Vector2(size * 0.025f, 0), dsz, font.Texture.Id, uv, color);
            }
            x += adv;
        }
    }
}
