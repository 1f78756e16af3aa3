using Raylib_cs;

namespace IslandLegions.Render;

/// <summary>
/// The label font's CPU half: glyph metrics from raylib and the distance-field atlas, built on any thread
/// and waiting for the drawing thread to upload it (see <see cref="WorldFont"/>).
/// </summary>
internal sealed unsafe class FontAtlasData
{
    public GlyphInfo* glyphs;
    public Rectangle* recs;
    public byte[] field;
    public int width, height;
}
