using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;
using Vantor;

namespace tumbark.controller
{
    /// <summary>
    /// A bomb. On the track it waits, tagged "Boom", and explodes when a running unit or an enemy touches
    /// it; fired from the cannon it explodes on contact or when its fuse runs out. The explosion kills
    /// every unit within <see cref="radius"/> on <see cref="layers"/>.
    /// </summary>
    public class CanonBoom : Behaviour
    {
        public const string BoomTag = "Boom";

        public bool auto = true;
        public float timeBoom = 3f;
        public float force = 100f;
        public float radius = 20f;
        public LayerMask layers = Physics.AllLayers;
        public Rigidbody rig;
        public MeshRenderer meshRenderer;
        /// <summary>Not live: not fired yet, or already exploded.</summary>
        public bool boom;
        public float _time;

        protected override void Awake()
        {
            rig = GetComponent<Rigidbody>();
            meshRenderer = GetComponent<MeshRenderer>();
            boom = true;
            _time = timeBoom;
        }

        public void Fire(Vector3 dir)
        {
            boom = false;
            rig?.AddForce(dir * force, ForceMode.Impulse);
            _time = timeBoom;
        }

        protected override void Update()
        {
            if (boom || !auto) return;
            _time = MathF.Max(_time - Time.deltaTime, 0f);
            if (_time == 0f) Explosion();
        }

        /// <summary>Kills every unit in reach, shows the blast and goes back to the ball pool.</summary>
        public void Explosion()
        {
            var p = transform.position;
            var hit = new HashSet<Controller>();
            foreach (var c in Physics.OverlapSphere(p, radius, layers))
            {
                var unit = c.GetComponentInParent<Controller>();
                if (unit != null && hit.Add(unit)) unit.Death();
            }
            boom = true;
            if (rig != null) rig.velocity = Vector3.Zero;
            EffectManager.Instance?.SpawnExplosionEffect(p);
            EffectManager.Instance?.SpawnExplosionsSound(p);
            ObjectPool.Set(typeof(CanonBoom), this);
            gameObject.SetActive(false);
        }
    }
}
