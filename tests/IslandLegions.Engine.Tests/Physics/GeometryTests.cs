/*
 * Checks the engine's overlap and penetration tests for upright capsules and spheres against a
 * plain closest-point calculation. Reference computes the expected verdict and depth, and
 * AssertAgrees compares both engine calls with it. One test feeds it hand-picked edge cases in
 * both argument orders, the other 20000 seeded random pairs placed close to touching.
 */
using System.Numerics;
using IslandLegions.Engine.Internal;

namespace IslandLegions.Engine.Tests.PhysicsTests;

/// <summary>Upright capsules are judged across first: every verdict must still be the one their cores' closest points give.</summary>
public sealed class GeometryTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the reset runs before each of them.
    /// </summary>
    public GeometryTests() => EngineRuntime.Reset();

    /// <summary>
    /// The core runs from foot + radius to foot + height - radius: 1.1 tall with radius 0.3 gives
    /// 0.3 to 0.8. The Max stops the upper end dropping below the lower one, so a capsule shorter
    /// than its diameter becomes a sphere.
    /// </summary>
    static Shape Upright(float x, float z, float foot, float height, float radius) =>
        Shape.Capsule(new Vector3(x, foot + radius, z), new Vector3(x, foot + MathF.Max(height - radius, radius), z), radius);

    // What the closest points of the two cores say, with the boxes around them tested first.
    static (bool hit, float depth) Reference(in Shape m, in Shape o)
    {
        if (!m.BoundsMeet(o)) return (false, 0f);
        Geometry.SegmentSegment(m.a, m.b, o.a, o.b, out var p, out var q);
        float r = m.radius + o.radius;
        float len2 = (p - q).LengthSquared();
        // Strictly less, so shapes exactly touching do not count as a hit.
        return len2 < r * r ? (true, r - MathF.Sqrt(len2)) : (false, 0f);
    }

    static void AssertAgrees(in Shape m, in Shape o, string what)
    {
        var (hit, depth) = Reference(m, o);
        Assert.True(hit == Geometry.Overlaps(m, o), $"{what}: overlap should be {hit}");
        Assert.True(hit == Geometry.Penetration(m, o, out _, out float d, out _), $"{what}: penetration should be {hit}");
        // Depth must match bit for bit, not within a tolerance, and is compared only on a hit.
        if (hit) Assert.True(BitConverter.SingleToInt32Bits(depth) == BitConverter.SingleToInt32Bits(d), $"{what}: depth {d}, closest points say {depth}");
    }

    public static TheoryData<string, float, float, float, float, bool> Pairs => new()
    {
        // name, the other's x, z, foot (a sphere's centre), radius, sphere; this one stands at the origin, 1.1 tall, radius 0.3
        { "touching across exactly", 0.6f, 0f, 0f, 0.3f, false },
        { "a hair inside", 0.59999996f, 0f, 0f, 0.3f, false },
        { "a hair outside", 0.6000001f, 0f, 0f, 0.3f, false },
        { "diagonal at the sum of the radii", 0.42426407f, 0.42426407f, 0f, 0.3f, false },
        { "close across, far above", 0.1f, 0f, 3f, 0.3f, false },
        { "far across, at one height", 2f, 0f, 0f, 0.3f, false },
        { "on one spot", 0f, 0f, 0f, 0.3f, false },
        { "a sphere beside the top", 0.7f, 0f, 0.6f, 0.42f, true },
        { "a sphere just out of reach", 0.72000003f, 0f, 0.6f, 0.42f, true },
        { "not a number below", 0.7f, 0f, float.NaN, 0.3f, false },
        { "infinitely far", float.PositiveInfinity, 0f, 0f, 0.3f, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Upright_pairs_get_the_verdict_of_their_closest_points(string name, float x, float z, float foot, float radius, bool sphere)
    {
        var unit = Upright(0f, 0f, 0f, 1.1f, 0.3f);
        // Equal end points make a sphere, with foot as its centre height. At 0.6 it lies level
        // with the unit's core, so only the distance across counts: 0.7 against radii summing to
        // 0.72 is a hit.
        var other = sphere ? Shape.Capsule(new Vector3(x, foot, z), new Vector3(x, foot, z), radius) : Upright(x, z, foot, 1.1f, radius);
        AssertAgrees(unit, other, name);
        AssertAgrees(other, unit, name + ", the other way");
    }

    [Fact]
    public void Crowds_near_touching_get_the_verdict_of_their_closest_points()
    {
        // The fixed seed makes a failing pair number reproducible.
        var rng = new System.Random(7);
        for (int i = 0; i < 20000; i++)
        {
            float r1 = 0.2f + (float)rng.NextDouble() * 0.3f, r2 = 0.2f + (float)rng.NextDouble() * 0.3f;
            float angle = (float)(rng.NextDouble() * Math.PI * 2);
            // Around the distance where they just touch, a few millionths either way.
            float gap = (r1 + r2) * (1f + (float)(rng.NextDouble() - 0.5) * 2e-6f);
            float x0 = (float)(rng.NextDouble() * 200 - 100), z0 = (float)(rng.NextDouble() * 200 - 100);
            var a = Upright(x0, z0, 0f, 1.1f, r1);
            // About one pair in three uses a sphere at mid-height, always level with the first
            // core. The other capsules shift up or down by as much as 0.5, so some cores are also
            // apart vertically.
            var b = rng.Next(3) == 0
                ? Shape.Capsule(new Vector3(x0 + gap * MathF.Cos(angle), 0.55f, z0 + gap * MathF.Sin(angle)), new Vector3(x0 + gap * MathF.Cos(angle), 0.55f, z0 + gap * MathF.Sin(angle)), r2)
                : Upright(x0 + gap * MathF.Cos(angle), z0 + gap * MathF.Sin(angle), (float)(rng.NextDouble() - 0.5), 1.1f, r2);
            AssertAgrees(a, b, $"pair {i}");
        }
    }
}
