using IslandLegions.Engine;
using Vantor;

namespace tumbark.controller
{
    /// <summary>A trigger under the track: a unit that falls off the road dies here instead of falling for ever.</summary>
    public class KillZone : Behaviour
    {
        protected override void OnTriggerEnter(Collider other)
        {
            var unit = other != null ? other.GetComponent<Controller>() : null;
            if (unit != null && !unit.death) unit.Death();
        }
    }
}
