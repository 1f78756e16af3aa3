/*
 * Computes adjusted vectors and rescaled numbers without keeping state; vectors arrive by value,
 * so a caller must store the result.
 */
using System.Numerics;

namespace Vantor
{
    /// <summary>Small vector helpers of the unit layer.</summary>
    public static class Util
    {
        public static Vector3 SetX(Vector3 v, float x) => new(x, v.Y, v.Z);
        public static Vector3 SetY(Vector3 v, float y) => new(v.X, y, v.Z);
        public static Vector3 SetZ(Vector3 v, float z) => new(v.X, v.Y, z);

        public static Vector3 Multiply(Vector3 v, float x, float y, float z) => new(v.X * x, v.Y * y, v.Z * z);
        public static Vector3 Multiply(Vector3 v, Vector3 other) => v * other;

        /// <summary>Component-wise: above max → max, then below min → min (min wins when the bounds cross).</summary>
        public static Vector3 Clamp(Vector3 v, Vector3 min, Vector3 max)
        {
            // NaN fails both comparisons and comes back unchanged.
            static float C(float f, float lo, float hi)
            {
                if (f > hi) f = hi;
                if (f < lo) f = lo;
                return f;
            }
            return new Vector3(C(v.X, min.X, max.X), C(v.Y, min.Y, max.Y), C(v.Z, min.Z, max.Z));
        }

        /// <summary>
        /// Linear and not clamped: 15 taken from 0..10 to 0..100 gives 150. The source bounds must
        /// differ, since equal ones divide by zero and yield infinity or NaN.
        /// </summary>
        public static float Remap(float f, float fromMin, float fromMax, float toMin, float toMax) =>
            (f - fromMin) / (fromMax - fromMin) * (toMax - toMin) + toMin;
    }
}
