namespace IslandLegions.Engine;

/// <summary>The keys the game reads. Sources map their own key codes onto these.</summary>
public enum KeyCode
{
    None, Escape, Enter, Space, Backspace, Tab,
    Left, Right, Up, Down,
    A, D, S, W, M, P, R,
    F1, F2, F11, F12,
}
