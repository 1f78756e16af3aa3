/*
 * Turns marked-up text into a flat list of TextRun, each with one style, in a single pass from
 * left to right. Parse gathers plain characters in a buffer, and Flush turns them into a run
 * whenever a tag is about to change the style or insert a sprite. Stacks hold the outer sizes and
 * colours so closing tags can restore them, while bold is only a depth count. Strip reuses Parse,
 * so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;

namespace IslandLegions.Engine.UI;

/// <summary>
/// Splits a label into styled runs. Understood tags: &lt;size=N&gt; (canvas units, or N% of the
/// current size), &lt;color=#RRGGBB[AA]&gt;, &lt;b&gt;, their closing tags, and &lt;sprite=N&gt; or
/// &lt;sprite name="coin"&gt; for an inline icon (index 0 is the coin). Anything else that looks like
/// a tag, or a tag with a bad value, stays in the text as written.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string source, float size, Color color, bool bold = false)
    {
        var runs = new List<TextRun>();
        Parse(source, size, color, bold, runs);
        return runs;
    }

    /// <summary>
    /// Clears the given list first, so a null or empty source leaves it empty.
    /// </summary>
    public static void Parse(string source, float size, Color color, bool bold, List<TextRun> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(source)) return;
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        // Bold asked for by the caller counts as one level, and a closing tag cannot go below it.
        int boldDepth = bold ? 1 : 0;
        float curSize = size;
        Color curColor = color;
        var sb = new StringBuilder();

        // Uses the style current at the call, so it must run before a tag changes that style;
        // otherwise earlier text would take the new one.
        void Flush()
        {
            if (sb.Length == 0) return;
            into.Add(new TextRun(sb.ToString(), curSize, curColor, boldDepth > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            int close = ch == '<' ? source.IndexOf('>', i + 1) : -1;
            if (close < 0) { sb.Append(ch); i++; continue; }
            string tag = source.Substring(i + 1, close - i - 1);
            string lower = tag.ToLowerInvariant();
            bool handled = true;
            if (lower == "b") { Flush(); boldDepth++; }
            else if (lower == "/b") { if (boldDepth > (bold ? 1 : 0)) { Flush(); boldDepth--; } }
            else if (lower == "/size") { if (sizes.Count > 0) { Flush(); curSize = sizes.Pop(); } }
            else if (lower == "/color") { if (colors.Count > 0) { Flush(); curColor = colors.Pop(); } }
            else if (lower.StartsWith("size=") && TryParseSize(Value(tag), curSize, out float ns))
            {
                Flush(); sizes.Push(curSize); curSize = ns;
            }
            else if (lower.StartsWith("color=") && Color.TryParseHex(Value(tag), out var nc) && Value(tag).StartsWith('#'))
            {
                Flush(); colors.Push(curColor); curColor = nc;
            }
            else if (TrySprite(lower, out int index))
            {
                Flush();
                into.Add(new TextRun(null, curSize, curColor, boldDepth > 0, index));
            }
            else handled = false;

            // An unknown tag gives up only its '<', and scanning resumes right after it, so in
            // "<x<b>" the inner bold tag still works. A closing tag with nothing to close counts
            // as handled and disappears.
            if (handled) i = close + 1;
            else { sb.Append(ch); i++; }
        }
        Flush();
    }

    /// <summary>The text without any understood tag (sprites left out).</summary>
    public static string Strip(string source)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(source, 1f, Color.white)) if (!r.isSprite) sb.Append(r.text);
        return sb.ToString();
    }

    static string Value(string tag)
    {
        int eq = tag.IndexOf('=');
        return tag[(eq + 1)..].Trim().Trim('"', '\'');
    }

    static bool TryParseSize(string v, float current, out float size)
    {
        size = 0;
        bool percent = v.EndsWith('%');
        if (percent) v = v[..^1];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n) || n <= 0) return false;
        // A percentage applies to the enclosing size, so nesting multiplies: 50% inside 50% of 40
        // gives 10.
        size = percent ? current * n / 100f : n;
        return true;
    }

    static bool TrySprite(string lower, out int index)
    {
        index = -1;
        // NumberStyles.None allows digits only, so a sign or inner space makes the tag plain text.
        if (lower.StartsWith("sprite=") || lower.StartsWith("sprite index="))
            return int.TryParse(Value(lower), NumberStyles.None, CultureInfo.InvariantCulture, out index) && index >= 0;
        if (lower.StartsWith("sprite name="))
        {
            // The name arrives in lower case and the search is exact, so only lower-case entries
            // can match.
            index = Array.IndexOf(SpriteLibrary.InlineSprites, Value(lower));
            return index >= 0;
        }
        return false;
    }
}
