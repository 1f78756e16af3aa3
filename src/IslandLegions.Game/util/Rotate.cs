using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.util
{
    /// <summary>Spinning decoration: turns its object 100° a second about the vertical axis, keeping its X and Z angles.</summary>
    public class Rotate : Behaviour
    {
        public const float DegreesPerSecond = 100f;

        public Vector3 angle;

        protected override void Start() => angle = transform.eulerAngles;

        protected override void Update()
        {
            angle.Y += Time.deltaTime * DegreesPerSecond;
            transform.eulerAngles = angle;
        }
    }
}
