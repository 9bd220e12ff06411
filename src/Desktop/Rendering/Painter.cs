using System.Numerics;
using QuadShot.Desktop.Art;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Trace;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// Every draw goes through here, from the one atlas, so Raylib keeps consecutive draws in one batch. Coordinates are
/// Raylib's: pixels from the top left of the target being drawn.
/// </summary>
internal sealed partial class Painter
{
    private readonly Atlas _atlas;
    private readonly Vector2[] _radial = new Vector2[8];
    private readonly float[] _radialAngle = new float[8];
    private QuadUv[] _uv = new QuadUv[64];

    public Painter(Atlas atlas) => _atlas = atlas;

    public Atlas Atlas => _atlas;

    public static RlColor ToRaylib(QuadShot.Platform.Rendering.Color c, float alpha = 1f) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * alpha * 255f + 0.5f), 0, 255));

    /// <summary>A region centred on a point, turned clockwise by degrees; nine-sliced when it has a border and is upright.</summary>
    public void Region(int slot, Vector2 centre, Vector2 size, float degrees, RlColor tint)
    {
        if (tint.A == 0 || size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var r = _atlas.Region(slot);
        if (r.Border > 0 && MathF.Abs(degrees) < 0.01f)
        {
            NineSlice(r, centre - (size * 0.5f), size, tint);
            return;
        }

        Raylib.DrawTexturePro(_atlas.Texture, _atlas.Source(r), new Rectangle(centre.X, centre.Y, size.X, size.Y), size * 0.5f, degrees, tint);
    }

    /// <summary>
    /// Starts a run of <see cref="Quad"/> calls: the atlas is bound and the batch opened once for the run instead of
    /// once a sprite, and each quad's vertices go straight into Raylib's batch. When the batch fills, Raylib draws it
    /// between two quads and the run goes on with the same mode and texture, where a plain draw loop's batch would be
    /// drawn too.
    /// </summary>
    public void BeginQuads()
    {
        Rlgl.SetTexture(_atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
    }

    public void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The same quad as <see cref="Region"/> (corners, texture coordinates and rounding as Raylib's DrawTexturePro
    /// works them out), inside a run; a bordered upright region still goes through the nine slices.
    /// </summary>
    public void Quad(int slot, Vector2 centre, Vector2 size, float degrees, RlColor tint)
    {
        if (tint.A == 0 || size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        if ((uint)slot >= (uint)_uv.Length || !_uv[slot].Known)
        {
            LearnUv(slot);
        }

        ref readonly var uv = ref _uv[slot];
        if (uv.Bordered && MathF.Abs(degrees) < 0.01f)
        {
            Region(slot, centre, size, degrees, tint);
            BeginQuads();
            return;
        }

        float w = size.X;
        float h = size.Y;
        float ox = size.X * 0.5f;
        float oy = size.Y * 0.5f;
        float tlx, tly, blx, bly, brx, bry, trx, tr_y;
        if (degrees == 0f)
        {
            float x = centre.X - ox;
            float y = centre.Y - oy;
            tlx = x;
            tly = y;
            trx = x + w;
            tr_y = y;
            blx = x;
            bly = y + h;
            brx = x + w;
            bry = y + h;
        }
        else
        {
            float sin = MathF.Sin(degrees * (MathF.PI / 180f));
            float cos = MathF.Cos(degrees * (MathF.PI / 180f));
            float x = centre.X;
            float y = centre.Y;
            float dx = -ox;
            float dy = -oy;
            tlx = x + (dx * cos) - (dy * sin);
            tly = y + (dx * sin) + (dy * cos);
            trx = x + ((dx + w) * cos) - (dy * sin);
            tr_y = y + ((dx + w) * sin) + (dy * cos);
            blx = x + (dx * cos) - ((dy + h) * sin);
            bly = y + (dx * sin) + ((dy + h) * cos);
            brx = x + ((dx + w) * cos) - ((dy + h) * sin);
            bry = y + ((dx + w) * sin) + ((dy + h) * cos);
        }

        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(uv.U0, uv.V0);
        Rlgl.Vertex2f(tlx, tly);
        Rlgl.TexCoord2f(uv.U0, uv.V1);
        Rlgl.Vertex2f(blx, bly);
        Rlgl.TexCoord2f(uv.U1, uv.V1);
        Rlgl.Vertex2f(brx, bry);
        Rlgl.TexCoord2f(uv.U1, uv.V0);
        Rlgl.Vertex2f(trx, tr_y);
    }

    /// <summary>A plain rectangle from the white patch.</summary>
    public void Rect(float x, float y, float w, float h, RlColor tint)
    {
        var r = _atlas.White;
        Raylib.DrawTexturePro(_atlas.Texture, _atlas.Source(r), new Rectangle(x, y, w, h), Vector2.Zero, 0f, tint);
    }

    /// <summary>The left (horizontal) or bottom (vertical) share of a region; upright only.</summary>
    public void Partial(int slot, Vector2 centre, Vector2 size, float share, bool vertical, RlColor tint)
    {
        var r = _atlas.Region(slot);
        var src = _atlas.Source(r);
        var min = centre - (size * 0.5f);
        if (vertical)
        {
            float h = size.Y * share;
            var s = new Rectangle(src.X, src.Y + (src.Height * (1f - share)), src.Width, src.Height * share);
            Raylib.DrawTexturePro(_atlas.Texture, s, new Rectangle(min.X, min.Y + size.Y - h, size.X, h), Vector2.Zero, 0f, tint);
        }
        else
        {
            var s = new Rectangle(src.X, src.Y, src.Width * share, src.Height);
            Raylib.DrawTexturePro(_atlas.Texture, s, new Rectangle(min.X, min.Y, size.X * share, size.Y), Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>A pie share of a region, from the top clockwise, as quads so it stays in the batch.</summary>
    public void Radial(int slot, Vector2 centre, Vector2 size, float share, float degrees, RlColor tint)
    {
        if (share <= 0f)
        {
            return;
        }

        if (share >= 1f)
        {
            Region(slot, centre, size, degrees, tint);
            return;
        }

        var r = _atlas.Region(slot);
        float end = share * MathF.Tau;

        // Break the sweep at the rectangle's corners so each piece is a straight-edged triangle.
        int n = 0;
        _radialAngle[n++] = 0f;
        for (int k = 0; k < 4; k++)
        {
            float corner = CornerAngle(k, size);
            if (corner < end)
            {
                _radialAngle[n++] = corner;
            }
        }

        _radialAngle[n++] = end;
        float cos = MathF.Cos(degrees * MathF.PI / 180f);
        float sin = MathF.Sin(degrees * MathF.PI / 180f);
        for (int i = 0; i < n; i++)
        {
            _radial[i] = EdgePoint(_radialAngle[i], size * 0.5f);
        }

        float tw = _atlas.Texture.Width;
        float th = _atlas.Texture.Height;
        Rlgl.SetTexture(_atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(Vector2.Zero, r, size, centre, cos, sin, tw, th);
            Vertex(Vector2.Zero, r, size, centre, cos, sin, tw, th);
            Vertex(_radial[i + 1], r, size, centre, cos, sin, tw, th);
            Vertex(_radial[i], r, size, centre, cos, sin, tw, th);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void NineSlice(in AtlasRegion r, Vector2 min, Vector2 size, RlColor tint)
    {
        float b = r.Border;
        float d = MathF.Min(b, MathF.Min(size.X, size.Y) * 0.5f);
        Span<float> sx = stackalloc float[] { r.X, r.X + b, r.X + r.Width - b, r.X + r.Width };
        Span<float> sy = stackalloc float[] { r.Y, r.Y + b, r.Y + r.Height - b, r.Y + r.Height };
        Span<float> dx = stackalloc float[] { min.X, min.X + d, min.X + size.X - d, min.X + size.X };
        Span<float> dy = stackalloc float[] { min.Y, min.Y + d, min.Y + size.Y - d, min.Y + size.Y };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var dst = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (dst.Width > 0f && dst.Height > 0f)
                {
                    Raylib.DrawTexturePro(_atlas.Texture, src, dst, Vector2.Zero, 0f, tint);
                }
            }
        }
    }

    /// <summary>Angle (clockwise from the top) of corner k of a rectangle: upper right, lower right, lower left, upper left.</summary>
    private static float CornerAngle(int k, Vector2 size)
    {
        float a = MathF.Atan2(size.X, size.Y);
        return k switch
        {
            0 => a,
            1 => MathF.PI - a,
            2 => MathF.PI + a,
            _ => MathF.Tau - a,
        };
    }

    /// <summary>Where a ray from the centre at an angle clockwise from the top leaves the rectangle (y down).</summary>
    private static Vector2 EdgePoint(float angle, Vector2 half)
    {
        float dx = MathF.Sin(angle);
        float dy = -MathF.Cos(angle);
        float tx = MathF.Abs(dx) > 1e-6f ? half.X / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? half.Y / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }

    private void LearnUv(int slot)
    {
        if (slot >= _uv.Length)
        {
            Array.Resize(ref _uv, Math.Max(slot + 1, _uv.Length * 2));
        }

        var r = _atlas.Region(slot);
        var src = _atlas.Source(r);
        float tw = _atlas.Texture.Width;
        float th = _atlas.Texture.Height;
        _uv[slot] = new QuadUv(src.X / tw, src.Y / th, (src.X + src.Width) / tw, (src.Y + src.Height) / th, r.Border > 0);
    }

    private static void Vertex(Vector2 local, in AtlasRegion r, Vector2 size, Vector2 centre, float cos, float sin, float tw, float th)
    {
        float u = (r.X + ((local.X / size.X) + 0.5f) * r.Width) / tw;
        float v = (r.Y + ((local.Y / size.Y) + 0.5f) * r.Height) / th;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(centre.X + (local.X * cos) - (local.Y * sin), centre.Y + (local.X * sin) + (local.Y * cos));
    }

    /// <summary>A region's corners in texture coordinates, worked out once.</summary>
    private readonly record struct QuadUv(float U0, float V0, float U1, float V1, bool Bordered)
    {
        public bool Known { get; } = true;
    }
}
