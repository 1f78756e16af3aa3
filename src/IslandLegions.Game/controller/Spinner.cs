using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>Turns its object steadily about a local axis (spinning blades, pickups).</summary>
    public class Spinner : Behaviour
    {
        /// <summary>Degrees per second; negative turns the other way.</summary>
        public float speed = 180f;
        public Vector3 axis = Vectors.Up;

        protected override void Update()
        {
            transform.localRotation = transform.localRotation * Rotations.AngleAxis(speed * Time.deltaTime, axis);
        }
    }
}
