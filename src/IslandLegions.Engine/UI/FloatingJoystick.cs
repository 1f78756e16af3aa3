using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>
/// An on-screen stick that appears where the finger lands inside its area. The knob follows the drag up
/// to the base's radius; <see cref="Direction"/> is the knob's offset over that radius (length at most 1,
/// Y up). On release the stick hides and the direction returns to zero. With no touch on it, the
/// keyboard (arrows, WASD) and the gamepad's left stick drive the same direction.
/// Put it on an element with a raycast-target graphic (it can be fully transparent) that covers the
/// area; <see cref="background"/> is a child holding the <see cref="handle"/>.
/// </summary>
public sealed class FloatingJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform background;
    public RectTransform handle;
    /// <summary>How far the knob may travel, as a fraction of the base's radius.</summary>
    public float handleRange = 1f;
    /// <summary>Directions shorter than this count as zero.</summary>
    public float deadZone;
    public bool hideOnRelease = true;
    public bool keyboardInput = true;

    Vector2 _touchDirection;
    Vector2 _pressLocal;
    Action _pressCallback;

    public bool isPressed { get; private set; }

    public RectTransform rectTransform => RectTransform.Of(transform);

    /// <summary>Steering in [−1, 1]² with length at most 1: x right, y up.</summary>
    public Vector2 Direction
    {
        get
        {
            if (isPressed || !keyboardInput) return _touchDirection;
            var k = new Vector2(Input.horizontalAxis, Input.verticalAxis);
            float len = k.Length();
            if (len > 1f) k /= len;
            return len < deadZone ? Vector2.Zero : k;
        }
    }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>Called on every press of the stick (replaces the previous call-back).</summary>
    public void SetPressCallback(Action callback) => _pressCallback = callback;

    float radius => background != null ? MathF.Max(1f, MathF.Min(background.rect.width, background.rect.height) * 0.5f * handleRange) : 100f;

    // Start, not Awake: code that builds the stick assigns its parts after adding it.
    protected override void Start()
    {
        if (background != null)
        {
            background.anchorMin = background.anchorMax = new Vector2(0.5f, 0.5f);
            if (hideOnRelease && !isPressed) background.gameObject.SetActive(false);
        }
        if (handle != null) handle.anchorMin = handle.anchorMax = new Vector2(0.5f, 0.5f);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!rectTransform.ScreenPointToLocal(e.position, out var local)) return;
        isPressed = true;
        _pressLocal = local;
        _touchDirection = Vector2.Zero;
        if (background != null)
        {
            background.anchoredPosition = local - rectTransform.rect.center;
            background.gameObject.SetActive(true);
        }
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        try { _pressCallback?.Invoke(); }
        catch (Exception ex) { Debug.LogError($"Joystick press call-back: {ex}"); }
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isPressed || !rectTransform.ScreenPointToLocal(e.position, out var local)) return;
        Vector2 offset = local - _pressLocal;
        float r = radius;
        float len = offset.Length();
        if (len > r) offset *= r / len;
        if (handle != null) handle.anchoredPosition = offset;
        Vector2 dir = offset / r;
        _touchDirection = dir.Length() < deadZone ? Vector2.Zero : dir;
    }

    public void OnPointerUp(PointerEventData e) => Release();

    void Release()
    {
        isPressed = false;
        _touchDirection = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        if (background != null && hideOnRelease) background.gameObject.SetActive(false);
    }

    protected override void OnDisable() => Release();
}
