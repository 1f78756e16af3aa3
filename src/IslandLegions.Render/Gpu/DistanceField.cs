namespace IslandLegions.Render;

/// <summary>
/// Signed distance fields for glyph atlases: from a coverage mask (alpha), each texel's distance to the
/// glyph's edge, exact Euclidean (two passes of the lower-envelope transform), stored as one byte:
/// 128 on the edge, more inside, less outside, <c>spread</c> texels away reaching 1 or 255
/// (<see cref="Decode"/> turns a byte back into texels).
/// </summary>
public static class DistanceField
{
    const double Far = 1e20;

    /// <summary>Signed distance in texels (positive inside) of a stored byte.</summary>
    public static float Decode(byte value, float spread) => (value - 128f) * spread / 127f;

    public static byte[] FromCoverage(ReadOnlySpan<byte> alpha, int width, int height, float spread)
    {
        if (alpha.Length != width * height) throw new ArgumentException("the mask does not match its size", nameof(alpha));
        if (spread <= 0f) throw new ArgumentOutOfRangeException(nameof(spread), spread, "must be positive");
        var inside = new double[width * height];
        var outside = new double[width * height];
        for (int i = 0; i < alpha.Length; i++)
        {
            bool isIn = alpha[i] >= 128;
            inside[i] = isIn ? 0 : Far;   // squared distance to the nearest inside texel
            outside[i] = isIn ? Far : 0;  // squared distance to the nearest outside texel
        }
        Transform2D(inside, width, height);
        Transform2D(outside, width, height);
        var result = new byte[width * height];
        for (int i = 0; i < result.Length; i++)
        {
            // Half a texel between neighbouring inside and outside texels puts the edge between them;
            // a partly covered texel on the edge knows better from its coverage.
            float d = alpha[i] >= 128 ? (float)Math.Sqrt(outside[i]) - 0.5f : 0.5f - (float)Math.Sqrt(inside[i]);
            if (alpha[i] is > 0 and < 255) d = alpha[i] / 255f - 0.5f;
            result[i] = (byte)Math.Clamp((int)MathF.Round(128f + d * 127f / spread), 0, 255);
        }
        return result;
    }

    static void Transform2D(double[] f, int width, int height)
    {
        int n = Math.Max(width, height);
        var line = new double[n];
        var output = new double[n];
        var v = new int[n];
        var z = new double[n + 1];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++) line[y] = f[y * width + x];
            Transform1D(line, height, output, v, z);
            for (int y = 0; y < height; y++) f[y * width + x] = output[y];
        }
        for (int y = 0; y < height; y++)
        {
            Array.Copy(f, y * width, line, 0, width);
            Transform1D(line, width, output, v, z);
            Array.Copy(output, 0, f, y * width, width);
        }
    }

    // Squared distance transform of one line: the lower envelope of parabolas rooted at each sample.
    static void Transform1D(double[] f, int n, double[] d, int[] v, double[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            d[q] = (double)(q - p) * (q - p) + f[p];
        }
    }

    static double Meet(double[] f, int q, int p) => (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * (q - p));
}
