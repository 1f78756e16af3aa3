/*
 * Receives drag moves; FloatingJoystick implements it to move its knob.
 */
namespace IslandLegions.Engine.UI;

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
