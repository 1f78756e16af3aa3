/*
 * Receives the press; FloatingJoystick implements it to place its base.
 */
namespace IslandLegions.Engine.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
