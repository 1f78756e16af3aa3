using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>
    /// A one-shot audio emitter. Each sound that starts takes the next priority number, so while several
    /// play the oldest are the most important; the emitter files itself in the type-keyed pool after
    /// its time, whatever the clip's length.
    /// </summary>
    public class Sound : Behaviour
    {
        public const int MaxPriority = 255;

        public AudioSource source;
        /// <summary>The priority the next sound takes.</summary>
        public static int priority;
        float _left;
        bool _out;

        static Sound() => EngineRuntime.Resetting += () => priority = 0;

        public void Play(AudioClip clip, float time, float sparialBlend)
        {
            if (source == null) source = GetComponent<AudioSource>();
            source.clip = clip;
            source.spatialBlend = sparialBlend;
            // Set before the start, so the voice is created with it.
            source.priority = priority;
            source.Play();
            priority = Math.Min(priority + 1, MaxPriority);
            _left = time;
            _out = true;
        }

        // A countdown rather than a routine, so a sound allocates nothing.
        protected override void Update()
        {
            if (!_out) return;
            _left -= Time.deltaTime;
            if (_left > 0f) return;
            _out = false;
            ObjectPool.Set(typeof(Sound), this);
            priority = Math.Max(priority - 1, 0);
            gameObject.SetActive(false);
        }
    }
}
