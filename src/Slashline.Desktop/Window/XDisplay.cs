using System.Runtime.InteropServices;

namespace Slashline.Desktop.Window;

/// <summary>
/// A connection to the X display the window layer is about to use, held while the window opens.
/// When GLFW cannot reach the display, raylib's window opening goes on into GL set-up without a
/// context and dies on a null function pointer (exit 139, no message). An X server also resets
/// whenever its last client leaves, and refuses connections meanwhile: a virtual screen whose only
/// other client (xdotool looking for our window) has just quit can refuse GLFW for a moment. So a
/// connection is made first, retried for a while through such a reset, and held until GLFW has its
/// own, so the server cannot reset under it; a display that never answers ends the run with exit
/// code 2 and a hint.
/// </summary>
internal sealed partial class XDisplay : IDisposable
{
    /// <summary>How long a display may refuse us (a reset under load) before it counts as not there.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private IntPtr display;

    private XDisplay(IntPtr display) => this.display = display;

    /// <summary>
    /// Connects to the display named by DISPLAY and holds the connection until disposed. Nothing to
    /// hold (not X11: no DISPLAY, no Xlib, another system): an empty hold. Null when the display does
    /// not answer within <see cref="Patience"/>: its name is in <paramref name="name"/>.
    /// </summary>
    public static XDisplay? Hold(out string name, Func<string, string?>? environment = null)
    {
        name = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new XDisplay(IntPtr.Zero);
        environment ??= Environment.GetEnvironmentVariable;
        // Without DISPLAY the window layer goes to Wayland, or DisplayCheck has already stopped the run.
        if (environment("DISPLAY") is not { Length: > 0 } display) return new XDisplay(IntPtr.Zero);
        name = display;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            IntPtr connection;
            try
            {
                connection = OpenDisplay(display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No Xlib to ask: GLFW, which needs it too, reports what it finds.
                return new XDisplay(IntPtr.Zero);
            }
            if (connection != IntPtr.Zero) return new XDisplay(connection);
            if (waited.Elapsed >= Patience) return null;
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) CloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr OpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);
}
