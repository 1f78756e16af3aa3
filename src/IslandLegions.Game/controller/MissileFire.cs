using System.Collections;
using System.Numerics;
using IslandLegions.Engine;
using tumbark.managers;

namespace tumbark.controller
{
    /// <summary>
    /// The magic boss's missile: drops from the sky onto a spot in half a second, explodes, and two
    /// seconds after its launch goes back to the typed pool.
    /// </summary>
    public class MissileFire : Behaviour
    {
        public const float FlightSeconds = 0.5f;
        public const float LifeSeconds = 2f;
        public static readonly Vector3 LaunchOffset = new(5f, 15f, 0f);

        public ParticleEmitter missileFx;
        public ParticleEmitter explositionFx;
        public List<AudioSource> audios = new();
        /// <summary>The visible missile, shown in flight and hidden once it has hit.</summary>
        public GameObject body;

        static readonly WaitForSeconds Life = new(LifeSeconds);

        public void Fire(Vector3 target, Action complete)
        {
            float volume = DataManager.Instance != null && DataManager.Instance.IsOnSound() ? 1f : 0f;
            foreach (var a in audios)
                if (a != null) a.volume = volume;
            StartCoroutine(Flight(target, complete));
        }

        IEnumerator Flight(Vector3 target, Action complete)
        {
            transform.position = target + LaunchOffset;
            body?.SetActive(true);
            missileFx?.Play();
            transform.TweenMove(target, FlightSeconds).OnComplete(() =>
            {
                complete?.Invoke();
                missileFx?.Stop();
                body?.SetActive(false);
                if (explositionFx != null)
                {
                    explositionFx.gameObject.SetActive(true);
                    explositionFx.Play(true);
                }
            });
            yield return Life;
            if (explositionFx != null)
            {
                explositionFx.Stop();
                explositionFx.gameObject.SetActive(false);
            }
            gameObject.SetActive(false);
            ObjectPool.Set(typeof(MissileFire), this);
        }
    }
}
