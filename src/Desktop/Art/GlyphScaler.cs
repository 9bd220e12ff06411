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

    private static byte[] Soften(byte[] src, int w, int h)
    {
        var dst = new byte[src.Length];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int sum = 0;
                int n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= h)
                    {
                        continue;
                    }

                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= w)
                        {
                            continue;
                        }

                        int weight = dx == 0 && dy == 0 ? 4 : (dx == 0 || dy == 0 ? 2 : 1);
                        sum += src[(yy * w) + xx] * weight;
                        n += weight;
                    }
                }

                dst[(y * w) + x] = (byte)(sum / n);
            }
        }

        return dst;
    }
}
