using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>Slides its object to and fro across the road (rolling logs, moving blocks).</summary>
    public class Slider : Behaviour
    {
        /// <summary>Largest distance from the start, along X.</summary>
        public float range = 3.5f;
        public float period = 3f;
        public float phase;
        Vector3 _origin;
        float _time;

        protected override void Awake() => _origin = transform.localPosition;

        protected override void Update()
        {
            _time += Time.deltaTime;
            transform.localPosition = _origin + new Vector3(OffsetIn(0f), 0f, 0f);
        }

        /// <summary>The slide along X from the start, <paramref name="seconds"/> from now.</summary>
        public float OffsetIn(float seconds) => range * MathF.Sin(2f * MathF.PI * ((_time + seconds) / MathF.Max(period, 0.01f) + phase));
    }
}
