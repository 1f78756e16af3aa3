using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// Where input comes from: the window (mouse as a single touch, keyboard, gamepad) or a script.
/// Positions are in window pixels with the origin at the top left.
/// </summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame, before anything reads input.</summary>
    void Poll();
    bool PointerHeld { get; }
    Vector2 PointerPosition { get; }
    bool KeyHeld(KeyCode key);
    /// <summary>Left stick of the first gamepad, each axis in [−1, 1], +Y up.</summary>
    Vector2 GamepadStick { get; }
    bool GamepadButtonHeld(int button);
    /// <summary>Characters typed since the previous poll (for text fields); empty when none.</summary>
    string TypedText => "";
}
