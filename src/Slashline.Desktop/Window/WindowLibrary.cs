namespace Slashline.Desktop.Window;

/// <summary>
/// Checks raylib's native library before anything loads it. A missing or unloadable library would
/// surface as an exception with pages of loader paths, and a truncated one kills the process with a
/// bus error while the loader maps it, where no handler can catch it: so the file's ELF headers are
/// read first, and every segment the loader would map must lie inside the file.
/// </summary>
internal static class WindowLibrary
{
    public const string FileName = "libraylib.so";

    /// <summary>The one line for a library that is there but cannot be loaded (a library it needs is missing, another build's version).</summary>
    public static string CannotLoad(string library, string what) =>
        $"the window library {library} cannot be loaded ({what}): reinstall the program, or run with --headless";

    /// <summary>The library a loader's message names ("... library 'raylib' ..."), as a file name.</summary>
    public static string Named(string message)
    {
        int a = message.IndexOf('\''), b = a < 0 ? -1 : message.IndexOf('\'', a + 1);
        var name = b > a + 1 ? message[(a + 1)..b] : "raylib";
        return name == "raylib" ? FileName : name;
    }

    /// <summary>Throws a <see cref="Hosting.HostExit"/> (no window) when the library beside the program is missing or damaged.</summary>
    public static void Check()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = AppContext.BaseDirectory;
        // The native release keeps it beside the program; the JIT build under runtimes/, as the package ships it.
        string[] places = [Path.Combine(dir, FileName), Path.Combine(dir, "runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "native", FileName)];
        var present = places.Where(File.Exists).ToList();
        if (present.Count == 0)
            throw new Hosting.HostExit(Hosting.HostExit.NoWindow, $"the window library {FileName} is missing beside the program: reinstall the program, or run with --headless");
        foreach (var path in present)
        {
            if (Damage(path) is { } fault)
                throw new Hosting.HostExit(Hosting.HostExit.NoWindow, $"the window library {FileName} is damaged ({fault}): reinstall the program, or run with --headless");
        }
    }

    /// <summary>What is wrong with an ELF64 shared library's headers, or null when every loadable segment is inside the file.</summary>
    internal static string? Damage(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = f.Length;
            if (length == 0) return "it is empty";
            Span<byte> h = stackalloc byte[64];
            if (length < 64 || f.Read(h) < 64) return "it is too short to be a library";
            if (h[0] != 0x7f || h[1] != 'E' || h[2] != 'L' || h[3] != 'F') return "it is not a library";
            if (h[4] != 2 || h[5] != 1) return "it is not a 64-bit little-endian library";
            ulong phoff = BitConverter.ToUInt64(h[0x20..]), shoff = BitConverter.ToUInt64(h[0x28..]);
            int phentsize = BitConverter.ToUInt16(h[0x36..]), phnum = BitConverter.ToUInt16(h[0x38..]);
            int shentsize = BitConverter.ToUInt16(h[0x3A..]), shnum = BitConverter.ToUInt16(h[0x3C..]);
            if (phnum == 0 || phentsize < 56 || phoff + (ulong)(phnum * phentsize) > (ulong)length) return "its program headers are cut off";
            if (shoff + (ulong)(shnum * shentsize) > (ulong)length) return "it is cut short";
            var ph = new byte[phnum * phentsize];
            f.Position = (long)phoff;
            f.ReadExactly(ph);
            for (int i = 0; i < phnum; i++)
            {
                var p = ph.AsSpan(i * phentsize);
                const uint load = 1;
                if (BitConverter.ToUInt32(p) != load) continue;
                ulong offset = BitConverter.ToUInt64(p[0x08..]), fileSize = BitConverter.ToUInt64(p[0x20..]);
                if (offset + fileSize > (ulong)length) return "it is cut short";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + e.Message.TrimEnd('.');
        }
    }
}
