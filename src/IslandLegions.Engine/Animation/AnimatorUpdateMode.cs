namespace IslandLegions.Engine;

/// <summary>Which clock an animator follows: game time (scaled) or real time (menus shown while the game is paused).</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }
