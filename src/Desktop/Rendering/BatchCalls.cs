using System.Runtime.InteropServices;
using Raylib_cs;

namespace QuadShot.Desktop.Rendering;

/// <summary>
/// Raylib's per-vertex batch calls, reached without the managed-to-native state change an ordinary call makes. They
/// only store a few numbers into the batch (a batch that is nearly full is flushed before a run of quads reaches them,
/// see <see cref="Painter.Quad"/>), so the usual transition, which costs more than the call itself, buys nothing.
/// Without the library's exports the ordinary calls are used.
/// </summary>
internal static unsafe class BatchCalls
{
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> Color;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> TexCoord;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> Vertex;

    static BatchCalls()
    {
        if (NativeLibrary.TryLoad(Rlgl.NativeLibName, typeof(Rlgl).Assembly, null, out var lib)
            && NativeLibrary.TryGetExport(lib, "rlColor4ub", out var color)
            && NativeLibrary.TryGetExport(lib, "rlTexCoord2f", out var texCoord)
            && NativeLibrary.TryGetExport(lib, "rlVertex2f", out var vertex))
        {
            Color = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)color;
            TexCoord = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)texCoord;
            Vertex = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)vertex;
        }
    }

    public static void Color4ub(byte r, byte g, byte b, byte a)
    {
        if (Color != null)
        {
            Color(r, g, b, a);
        }
        else
        {
            Rlgl.Color4ub(r, g, b, a);
        }
    }

    /// <summary>One corner: its texture coordinate, then its position.</summary>
    public static void Corner(float u, float v, float x, float y)
    {
        if (Vertex != null)
        {
            TexCoord(u, v);
            Vertex(x, y);
        }
        else
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x, y);
        }
    }
}
