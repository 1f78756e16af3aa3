/*
 * Draws the icons with raylib shapes into an offscreen target, reads the pixels back, builds the
 * mip levels on the CPU and registers the resulting texture under the icon's name. Ensure is the
 * gate: PaintAll and PaintSome go through it, and it hands a name to PaintOne, which calls Paint
 * to pick the drawing method. The names still waiting and those already attempted are shared
 * static state, and Unload resets both along with the textures. Painting needs a live OpenGL
 * context. Drawing methods layer shapes back to front, so the order of their calls is part of the
 * picture.
 */
using System.Numerics;
using IslandLegions.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace IslandLegions.Render.UI;

/// <summary>
/// Paints the flat icons of <see cref="SpriteLibrary"/> with shapes, once each (when first shown, the
/// rest a few a frame after start-up), into 256-pixel textures with mipmaps (drawn large and filtered
/// down, the edges come out smooth). Multi-coloured icons carry their own colours; the plain ones (gear, lock, check, arrow, play, close, sound, vibration, hand) are white
/// so an image's colour tints them.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// The drawing methods use literal coordinates for a 256 box, so changing this alone would not
    /// scale the icons. It must stay a power of two for the level count in PaintOne to end at a
    /// single pixel.
    /// </summary>
    public const int Size = 256;
    /// <summary>
    /// Textures are registered with owned: false, so this list is what frees them, in Unload.
    /// </summary>
    static readonly List<Texture2D> _textures = new();

    /// <summary>
    /// Alpha comes from the argument; whatever alpha the parsed colour carries is ignored.
    /// </summary>
    static RColor C(string hex, byte a = 255)
    {
        var c = Engine.Color.Hex(hex);
        return new RColor((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), a);
    }

    static readonly RColor Gold = C("#FFC83D"), GoldEdge = C("#E59A12"), GoldDeep = C("#C97C0A"), GoldLight = C("#FFE08A");
    static readonly RColor KeyGold = C("#FFD54A"), KeyEdge = C("#D9A21B");
    /// <summary>
    /// Shine is translucent (110 of 255, about 43 %), so it lightens what is already there and has
    /// to be drawn after the shape it sits on.
    /// </summary>
    static readonly RColor White = new(255, 255, 255, 255), Shine = new(255, 255, 255, 110);
    static readonly RColor Wood = C("#B8733A"), WoodDark = C("#8A5128"), WoodLight = C("#D08A4B");
    static readonly RColor Steel = C("#E6EDF3"), SteelEdge = C("#9AA8B5"), Grip = C("#7A4A2A");
    static readonly RColor Blue = C("#2F7CF6"), BlueDark = C("#1D57BF"), Red = C("#F0524A"), RedDark = C("#C23A33");
    static readonly RColor Purple = C("#8E5CF7"), Green = C("#3DDC67"), GreenDark = C("#25A84B"), Grey = C("#9AA5B1");
    static readonly RColor Sack = C("#C98B4A"), SackDark = C("#9C6630");

    /// <summary>
    /// Names that were attempted, including those whose painting failed.
    /// </summary>
    static readonly HashSet<string> _painted = new();
    /// <summary>
    /// Names not attempted yet; null until the first Ensure or PaintSome, and again after Unload.
    /// Ensure moves a name from here to _painted.
    /// </summary>
    static List<string> _pending;

    /// <summary>Paints every icon not painted yet.</summary>
    public static void PaintAll()
    {
        // Ensure removes names from its own copy of the list, so this enumeration is not
        // disturbed.
        foreach (var name in SpriteLibrary.iconNames) Ensure(name);
    }

    /// <summary>
    /// Paints the icon <paramref name="name"/> if it is one and is not painted yet. Painting switches the
    /// render target, so call it before anything of the frame's interface is drawn.
    /// </summary>
    public static void Ensure(string name)
    {
        _pending ??= new List<string>(SpriteLibrary.iconNames);
        // The order matters: Remove comes last because it changes the list as well as testing it.
        // It returns false for a name that is no icon, which leaves that name out of PaintOne.
        if (name == null || _painted.Contains(name) || !_pending.Remove(name)) return;
        PaintOne(name);
    }

    /// <summary>Paints up to <paramref name="count"/> icons still waiting (start-up spreads them over frames).</summary>
    public static void PaintSome(int count)
    {
        _pending ??= new List<string>(SpriteLibrary.iconNames);
        // Taking the last name means nothing has to shift when Ensure removes it. A count of zero
        // or less paints nothing.
        for (int i = 0; i < count && _pending.Count > 0; i++) Ensure(_pending[^1]);
    }

    static unsafe void PaintOne(string name)
    {
        // Marked before the work, so a driver that cannot paint the icon gives one warning instead
        // of a new attempt on every request.
        _painted.Add(name);
        var rt = LoadRenderTexture(Size, Size);
        BeginTextureMode(rt);
        // Cleared to zero in colour as well as alpha: the texture is registered as premultiplied,
        // where an untouched pixel must add nothing, neither on screen nor to the averages of the
        // smaller levels.
        ClearBackground(new RColor(0, 0, 0, 0));
        UiShapes.BeginBlend();
        Paint(name);
        UiShapes.EndBlend();
        EndTextureMode();
        // The mip chain is averaged here rather than by the driver: software OpenGL spends most of a
        // tenth of a second setting up its own the first time, on the first frame.
        var image = rt.Id == 0 ? default : LoadImageFromTexture(rt.Texture);
        // The image is a copy in main memory, so the render target can go now. A failed target and
        // a failed read-back both arrive below as null data.
        UnloadRenderTexture(rt);
        if (image.Data == null)
        {
            // No render target or no read-back: the icon stays unpainted rather than taking the game down.
            UnloadImage(image);
            Engine.Debug.LogWarning($"icon '{name}' could not be painted (the graphics driver gave no render target to read back)");
            return;
        }
        // MipChain and the upload count on four bytes per pixel, whatever format the read-back
        // gave.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // For 256 this is 1 + 8 = 9 levels: 256, 128, 64 and so on down to 1.
        int levels = 1 + (int)Math.Log2(Size);
        // The span points into the image's own memory, so the chain has to be built before
        // UnloadImage.
        byte[] chain = MipChain(new ReadOnlySpan<byte>(image.Data, Size * Size * 4), Size, levels);
        UnloadImage(image);
        uint id;
        fixed (byte* data = chain) id = Rlgl.LoadTexture(data, Size, Size, PixelFormat.UncompressedR8G8B8A8, levels);
        var tex = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetTextureFilter(tex, TextureFilter.Trilinear);
        _textures.Add(tex);
        // Rows of a render target are stored bottom first and were not turned over on the way,
        // hence flipped.
        UiTextures.Register(name, tex, flipped: true, owned: false, premultiplied: true);
    }

    /// <summary>
    /// Every level of an RGBA square, the first one given, each next one the 2 × 2 average of the last,
    /// one after another as the texture upload wants them.
    /// </summary>
    internal static byte[] MipChain(ReadOnlySpan<byte> top, int size, int levels)
    {
        // Sums the bytes of all levels. A size of 4 with 3 levels takes (16 + 4 + 1) × 4 = 84
        // bytes; 256 with 9 levels takes 349,524.
        int total = 0;
        for (int l = 0, s = size; l < levels; l++, s = Math.Max(1, s / 2)) total += s * s * 4;
        var chain = new byte[total];
        top.CopyTo(chain);
        // Byte offsets of the level being read and the level being written. For a size of 4 the
        // levels start at 0, 64 and 80.
        int src = 0, dst = size * size * 4;
        for (int l = 1, s = size; l < levels; l++)
        {
            int d = Math.Max(1, s / 2);
            for (int y = 0; y < d; y++)
                for (int x = 0; x < d; x++)
                {
                    // The clamp matters once a level is 1 pixel wide: both samples then fall on
                    // pixel 0 instead of past the level's end. With an odd width such as 5, the
                    // next level is 2 wide and the last column is left out.
                    int x0 = Math.Min(2 * x, s - 1), x1 = Math.Min(2 * x + 1, s - 1);
                    int y0 = Math.Min(2 * y, s - 1), y1 = Math.Min(2 * y + 1, s - 1);
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = chain[src + (y0 * s + x0) * 4 + c] + chain[src + (y0 * s + x1) * 4 + c]
                            + chain[src + (y1 * s + x0) * 4 + c] + chain[src + (y1 * s + x1) * 4 + c];
                        // Adding 2 before the shift rounds to nearest: a sum of 10 gives 3, where
                        // a plain shift would give 2. The largest sum, 1020, still gives 255, so
                        // the cast cannot overflow.
                        chain[dst + (y * d + x) * 4 + c] = (byte)((sum + 2) >> 2);
                    }
                }
            // The level just written becomes the source, so src must take dst before dst moves on.
            src = dst;
            dst += d * d * 4;
            s = d;
        }
        return chain;
    }

    public static void Unload()
    {
        foreach (var t in _textures) UnloadTexture(t);
        _textures.Clear();
        _painted.Clear();
        // Null makes the next Ensure or PaintSome refill the list, so icons can be painted again
        // after an unload.
        _pending = null;
    }

    static void Paint(string name)
    {
        // Runs with the render target bound by PaintOne. A name without a case draws nothing and
        // leaves the target transparent.
        switch (name)
        {
            case SpriteLibrary.Coin: Coin(128, 128, 1f); break;
            case SpriteLibrary.Key: Key(); break;
            case SpriteLibrary.Sword: Sword(); break;
            case SpriteLibrary.Shield: Shield(); break;
            case SpriteLibrary.GoldSack: GoldSack(); break;
            case SpriteLibrary.Income: Income(); break;
            case SpriteLibrary.Gear: Gear(); break;
            case SpriteLibrary.Video: Video(); break;
            case SpriteLibrary.Lock: Lock(); break;
            case SpriteLibrary.Chest: Chest(false); break;
            case SpriteLibrary.ChestOpen: Chest(true); break;
            case SpriteLibrary.Star: Star(128, 132, 118, Gold, GoldEdge); break;
            case SpriteLibrary.Check: Check(); break;
            case SpriteLibrary.Arrow: Arrow(); break;
            case SpriteLibrary.Play: Tri(new(80, 40), new(80, 216), new(224, 128), White); break;
            case SpriteLibrary.Close: Line(new(60, 60), new(196, 196), 44, White); Line(new(196, 60), new(60, 196), 44, White); break;
            case SpriteLibrary.Heart: Heart(); break;
            case SpriteLibrary.SoundOn: Speaker(); Arc(new(150, 128), 40, 58, -50, 50); Arc(new(150, 128), 78, 96, -50, 50); break;
            case SpriteLibrary.SoundOff: Speaker(); Line(new(170, 92), new(234, 164), 22, White); Line(new(234, 92), new(170, 164), 22, White); break;
            case SpriteLibrary.Vibration: Vibration(); break;
            case SpriteLibrary.Hand: Hand(); break;
        }
    }

    // ---- helpers (y down, 256 box) ----

    static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // raylib expects counter-clockwise corners and culls the others. With y down a positive
        // cross product means clockwise on screen, as for (0,0), (1,0), (0,1), which gives 1, so
        // two corners are swapped. Callers may therefore pass corners in either order.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        DrawTriangle(a, b, c, col);
    }

    static void Fan(Vector2 centre, ReadOnlySpan<Vector2> ring, RColor col)
    {
        // The modulo joins the last point back to the first. The centre must see the whole ring in
        // a straight line, or triangles would spill over the outline.
        for (int i = 0; i < ring.Length; i++) Tri(centre, ring[i], ring[(i + 1) % ring.Length], col);
    }

    static void Line(Vector2 a, Vector2 b, float w, RColor col)
    {
        // The round caps reach half the width past both ends, so strokes that share an end point
        // join without a notch. Caps overlap the stroke, so a translucent colour would show darker
        // or lighter patches there.
        DrawLineEx(a, b, w, col);
        DrawCircleV(a, w * 0.5f, col);
        DrawCircleV(b, w * 0.5f, col);
    }

    /// <summary>
    /// The origin of half the size makes (cx, cy) the centre and the point of rotation; positive
    /// degrees turn clockwise on screen.
    /// </summary>
    static void RotRect(float cx, float cy, float w, float h, float deg, RColor col) =>
        DrawRectanglePro(new Rectangle(cx, cy, w, h), new Vector2(w * 0.5f, h * 0.5f), deg, col);

    /// <summary>
    /// raylib wants roundness as a share of half the shorter side, not a radius. A radius of 16 on
    /// a 32 × 96 bar gives 1, a full pill; larger radii are clamped to that.
    /// </summary>
    static void Round(float x, float y, float w, float h, float r, RColor col) =>
        DrawRectangleRounded(new Rectangle(x, y, w, h), Math.Clamp(2f * r / MathF.Min(w, h), 0f, 1f), 16, col);

    /// <summary>
    /// Degrees run clockwise from the right, so -50 to 50 opens a wave to the right.
    /// </summary>
    static void Arc(Vector2 c, float inner, float outer, float from, float to) => DrawRing(c, inner, outer, from, to, 32, White);

    // ---- icons ----

    static void Coin(float cx, float cy, float k)
    {
        var c = new Vector2(cx, cy);
        DrawCircleV(c + new Vector2(0, 6 * k), 116 * k, GoldDeep);
        DrawCircleV(c, 116 * k, GoldEdge);
        DrawCircleV(c, 98 * k, Gold);
        DrawRing(c, 76 * k, 86 * k, 0, 360, 48, GoldEdge);
        Round(cx - 16 * k, cy - 48 * k, 32 * k, 96 * k, 16 * k, GoldEdge);
        DrawCircleSector(c, 98 * k, 200, 250, 24, Shine);
        // This disc covers the middle again, leaving the shine as a band between radius 74 and 98.
        // It also hides the bar drawn above, which is why the bar is drawn once more after it.
        DrawCircleV(c, 74 * k, Gold);
        Round(cx - 15 * k, cy - 46 * k, 30 * k, 92 * k, 15 * k, GoldEdge);
        DrawCircleV(c + new Vector2(-44 * k, -44 * k), 14 * k, Shine);
    }

    static void Key()
    {
        // A key lying at 45°: ring top left, shaft to the bottom right.
        var head = new Vector2(86, 86);
        DrawRing(head + new Vector2(0, 6), 20, 66, 0, 360, 64, KeyEdge);
        DrawRing(head, 20, 66, 0, 360, 64, KeyEdge);
        DrawRing(head, 28, 54, 0, 360, 64, KeyGold);
        Line(new(126, 126), new(214, 214), 36, KeyEdge);
        Line(new(126, 126), new(212, 212), 22, KeyGold);
        // The two teeth are turned 45° so they stand at right angles to the shaft. Both dark ones
        // come before the gold ones, whose inner ends then run into the gold of the shaft.
        RotRect(172, 200, 22, 44, 45, KeyEdge);
        RotRect(196, 224, 22, 40, 45, KeyEdge);
        RotRect(174, 198, 12, 34, 45, KeyGold);
        RotRect(198, 222, 12, 30, 45, KeyGold);
        DrawCircleV(head + new Vector2(-20, -22), 12, Shine);
    }

    static void Sword()
    {
        // Blade from bottom left to top right.
        Line(new(78, 178), new(214, 42), 46, SteelEdge);
        Line(new(78, 178), new(210, 46), 30, Steel);
        Tri(new(224, 32), new(190, 44), new(212, 66), Steel);
        Line(new(86, 170), new(200, 56), 6, White);
        // The guard crosses the blade at a right angle and is drawn after it, so it lies over the
        // blade's lower end.
        Line(new(52, 150), new(106, 204), 30, GoldEdge);
        Line(new(54, 152), new(104, 202), 16, Gold);
        Line(new(70, 188), new(42, 216), 26, Grip);
        DrawCircleV(new(36, 222), 18, GoldEdge);
        DrawCircleV(new(36, 222), 11, Gold);
    }

    static void ShieldShape(float inset, RColor col)
    {
        Span<Vector2> pts = stackalloc Vector2[9];
        // Left and right edges add up to 256 at any inset, which keeps the outline centred on 128.
        // An inset of 16 gives 52, 204 and a top of 42.
        float l = 36 + inset, r = 220 - inset, t = 26 + inset;
        pts[0] = new(128, t - 4);
        pts[1] = new(r - 10, t + 10);
        pts[2] = new(r, t + 22);
        pts[3] = new(r - 4, 132);
        pts[4] = new(r - 30, 186 - inset * 0.2f);
        pts[5] = new(128, 236 - inset * 1.2f);
        pts[6] = new(l + 30, 186 - inset * 0.2f);
        pts[7] = new(l + 4, 132);
        pts[8] = new(l, t + 22);
        Fan(new Vector2(128, 120), pts, col);
        // The ring has no point for the top left corner, so this triangle fills what the straight
        // edge from the last point to the first would cut off.
        Tri(pts[8], new(l + 10, t + 10), pts[0], col);
    }

    static void Shield()
    {
        ShieldShape(0, BlueDark);
        ShieldShape(16, Blue);
        Line(new(128, 60), new(128, 196), 22, White);
        Line(new(78, 110), new(178, 110), 22, White);
        Tri(new(60, 60), new(110, 46), new(64, 110), Shine);
    }

    static void GoldSack()
    {
        DrawCircleV(new(128, 166), 84, SackDark);
        DrawCircleV(new(128, 160), 80, Sack);
        Tri(new(90, 60), new(166, 60), new(128, 104), Sack);
        DrawEllipse(128, 56, 44, 20, Sack);
        Round(86, 90, 84, 20, 10, GoldEdge);
        DrawCircleV(new(100, 130), 16, Shine);
        // A coin in front.
        float k = 0.34f;
        var c = new Vector2(170, 196);
        DrawCircleV(c, 116 * k, GoldEdge);
        DrawCircleV(c, 98 * k, Gold);
        Round(c.X - 6, c.Y - 18, 12, 36, 6, GoldEdge);
    }

    static void Income()
    {
        for (int i = 0; i < 4; i++)
        {
            // Goes from the lowest coin up (206, 176, 146, 116), so each coin covers the back of
            // the one below.
            float y = 206 - i * 30;
            DrawEllipse(104, (int)y + 8, 76, 26, GoldDeep);
            DrawEllipse(104, (int)y, 76, 26, GoldEdge);
            DrawEllipse(104, (int)y - 4, 68, 20, Gold);
        }
        // A green arrow pointing up.
        Round(176, 100, 44, 120, 12, GreenDark);
        Round(178, 98, 40, 116, 12, Green);
        Tri(new(146, 118), new(250, 118), new(198, 40), GreenDark);
        Tri(new(154, 112), new(242, 112), new(198, 48), Green);
    }

    static void Gear()
    {
        var c = new Vector2(128, 128);
        // A tooth is 50 long radially and centred at radius 92, so it spans 67 to 117: its foot
        // lies under the ring's outer edge at 96 and the hole of radius 38 stays open.
        for (int i = 0; i < 8; i++) RotRect(c.X + MathF.Cos(i * MathF.PI / 4) * 92, c.Y + MathF.Sin(i * MathF.PI / 4) * 92, 46, 50, i * 45 + 90, White);
        DrawRing(c, 38, 96, 0, 360, 64, White);
    }

    static void Video()
    {
        Round(20, 54, 176, 148, 34, White);
        Tri(new(196, 128), new(244, 82), new(244, 174), White);
        Tri(new(82, 88), new(82, 168), new(146, 128), Purple);
    }

    static void Lock()
    {
        // With y down, 180° to 360° is the upper half. The two rectangles continue its ends, 24
        // wide like the ring, down into the body.
        DrawRing(new(128, 110), 44, 68, 180, 360, 48, White);
        DrawRectangle(60, 104, 24, 12, White);
        DrawRectangle(172, 104, 24, 12, White);
        Round(36, 110, 184, 128, 28, White);
        DrawCircleV(new(128, 160), 20, Grey);
        Round(120, 164, 16, 42, 8, Grey);
    }

    static void Chest(bool open)
    {
        // Body.
        Round(24, 112, 208, 124, 18, WoodDark);
        Round(32, 118, 192, 110, 14, Wood);
        DrawRectangle(32, 150, 192, 10, WoodDark);
        Round(48, 112, 24, 124, 6, GoldEdge);
        Round(184, 112, 24, 124, 6, GoldEdge);
        if (!open)
        {
            Round(24, 40, 208, 84, 34, WoodDark);
            Round(32, 46, 192, 70, 28, WoodLight);
            Round(48, 40, 24, 84, 6, GoldEdge);
            Round(184, 40, 24, 84, 6, GoldEdge);
            // The lock plate goes last because it spans the seam between lid and body.
            Round(104, 96, 48, 56, 10, GoldEdge);
            Round(110, 102, 36, 44, 8, Gold);
            DrawCircleV(new(128, 118), 8, WoodDark);
        }
        else
        {
            // Lid thrown back, coins glowing inside.
            Round(24, 10, 208, 60, 26, WoodDark);
            Round(32, 16, 192, 48, 22, WoodLight);
            DrawEllipse(128, 112, 100, 26, GoldLight);
            DrawCircleV(new(92, 108), 22, Gold);
            DrawCircleV(new(134, 100), 24, Gold);
            DrawCircleV(new(172, 110), 20, Gold);
            Star(128, 74, 26, GoldLight, Gold);
            Round(104, 120, 48, 36, 10, GoldEdge);
        }
    }

    static void Star(float cx, float cy, float r, RColor fill, RColor edge)
    {
        Span<Vector2> outer = stackalloc Vector2[10];
        Span<Vector2> inner = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90°, straight up, and steps 36°, so even points are tips and odd ones
            // notches. With r = 118 the notches lie at about 54. The fill is smaller and 4 pixels
            // lower, which makes the rim heavier at the top.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.46f;
            outer[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
            float ri = i % 2 == 0 ? r * 0.78f : r * 0.36f;
            inner[i] = new Vector2(cx + MathF.Cos(a) * ri, cy + 4 + MathF.Sin(a) * ri);
        }
        Fan(new Vector2(cx, cy), outer, edge);
        Fan(new Vector2(cx, cy + 4), inner, fill);
    }

    static void Check()
    {
        Line(new(48, 136), new(104, 192), 46, White);
        Line(new(104, 192), new(212, 70), 46, White);
    }

    static void Arrow()
    {
        Line(new(40, 128), new(150, 128), 52, White);
        Tri(new(130, 40), new(130, 216), new(232, 128), White);
    }

    static void Heart()
    {
        // The dark heart is larger and sits lower than the red one, so it shows as a rim that is
        // thickest at the bottom.
        DrawCircleV(new(86, 98), 60, RedDark);
        DrawCircleV(new(170, 98), 60, RedDark);
        Tri(new(30, 120), new(226, 120), new(128, 230), RedDark);
        DrawCircleV(new(86, 94), 52, Red);
        DrawCircleV(new(170, 94), 52, Red);
        Tri(new(38, 112), new(218, 112), new(128, 216), Red);
        DrawCircleV(new(72, 80), 14, Shine);
    }

    static void Speaker()
    {
        Round(24, 90, 60, 76, 10, White);
        // Two triangles sharing the diagonal from (60, 160) to (136, 36) make the cone. Nothing
        // reaches past x = 136, which leaves the right side free for the waves or the cross.
        Tri(new(60, 96), new(60, 160), new(136, 36), White);
        Tri(new(60, 160), new(136, 220), new(136, 36), White);
    }

    static void Vibration()
    {
        Round(84, 28, 88, 200, 18, White);
        Round(96, 48, 64, 150, 8, Grey);
        Line(new(52, 80), new(40, 128), 16, White); Line(new(40, 128), new(52, 176), 16, White);
        Line(new(204, 80), new(216, 128), 16, White); Line(new(216, 128), new(204, 176), 16, White);
    }

    static void Hand()
    {
        // A pointing hand: the index finger up, three folded fingers and the thumb; a grey rim keeps it
        // visible on white panels.
        HandShape(10, Grey);
        HandShape(0, White);
        DrawRectangle(128, 150, 4, 40, new RColor(200, 206, 214, 255));
        DrawRectangle(160, 150, 4, 40, new RColor(200, 206, 214, 255));
    }

    static void HandShape(float grow, RColor col)
    {
        // Moving the corner by g, the size by 2g and the radius by g pushes the outline out
        // evenly. At 10 the finger grows from 44 to 64 wide and its radius from 22 to 32, so it
        // remains a pill.
        float g = grow;
        Round(88 - g, 16 - g, 44 + 2 * g, 150 + 2 * g, 22 + g, col);        // index finger
        Round(84 - g, 104 - g, 120 + 2 * g, 132 + 2 * g, 36 + g, col);      // palm and folded fingers
        Round(132 - g, 96 - g, 34 + 2 * g, 70 + 2 * g, 17 + g, col);        // middle knuckle
        Round(164 - g, 106 - g, 32 + 2 * g, 64 + 2 * g, 16 + g, col);       // ring knuckle
        RotRect(66, 150, 40 + 2 * g, 84 + 2 * g, -35, col);                  // thumb
        DrawCircleV(new(52, 128), 20 + g, col);
}
}
