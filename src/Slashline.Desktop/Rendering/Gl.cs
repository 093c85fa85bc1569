using System.Runtime.InteropServices;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// The few OpenGL 1.1 entry points rlgl does not wrap: indexed draws with 32-bit indices and any
/// topology, and clearing the depth buffer alone. They act on raylib's current context.
/// </summary>
internal static partial class Gl
{
    public const int Lines = 0x0001;
    public const int LineStrip = 0x0003;
    public const int Triangles = 0x0004;
    public const int UnsignedInt = 0x1405;
    public const int DepthBufferBit = 0x00000100;
    public const int ColorBufferBit = 0x00004000;

    private const string Lib = "libGL.so.1";

    [LibraryImport(Lib, EntryPoint = "glDrawElements")]
    public static partial void DrawElements(int mode, int count, int type, nint offset);

    [LibraryImport(Lib, EntryPoint = "glClear")]
    public static partial void Clear(int mask);

    [LibraryImport(Lib, EntryPoint = "glClearColor")]
    public static partial void ClearColor(float r, float g, float b, float a);
}
