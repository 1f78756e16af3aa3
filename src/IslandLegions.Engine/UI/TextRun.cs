namespace IslandLegions.Engine.UI;

/// <summary>A stretch of text with one style, or one inline sprite (then <see cref="text"/> is null).</summary>
public readonly record struct TextRun(string text, float size, Color color, bool bold, int spriteIndex = -1)
{
    public bool isSprite => spriteIndex >= 0;
}
