using System.Numerics;
using System.Runtime.CompilerServices;

namespace IslandLegions.Engine.UI;

/// <summary>
/// Delivers the pointer to the UI, once a frame. The element hit is the topmost graphic with a raycast
/// target under the pointer: canvases from the highest sort order down, and inside a canvas from the
/// last drawn element back. Each event goes to the nearest object, from the hit upwards, with a handler
/// for it. Up goes to the object that got the down; a click needs the press and the release on the same
/// click handler. A press that hits no UI is left to the 3D world (<see cref="WorldPointer"/>).
/// One per scene; the most recently enabled one runs. Its frame work is compiled in full at once.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static readonly List<EventSystem> _systems = new();
    static readonly List<Canvas> _canvases = new();
    static readonly List<GameObject> _hover = new(), _newHover = new();
    static readonly PointerEventData _data = new();

    static int _processedFrame = -1;
    static bool _overUI, _uiPress, _worldPress;
    static GameObject _downTarget, _clickTarget, _dragTarget, _hit;
    static Vector2 _lastPosition;
    static float _pressStart;

    // The last cast and what it depended on beyond the UI's change counter; a cast with all of them the
    // same finds the same graphic (and would lay every grid out where it stands).
    static bool _castKept;
    static Graphic _castHit;
    static Vector2 _castPosition;
    static bool _castBlocked;
    static int _castWidth, _castHeight;
    static long _castStamp;

    public static EventSystem current => _systems.Count > 0 ? _systems[^1] : null;

    /// <summary>The pointer is over a UI element that catches rays, or a press the UI caught is still held.</summary>
    public static bool pointerOverUI { get { EnsureProcessed(); return _overUI; } }

    public static bool IsPointerOverUI() => pointerOverUI;

    /// <summary>The object whose graphic is under the pointer, or null.</summary>
    public static GameObject hoveredObject { get { EnsureProcessed(); return _hit; } }

    /// <summary>The input field taking keyboard text, if any.</summary>
    public static InputField selected { get; internal set; }

    protected override void OnEnable()
    {
        _systems.Remove(this);
        _systems.Add(this);
    }

    protected override void OnDisable() => _systems.Remove(this);

    protected override void Update()
    {
        if (current == this) EnsureProcessed();
    }

    /// <summary>Runs this frame's pointer processing if it has not run yet (and input for the frame is in).</summary>
    internal static void EnsureProcessed()
    {
        var phase = GameLoop.phase;
        if (phase is FramePhase.Idle or FramePhase.SceneLoad or FramePhase.Input) return;
        if (_processedFrame == Time.frameCount) return;
        _processedFrame = Time.frameCount;
        Process();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Process()
    {
        Vector2 pos = Input.rawPointerPosition;
        bool held = Input.rawPointerHeld, down = Input.rawPointerDown, up = Input.rawPointerUp;

        WorldPointer.BeginFrame(pos);
        _data.position = pos;
        _data.delta = held || up ? pos - _lastPosition : Vector2.Zero;
        if (down) _data.delta = Vector2.Zero;
        _lastPosition = pos;
        _data.used = false;

        bool hasSystem = current != null;
        var hitGraphic = hasSystem ? Cast(pos) : null;
        _hit = hitGraphic != null ? hitGraphic.gameObject : null;
        _data.pointerCurrentRaycast = _hit;
        if (hasSystem) UpdateHover(_hit);

        if (down)
        {
            if (selected != null && (_hit == null || !_hit.transform.IsChildOf(selected.transform))) selected.Deselect();
            if (_hit != null)
            {
                _uiPress = true;
                _pressStart = Time.unscaledTime;
                _data.pressPosition = pos;
                _data.pressDuration = 0;
                _downTarget = FindHandler<IPointerDownHandler>(_hit);
                _clickTarget = FindHandler<IPointerClickHandler>(_hit);
                _dragTarget = FindHandler<IDragHandler>(_hit);
                _data.pointerPress = _downTarget ?? _clickTarget;
                if (_downTarget != null) Execute<IPointerDownHandler>(_downTarget, h => h.OnPointerDown(_data));
            }
            else if (!Input.blocked)
            {
                _worldPress = true;
                _data.pressPosition = pos;
                _data.pointerPress = null;
                WorldPointer.Press(_data);
            }
        }
        else if (held)
        {
            if (_uiPress)
            {
                _data.pressDuration = Time.unscaledTime - _pressStart;
                if (_data.delta != Vector2.Zero && Alive(_dragTarget)) Execute<IDragHandler>(_dragTarget, h => h.OnDrag(_data));
            }
            else if (_worldPress) WorldPointer.Hold(_data);
        }

        if (up || !held && (_uiPress || _worldPress))
        {
            if (_uiPress)
            {
                _uiPress = false;
                var downTarget = _downTarget;
                var clickTarget = _clickTarget;
                _downTarget = _clickTarget = _dragTarget = null;
                if (Alive(downTarget)) Execute<IPointerUpHandler>(downTarget, h => h.OnPointerUp(_data));
                if (clickTarget != null && Alive(clickTarget) && FindHandler<IPointerClickHandler>(_hit) == clickTarget)
                    Execute<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(_data));
                _data.pointerPress = null;
            }
            if (_worldPress) { _worldPress = false; WorldPointer.Release(_data); }
        }
        if (_worldPress && Input.blocked) { _worldPress = false; WorldPointer.Release(_data); }

        _overUI = _hit != null || _uiPress;
    }

    static bool Alive(GameObject go) => go != null && go.activeInHierarchy;

    static Graphic Cast(Vector2 pos)
    {
        bool blocked = Input.blocked;
        int w = Screen.width, h = Screen.height;
        if (_castKept && UiChanges.stamp == _castStamp && Vectors.SameBits(pos, _castPosition) && blocked == _castBlocked
            && w == _castWidth && h == _castHeight)
            return _castHit;
        _castHit = RaycastAll(pos);
        // Read after the walk: what it changed itself (grids laid out, boxes added) it would change alike again.
        _castStamp = UiChanges.stamp;
        _castPosition = pos;
        _castBlocked = blocked;
        _castWidth = w;
        _castHeight = h;
        _castKept = true;
        return _castHit;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Graphic RaycastAll(Vector2 screen)
    {
        Canvas.GetDrawOrder(_canvases);
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (Input.blocked && !c.receivesInputWhenBlocked) continue;
            var g = UiTree.Raycast(c, c.ScreenToCanvas(screen));
            if (g != null) return g;
        }
        return null;
    }

    static void UpdateHover(GameObject hit)
    {
        _newHover.Clear();
        for (var t = hit?.transform; t != null; t = t.parent) _newHover.Add(t.gameObject);
        for (int i = 0; i < _hover.Count; i++)
        {
            var go = _hover[i];
            if (go != null && !Holds(_newHover, go)) Execute<IPointerExitHandler>(go, h => h.OnPointerExit(_data));
        }
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var go = _newHover[i];
            if (!Holds(_hover, go)) Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(_data));
        }
        _hover.Clear();
        _hover.AddRange(_newHover);
    }

    // By reference: the engine's equality (which also takes destroyed objects for null) is not wanted here.
    static bool Holds(List<GameObject> list, GameObject go)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], go)) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="go"/> upwards with a live handler of type T.</summary>
    public static GameObject FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Usable(comps[i])) return true;
        return false;
    }

    static bool Usable(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    static void Execute<T>(GameObject go, Action<T> call) where T : class
    {
        // A snapshot, as handlers may add or remove components (or raise events of their own); rented,
        // so a press allocates nothing.
        var comps = go.components;
        int n = comps.Count;
        var list = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(n, 1));
        comps.CopyTo(list);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c is not T h || !Usable(c)) continue;
                try { call(h); }
                catch (Exception e) { Debug.LogError($"UI handler {c.GetType().Name} on '{go.name}': {e}"); }
            }
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(list, clearArray: true); }
    }

    internal static void ResetState()
    {
        _systems.Clear();
        _canvases.Clear();
        _hover.Clear();
        _newHover.Clear();
        _processedFrame = -1;
        _overUI = _uiPress = _worldPress = false;
        _downTarget = _clickTarget = _dragTarget = _hit = null;
        _lastPosition = Vector2.Zero;
        selected = null;
        _castKept = false;
        _castHit = null;
        UiChanges.Reset();
    }
}
