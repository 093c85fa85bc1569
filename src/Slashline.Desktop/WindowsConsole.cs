using System.Runtime.InteropServices;

namespace Slashline.Desktop;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens no console. Started from a
/// console, it writes there all the same (the log, --help, one-line errors): it attaches to its
/// parent's console when its output goes nowhere else. Output already redirected (to a file or a
/// pipe) is left alone.
/// </summary>
internal static partial class WindowsConsole
{
    private const int StdOutput = -11;
    private const int AttachParent = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (GetStdHandle(StdOutput) is var h && h != IntPtr.Zero && h != -1) return;
        AttachConsole(AttachParent);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial IntPtr GetStdHandle(int handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
