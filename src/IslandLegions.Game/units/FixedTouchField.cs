using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;

/// <summary>
/// An invisible full-screen touch area: reports the per-frame drag of the pointer that pressed it and
/// raises press, release and hold events. It hears the presses no interface element caught (the world
/// pointer), so a press on a screen, a popup or a button never reaches it.
/// </summary>
public class FixedTouchField : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public float adjusted = 0.1f;
    public Vector2 TouchDist;
    public Vector2 LastTouchDist;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;

    public event Action pointerDown;
    public event Action pointerUp;
    public event Action pointerHold;

    public bool IsPressed => Pressed;

    Action<PointerEventData> _worldDown, _worldUp;

    protected override void Awake()
    {
        _worldDown = OnPointerDown;
        _worldUp = OnPointerUp;
    }

    protected override void OnEnable()
    {
        WorldPointer.pressed += _worldDown;
        WorldPointer.released += _worldUp;
    }

    public void OnPointerDown(PointerEventData e)
    {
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

    protected override void Start() => LastTouchDist = Vector2.Zero;

    protected override void Update()
    {
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        Raise(pointerHold);
        Vector2 p = Input.pointerPosition;
        TouchDist = p * adjusted - PointerOld;
        PointerOld = p * adjusted;
        LastTouchDist = TouchDist;
    }

    protected override void OnDisable()
    {
        WorldPointer.pressed -= _worldDown;
        WorldPointer.released -= _worldUp;
        Pressed = false;
        TouchDist = Vector2.Zero;
    }

    static void Raise(Action ev)
    {
        if (ev == null) return;
        foreach (Action a in ev.GetInvocationList())
        {
            try { a(); }
            catch (Exception ex) { Debug.LogError($"FixedTouchField listener: {ex}"); }
        }
    }
}
