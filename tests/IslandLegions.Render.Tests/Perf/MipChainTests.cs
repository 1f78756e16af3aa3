using IslandLegions.Engine;
using IslandLegions.Render.UI;

namespace IslandLegions.Render.Tests.Perf;

public class MipChainTests
{
    public MipChainTests() => EngineRuntime.Reset();

    [Fact]
    public void EachLevelFollowsTheLastAndAveragesItsFourTexels()
    {
        // 4 × 4 RGBA: texel (x, y) holds x + 4y in red, 255 in alpha, 10 in green on the left half.
        var top = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                top[i] = (byte)(x + 4 * y);
                top[i + 1] = (byte)(x < 2 ? 10 : 0);
                top[i + 3] = 255;
            }
        var chain = IconPainter.MipChain(top, 4, 3);

        Assert.Equal((16 + 4 + 1) * 4, chain.Length);
        Assert.Equal(top, chain[..64]);
        // Level 1 (2 × 2) starts right after level 0: red of its texels is the mean of each 2 × 2 block, rounded.
        byte[] red1 = { chain[64], chain[68], chain[72], chain[76] };
        Assert.Equal(new byte[] { 3, 5, 11, 13 }, red1); // (0+1+4+5)/4 = 2.5 rounds to 3
        Assert.Equal(new byte[] { 10, 0, 10, 0 }, new[] { chain[65], chain[69], chain[73], chain[77] });
        // Level 2 (1 × 1), last: the mean of level 1.
        Assert.Equal(8, chain[80]); // (3+5+11+13)/4
        Assert.Equal(5, chain[81]);
        Assert.Equal(255, chain[83]);
    }
}
