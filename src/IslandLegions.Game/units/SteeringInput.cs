using System.Numerics;

namespace Vantor
{
    /// <summary>The way a unit is told to go, and the last way it was told when it is told nothing (it keeps facing that way).</summary>
    internal struct SteeringInput
    {
        public Vector3 current, last;
        public bool has;

        public void Set(Vector3 v)
        {
            if (v == Vector3.Zero && has) last = current;
            current = v;
            has = v != Vector3.Zero;
        }
    }
}
