namespace IslandLegions.Engine.UI;

/// <summary>
/// One placed piece of laid-out text: a run of characters or an inline sprite. <see cref="x"/> and
/// <see cref="y"/> are its top left corner in the label's box, measured from the box's top left with Y
/// down; <see cref="height"/> is the line height of its size.
/// </summary>
public readonly record struct TextItem(string text, Sprite sprite, float x, float y, float width, float height, float size, Color color, bool bold, int line);
