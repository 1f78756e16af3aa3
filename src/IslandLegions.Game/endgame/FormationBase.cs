using System.Numerics;
using IslandLegions.Engine;

namespace tumbark.controller
{
    /// <summary>A generator of formation points around the object's position, with optional jitter.</summary>
    public abstract class FormationBase : Behaviour
    {
        /// <summary>Scale of the noise lookup; 0 gives the same offset to every point.</summary>
        public float _noise;
        /// <summary>Distance between neighbouring points.</summary>
        public float Spread = 1f;

        /// <summary>Offsets from the formation's position, in order.</summary>
        public abstract IEnumerable<Vector3> EvaluatePoints();

        /// <summary>(n, 0, n) with n the gradient noise (0 to 1, 0.5 on whole coordinates) at the scaled point.</summary>
        public Vector3 GetNoise(Vector3 pos)
        {
            float n = PerlinNoise(pos.X * _noise, pos.Z * _noise);
            return new Vector3(n, 0f, n);
        }

        static readonly int[] Perm = BuildPermutation();

        static int[] BuildPermutation()
        {
            // A fixed shuffle, so formations look the same on every run.
            var p = new int[512];
            var seed = new int[256];
            for (int i = 0; i < 256; i++) seed[i] = i;
            uint s = 2166136261u;
            for (int i = 255; i > 0; i--)
            {
                s = s * 16777619u ^ (uint)i;
                int j = (int)(s % (uint)(i + 1));
                (seed[i], seed[j]) = (seed[j], seed[i]);
            }
            for (int i = 0; i < 512; i++) p[i] = seed[i & 255];
            return p;
        }

        /// <summary>Two-dimensional gradient noise mapped to [0, 1].</summary>
        public static float PerlinNoise(float x, float y)
        {
            int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
            float xf = x - xi, yf = y - yi;
            int X = xi & 255, Y = yi & 255;
            float u = Fade(xf), v = Fade(yf);
            int aa = Perm[Perm[X] + Y], ab = Perm[Perm[X] + Y + 1];
            int ba = Perm[Perm[X + 1] + Y], bb = Perm[Perm[X + 1] + Y + 1];
            float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
            float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
            float n = Lerp(x1, x2, v);
            return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
        }

        static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
        static float Lerp(float a, float b, float t) => a + (b - a) * t;

        static float Grad(int hash, float x, float y) => (hash & 3) switch
        {
            0 => x + y,
            1 => -x + y,
            2 => x - y,
            _ => -x - y,
        };
    }
}
