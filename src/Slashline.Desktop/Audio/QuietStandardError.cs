using System.Runtime.InteropServices;

namespace Slashline.Desktop.Audio;

/// <summary>
/// Runs a native call with standard error pointed at the null device, for libraries that print their
/// diagnostics straight to file descriptor 2. Only on Linux and macOS (POSIX descriptors); elsewhere
/// the call runs as it is.
/// </summary>
internal static partial class QuietStandardError
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            call();
            return;
        }
        Console.Error.Flush();
        int saved = Dup(StandardError);
        int nul = saved >= 0 ? Open("/dev/null", WriteOnly) : -1;
        if (nul < 0 || Dup2(nul, StandardError) < 0)
        {
            if (nul >= 0) Close(nul);
            if (saved >= 0) Close(saved);
            call();
            return;
        }
        Close(nul);
        try
        {
            call();
        }
        finally
        {
            Dup2(saved, StandardError);
            Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
