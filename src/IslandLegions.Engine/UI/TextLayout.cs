/*
 * Turns styled runs into placed items in three passes. Tokenize cuts each run into words, spaces,
 * breaks and sprites and measures them; Layout then assigns tokens to lines, noting each token's x
 * and line; last, with line sizes known, it works out alignment and writes the items. Text calls
 * it for every layout, several times over when auto-sizing. The working lists are kept per thread
 * and cleared at each call, so a measurer must not call Layout itself.
 */
using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>
/// Lays styled runs out in a box: greedy word wrap (a word longer than the box is split), hard breaks
/// at '\n', runs of different sizes sharing a bottom line, inline sprites as tall as their text, and
/// the nine alignments. Text with no space between runs ("100&lt;sprite=0&gt;") never breaks apart.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Text keeps the measurer in its cache key, so a label is laid out again after a different one
    /// is set here.
    /// </summary>
    static ITextMeasurer _measurer = EstimatedTextMeasurer.Instance;

    /// <summary>The metrics used by every label; the renderer sets the loaded font's.</summary>
    public static ITextMeasurer measurer
    {
        get => _measurer;
        set => _measurer = value ?? EstimatedTextMeasurer.Instance;
    }

    /// <summary>Gap on each side of an inline sprite, as a fraction of its size.</summary>
    public const float SpritePadding = 0.06f;

    /// <summary>
    /// Word and Sprite tokens that touch form one unbreakable chunk; Space and Break end it.
    /// </summary>
    enum Kind { Word, Space, Break, Sprite }

    /// <summary>
    /// A Break has no text and no width; a Sprite has a width but null text. The run index leads
    /// back to the size, colour and weight.
    /// </summary>
    struct Token
    {
        public Kind kind;
        public int run;
        public string text;
        public float width;
    }

    /// <summary>
    /// Created on first use in Layout, because an initialiser on a ThreadStatic field would run for
    /// one thread only.
    /// </summary>
    [ThreadStatic] static List<Token> _tokens;
    [ThreadStatic] static List<(int token, float x, int line)> _placed;
    [ThreadStatic] static List<(float width, float height)> _lines;

    /// <summary>
    /// Must agree with the drawing step in Layout: size 50 and aspect 1 give 50 + 2 * 3 = 56. An
    /// unknown sprite index still reserves a square.
    /// </summary>
    public static float SpriteWidth(TextRun r, ITextMeasurer m = null) =>
        r.size * (SpriteLibrary.Inline(r.spriteIndex)?.aspect ?? 1f) + 2f * SpritePadding * r.size;

    /// <summary>
    /// Places <paramref name="runs"/> in a box of the given size. A width of +∞ (or no wrap) keeps
    /// every line whole. Returns the size the text takes.
    /// </summary>
    public static Vector2 Layout(List<TextRun> runs, float boxWidth, float boxHeight, TextAnchor alignment, bool wrap,
        float lineSpacing, float baseSize, List<TextItem> into, ITextMeasurer m = null)
    {
        m ??= _measurer;
        into.Clear();
        var tokens = _tokens ??= new List<Token>();
        var placed = _placed ??= new List<(int, float, int)>();
        var lines = _lines ??= new List<(float, float)>();
        tokens.Clear(); placed.Clear(); lines.Clear();
        if (runs.Count == 0) return Vector2.Zero;

        Tokenize(runs, tokens, m);
        // A zero, negative or NaN width also means no wrapping, so a label whose box has no width
        // yet stays on one line per hard break.
        float maxW = wrap && boxWidth > 0 && float.IsFinite(boxWidth) ? boxWidth : float.PositiveInfinity;
        float spacing = lineSpacing > 0 ? lineSpacing : 1f;

        int line = 0;
        float x = 0, lineW = 0, lineH = 0;
        bool lineHasContent = false, softBreak = false;

        // Closes the current line. A line on which nothing was placed takes the base font's
        // height, so blank lines from "\n\n" keep their space.
        void Commit()
        {
            if (lineH <= 0) lineH = m.LineHeight(baseSize);
            lines.Add((lineW, lineH * spacing));
            line++;
            x = 0; lineW = 0; lineH = 0; lineHasContent = false;
        }

        // Spaces move x but not lineW, so trailing spaces do not count when a line is centred or
        // right-aligned.
        void Place(int ti, float w)
        {
            placed.Add((ti, x, line));
            x += w;
            var t = tokens[ti];
            if (t.kind != Kind.Space) { lineW = x; lineHasContent = true; }
            lineH = MathF.Max(lineH, m.LineHeight(runs[t.run].size));
        }

        int original = tokens.Count; // split words append pieces past this
        for (int i = 0; i < original; i++)
        {
            var t = tokens[i];
            if (t.kind == Kind.Break) { Commit(); softBreak = false; continue; }
            if (t.kind == Kind.Space)
            {
                // Spaces after a hard break are kept as indentation.
                if (softBreak && !lineHasContent) continue; // no leading space after a wrap
                Place(i, t.width);
                continue;
            }
            // A chunk: words and sprites with no space between them.
            int end = i;
            float chunkW = 0;
            while (end < original && (tokens[end].kind == Kind.Word || tokens[end].kind == Kind.Sprite))
                chunkW += tokens[end++].width;
            // The whole chunk moves down if it does not fit, even when it spans several runs.
            // Without the lineHasContent test, a chunk wider than the box would leave an empty
            // line above it.
            if (lineHasContent && x + chunkW > maxW) { Commit(); softBreak = true; }
            if (x + chunkW <= maxW)
            {
                for (int k = i; k < end; k++) Place(k, tokens[k].width);
            }
            else
            {
                // Too long for any line: split words by character.
                for (int k = i; k < end; k++) SplitPlace(k);
            }
            i = end - 1;
        }
        // Closes the last line too, so text ending in '\n' gets one more blank line.
        Commit();

        void SplitPlace(int k)
        {
            var t = tokens[k];
            // A sprite cannot be cut: it wraps if something precedes it, and otherwise overflows
            // the box.
            if (t.kind == Kind.Sprite || x + t.width <= maxW) { if (lineHasContent && x + t.width > maxW) { Commit(); softBreak = true; } Place(k, t.width); return; }
            var r = runs[t.run];
            string rest = t.text;
            while (rest.Length > 0)
            {
                // Takes at least one character, so the loop ends even in a box narrower than a
                // letter. With letters 30 wide and a box of 100, "abcdefgh" becomes "abc", "def"
                // and "gh"; the last line stays open for what follows.
                int n = 1;
                while (n < rest.Length && x + m.Measure(rest.AsSpan(0, n + 1), r.size, r.bold) <= maxW) n++;
                if (lineHasContent && x + m.Measure(rest.AsSpan(0, n), r.size, r.bold) > maxW) { Commit(); softBreak = true; continue; }
                string piece = rest[..n];
                tokens.Add(new Token { kind = Kind.Word, run = t.run, text = piece, width = m.Measure(piece, r.size, r.bold) });
                Place(tokens.Count - 1, tokens[^1].width);
                rest = rest[n..];
                if (rest.Length > 0) { Commit(); softBreak = true; }
            }
        }

        // Positions.
        float totalH = 0, contentW = 0;
        foreach (var (w, h) in lines) { totalH += h; contentW = MathF.Max(contentW, w); }
        // Relies on TextAnchor counting left, centre, right within top, middle, bottom: value 5
        // gives column 2, row 1, the right edge at mid height.
        int col = (int)alignment % 3, row = (int)alignment / 3;
        // Text taller than the box is not clipped: 140 in a box of 100, middle-aligned, starts at
        // -20 and overflows equally at both ends.
        float top = row switch { 0 => 0f, 1 => (boxHeight - totalH) * 0.5f, _ => boxHeight - totalH };
        var lineTop = new float[lines.Count];
        for (int l = 0; l < lines.Count; l++) { lineTop[l] = top; top += lines[l].height; }
        // With an unlimited width, lines align against the widest line instead of the box.
        float offsetLeft(int l) => col switch
        {
            0 => 0f,
            1 => ((float.IsFinite(boxWidth) ? boxWidth : contentW) - lines[l].width) * 0.5f,
            _ => (float.IsFinite(boxWidth) ? boxWidth : contentW) - lines[l].width,
        };

        int p = 0;
        while (p < placed.Count)
        {
            var (ti, px, pl) = placed[p];
            var t = tokens[ti];
            var r = runs[t.run];
            float lh = lines[pl].height;
            float itemH = m.LineHeight(r.size) * spacing;
            float baseY = lineTop[pl] + lh - itemH;
            float left = offsetLeft(pl) + px;
            if (t.kind == Kind.Sprite)
            {
                var sprite = SpriteLibrary.Inline(r.spriteIndex);
                float sh = r.size, sw = r.size * (sprite?.aspect ?? 1f);
                float sy = baseY + (itemH - sh) * 0.5f;
                into.Add(new TextItem(null, sprite, left + SpritePadding * r.size, sy, sw, sh, r.size, r.color, r.bold, pl));
                p++;
                continue;
            }
            // Merge neighbours of the same run on the same line into one piece.
            string text = t.text;
            int q = p + 1;
            while (q < placed.Count && placed[q].line == pl && tokens[placed[q].token].run == t.run && tokens[placed[q].token].kind != Kind.Sprite)
                text += tokens[placed[q++].token].text;
            // Trimming only ' ' is enough because Tokenize has turned tabs into spaces. A piece of
            // spaces alone yields no item, yet its width has already shifted its neighbours.
            string trimmed = text.TrimEnd(' ');
            if (trimmed.Length > 0)
            {
                string lead = text.TrimStart(' ');
                float leadOffset = lead.Length < text.Length ? m.Measure(text.AsSpan(0, text.Length - lead.Length), r.size, r.bold) : 0f;
                string body = lead.TrimEnd(' ');
                if (body.Length > 0)
                    into.Add(new TextItem(body, null, left + leadOffset, baseY, m.Measure(body, r.size, r.bold), itemH, r.size, r.color, r.bold, pl));
            }
            p = q;
        }
        return new Vector2(contentW, totalH);
    }

    /// <summary>
    /// Dropping '\r' makes "\r\n" a single break. "a  b\n" gives a word, a two-character space, a
    /// word and a break; each tab counts as one space.
    /// </summary>
    static void Tokenize(List<TextRun> runs, List<Token> into, ITextMeasurer m)
    {
        for (int ri = 0; ri < runs.Count; ri++)
        {
            var r = runs[ri];
            if (r.isSprite)
            {
                into.Add(new Token { kind = Kind.Sprite, run = ri, width = SpriteWidth(r, m) });
                continue;
            }
            string s = r.text;
            int i = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\n') { into.Add(new Token { kind = Kind.Break, run = ri }); i++; continue; }
                if (c == '\r') { i++; continue; }
                bool space = c == ' ' || c == '\t';
                int j = i + 1;
                while (j < s.Length && s[j] != '\n' && s[j] != '\r' && (s[j] == ' ' || s[j] == '\t') == space) j++;
                string piece = space ? new string(' ', j - i) : s[i..j];
                into.Add(new Token { kind = space ? Kind.Space : Kind.Word, run = ri, text = piece, width = m.Measure(piece, r.size, r.bold) });
                i = j;
            }
        }
    }
}
