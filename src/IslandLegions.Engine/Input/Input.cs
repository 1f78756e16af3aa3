using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// The game's one view of input. Edges (pressed this frame, released this frame) are derived here
/// from what the source holds, so every source behaves alike.
/// </summary>
public static class Input
{
    static IInputSource _source = new ScriptedInput();
    static bool _pointerHeld, _pointerWasHeld;
    static Vector2 _pointer, _previousPointer;
    static string _typed = "";
    static readonly bool[] _keys = new bool[Enum.GetValues<KeyCode>().Length];
    static readonly bool[] _keysBefore = new bool[Enum.GetValues<KeyCode>().Length];
    static readonly bool[] _pad = new bool[16];
    static readonly bool[] _padBefore = new bool[16];

    /// <summary>While set (an ad or a modal dialog on screen), the game reads no input at all.</summary>
    public static bool blocked { get; set; }

    public static IInputSource source
    {
        get => _source;
        set => _source = value ?? new ScriptedInput();
    }

    /// <summary>Called by the game loop at the start of each frame.</summary>
    internal static void Update()
    {
        _source.Poll();
        _pointerWasHeld = _pointerHeld;
        _previousPointer = _pointer;
        _pointerHeld = _source.PointerHeld;
        _pointer = _source.PointerPosition;
        if (!_pointerWasHeld) _previousPointer = _pointer;
        _typed = _source.TypedText ?? "";
        for (int i = 0; i < _keys.Length; i++)
        {
            _keysBefore[i] = _keys[i];
            _keys[i] = _source.KeyHeld((KeyCode)i);
        }
        for (int i = 0; i < _pad.Length; i++)
        {
            _padBefore[i] = _pad[i];
            _pad[i] = _source.GamepadButtonHeld(i);
        }
    }

    // Raw pointer state, for the UI layer's event system (it decides who gets a press).
    public static bool rawPointerHeld => _pointerHeld;
    public static bool rawPointerDown => _pointerHeld && !_pointerWasHeld;
    public static bool rawPointerUp => !_pointerHeld && _pointerWasHeld;
    public static Vector2 rawPointerPosition => _pointer;

    public static bool pointerHeld => !blocked && _pointerHeld;
    public static bool pointerDown => !blocked && _pointerHeld && !_pointerWasHeld;
    public static bool pointerUp => !blocked && !_pointerHeld && _pointerWasHeld;
    public static Vector2 pointerPosition => _pointer;
    /// <summary>Pointer movement since last frame, in pixels, while held.</summary>
    public static Vector2 pointerDelta => _pointerHeld ? _pointer - _previousPointer : Vector2.Zero;

    /// <summary>Characters typed this frame (empty while blocked).</summary>
    public static string inputString => blocked ? "" : _typed;

    public static bool GetKey(KeyCode k) => !blocked && _keys[(int)k];
    public static bool GetKeyDown(KeyCode k) => !blocked && _keys[(int)k] && !_keysBefore[(int)k];
    public static bool GetKeyUp(KeyCode k) => !blocked && !_keys[(int)k] && _keysBefore[(int)k];
    /// <summary>Key edges even while input is blocked (pause and full-screen toggles).</summary>
    public static bool GetKeyDownUnblocked(KeyCode k) => _keys[(int)k] && !_keysBefore[(int)k];

    public static Vector2 gamepadStick => blocked ? Vector2.Zero : _source.GamepadStick;
    public static bool GetGamepadButton(int b) => !blocked && b >= 0 && b < _pad.Length && _pad[b];
    public static bool GetGamepadButtonDown(int b) => !blocked && b >= 0 && b < _pad.Length && _pad[b] && !_padBefore[b];

    /// <summary>Horizontal steering from the keyboard (arrows or A/D) and the stick, in [−1, 1].</summary>
    public static float horizontalAxis
    {
        get
        {
            float x = 0f;
            if (GetKey(KeyCode.Left) || GetKey(KeyCode.A)) x -= 1f;
            if (GetKey(KeyCode.Right) || GetKey(KeyCode.D)) x += 1f;
            float s = gamepadStick.X;
            if (MathF.Abs(s) > MathF.Abs(x)) x = s;
            return Mathf.Clamp(x, -1f, 1f);
        }
    }

    public static float verticalAxis
    {
        get
        {
            float y = 0f;
            if (GetKey(KeyCode.Down) || GetKey(KeyCode.S)) y -= 1f;
            if (GetKey(KeyCode.Up) || GetKey(KeyCode.W)) y += 1f;
            float s = gamepadStick.Y;
            if (MathF.Abs(s) > MathF.Abs(y)) y = s;
            return Mathf.Clamp(y, -1f, 1f);
        }
    }

    internal static void Reset()
    {
        _source = new ScriptedInput();
        blocked = false;
        _pointerHeld = _pointerWasHeld = false;
        _pointer = _previousPointer = Vector2.Zero;
        _typed = "";
        Array.Clear(_keys); Array.Clear(_keysBefore); Array.Clear(_pad); Array.Clear(_padBefore);
    }
}
