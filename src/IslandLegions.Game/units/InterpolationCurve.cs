using System.Numerics;
using IslandLegions.Engine;

namespace Vantor
{
    /// <summary>A designer curve mapping t to a blend factor, with helpers that interpolate through it.</summary>
    public class InterpolationCurve
    {
        /// <summary>Keys (time, value) sorted by time; evaluated piecewise linearly, held flat past the ends.</summary>
        public List<Vector2> Curve = new() { new Vector2(0, 0), new Vector2(1, 1) };

        public float Evaluate(float t)
        {
            if (Curve.Count == 0) return 0f;
            if (t <= Curve[0].X) return Curve[0].Y;
            for (int i = 1; i < Curve.Count; i++)
            {
                var a = Curve[i - 1];
                var b = Curve[i];
                if (t <= b.X)
                {
                    float span = b.X - a.X;
                    return span <= 0f ? b.Y : a.Y + (b.Y - a.Y) * ((t - a.X) / span);
                }
            }
            return Curve[^1].Y;
        }

        public float Interpolate(float from, float to, float t) => from + (to - from) * Evaluate(t);
        public Vector2 Interpolate(Vector2 from, Vector2 to, float t) => from + (to - from) * Evaluate(t);
        public Vector3 Interpolate(Vector3 from, Vector3 to, float t) => from + (to - from) * Evaluate(t);

        public Color Interpolate(Color from, Color to, float t)
        {
            float k = Evaluate(t);
            return new Color(from.r + (to.r - from.r) * k, from.g + (to.g - from.g) * k, from.b + (to.b - from.b) * k, from.a + (to.a - from.a) * k);
        }
    }
}
