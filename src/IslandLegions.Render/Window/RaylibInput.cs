using System.Numerics;
using IslandLegions.Engine;
using Raylib_cs;

namespace IslandLegions.Render;

/// <summary>
/// The window's input: the left mouse button and cursor act as a single touch, keyboard keys map onto
/// <see cref="KeyCode"/>, and the first gamepad gives the left stick and buttons numbered like a common
/// pad (0 bottom face, 1 right face, 2 left face, 3 top face, 4/5 shoulders, 6 back, 7 start,
/// 8/9 stick presses, 10–13 d-pad up, down, left, right). Raylib polls events when a frame is shown;
/// this source only reads the result.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    static readonly KeyboardKey[] Keys = BuildKeyMap();

    static readonly GamepadButton[] Buttons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    };

    /// <summary>Stick values closer to the centre than this read as zero.</summary>
    public const float StickDeadZone = 0.15f;

    bool _pointerHeld;
    Vector2 _pointer, _stick;
    readonly System.Text.StringBuilder _typed = new();

    public bool PointerHeld => _pointerHeld;
    public Vector2 PointerPosition => _pointer;
    public Vector2 GamepadStick => _stick;
    /// <summary>Characters typed since the last poll (the window's character queue), for text fields.</summary>
    public string TypedText { get; private set; } = "";

    public void Poll()
    {
        _pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        _pointer = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c < 0x10000) _typed.Append((char)c);
        TypedText = _typed.ToString();
        _stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            var s = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            _stick = ApplyDeadZone(s);
        }
    }

    /// <summary>Zero inside the dead zone, then rescaled so the edge of the zone reads 0 and full tilt 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 s)
    {
        float len = s.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        float k = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone)) / len;
        return s * k;
    }

    public bool KeyHeld(KeyCode key)
    {
        var k = Keys[(int)key];
        return k != KeyboardKey.Null && Raylib.IsKeyDown(k);
    }

    public bool GamepadButtonHeld(int button) =>
        button >= 0 && button < Buttons.Length && Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, Buttons[button]);

    /// <summary>Raylib's key for each of the game's keys (Null for <see cref="KeyCode.None"/>).</summary>
    public static KeyboardKey Map(KeyCode key) => Keys[(int)key];

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[Enum.GetValues<KeyCode>().Length];
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            map[(int)k] = k switch
            {
                KeyCode.None => KeyboardKey.Null,
                KeyCode.Escape => KeyboardKey.Escape,
                KeyCode.Enter => KeyboardKey.Enter,
                KeyCode.Space => KeyboardKey.Space,
                KeyCode.Backspace => KeyboardKey.Backspace,
                KeyCode.Tab => KeyboardKey.Tab,
                KeyCode.Left => KeyboardKey.Left,
                KeyCode.Right => KeyboardKey.Right,
                KeyCode.Up => KeyboardKey.Up,
                KeyCode.Down => KeyboardKey.Down,
                KeyCode.A => KeyboardKey.A,
                KeyCode.D => KeyboardKey.D,
                KeyCode.S => KeyboardKey.S,
                KeyCode.W => KeyboardKey.W,
                KeyCode.M => KeyboardKey.M,
                KeyCode.P => KeyboardKey.P,
                KeyCode.R => KeyboardKey.R,
                KeyCode.F1 => KeyboardKey.F1,
                KeyCode.F2 => KeyboardKey.F2,
                KeyCode.F11 => KeyboardKey.F11,
                KeyCode.F12 => KeyboardKey.F12,
                _ => throw new InvalidOperationException($"no window key for {k}"),
            };
        }
        return map;
    }
}
