namespace QuadShot.Desktop.Art;

/// <summary>
/// Enlarges a bitmap font's coverage by 4 (Scale2x twice, which rounds its diagonals) and softens the edges by one
/// pixel, so the small built-in font reads well at the game's label sizes.
/// </summary>
internal static class GlyphScaler
{
    public const int Factor = 4;

    /// <summary>Coverage (0..255) of width x height, rows from the top; returns (width*4) x (height*4).</summary>
    public static byte[] Enlarge(byte[] alpha, int width, int height)
    {
        var twice = Scale2x(alpha, width, height);
        var four = Scale2x(twice, width * 2, height * 2);
        return Soften(four, width * 4, height * 4);
    }

    public static byte[] Scale2x(byte[] src, int w, int h)
    {
        var dst = new byte[w * h * 4];
        int dw = w * 2;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                byte p = src[(y * w) + x];
                byte a = y > 0 ? src[((y - 1) * w) + x] : p;
                byte b = x < w - 1 ? src[(y * w) + x + 1] : p;
                byte c = x > 0 ? src[(y * w) + x - 1] : p;
                byte d = y < h - 1 ? src[((y + 1) * w) + x] : p;
                int o = (y * 2 * dw) + (x * 2);
                dst[o] = c == a && c != d && a != b ? a : p;
                dst[o + 1] = a == b && a != c && b != d ? b : p;
                dst[o + dw] = d == c && d != b && c != a ? c : p;
                dst[o + dw + 1] = b == d && b != a && d != c ? d : p;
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
