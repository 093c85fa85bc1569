using System.Runtime.InteropServices;

namespace Slashline.Desktop.Window;

/// <summary>
/// Opens the window without the X input method's compose table. The game reads keys and the
/// pointer, never typed text, yet Xlib parses the locale's whole Compose file (thousands of
/// sequences, twice: about 25 ms of the window's opening) when the window layer opens its input
/// method. While the window opens XCOMPOSEFILE names the null device, unless the user set one; the
/// environment is as it was once <see cref="Dispose"/> runs. Set it before any other thread starts
/// reading the native environment and restore it after they have finished: the C library's
/// environment is not safe to change while another thread reads it.
/// </summary>
internal sealed partial class ComposeTable : IDisposable
{
    private const string Variable = "XCOMPOSEFILE";
    private bool set;

    private ComposeTable() { }

    public static ComposeTable Skip()
    {
        var skip = new ComposeTable();
        if (OperatingSystem.IsLinux() && GetEnv(Variable) == IntPtr.Zero)
            skip.set = SetEnv(Variable, "/dev/null", 0) == 0;
        return skip;
    }

    public void Dispose()
    {
        if (set) UnsetEnv(Variable);
        set = false;
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
