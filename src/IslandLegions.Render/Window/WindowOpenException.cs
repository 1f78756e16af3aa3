namespace IslandLegions.Render;

/// <summary>The game's window could not be opened (no display, or one that keeps turning it down).</summary>
public sealed class WindowOpenException(string message) : Exception(message);
