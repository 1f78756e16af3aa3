namespace IslandLegions.Engine.UI;

/// <summary>Font metrics for text layout. The renderer installs the real font's; headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> at <paramref name="size"/> canvas units.</summary>
    float Measure(ReadOnlySpan<char> text, float size, bool bold);
    /// <summary>Height of one line at <paramref name="size"/>, before line spacing.</summary>
    float LineHeight(float size);
}
