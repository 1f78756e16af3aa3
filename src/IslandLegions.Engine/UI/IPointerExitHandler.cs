/*
 * Declares one callback that hands its implementer the pointer's state on exit.
 */
namespace IslandLegions.Engine.UI;

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
