using Raylib_cs;

namespace IslandLegions.Render;

/// <summary>
/// The font of world labels: the first bold face found in the game's content fonts, then on the system,
/// else raylib's built-in font. Loaded big, as labels are read from far away.
/// </summary>
public static class WorldFont
{
    public const int LoadSize = 96;

    /// <summary>ASCII plus the signs gate labels use (×, ÷, −).</summary>
    static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(new[] { 0xD7, 0xF7, 0x2212 }).ToArray();

    static readonly string[] SystemFonts =
    {
        "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/lato/Lato-Black.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    /// <summary>Font files to try, best first.</summary>
    public static IEnumerable<string> Candidates(string contentPath)
    {
        string dir = Path.Combine(contentPath ?? "", "fonts");
        if (Directory.Exists(dir))
        {
            var files = Directory.GetFiles(dir, "*.ttf").Concat(Directory.GetFiles(dir, "*.otf")).OrderBy(f => f, StringComparer.Ordinal).ToList();
            foreach (var f in files.Where(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase))) yield return f;
            foreach (var f in files) yield return f;
        }
        foreach (var f in SystemFonts) yield return f;
    }

    public static Font Load(string contentPath)
    {
        foreach (var path in Candidates(contentPath))
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, LoadSize, Codepoints, Codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }
        return Raylib.GetFontDefault();
    }
}
