using System.Runtime.InteropServices;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// The few OpenGL entry points rlgl does not wrap: indexed draws with 32-bit indices and any
/// topology, instanced ones, clearing the depth buffer alone, reading a limit, and waiting for the
/// GPU. They act on raylib's current context. The system's GL library is the only native name that
/// differs between operating systems, and it is chosen here.
/// </summary>
internal static unsafe class Gl
{
    public const int Lines = 0x0001;
    public const int LineStrip = 0x0003;
    public const int Triangles = 0x0004;
    public const int UnsignedInt = 0x1405;
    public const int DepthBufferBit = 0x00000100;
    public const int ColorBufferBit = 0x00004000;
    public const int MaxVertexUniformComponents = 0x8B4A;

    /// <summary>The OpenGL library of this operating system, as the windowing layer loads it too.</summary>
    public static string LibraryName { get; } =
        OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    // Loaded on first use, once the window (and so the GL library) is up.
    private static readonly nint Library = NativeLibrary.Load(LibraryName);
    private static readonly delegate* unmanaged<int, int, int, nint, void> drawElements =
        (delegate* unmanaged<int, int, int, nint, void>)NativeLibrary.GetExport(Library, "glDrawElements");
    private static readonly delegate* unmanaged<int, void> clear =
        (delegate* unmanaged<int, void>)NativeLibrary.GetExport(Library, "glClear");
    private static readonly delegate* unmanaged<void> finish =
        (delegate* unmanaged<void>)NativeLibrary.GetExport(Library, "glFinish");
    private static readonly delegate* unmanaged<float, float, float, float, void> clearColor =
        (delegate* unmanaged<float, float, float, float, void>)NativeLibrary.GetExport(Library, "glClearColor");
    private static readonly delegate* unmanaged<int, int*, void> getIntegerv =
        (delegate* unmanaged<int, int*, void>)NativeLibrary.GetExport(Library, "glGetIntegerv");
    // OpenGL 3.1: exported by the GL library on Linux and macOS; Windows' hands out only 1.1 and
    // the rest through wglGetProcAddress, in the current context.
    private static readonly delegate* unmanaged<int, int, int, nint, int, void> drawElementsInstanced =
        (delegate* unmanaged<int, int, int, nint, int, void>)Extension("glDrawElementsInstanced");

    private static nint Extension(string name)
    {
        if (NativeLibrary.TryGetExport(Library, name, out var f)) return f;
        if (!OperatingSystem.IsWindows() || !NativeLibrary.TryGetExport(Library, "wglGetProcAddress", out var get)) return 0;
        var ascii = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = ascii) f = ((delegate* unmanaged<byte*, nint>)get)(p);
        // Some drivers answer 1, 2, 3 or -1 for "no such function".
        return f is >= -1 and <= 3 ? 0 : f;
    }

    public static void DrawElements(int mode, int count, int type, nint offset) => drawElements(mode, count, type, offset);

    /// <summary>Whether <see cref="DrawElementsInstanced"/> can be called.</summary>
    public static bool HasInstancing => drawElementsInstanced != null;

    /// <summary>Draws <paramref name="instances"/> copies of the indexed range; the shader tells them apart by gl_InstanceID.</summary>
    public static void DrawElementsInstanced(int mode, int count, int type, nint offset, int instances) =>
        drawElementsInstanced(mode, count, type, offset, instances);

    public static int GetInteger(int name)
    {
        int v = 0;
        getIntegerv(name, &v);
        return v;
    }

    public static void Clear(int mask) => clear(mask);

    public static void ClearColor(float r, float g, float b, float a) => clearColor(r, g, b, a);

    /// <summary>Waits until every GL command given so far has run (for <see cref="PhaseProfile"/>).</summary>
    public static void Finish() => finish();
}
