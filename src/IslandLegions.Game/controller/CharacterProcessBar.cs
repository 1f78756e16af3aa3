using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>Health bar above a unit.</summary>
    public class CharacterProcessBar : Behaviour
    {
    }
}
