using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Slashline.Desktop.Window;

/// <summary>
/// Every mouse-button and key event of the window, in the order the windowing layer delivered it.
/// raylib keeps only the state at the end of each event poll, so a click that goes down and up
/// between two frames (a tap, a fast click at 30 fps) never shows in it. raylib links its windowing
/// layer statically and does not export it; this finds the layer's callback setters in the library's
/// symbol table, puts its own callbacks in front of raylib's and chains to them, so raylib sees
/// exactly what it saw before. Where the symbols cannot be found (a stripped library, another
/// platform) <see cref="Hooked"/> stays false and the caller falls back to raylib's state.
/// </summary>
internal static unsafe class WindowEvents
{
    /// <summary>One event; <paramref name="Alt"/> is whether an Alt key was held when it happened (a chord's modifier).</summary>
    public readonly record struct Event(bool IsKey, int Code, bool Down, Vector2 MousePosition, bool Alt = false);

    private const int Release = 0, Press = 1, ModAlt = 0x0004;
    private static readonly List<Event> queue = new(32);
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> raylibKey;

    public static bool Hooked { get; private set; }

    /// <summary>Why the hook is off, for the host's report; null when it is on.</summary>
    public static string? Problem { get; private set; }

    /// <summary>Call once, after the window is open, on the thread that polls its events.</summary>
    public static void Install()
    {
        if (Hooked) return;
        try
        {
            Problem = TryInstall();
            Hooked = Problem == null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            Problem = e.Message;
        }
    }

    /// <summary>Moves the events gathered since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<Event> into)
    {
        into.AddRange(queue);
        queue.Clear();
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return "event hook only on Linux";
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var initWindow = NativeLibrary.GetExport(lib, "InitWindow");
        if (dladdr(initWindow, out var info) == 0 || info.fname == IntPtr.Zero) return "raylib's file not found";
        string path = Marshal.PtrToStringUTF8(info.fname)!;
        var symbols = ElfSymbols.Read(path, ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"]);
        if (symbols.Count < 4) return "raylib's symbol table lacks the window layer (stripped?)";
        // The table and the loaded image must agree, or the offsets mean nothing.
        if ((ulong)info.fbase + symbols["InitWindow"] != (ulong)initWindow) return "raylib's symbol table does not match the loaded library";

        var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)((ulong)info.fbase + symbols["glfwGetCurrentContext"]);
        var setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)((ulong)info.fbase + symbols["glfwSetMouseButtonCallback"]);
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)((ulong)info.fbase + symbols["glfwSetKeyCallback"]);
        var window = getContext();
        if (window == IntPtr.Zero) return "no current window";
        raylibButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (raylibButton != null) raylibButton(window, button, action, mods);
        if (action is Press or Release) queue.Add(new Event(false, button, action == Press, Raylib.GetMousePosition()));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (raylibKey != null) raylibKey(window, key, scancode, action, mods);
        // Repeats of a held key are not new presses.
        // The modifiers come with the event: Alt+Enter typed between two frames is still a chord.
        if (action is Press or Release) queue.Add(new Event(true, key, action == Press, default, (mods & ModAlt) != 0));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr fname, fbase, sname, saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
