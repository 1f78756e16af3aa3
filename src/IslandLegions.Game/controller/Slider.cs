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
            float x = range * MathF.Sin(2f * MathF.PI * (_time / MathF.Max(period, 0.01f) + phase));
            transform.localPosition = _origin + new Vector3(x, 0f, 0f);
        }
    }
}
