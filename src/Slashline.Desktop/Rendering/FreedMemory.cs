using System.Runtime.InteropServices;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// After a reload has dropped a whole scene: collect it now, and hand the memory the GL driver and
/// raylib freed back to the system. glibc keeps freed blocks for reuse, so without the trim resident
/// memory only ever rises over many reloads, though nothing is in use.
/// </summary>
internal static class FreedMemory
{
    public static void GiveBack()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no trim): the memory is still free for the program's own reuse.
        }
    }

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
