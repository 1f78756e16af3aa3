namespace IslandLegions.Engine.UI;

/// <summary>Widths from character classes, close to a bold sans font: enough for layout without a font file.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        float w = 0;
        foreach (char c in text) w += Advance(c);
        return w * size * (bold ? 1.05f : 1f);
    }

    public float LineHeight(float size) => size * 1.2f;

    static float Advance(char c) => c switch
    {
        ' ' => 0.3f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.3f,
        'm' or 'w' or 'M' or 'W' => 0.9f,
        >= '0' and <= '9' => 0.62f,
        >= 'A' and <= 'Z' => 0.7f,
        _ => 0.58f,
    };
}
