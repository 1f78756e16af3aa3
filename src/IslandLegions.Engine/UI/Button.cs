using System.Numerics;

namespace IslandLegions.Engine.UI;

/// <summary>
/// A pressable control. A click (press and release on it) raises <see cref="onClick"/> while it is
/// interactable. It shrinks to <see cref="pressedScale"/> while held and springs back on release; when
/// not interactable (itself, or a canvas group above it) it is drawn greyed out and ignores the pointer.
/// Handlers are virtual so a derived button can add its own feedback and call the base.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public bool scaleOnPress = true;
    public float pressedScale = 0.92f;
    public bool greyWhenDisabled = true;
    /// <summary>Seconds for the press scale to settle (unscaled time).</summary>
    public float pressDuration = 0.08f;

    public UiEvent onClick = new();

    Vector3 _restScale;
    bool _scaled;
    Vector3 _targetScale;

    public bool isPressed { get; private set; }
    public bool isHovered { get; private set; }

    public RectTransform rectTransform => RectTransform.Of(transform);

    /// <summary>Interactable here and under every canvas group above, and running.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(transform);

    /// <summary>Clicks the button from code (the bot, tests): the same as a tap while interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) onClick.Invoke();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPressed = true;
        if (!scaleOnPress) return;
        if (!_scaled) { _restScale = transform.localScale; _scaled = true; }
        _targetScale = new Vector3(_restScale.X * pressedScale, _restScale.Y * pressedScale, _restScale.Z);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        isPressed = false;
        if (_scaled) _targetScale = _restScale;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    public virtual void OnPointerEnter(PointerEventData e) => isHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => isHovered = false;

    protected override void Update()
    {
        if (!_scaled) return;
        var s = transform.localScale;
        float k = pressDuration <= 0 ? 1f : 1f - MathF.Exp(-Time.unscaledDeltaTime * 4.6f / pressDuration);
        var next = Vector3.Lerp(s, _targetScale, k);
        if (Vector3.DistanceSquared(next, _targetScale) < 1e-6f) next = _targetScale;
        transform.localScale = next;
        if (!isPressed && next == _restScale) _scaled = false;
    }

    protected override void OnDisable()
    {
        isPressed = isHovered = false;
        if (_scaled) { transform.localScale = _restScale; _scaled = false; }
    }

    protected internal override void OnCloned(Component original)
    {
        onClick = new UiEvent();
        _scaled = false;
        isPressed = isHovered = false;
    }
}
