using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;

/// <summary>
/// The run's invisible full-screen touch area. It sits under every screen (a transparent graphic at the
/// bottom of the interface), so a press on a screen or popup never reaches it; without a graphic of its
/// own it hears the presses no interface element caught. While pressed it reports the pointer's scaled
/// movement of each frame.
/// During the run the keyboard (arrows or A/D, held) and the gamepad stick act as a finger on it:
/// they press the field and drag sideways, so steering follows the same rules whatever the device.
/// </summary>
public class FixedTouchField : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Scale applied to pixel positions before differencing.</summary>
    public float adjusted = 0.1f;
    public Vector2 TouchDist;
    public Vector2 LastTouchDist;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;
    /// <summary>Sideways drag of a held arrow key or a full stick, in pixels per second.</summary>
    public float keyboardDragSpeed = 360f;
    /// <summary>Stick deflection below this counts as released.</summary>
    public float stickDeadZone = 0.25f;

    public event Action pointerDown;
    public event Action pointerUp;
    public event Action pointerHold;

    bool _keyPress;
    Vector2 _keyPointer;
    Action<PointerEventData> _worldDown, _worldUp;

    public bool IsPressed => Pressed;

    protected override void Awake()
    {
        _worldDown = OnPointerDown;
        _worldUp = e => { if (Pressed && !_keyPress) OnPointerUp(e); };
    }

    protected override void OnEnable()
    {
        WorldPointer.pressed += _worldDown;
        WorldPointer.released += _worldUp;
    }

    protected override void OnDisable()
    {
        WorldPointer.pressed -= _worldDown;
        WorldPointer.released -= _worldUp;
        _keyPress = false;
        Pressed = false;
        TouchDist = Vector2.Zero;
    }

    protected override void Start()
    {
        LastTouchDist = Vector2.Zero;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (_keyPress) ReleaseKeys();
        Raise(pointerDown);
        Pressed = true;
        PointerId = e.pointerId;
        PointerOld = e.position * adjusted;
    }

    public void OnPointerUp(PointerEventData e)
    {
        Raise(pointerUp);
        Pressed = false;
    }

    protected override void Update()
    {
        // Makes sure this frame's pointer events have been delivered before the drag is measured.
        _ = EventSystem.pointerOverUI;
        UpdateKeys();
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        Raise(pointerHold);
        Vector2 p = _keyPress ? _keyPointer : Input.pointerPosition;
        TouchDist = p * adjusted - PointerOld;
        PointerOld = p * adjusted;
        LastTouchDist = TouchDist;
    }

    /// <summary>Keyboard or stick steering, read while the army runs and no finger is on the field.</summary>
    void UpdateKeys()
    {
        if (Pressed && !_keyPress) return;
        float axis = Input.horizontalAxis;
        bool forward = Input.GetKey(KeyCode.Up) || Input.GetKey(KeyCode.W);
        bool stick = Input.gamepadStick.Length() >= stickDeadZone;
        bool held = KeysAllowed() && (MathF.Abs(axis) > 0f || forward || stick);
        if (held && !_keyPress)
        {
            _keyPress = true;
            _keyPointer = new Vector2(Screen.width * 0.5f, Screen.height * 0.75f);
            Raise(pointerDown);
            Pressed = true;
            PointerId = -1;
            PointerOld = _keyPointer * adjusted;
        }
        else if (!held && _keyPress) ReleaseKeys();
        if (_keyPress) _keyPointer.X += axis * keyboardDragSpeed * Time.deltaTime;
    }

    void ReleaseKeys()
    {
        _keyPress = false;
        Raise(pointerUp);
        Pressed = false;
    }

    /// <summary>Keys only steer a run under way: on menus and result screens they must not start or restart one.</summary>
    static bool KeysAllowed() => GameplayManager.Run && !GameplayManager.EndGame && !GameplayManager.MainMenu;

    void Raise(Action handler)
    {
        if (handler == null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(handler))
        {
            try { listener(); }
            catch (Exception ex) { Debug.LogError($"FixedTouchField listener: {ex}"); }
        }
    }
}
