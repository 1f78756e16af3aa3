using Raylib_cs;

namespace IslandLegions.Render;

/// <summary>
/// The font of world labels: the first bold face found in the game's content fonts, then on the system,
/// else raylib's built-in font. Loaded big, as labels are read from far away, into a distance-field
/// atlas (see <see cref="DistanceField"/>) with room around each glyph for its outline.
/// </summary>
public static unsafe class WorldFont
{
    public const int LoadSize = 96;
    /// <summary>Texels around each glyph, and the reach of its distance field: outlines up to this wide stay whole.</summary>
    public const int Spread = 12;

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

    static readonly object _gate = new();
    static Task<FontAtlasData> _preparing;
    static string _preparingFor;

    /// <summary>
    /// Starts building the atlas for <see cref="Load"/> on a worker thread (about a tenth of a second of
    /// rasterising and distance transforms that would otherwise stall the first frame with a label).
    /// </summary>
    public static void PrepareInBackground(string contentPath)
    {
        lock (_gate)
        {
            if (_preparing != null) return;
            _preparingFor = contentPath;
            _preparing = Task.Run(() => Prepare(contentPath));
        }
    }

    /// <summary>The label font, and whether its atlas holds distances (else plain coverage: the built-in font). Drawing thread only.</summary>
    public static (Font font, bool distanceField) Load(string contentPath)
    {
        Task<FontAtlasData> pending;
        string pendingFor;
        lock (_gate)
        {
            (pending, pendingFor) = (_preparing, _preparingFor);
            _preparing = null;
        }
        FontAtlasData data;
        if (pending == null) data = Prepare(contentPath);
        else
        {
            try { data = pending.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                IslandLegions.Engine.Debug.LogWarning($"the label font could not be built ({e.Message}); labels use the built-in font");
                return (Raylib.GetFontDefault(), false);
            }
            // Built for another folder: not this one's.
            if (pendingFor != contentPath) { Free(data); data = Prepare(contentPath); }
        }
        return data == null ? (Raylib.GetFontDefault(), false) : (Upload(data), true);
    }

    /// <summary>The atlas of the first font file that loads, or null; touches no graphics state.</summary>
    static FontAtlasData Prepare(string contentPath)
    {
        foreach (var path in Candidates(contentPath))
        {
            if (!File.Exists(path)) continue;
            byte[] file;
            try { file = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (Build(file) is FontAtlasData data) return data;
        }
        return null;
    }

    static FontAtlasData Build(byte[] file)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = Codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, LoadSize, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, LoadSize, Spread, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
            return null;
        }
        int w = atlas.Width, h = atlas.Height;
        var coverage = new byte[w * h];
        Raylib_cs.Color* colours = Raylib.LoadImageColors(atlas);
        for (int i = 0; i < coverage.Length; i++) coverage[i] = colours[i].A;
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(atlas);
        return new FontAtlasData { glyphs = glyphs, recs = recs, field = DistanceField.FromCoverage(coverage, w, h, Spread), width = w, height = h };
    }

    static void Free(FontAtlasData data)
    {
        if (data == null) return;
        Raylib.UnloadFontData(data.glyphs, Codepoints.Length);
        Raylib.MemFree(data.recs);
    }

    static Font Upload(FontAtlasData data)
    {
        var image = Raylib.GenImageColor(data.width, data.height, new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
        fixed (byte* src = data.field) Buffer.MemoryCopy(src, image.Data, data.field.Length, data.field.Length);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = LoadSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = Spread,
            Texture = texture,
            Recs = data.recs,
            Glyphs = data.glyphs,
        };
    }
}
