using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>A pressure plate: the first unit to step on it presses it and starts the trap animations.</summary>
    public class TriggerController : Behaviour
    {
        public const float PressedZ = -0.26f;

        public List<Animator> animators = new();
        public Transform trigger;
        public bool isTrigger;

        protected override void OnTriggerEnter(Collider other)
        {
            if (isTrigger || other == null || other.gameObject.tag != "Player") return;
            isTrigger = true;
            trigger?.TweenLocalMoveZ(PressedZ, 0.25f);
            foreach (var a in animators)
            {
                if (a == null) continue;
                a.enabled = true;
                a.Rebind();
            }
        }
    }
}
