namespace QuadShot.Desktop.Art;

/// <summary>
/// Enlarges a bitmap font's coverage by 4, pixel for pixel (smoothing filters such as Scale2x round a D into an O),
/// and softens the edges by one pixel so the letters stay crisp but not jagged at the game's label sizes.
/// </summary>
internal static class GlyphScaler
{
    public const int Factor = 4;

    /// <summary>Coverage (0..255) of width x height, rows from the top; returns (width*4) x (height*4).</summary>
    public static byte[] Enlarge(byte[] alpha, int width, int height) =>
        Soften(Nearest(alpha, width, height, Factor), width * Factor, height * Factor);

    public static byte[] Nearest(byte[] src, int w, int h, int k)
    {
        var dst = new byte[w * h * k * k];
        int dw = w * k;
        for (int y = 0; y < h * k; y++)
        {
            for (int x = 0; x < dw; x++)
            {
                dst[(y * dw) + x] = src[((y / k) * w) + (x / k)];
            }
        }

        return dst;
    }

    /// <summary>A 3 x 3 blur of weights 1-2-1 by 1-2-1, done as two passes of three taps.</summary>
    private static byte[] Soften(byte[] src, int w, int h)
    {
        var across = new ushort[src.Length];
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                int l = src[row + Math.Max(0, x - 1)];
                int r = src[row + Math.Min(w - 1, x + 1)];
                across[row + x] = (ushort)(l + (2 * src[row + x]) + r);
            }
        }

        var dst = new byte[src.Length];
        for (int y = 0; y < h; y++)
        {
            int up = Math.Max(0, y - 1) * w;
            int row = y * w;
            int down = Math.Min(h - 1, y + 1) * w;
            for (int x = 0; x < w; x++)
            {
                dst[row + x] = (byte)((across[up + x] + (2 * across[row + x]) + across[down + x]) / 16);
            }
        }

        return dst;
    }
}
