using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>Swings its object to and fro about a local axis like a pendulum (hammers).</summary>
    public class Swinger : Behaviour
    {
        /// <summary>Largest angle from rest, in degrees.</summary>
        public float amplitude = 60f;
        /// <summary>Seconds for a full swing there and back.</summary>
        public float period = 2f;
        /// <summary>Offset into the swing, as a fraction of the period.</summary>
        public float phase;
        public Vector3 axis = Vectors.Forward;
        float _time;

        protected override void Update()
        {
            _time += Time.deltaTime;
            transform.localRotation = Rotations.AngleAxis(AngleIn(0f), axis);
        }

        /// <summary>The angle from rest in degrees, <paramref name="seconds"/> from now.</summary>
        public float AngleIn(float seconds) => amplitude * MathF.Sin(2f * MathF.PI * ((_time + seconds) / MathF.Max(period, 0.01f) + phase));
    }
}
