using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>
/// A label in the game's bold rounded font. Rich text tags (see <see cref="RichText"/>) style parts of
/// it, "&lt;sprite=0&gt;" draws the coin at text height. Sizes are canvas units.
/// </summary>
public sealed class Text : Graphic
{
    string _text = "";
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wordWrap = true;
    public bool richText = true;
    public float lineSpacing = 1f;
    /// <summary>A dark rim around the letters (canvas units; 0 or a clear colour = none).</summary>
    public Color outlineColor = Color.clear;
    public float outlineWidth;
    /// <summary>A hard shadow below the letters; clear = none.</summary>
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(0f, -5f);
    /// <summary>Shrinks the text (down to <see cref="minFontSize"/>) until it fits the box.</summary>
    public bool autoSize;
    public float minFontSize = 18f;

    readonly List<TextRun> _runs = new();
    readonly List<TextItem> _items = new();
    (string text, float size, Color color, TextAnchor align, bool wrap, bool rich, float spacing, bool auto, float min, Vector2 box, ITextMeasurer m) _key;
    Vector2 _contentSize;
    float _appliedScale = 1f;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The laid-out pieces for the current box, cached until something changes.</summary>
    public IReadOnlyList<TextItem> GetLayout() => GetLayout(rectTransform.rect.size);

    public IReadOnlyList<TextItem> GetLayout(Vector2 box) => LayoutFor(box);

    /// <summary>The cached layout as a list (the renderer walks it without an enumerator).</summary>
    internal List<TextItem> LayoutFor(Vector2 box)
    {
        var m = TextLayout.measurer;
        var key = (_text, fontSize, color, alignment, wordWrap, richText, lineSpacing, autoSize, minFontSize, box, m);
        if (key.Equals(_key) && _items.Count + _runs.Count > 0) return _items;
        _key = key;
        Build(box, m);
        return _items;
    }

    /// <summary>The size the text takes in the current box.</summary>
    public Vector2 contentSize { get { GetLayout(); return _contentSize; } }

    /// <summary>The font size actually used after auto-sizing.</summary>
    public float appliedFontSize { get { GetLayout(); return fontSize * _appliedScale; } }

    /// <summary>Width and height on one line with no box limit.</summary>
    public Vector2 preferredSize
    {
        get
        {
            ParseAt(fontSize);
            var items = new List<TextItem>();
            return TextLayout.Layout(_runs, float.PositiveInfinity, 0, TextAnchor.UpperLeft, false, lineSpacing, fontSize, items);
        }
    }

    void ParseAt(float size)
    {
        if (richText) RichText.Parse(_text, size, color, false, _runs);
        else
        {
            _runs.Clear();
            if (_text.Length > 0) _runs.Add(new TextRun(_text, size, color, false));
        }
    }

    void Build(Vector2 box, ITextMeasurer m)
    {
        _appliedScale = 1f;
        ParseAt(fontSize);
        _contentSize = TextLayout.Layout(_runs, box.X, box.Y, alignment, wordWrap, lineSpacing, fontSize, _items, m);
        if (!autoSize || Fits(box) || fontSize <= minFontSize) return;

        float lo = MathF.Min(1f, minFontSize / fontSize), hi = 1f;
        for (int i = 0; i < 10; i++)
        {
            float mid = (lo + hi) * 0.5f;
            LayoutScaled(mid, box, m);
            if (Fits(box)) lo = mid; else hi = mid;
        }
        _appliedScale = lo;
        LayoutScaled(lo, box, m);
    }

    void LayoutScaled(float k, Vector2 box, ITextMeasurer m)
    {
        ParseAt(fontSize);
        for (int i = 0; i < _runs.Count; i++) _runs[i] = _runs[i] with { size = _runs[i].size * k };
        _contentSize = TextLayout.Layout(_runs, box.X, box.Y, alignment, wordWrap, lineSpacing, fontSize * k, _items, m);
    }

    bool Fits(Vector2 box) => _contentSize.X <= box.X + 0.01f && _contentSize.Y <= box.Y + 0.01f;
}
