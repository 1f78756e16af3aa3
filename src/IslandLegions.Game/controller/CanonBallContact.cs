using IslandLegions.Engine;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// The flight of a fired cannon ball: it explodes at once when it strikes a unit on its ball's
    /// <see cref="CanonBoom.layers"/>, and once it has touched the ground it rolls to a stop instead of
    /// skidding on at full speed until its fuse runs out.
    /// </summary>
    public class CanonBallContact : Behaviour
    {
        /// <summary>Share of its speed a rolling ball loses per second.</summary>
        public float rollingDrag = 0.5f;

        CanonBoom _boom;
        Rigidbody _rig;
        float _flightDrag;

        protected override void Awake()
        {
            _boom = GetComponent<CanonBoom>();
            _rig = GetComponent<Rigidbody>();
            if (_rig != null) _flightDrag = _rig.drag;
        }

        // A ball taken back from the pool flies again.
        protected override void OnEnable()
        {
            if (_rig != null) _rig.drag = _flightDrag;
        }

        protected override void OnCollisionEnter(Collision collision)
        {
            if (_boom == null || _boom.boom) return;
            var other = collision.collider;
            if (other == null) return;
            var unit = other.GetComponentInParent<Controller>();
            if (unit != null && !unit.death && _boom.layers.Contains(other.gameObject.layer))
            {
                _boom.Explosion();
                return;
            }
            if (_rig != null) _rig.drag = rollingDrag;
        }
    }
}
