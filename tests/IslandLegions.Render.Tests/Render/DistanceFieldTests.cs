using IslandLegions.Engine;
using IslandLegions.Render;

namespace IslandLegions.Render.Tests;

public class DistanceFieldTests
{
    public DistanceFieldTests() => EngineRuntime.Reset();

    const int W = 24, H = 20;
    const float Spread = 6f;

    // A filled 8 × 6 block with its top-left texel at (8, 7).
    static byte[] Block()
    {
        var a = new byte[W * H];
        for (int y = 7; y < 13; y++)
            for (int x = 8; x < 16; x++) a[y * W + x] = 255;
        return a;
    }

    [Theory]
    [InlineData(8, 9, 0.5f)]      // first texel inside the left edge
    [InlineData(10, 9, 2.5f)]
    [InlineData(7, 9, -0.5f)]     // first texel outside
    [InlineData(4, 9, -3.5f)]
    [InlineData(4, 3, -5.157f)]   // diagonally off the corner texel (8, 7): √(4² + 4²) less half a texel
    [InlineData(0, 0, -Spread)]   // beyond the spread it saturates
    public void Distances_are_euclidean_in_texels_signed_inside(int x, int y, float expected)
    {
        var field = DistanceField.FromCoverage(Block(), W, H, Spread);
        float got = DistanceField.Decode(field[y * W + x], Spread);
        Assert.True(MathF.Abs(got - expected) <= 0.06f, $"({x}, {y}): {got} vs {expected}");
    }

    [Fact]
    public void Partly_covered_edge_texels_place_the_edge_by_their_coverage()
    {
        var a = Block();
        a[9 * W + 7] = 191;   // three quarters covered, just left of the block
        a[9 * W + 16] = 64;   // a quarter covered, just right of it
        var field = DistanceField.FromCoverage(a, W, H, Spread);
        Assert.True(DistanceField.Decode(field[9 * W + 7], Spread) > 0.1f, "mostly covered reads inside");
        Assert.True(DistanceField.Decode(field[9 * W + 16], Spread) < -0.1f, "mostly empty reads outside");
    }

    [Fact]
    public void A_mask_of_the_wrong_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => DistanceField.FromCoverage(new byte[10], 4, 4, 2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => DistanceField.FromCoverage(new byte[16], 4, 4, 0f));
    }
}
