using System.Collections;
using IslandLegions.Engine;

namespace tumbark.managers
{
    /// <summary>A short-lived particle effect that files itself back in the keyed pool after <see cref="time"/> seconds.</summary>
    public class Effect : Behaviour
    {
        /// <summary>Seconds the effect stays out.</summary>
        public float time = 5f;

        ParticleEmitter _emitter;

        /// <summary>The particle system of the effect object itself.</summary>
        public ParticleEmitter emitter => _emitter ??= GetComponent<ParticleEmitter>();

        public void Init(string name) => StartCoroutine(Return(name));

        IEnumerator Return(string name)
        {
            yield return new WaitForSeconds(time);
            gameObject.SetActive(false);
            ObjectPool.Set(name, this);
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
