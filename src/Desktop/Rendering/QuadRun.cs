using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// A run of textured quads written straight into a render batch of our own, then handed to Raylib whole: the vertices
/// cost no native call each, and Raylib still draws the batch itself (same shader, matrices and index pattern as its
/// own batch, so the picture is the same). Raylib's draw counts only the vertices that went through rlVertex, so the
/// run sends its first vertex that way and uploads the rest itself before Raylib draws.
/// </summary>
internal sealed unsafe class QuadRun
{
    // Quads a batch holds at most; a longer run is drawn in pieces (the index buffer is made for this many).
    private const int MostQuads = 1 << 15;
    private RenderBatch* _batch;
    private int _capacity;
    private int _count;
    private uint _texture;
    private float* _xyz;
    private float* _uv;
    private byte* _rgba;

    /// <summary>The batch to make active again after a run (null: Raylib's own); a caller with a batch of its own sets it.</summary>
    public RenderBatch* Outer { get; set; }

    /// <summary>Runs handed to Raylib so far (a draw call each).</summary>
    public long Draws { get; private set; }

    /// <summary>Starts a run from one texture, room made for about this many quads.</summary>
    public void Begin(uint texture, int expected)
    {
        _texture = texture;
        _count = 0;
        int want = Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(expected, 256)), 256, MostQuads);
        if (_capacity < want)
        {
            Release();
            _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *_batch = Rlgl.LoadRenderBatch(1, want);
            _capacity = want;
        }

        var vb = _batch->VertexBuffer;
        _xyz = vb->Vertices;
        _uv = vb->TexCoords;
        _rgba = vb->Colors;
    }

    /// <summary>One quad: corners top left, bottom left, bottom right, top right (Raylib's order), one tint.</summary>
    public void Add(float tlx, float tly, float blx, float bly, float brx, float bry, float trx, float try_, float u0, float v0, float u1, float v1, RlColor tint)
    {
        if (_count == _capacity)
        {
            End();
            _count = 0;
        }

        float z = _batch->CurrentDepth;
        float* p = _xyz + (_count * 12);
        p[0] = tlx;
        p[1] = tly;
        p[2] = z;
        p[3] = blx;
        p[4] = bly;
        p[5] = z;
        p[6] = brx;
        p[7] = bry;
        p[8] = z;
        p[9] = trx;
        p[10] = try_;
        p[11] = z;
        float* t = _uv + (_count * 8);
        t[0] = u0;
        t[1] = v0;
        t[2] = u0;
        t[3] = v1;
        t[4] = u1;
        t[5] = v1;
        t[6] = u1;
        t[7] = v0;
        uint c = (uint)tint.R | ((uint)tint.G << 8) | ((uint)tint.B << 16) | ((uint)tint.A << 24);
        uint* k = (uint*)(_rgba + (_count * 16));
        k[0] = c;
        k[1] = c;
        k[2] = c;
        k[3] = c;
        _count++;
    }

    /// <summary>Hands the quads so far to Raylib, after what Raylib's own batch already holds.</summary>
    public void End()
    {
        if (_count == 0)
        {
            return;
        }

        var b = _batch;
        var vb = b->VertexBuffer;

        // Making ours active draws Raylib's batch first, so the order of the picture holds.
        Rlgl.SetRenderBatchActive(b);

        // The first vertex through rlVertex, so Raylib counts one and draws; it writes that vertex's position with
        // the current texture coordinate and colour, so the vertex is put back as the run had it.
        float x0 = _xyz[0];
        float y0 = _xyz[1];
        float z0 = _xyz[2];
        float u0 = _uv[0];
        float v0 = _uv[1];
        uint c0 = *(uint*)_rgba;
        Rlgl.Vertex2f(x0, y0);
        _xyz[0] = x0;
        _xyz[1] = y0;
        _xyz[2] = z0;
        _uv[0] = u0;
        _uv[1] = v0;
        *(uint*)_rgba = c0;
        int vertices = _count * 4;
        Rlgl.UpdateVertexBuffer(vb->VboId[0], _xyz, vertices * 3 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(vb->VboId[1], _uv, vertices * 2 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(vb->VboId[3], _rgba, vertices * 4, 0);
        b->Draws[0].Mode = DrawMode.Quads;
        b->Draws[0].VertexCount = vertices;
        b->Draws[0].VertexAlignment = 0;
        b->Draws[0].TextureId = _texture;
        b->DrawCounter = 1;

        // Raylib draws ours as it draws its own (and empties it) as the caller's batch comes back.
        Rlgl.SetRenderBatchActive(Outer);
        _count = 0;
        Draws++;
    }

    /// <summary>Frees the batch; the window must still be open. A later run makes a new one.</summary>
    public void Release()
    {
        if (_batch != null)
        {
            Rlgl.UnloadRenderBatch(*_batch);
            NativeMemory.Free(_batch);
            _batch = null;
            _capacity = 0;
        }
    }
}
