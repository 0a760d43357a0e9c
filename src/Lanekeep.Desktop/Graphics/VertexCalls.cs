using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanekeep.Desktop.Graphics;

/// <summary>
/// rlgl's per-vertex calls without the runtime's native-call transition. They only write the render
/// batch's arrays in memory — never block, never call back — and a quad's four vertices are sent after
/// the batch has been checked for room, so none of them flushes the batch. Ten of a quad's fourteen
/// calls go this way; where the library's exports cannot be found, the ordinary bindings serve.
/// </summary>
internal static unsafe class VertexCalls
{
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> TexCoord2fPtr;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> Vertex2fPtr;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> Color4ubPtr;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void> Normal3fPtr;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<void> EndPtr;
    private static readonly bool Direct;

    static VertexCalls()
    {
        try
        {
            if (!NativeLibrary.TryLoad(Rlgl.NativeLibName, typeof(Rlgl).Assembly, null, out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "rlTexCoord2f", out var texCoord)
                || !NativeLibrary.TryGetExport(lib, "rlVertex2f", out var vertex)
                || !NativeLibrary.TryGetExport(lib, "rlColor4ub", out var color)
                || !NativeLibrary.TryGetExport(lib, "rlNormal3f", out var normal)
                || !NativeLibrary.TryGetExport(lib, "rlEnd", out var end)) return;
            TexCoord2fPtr = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)texCoord;
            Vertex2fPtr = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)vertex;
            Color4ubPtr = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)color;
            Normal3fPtr = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void>)normal;
            EndPtr = (delegate* unmanaged[Cdecl, SuppressGCTransition]<void>)end;
            Direct = true;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException) { }
    }

    public static void TexCoord2f(float u, float v)
    {
        if (Direct) TexCoord2fPtr(u, v);
        else Rlgl.TexCoord2f(u, v);
    }

    public static void Vertex2f(float x, float y)
    {
        if (Direct) Vertex2fPtr(x, y);
        else Rlgl.Vertex2f(x, y);
    }

    public static void Color4ub(byte r, byte g, byte b, byte a)
    {
        if (Direct) Color4ubPtr(r, g, b, a);
        else Rlgl.Color4ub(r, g, b, a);
    }

    public static void Normal3f(float x, float y, float z)
    {
        if (Direct) Normal3fPtr(x, y, z);
        else Rlgl.Normal3f(x, y, z);
    }

    public static void End()
    {
        if (Direct) EndPtr();
        else Rlgl.End();
    }
}
