using System.Numerics;

namespace IslandLegions.Engine;

/// <summary>
/// The game's one random generator. Seed it and every draw after is reproducible on any machine.
/// A whole-number range excludes its upper bound; a real-number range includes both ends.
/// Main thread only.
/// </summary>
public static class Rand
{
    static Xoshiro128 _gen = new(0);

    public static void Seed(int seed) => _gen = new Xoshiro128(seed);

    /// <summary>A whole number in [min, max): Range(0, 100) gives 0 … 99. Returns min when max ≤ min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)_gen.NextBelow(span));
    }

    /// <summary>A real number in [min, max], both ends included (the arguments may come in either order).</summary>
    public static float Range(float min, float max) => MapRange(min, max, _gen.NextUInt());

    /// <summary>A real number in [0, 1], both ends included.</summary>
    public static float value => MapUnit(_gen.NextUInt());

    /// <summary>A point in the disc of radius 1 (border included), uniformly spread.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                float x = Range(-1f, 1f), y = Range(-1f, 1f);
                if (x * x + y * y <= 1f) return new Vector2(x, y);
            }
        }
    }

    /// <summary>A point in the ball of radius 1 (border included), uniformly spread.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A direction of length 1, uniformly spread over the sphere.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                float len2 = p.LengthSquared();
                // Points near the centre would magnify rounding; points outside the ball would bias the corners.
                if (len2 <= 1f && len2 > 1e-6f) return p / MathF.Sqrt(len2);
            }
        }
    }

    /// <summary>The top 24 bits of a draw as a float in [0, 1]: 0 maps to 0 and all ones to 1, exactly.</summary>
    internal static float MapUnit(uint bits) => (bits >> 8) / 16777215f;

    internal static float MapRange(float min, float max, uint bits)
    {
        float t = MapUnit(bits);
        // a(1 − t) + bt hits both ends exactly; the clamp catches a rounding step past either.
        float v = min * (1f - t) + max * t;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }

    internal static void Reset() => Seed(0);
}
