using System.Numerics;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// Labels from the atlas's glyphs: wrapped lines in a box, or one line along an arc. Glyphs are distance fields, drawn
/// through the atlas's shader (begun here unless the caller has begun it for a whole frame).
/// </summary>
internal sealed partial class Painter
{
    private readonly int[] _lineStart = new int[64];
    private readonly int[] _lineEnd = new int[64];
    private readonly float[] _lineWidth = new float[64];

    private bool _shaded;

    /// <summary>Starts drawing through the atlas's shader, which text needs; until <see cref="EndShaded"/>.</summary>
    public void BeginShaded()
    {
        if (!_shaded && _atlas.Shader is Shader shader)
        {
            Raylib.BeginShaderMode(shader);
            _shaded = true;
        }
    }

    public void EndShaded()
    {
        if (_shaded)
        {
            Raylib.EndShaderMode();
            _shaded = false;
        }
    }

    /// <summary>Width of a run of text in pixels at a font size.</summary>
    public float Measure(string s, int start, int end, float fontSize)
    {
        float scale = fontSize / _atlas.GlyphHeight;
        float w = 0f;
        for (int i = start; i < end; i++)
        {
            w += (_atlas.GlyphWidth(s[i]) + (i + 1 < end ? _atlas.GlyphSpacing : 0f)) * scale;
        }

        return w;
    }

    /// <summary>
    /// The font size, or the smaller one at which the text runs on one line of the width: summed as the line breaker
    /// sums it, so a text that fits already keeps its size to the pixel.
    /// </summary>
    public float OneLineSize(string s, float width, float fontSize)
    {
        float scale = fontSize / _atlas.GlyphHeight;
        float w = 0f;
        foreach (char c in s)
        {
            if (c == '\n')
            {
                return fontSize;
            }

            w += (_atlas.GlyphWidth(c) + _atlas.GlyphSpacing) * scale;
        }

        return width <= 0f || w <= width + 0.5f ? fontSize : fontSize * width / w;
    }

    /// <summary>The size a label is drawn at in a box of the width: its own, or less if it keeps to one line.</summary>
    public float LabelSize(QuadShot.Platform.UI.Text t, float width, float fontSize) =>
        t.OneLine ? OneLineSize(t.Value, width, fontSize) : fontSize;

    /// <summary>How many lines the text takes in a box of the width at the font size.</summary>
    public int LineCount(string s, float width, float fontSize) => s.Length == 0 ? 0 : BreakLines(s, width, fontSize);

    /// <summary>Text in a box (top left x, y, size w x h): wrapped at spaces to the width, lines centred vertically.</summary>
    public void Text(string s, float x, float y, float w, float h, float fontSize, QuadShot.Platform.UI.TextAlign align, RlColor tint)
    {
        if (s.Length == 0 || fontSize <= 0f || tint.A == 0)
        {
            return;
        }

        bool own = !_shaded;
        BeginShaded();
        int lines = BreakLines(s, w, fontSize);
        float lineHeight = fontSize * 1.15f;
        float top = y + ((h - (lines * lineHeight)) * 0.5f) + ((lineHeight - fontSize) * 0.5f);
        for (int l = 0; l < lines; l++)
        {
            float lw = _lineWidth[l];
            float lx = align switch
            {
                QuadShot.Platform.UI.TextAlign.Left => x,
                QuadShot.Platform.UI.TextAlign.Right => x + w - lw,
                _ => x + ((w - lw) * 0.5f),
            };
            Run(s, _lineStart[l], _lineEnd[l], lx, top + (l * lineHeight), fontSize, tint);
        }

        if (own)
        {
            EndShaded();
        }
    }

    /// <summary>
    /// One line of text along an arc bulging upwards, letters at their natural spacing: the circle's radius is the
    /// one on which the label spans arcDegrees. With no arc the label bends on the given radius instead.
    /// </summary>
    public void CurvedText(string s, Vector2 centre, float fontSize, float arcDegrees, float radius, RlColor tint)
    {
        float width = Measure(s, 0, s.Length, fontSize);
        float arc = MathF.Abs(arcDegrees) >= 0.01f ? arcDegrees * MathF.PI / 180f : (radius > 0f ? width / radius : 0f);
        if (width <= 0f || MathF.Abs(arc) < 1e-4f)
        {
            Text(s, centre.X - (width * 0.5f) - 1f, centre.Y - fontSize, width + 2f, fontSize * 2f, fontSize, QuadShot.Platform.UI.TextAlign.Center, tint);
            return;
        }

        bool own = !_shaded;
        BeginShaded();
        float r = width / arc;
        float scale = fontSize / _atlas.GlyphHeight;
        var circle = new Vector2(centre.X, centre.Y + r);
        float run = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            float gw = _atlas.GlyphWidth(c) * scale;
            float a = ((run + (gw * 0.5f)) / width - 0.5f) * arc;
            var at = circle + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
            if (c != ' ')
            {
                // The cell is the glyph's box with padding all round: centred on the same point.
                ref readonly var src = ref _atlas.Glyph(c);
                var size = new Vector2(src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(_atlas.Texture, src, new Rectangle(at.X, at.Y, size.X, size.Y), size * 0.5f, a * 180f / MathF.PI, tint);
            }

            run += gw + (_atlas.GlyphSpacing * scale);
        }

        if (own)
        {
            EndShaded();
        }
    }

    private void Run(string s, int start, int end, float x, float y, float fontSize, RlColor tint)
    {
        float scale = fontSize / _atlas.GlyphHeight;
        for (int i = start; i < end; i++)
        {
            char c = s[i];
            float gw = _atlas.GlyphWidth(c) * scale;
            if (c != ' ')
            {
                ref readonly var src = ref _atlas.Glyph(c);
                float pad = _atlas.GlyphPad * scale;
                Raylib.DrawTexturePro(_atlas.Texture, src, new Rectangle(x - pad, y - pad, src.Width * scale, src.Height * scale), Vector2.Zero, 0f, tint);
            }

            x += gw + (_atlas.GlyphSpacing * scale);
        }
    }

    private int BreakLines(string s, float maxWidth, float fontSize)
    {
        float scale = fontSize / _atlas.GlyphHeight;
        int lines = 0;
        int start = 0;
        while (start <= s.Length && lines < _lineStart.Length)
        {
            float w = 0f;
            int lastSpace = -1;
            int i = start;
            int end = s.Length;
            int next = s.Length + 1;
            for (; i < s.Length; i++)
            {
                char c = s[i];
                if (c == '\n')
                {
                    end = i;
                    next = i + 1;
                    break;
                }

                float gw = (_atlas.GlyphWidth(c) + _atlas.GlyphSpacing) * scale;
                if (maxWidth > 0f && w + gw > maxWidth + 0.5f && lastSpace > start)
                {
                    end = lastSpace;
                    next = lastSpace + 1;
                    break;
                }

                if (c == ' ')
                {
                    lastSpace = i;
                }

                w += gw;
            }

            _lineStart[lines] = start;
            _lineEnd[lines] = end;
            _lineWidth[lines] = Measure(s, start, end, fontSize);
            lines++;
            start = next;
        }

        return lines;
    }
}
