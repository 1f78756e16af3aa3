using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>A short-lived particle effect that files itself back in the keyed pool after <see cref="time"/> seconds.</summary>
    public class Effect : Behaviour
    {
        /// <summary>Seconds the effect stays out.</summary>
        public float time = 5f;

        ParticleEmitter _emitter;
        string _key;
        float _left;

        /// <summary>The particle system of the effect object itself.</summary>
        public ParticleEmitter emitter => _emitter ??= GetComponent<ParticleEmitter>();

        /// <summary>Starts the countdown; after <see cref="time"/> seconds the effect is deactivated and filed under <paramref name="name"/>.</summary>
        public void Init(string name)
        {
            _key = name;
            _left = time;
        }

        // A countdown rather than a routine: crowds start hundreds of effects a second, and this allocates nothing.
        protected override void Update()
        {
            if (_key == null) return;
            _left -= Time.deltaTime;
            if (_left > 0f) return;
            string key = _key;
            _key = null;
            gameObject.SetActive(false);
            ObjectPool.Set(key, this);
        }

        /// <summary>Sets the start colour of the effect's own particle system and of the first one found in its first child's tree.</summary>
        public void SetColor(Color color)
        {
            if (emitter != null) emitter.startColor = color;
            if (transform.childCount == 0) return;
            var inner = transform.GetChild(0).GetComponentInChildren<ParticleEmitter>(true);
            if (inner != null) inner.startColor = color;
        }
    }
}
