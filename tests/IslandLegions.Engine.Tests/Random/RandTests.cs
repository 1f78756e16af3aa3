/*
 * Pins the behaviour of the static random generator Rand: its exact output for a seed, the bounds
 * of its ranges and the spread of its values. Every draw advances one shared state, so the order
 * and number of draws in a test matter, and tests that need a known sequence seed first.
 * Statistical tests use fixed seeds, so they give the same result on each run. MapRange and
 * MapUnit are called with chosen bits to reach end values that random draws would hardly ever hit.
 */
using System.Numerics;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Randomness;

public class RandTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from the reset state whatever
    /// ran before it.
    /// </summary>
    public RandTests()
    {
        EngineRuntime.Reset();
        Rand.Reset();
    }

    /// <summary>
    /// ToArray makes the draws happen here. A lazy sequence would draw only when read, after the
    /// caller may have seeded again.
    /// </summary>
    static int[] Draw(int n, int max) => Enumerable.Range(0, n).Select(_ => Rand.Range(0, max)).ToArray();

    [Fact]
    public void A_seed_always_gives_the_same_sequence()
    {
        // Pinned outputs (checked against an independent port of the generator): a change here changes
        // every seeded run and replay of the game.
        Rand.Seed(7);
        int[] ints = Draw(8, 1000);
        Assert.Equal(new[] { 419, 361, 696, 835, 483, 241, 774, 74 }, ints);
        // This is the ninth draw after the seed, so it also pins that whole and real numbers come
        // from the same sequence.
        Assert.Equal(0.1081127f, Rand.value, 6);

        Rand.Seed(7);
        Assert.Equal(ints, Draw(8, 1000));
        Rand.Seed(8);
        Assert.NotEqual(ints, Draw(8, 1000));
    }

    [Fact]
    public void Reset_reseeds_with_zero()
    {
        Rand.Seed(0);
        // The wide range keeps most of each draw, which makes an accidental match of sixteen
        // values practically impossible.
        int[] fromZero = Draw(16, 1 << 30);
        Rand.Seed(99);
        // Moves the state away from the start, so that Reset has something to undo.
        Draw(5, 10);
        Rand.Reset();
        Assert.Equal(fromZero, Draw(16, 1 << 30));
    }

    [Theory]
    [InlineData(0, 100, 0, 99)]
    [InlineData(-3, 3, -3, 2)]
    [InlineData(10, 11, 10, 10)]
    [InlineData(int.MinValue, int.MaxValue, int.MinValue, int.MaxValue - 1)]
    public void Whole_number_range_excludes_its_upper_bound(int min, int max, int lowest, int highest)
    {
        Rand.Seed(3);
        int seenLow = int.MaxValue, seenHigh = int.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            int v = Rand.Range(min, max);
            Assert.InRange(v, lowest, highest);
            seenLow = Math.Min(seenLow, v);
            seenHigh = Math.Max(seenHigh, v);
        }
        // The cast comes first because int.MaxValue - int.MinValue overflows an int. Only narrow
        // ranges can be expected to show both ends: with 100 values, 20000 draws give each about
        // 200 hits.
        if ((long)max - min <= 200)
        {
            Assert.Equal(lowest, seenLow);
            Assert.Equal(highest, seenHigh);
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Empty_or_reversed_whole_number_range_returns_its_minimum(int min, int max)
    {
        Assert.Equal(min, Rand.Range(min, max));
    }

    [Theory]
    [InlineData(0u, 2f)]
    [InlineData(0xFFu, 2f)]           // the low bits do not count
    [InlineData(0xFFFFFFFFu, 5f)]
    [InlineData(0xFFFFFF00u, 5f)]
    [InlineData(0x80000000u, 3.5f)]
    public void Real_range_maps_the_lowest_and_highest_draws_onto_its_ends(uint bits, float expected)
    {
        // The middle case is half of the 32-bit range: 2 + 3 · 0.5 = 3.5. The 0xFF and 0xFFFFFF00
        // cases land on the ends because the lowest eight bits are dropped.
        Assert.Equal(expected, Rand.MapRange(2f, 5f, bits), 5);
        if (bits == 0) Assert.Equal(2f, Rand.MapRange(2f, 5f, bits));
        if (bits == uint.MaxValue)
        {
            Assert.Equal(5f, Rand.MapRange(2f, 5f, bits));
            Assert.Equal(1f, Rand.MapUnit(bits));
            Assert.Equal(0.3f, Rand.MapRange(-0.1f, 0.3f, bits)); // exact even where (b − a)·1 + a would round
        }
    }

    [Fact]
    public void Real_range_stays_inside_its_ends_in_either_order()
    {
        Rand.Seed(11);
        for (int i = 0; i < 20000; i++)
        {
            Assert.InRange(Rand.Range(-0.1f, 0.3f), -0.1f, 0.3f);
            // The larger end comes first here. Unlike the whole-number range, which then returns
            // its first argument, the real range still covers everything between the two.
            Assert.InRange(Rand.Range(4f, -4f), -4f, 4f);
            Assert.InRange(Rand.value, 0f, 1f);
        }
        Assert.Equal(2.5f, Rand.Range(2.5f, 2.5f));
    }

    [Fact]
    public void Draws_are_spread_evenly()
    {
        Rand.Seed(12345);
        const int n = 100_000;
        var buckets = new int[10];
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            buckets[Rand.Range(0, 10)]++;
            sum += Rand.value;
        }
        // Chi-square with 9 degrees of freedom: 27.9 is the 0.1 % tail.
        double chi = buckets.Sum(b => (b - n / 10.0) * (b - n / 10.0) / (n / 10.0));
        // Each bucket expects 10,000 hits, so one that is off by 100 adds 100² / 10,000 = 1 to the
        // sum.
        Assert.True(chi < 27.9, $"chi-square {chi}: {string.Join(",", buckets)}");
        Assert.InRange(sum / n, 0.49, 0.51);
    }

    [Fact]
    public void Circle_and_sphere_points_lie_where_they_should_and_fill_their_shape()
    {
        Rand.Seed(5);
        const int n = 20000;
        double circleR2 = 0, ballR2 = 0;
        Vector3 dirSum = Vector3.Zero;
        int leftHalf = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 c = Rand.insideUnitCircle;
            Vector3 b = Rand.insideUnitSphere;
            Vector3 d = Rand.onUnitSphere;
            Assert.True(c.LengthSquared() <= 1f);
            Assert.True(b.LengthSquared() <= 1f);
            // Directions are scaled to length 1 in floats, so they are compared to four decimals,
            // while the disc and ball limits above allow no excess.
            Assert.Equal(1f, d.Length(), 4);
            circleR2 += c.LengthSquared();
            ballR2 += b.LengthSquared();
            dirSum += d;
            if (c.X < 0) leftHalf++;
        }
        // Uniform disc: mean r² = 1/2; uniform ball: 3/5; uniform directions average to the centre.
        Assert.InRange(circleR2 / n, 0.48, 0.52);
        Assert.InRange(ballR2 / n, 0.58, 0.62);
        // The mean of 20000 random directions has a typical length of about 1/√20000 ≈ 0.007, so
        // 0.03 leaves room for chance but not for a lopsided spread.
        Assert.True((dirSum / n).Length() < 0.03f);
        Assert.InRange(leftHalf, n * 0.48, n * 0.52);
    }
}
