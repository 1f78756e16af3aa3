using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>
/// The pointer as the 3D world sees it: only presses that no UI element caught, and nothing while
/// <see cref="Input.blocked"/> is set. The event system feeds it once a frame; reading it makes sure
/// this frame has been processed.
/// </summary>
public static class WorldPointer
{
    static bool _pressed, _down, _up;
    static Vector2 _position, _delta, _pressPosition;

    /// <summary>Raised when an unclaimed press starts, when it ends, and every frame it is held.</summary>
    public static event Action<PointerEventData> pressed, released, held;

    public static bool isPressed { get { EventSystem.EnsureProcessed(); return _pressed; } }
    public static bool wasPressedThisFrame { get { EventSystem.EnsureProcessed(); return _down; } }
    public static bool wasReleasedThisFrame { get { EventSystem.EnsureProcessed(); return _up; } }
    public static Vector2 position { get { EventSystem.EnsureProcessed(); return _position; } }
    /// <summary>Movement since the previous frame while pressed, in pixels.</summary>
    public static Vector2 delta { get { EventSystem.EnsureProcessed(); return _delta; } }
    public static Vector2 pressPosition { get { EventSystem.EnsureProcessed(); return _pressPosition; } }

    internal static void BeginFrame(Vector2 pos)
    {
        _down = _up = false;
        _delta = _pressed ? pos - _position : Vector2.Zero;
        _position = pos;
    }

    internal static void Press(PointerEventData e)
    {
        _pressed = true;
        _down = true;
        _delta = Vector2.Zero;
        _pressPosition = e.position;
        Raise(pressed, e);
    }

    internal static void Hold(PointerEventData e)
    {
        if (_pressed) Raise(held, e);
    }

    internal static void Release(PointerEventData e)
    {
        if (!_pressed) return;
        _pressed = false;
        _up = true;
        Raise(released, e);
    }

    static void Raise(Action<PointerEventData> ev, PointerEventData e)
    {
        if (ev == null) return;
        foreach (var a in Delegate.EnumerateInvocationList(ev))
        {
            try { a(e); }
            catch (Exception ex) { Debug.LogError($"WorldPointer listener: {ex}"); }
        }
    }

    internal static void Reset()
    {
        _pressed = _down = _up = false;
        _position = _delta = _pressPosition = Vector2.Zero;
        pressed = released = held = null;
    }
}
