using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>An input source driven by code: tests, benchmarks and the autoplay bot.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<KeyCode> _keys = new();
    readonly HashSet<int> _buttons = new();

    public bool PointerHeld { get; set; }
    public Vector2 PointerPosition { get; set; }
    public Vector2 GamepadStick { get; set; }

    /// <summary>Optional script run at every poll, before the frame reads input.</summary>
    public Action<ScriptedInput> OnPoll { get; set; }

    string _pendingText = "";

    /// <summary>What the next frame reads as typed; set by <see cref="Type"/>.</summary>
    public string TypedText { get; private set; } = "";

    public void Poll()
    {
        OnPoll?.Invoke(this);
        TypedText = _pendingText;
        _pendingText = "";
    }

    /// <summary>Types <paramref name="text"/>: the next frame reads it.</summary>
    public void Type(string text) => _pendingText += text ?? "";
    public bool KeyHeld(KeyCode key) => _keys.Contains(key);
    public bool GamepadButtonHeld(int button) => _buttons.Contains(button);

    public void Press(Vector2 at) { PointerPosition = at; PointerHeld = true; }
    public void MoveTo(Vector2 at) => PointerPosition = at;
    public void Release() => PointerHeld = false;
    public void SetKey(KeyCode key, bool held) { if (held) _keys.Add(key); else _keys.Remove(key); }
    public void SetButton(int button, bool held) { if (held) _buttons.Add(button); else _buttons.Remove(button); }
}
