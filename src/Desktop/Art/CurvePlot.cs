/*
 * Rasterises a list of curve points into an RGB image in memory. Draw scans the points for their
 * ranges, fixes the mappings from level, difficulty and failure rate to pixels, and hands those
 * same mappings to Axes so that marks and data agree. It then paints back to front: background,
 * axes, each difficulty's dots and lines, legend. Line and Text turn signed distances into pixel
 * coverage and pass it to Blend, which mixes the colour into what is already there, so the order
 * of calls decides what ends up on top.
 */
using System.Globalization;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Art;

/// <summary>
/// The report's curve as a picture (--report-plot): level number across; the model's difficulty up the left on a
/// log scale, where an even climb is a straight line; the human bot's failure rate up the right, 0 to 100 %. One
/// colour per difficulty: a solid line for the difficulty, dots joined thinly for the failure rate.
/// </summary>
internal static class CurvePlot
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>
    /// With these margins the plot area spans x 120 to 1160 and y 80 to 620; the axis labels,
    /// titles and legend are drawn in the border around it.
    /// </summary>
    private const float Left = 120f;
    private const float Right = Width - 120f;
    private const float Top = 80f;
    private const float Bottom = Height - 100f;

    /// <summary>
    /// Letter is matched against the start of a point's scene name. A point that matches none still
    /// widens the axes in Draw but is not plotted.
    /// </summary>
    private static readonly (string Letter, string Name, byte R, byte G, byte B)[] Difficulties =
    {
        ("E", "Easy", 96, 204, 120),
        ("M", "Medium", 242, 182, 64),
        ("H", "Hard", 236, 88, 84),
    };

    private static readonly Dictionary<char, (float Advance, float[] Segments)> Glyphs = LoadGlyphs();

    public static RgbImage Draw(IReadOnlyList<CurvePoint> curve)
    {
        var image = new RgbImage(Width, Height);
        Fill(image, 22, 24, 34);
        int levels = 1;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var p in curve)
        {
            levels = Math.Max(levels, LevelDifficulty.Number(p.Scene));
            // Only positive figures have a finite logarithm; zero, negative and NaN difficulties
            // stay out of the range.
            if (p.Difficulty > 0f)
            {
                low = Math.Min(low, p.Difficulty);
                high = Math.Max(high, p.Difficulty);
            }
        }

        // Whole powers of ten around the figures, so the scale's marks are round numbers.
        float decadeLow = low == float.MaxValue ? -2f : MathF.Floor(MathF.Log10(low));
        // The top lies at least one decade above the bottom, so YDifficulty never divides by zero.
        // Figures from 0.03 to 4 give -2 and 1, an axis from 0.01 to 10; with no positive figure
        // the same axis is used.
        float decadeHigh = high == float.MinValue ? 1f : MathF.Max(decadeLow + 1f, MathF.Ceiling(MathF.Log10(high)));
        // Level 1 lands on Left and the highest level on Right; of 5 levels, level 3 sits at 120 +
        // 1040 * 2 / 4 = 640. The inner Max avoids a division by zero when there is just one
        // level.
        float X(float level) => Left + ((Right - Left) * (level - 1f) / Math.Max(1, levels - 1));
        // Image rows grow downwards, hence the subtraction from Bottom. On an axis from 0.01 to
        // 10, difficulty 1 gives 620 - 540 * 2 / 3 = 260.
        float YDifficulty(float d) => Bottom - ((Bottom - Top) * (MathF.Log10(d) - decadeLow) / (decadeHigh - decadeLow));
        float YRate(float r) => Bottom - ((Bottom - Top) * r);

        Axes(image, levels, decadeLow, decadeHigh, X, YDifficulty, YRate);
        foreach (var (letter, _, r, g, b) in Difficulties)
        {
            var points = new List<CurvePoint>();
            foreach (var p in curve)
            {
                if (p.Scene.StartsWith(letter, StringComparison.Ordinal))
                {
                    points.Add(p);
                }
            }

            // The loops below join list neighbours, so the points must be in level order whatever
            // order the caller passed.
            points.Sort((a, c) => LevelDifficulty.Number(a.Scene).CompareTo(LevelDifficulty.Number(c.Scene)));
            var faint = ((byte)((r + 44) / 2), (byte)((g + 48) / 2), (byte)((b + 68) / 2));
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                float x = X(LevelDifficulty.Number(p.Scene));
                // NaN marks a point without a failure rate. It gets no dot, and the joining line
                // breaks there instead of bridging the gap.
                if (!float.IsNaN(p.HumanFailureRate))
                {
                    if (i > 0 && !float.IsNaN(points[i - 1].HumanFailureRate))
                    {
                        Line(image, X(LevelDifficulty.Number(points[i - 1].Scene)), YRate(points[i - 1].HumanFailureRate), x, YRate(p.HumanFailureRate), 1f, faint);
                    }

                    Dot(image, x, YRate(p.HumanFailureRate), 3.5f, (r, g, b));
                }
            }

            // A second pass, so that the solid difficulty lines lie over this difficulty's dots. A
            // point without a positive difficulty breaks the line on both sides.
            for (int i = 1; i < points.Count; i++)
            {
                if (points[i - 1].Difficulty > 0f && points[i].Difficulty > 0f)
                {
                    Line(image, X(LevelDifficulty.Number(points[i - 1].Scene)), YDifficulty(points[i - 1].Difficulty), X(LevelDifficulty.Number(points[i].Scene)), YDifficulty(points[i].Difficulty), 2.6f, (r, g, b));
                }
            }
        }

        Legend(image);
        return image;
    }

    private static void Axes(RgbImage image, int levels, float decadeLow, float decadeHigh, Func<float, float> x, Func<float, float> yDifficulty, Func<float, float> yRate)
    {
        var grid = ((byte)44, (byte)48, (byte)64);
        var ink = ((byte)200, (byte)204, (byte)216);
        for (float e = decadeLow; e <= decadeHigh + 0.01f; e++)
        {
            for (int m = 1; m < 10; m++)
            {
                float d = m * MathF.Pow(10f, e);
                // In the top decade only m = 1 passes, so the grid ends on a power of ten; the
                // small tolerance keeps rounding in Pow and Log10 from dropping that last line.
                if (MathF.Log10(d) > decadeHigh + 0.001f)
                {
                    break;
                }

                float y = yDifficulty(d);
                Line(image, Left, y, Right, y, m == 1 ? 0.9f : 0.4f, grid);
                if (m == 1)
                {
                    Text(image, d.ToString("0.###", CultureInfo.InvariantCulture), Left - 12f, y, 1.5f, ink, alignRight: true);
                }
            }
        }

        for (int pct = 0; pct <= 100; pct += 25)
        {
            Text(image, pct.ToString(CultureInfo.InvariantCulture) + "%", Right + 12f, yRate(pct / 100f), 1.5f, ink, alignRight: false);
        }

        int step = levels <= 20 ? 1 : 5;
        // Beyond 20 levels the first step is 4 and later ones 5, which marks 1, 5, 10, 15 rather
        // than 1, 6, 11.
        for (int level = 1; level <= levels; level += level == 1 && step > 1 ? step - 1 : step)
        {
            float at = x(level);
            Line(image, at, Bottom, at, Bottom + 8f, 1f, ink);
            Text(image, level.ToString(CultureInfo.InvariantCulture), at, Bottom + 24f, 1.5f, ink, alignRight: false, centre: true);
        }

        Line(image, Left, Bottom, Right, Bottom, 1.2f, ink);
        Line(image, Left, Top, Left, Bottom, 1.2f, ink);
        Line(image, Right, Top, Right, Bottom, 1.2f, ink);
        Text(image, "level", (Left + Right) / 2f, Bottom + 62f, 1.8f, ink, alignRight: false, centre: true);
        Text(image, "difficulty (lines)", Left, Top - 36f, 1.8f, ink, alignRight: false);
        Text(image, "human bot fails (dots)", Right, Top - 36f, 1.8f, ink, alignRight: true);
    }

    private static void Legend(RgbImage image)
    {
        float x = (Left + Right) / 2f - 190f;
        foreach (var (_, name, r, g, b) in Difficulties)
        {
            Line(image, x, Top - 36f, x + 30f, Top - 36f, 2.6f, (r, g, b));
            x += 40f;
            // Text returns where the name ended, so each entry starts 30 pixels after the previous
            // one however long its name is.
            x = Text(image, name, x, Top - 36f, 1.8f, (r, g, b), alignRight: false) + 30f;
        }
    }

    /// <summary>Draws a line of text in the game's stroke font, centred on y; returns the x where it ends.</summary>
    private static float Text(RgbImage image, string text, float x, float y, float scale, (byte R, byte G, byte B) colour, bool alignRight, bool centre = false)
    {
        // The width is measured first because right-aligned and centred text need it to place the
        // pen; both loops must use the same advances. A character without a glyph counts as a
        // space.
        float width = 0f;
        foreach (char c in text)
        {
            width += Glyphs.TryGetValue(c, out var g) ? g.Advance * scale : StrokeFont.SpaceAdvance * scale;
        }

        float pen = alignRight ? x - width : centre ? x - (width / 2f) : x;
        float top = y - (5f * scale);
        foreach (char c in text)
        {
            if (!Glyphs.TryGetValue(c, out var g))
            {
                pen += StrokeFont.SpaceAdvance * scale;
                continue;
            }

            int x0 = (int)MathF.Floor(pen), x1 = (int)MathF.Ceiling(pen + (g.Advance * scale));
            int y0 = (int)MathF.Floor(top + (StrokeFont.BoxTop * scale)), y1 = (int)MathF.Ceiling(top + ((StrokeFont.BoxTop + StrokeFont.BoxHeight) * scale));
            for (int py = Math.Max(0, y0); py < Math.Min(Height, y1); py++)
            {
                for (int px = Math.Max(0, x0); px < Math.Min(Width, x1); px++)
                {
                    // The pixel's centre is converted to font units for the lookup and the
                    // distance back to pixels, which keeps the edge about one pixel wide at any
                    // scale.
                    float d = StrokeFont.Distance(g.Segments, (px + 0.5f - pen) / scale, (py + 0.5f - top) / scale) * scale;
                    Blend(image, px, py, Math.Clamp(0.5f - d, 0f, 1f), colour);
                }
            }

            pen += g.Advance * scale;
        }

        return pen;
    }

    /// <summary>
    /// The parameter half is half the thickness in pixels. The visited box is one pixel larger on
    /// each side to hold the soft edge, and is clipped to the image because Blend does no bounds
    /// check.
    /// </summary>
    private static void Line(RgbImage image, float ax, float ay, float bx, float by, float half, (byte R, byte G, byte B) colour)
    {
        int x0 = (int)MathF.Floor(MathF.Min(ax, bx) - half - 1f), x1 = (int)MathF.Ceiling(MathF.Max(ax, bx) + half + 1f);
        int y0 = (int)MathF.Floor(MathF.Min(ay, by) - half - 1f), y1 = (int)MathF.Ceiling(MathF.Max(ay, by) + half + 1f);
        for (int py = Math.Max(0, y0); py < Math.Min(Height, y1); py++)
        {
            for (int px = Math.Max(0, x0); px < Math.Min(Width, x1); px++)
            {
                float d = Sdf.Segment(px + 0.5f, py + 0.5f, ax, ay, bx, by, half);
                // Coverage is a half on the edge itself, full from half a pixel inside and zero
                // from half a pixel outside.
                Blend(image, px, py, Math.Clamp(0.5f - d, 0f, 1f), colour);
            }
        }
    }

    /// <summary>
    /// A segment of almost no length, so its half thickness acts as the dot's radius.
    /// </summary>
    private static void Dot(RgbImage image, float cx, float cy, float r, (byte R, byte G, byte B) colour) =>
        Line(image, cx, cy, cx, cy + 0.01f, r, colour);

    private static void Blend(RgbImage image, int x, int y, float a, (byte R, byte G, byte B) colour)
    {
        if (a <= 0f)
        {
            return;
        }

        // Three bytes a pixel, with rows of the constant Width, so the image must have the size
        // Draw gives it.
        int i = ((y * Width) + x) * 3;
        var p = image.Pixels;
        p[i] = (byte)(p[i] + ((colour.R - p[i]) * a));
        p[i + 1] = (byte)(p[i + 1] + ((colour.G - p[i + 1]) * a));
        p[i + 2] = (byte)(p[i + 2] + ((colour.B - p[i + 2]) * a));
    }

    private static void Fill(RgbImage image, byte r, byte g, byte b)
    {
        var p = image.Pixels;
        for (int i = 0; i < p.Length; i += 3)
        {
            p[i] = r;
            p[i + 1] = g;
            p[i + 2] = b;
        }
    }

    private static Dictionary<char, (float, float[])> LoadGlyphs()
    {
        var map = new Dictionary<char, (float, float[])>();
        foreach (var (c, advance, segments) in StrokeFont.Glyphs())
        {
            // Assigning through the indexer means a character listed twice keeps its last entry
            // instead of throwing.
            map[c] = (advance, segments);
        }

        return map;
    }
}
