using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.Art;

/// <summary>
/// A small RGBA float canvas that shapes are painted into by signed distance (pixels, negative inside), so every edge
/// is antialiased with one sample a pixel. Pure managed code: it runs on a worker thread while the window opens.
/// </summary>
internal sealed class PixelCanvas
{
    private readonly float[] _px;
    private readonly float _scale;
    private readonly int _pw;
    private readonly int _ph;

    public PixelCanvas(int width, int height)
        : this(width, height, 1f)
    {
    }

    /// <summary>
    /// A canvas of width × height painting units with scale pixels to a unit, so a sprite's painting code (written
    /// for its atlas cell) paints it at any size: the icons are the virus painted at each icon size.
    /// </summary>
    public PixelCanvas(int width, int height, float scale)
    {
        Width = width;
        Height = height;
        _scale = scale;
        _pw = Math.Max(1, (int)MathF.Round(width * scale));
        _ph = Math.Max(1, (int)MathF.Round(height * scale));
        _px = new float[_pw * _ph * 4];
    }

    /// <summary>Width in painting units.</summary>
    public int Width { get; }

    /// <summary>Height in painting units.</summary>
    public int Height { get; }

    /// <summary>Width in pixels (the units' width at scale 1).</summary>
    public int PixelWidth => _pw;

    /// <summary>Height in pixels.</summary>
    public int PixelHeight => _ph;

    /// <summary>Paints a shape with one colour; extra alpha multiplies its coverage.</summary>
    public void Fill(Func<float, float, float> distance, Rgba colour) =>
        Fill(distance, (_, _) => colour);

    /// <summary>Paints a shape whose colour varies over the canvas (gradients, shading).</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Rgba> colour) =>
        Fill(distance, colour, 0f, 0f, Width, Height);

    /// <summary>Paints a small shape that lies inside a circle: only the pixels near it are visited.</summary>
    public void FillNear(Func<float, float, float> distance, Rgba colour, float cx, float cy, float radius) =>
        Fill(distance, (_, _) => colour, cx - radius - 2f, cy - radius - 2f, cx + radius + 2f, cy + radius + 2f);

    private void Fill(Func<float, float, float> distance, Func<float, float, Rgba> colour, float left, float top, float right, float bottom)
    {
        float s = _scale;
        int x0 = Math.Clamp((int)MathF.Floor(left * s), 0, _pw);
        int x1 = Math.Clamp((int)MathF.Ceiling(right * s), 0, _pw);
        int y0 = Math.Clamp((int)MathF.Floor(top * s), 0, _ph);
        int y1 = Math.Clamp((int)MathF.Ceiling(bottom * s), 0, _ph);
        for (int y = y0; y < y1; y++)
        {
            float py = (y + 0.5f) / s;
            for (int x = x0; x < x1; x++)
            {
                float px = (x + 0.5f) / s;
                float cover = Math.Clamp(0.5f - (distance(px, py) * s), 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }

                var c = colour(px, py);
                Blend(x, y, c.R, c.G, c.B, c.A * cover);
            }
        }
    }

    /// <summary>Paints a soft glow: alpha falls from the centre to zero at radius, with the given falloff power.</summary>
    public void Glow(float cx, float cy, float radius, Rgba colour, float power)
    {
        for (int y = 0; y < _ph; y++)
        {
            for (int x = 0; x < _pw; x++)
            {
                float dx = ((x + 0.5f) / _scale) - cx;
                float dy = ((y + 0.5f) / _scale) - cy;
                float t = 1f - (MathF.Sqrt((dx * dx) + (dy * dy)) / radius);
                if (t > 0f)
                {
                    Blend(x, y, colour.R, colour.G, colour.B, colour.A * MathF.Pow(t, power));
                }
            }
        }
    }

    /// <summary>Copies the canvas into an RGBA8 buffer at (left, top), rows from the top.</summary>
    public void CopyTo(byte[] rgba, int stride, int left, int top)
    {
        for (int y = 0; y < _ph; y++)
        {
            int row = ((top + y) * stride) + (left * 4);
            for (int x = 0; x < _pw; x++)
            {
                int s = ((y * _pw) + x) * 4;
                int d = row + (x * 4);
                rgba[d] = ToByte(_px[s]);
                rgba[d + 1] = ToByte(_px[s + 1]);
                rgba[d + 2] = ToByte(_px[s + 2]);
                rgba[d + 3] = ToByte(_px[s + 3]);
            }
        }
    }

    private void Blend(int x, int y, float r, float g, float b, float a)
    {
        if (a <= 0f)
        {
            return;
        }

        int i = ((y * _pw) + x) * 4;
        float da = _px[i + 3];
        float oa = a + (da * (1f - a));
        if (oa <= 0f)
        {
            return;
        }

        float keep = da * (1f - a);
        _px[i] = ((r * a) + (_px[i] * keep)) / oa;
        _px[i + 1] = ((g * a) + (_px[i + 1] * keep)) / oa;
        _px[i + 2] = ((b * a) + (_px[i + 2] * keep)) / oa;
        _px[i + 3] = oa;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A straight-alpha colour for painting.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);

    public static Rgba Hex(int rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);

    public Rgba Mix(Rgba o, float t) => new(R + ((o.R - R) * t), G + ((o.G - G) * t), B + ((o.B - B) * t), A + ((o.A - A) * t));

    public Rgba WithAlpha(float a) => this with { A = a };
}
