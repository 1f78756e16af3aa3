using IslandLegions.Engine;
using tumbark.managers;
using Vantor;

namespace tumbark.controller
{
    /// <summary>A stretch of road that limits sideways steering while the army is in it (the road's edges).</summary>
    public class ColliderArea : Behaviour
    {
        public MoveType moveType = MoveType.None;

        protected override void OnTriggerEnter(Collider other)
        {
            if (other == null || other.gameObject.tag != "Player") return;
            var input = GameplayManager.Instance?._playerInput;
            if (input != null) input.moveType = moveType;
        }
    }
}
