using System.Runtime.InteropServices;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// What .NET does not say about a file on Linux and macOS: its kind (a FIFO or a device is not a
/// file to read settings from, and opening a FIFO blocks), and its device and inode (the same file
/// through links). Elsewhere, and where libc lacks a symbol, every answer is null.
/// </summary>
internal static class UnixFile
{
    public enum Kind { Regular, Directory, CharDevice, Other }

    public readonly record struct Status(ulong Device, ulong Inode, Kind Kind);

    /// <summary>The status of <paramref name="path"/>, links followed; null when it does not exist or cannot be asked.</summary>
    public static Status? Stat(string path)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return null;
        Span<byte> buf = stackalloc byte[256];
        try
        {
            if (stat(path, ref MemoryMarshal.GetReference(buf)) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        // Where st_dev, st_ino and st_mode sit in struct stat differs by system and architecture.
        ulong dev, ino;
        uint mode;
        if (OperatingSystem.IsMacOS())
            (dev, ino, mode) = ((uint)BitConverter.ToInt32(buf), BitConverter.ToUInt64(buf[8..]), BitConverter.ToUInt16(buf[4..]));
        else if (RuntimeInformation.ProcessArchitecture == Architecture.X64)
            (dev, ino, mode) = (BitConverter.ToUInt64(buf), BitConverter.ToUInt64(buf[8..]), BitConverter.ToUInt32(buf[24..]));
        else
            (dev, ino, mode) = (BitConverter.ToUInt64(buf), BitConverter.ToUInt64(buf[8..]), BitConverter.ToUInt32(buf[16..]));
        var kind = (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x2000 => Kind.CharDevice,
            _ => Kind.Other,
        };
        return new Status(dev, ino, kind);
    }

    /// <summary>The folder's path with every link resolved, or null.</summary>
    public static string? RealPath(string path)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || !Directory.Exists(path)) return null;
        try
        {
            var p = realpath(path, IntPtr.Zero);
            if (p == IntPtr.Zero) return null;
            try
            {
                return Marshal.PtrToStringUTF8(p);
            }
            finally
            {
                free(p);
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens an input file for reading after checking that it is a regular file of at most
    /// <paramref name="maxBytes"/>: a device, a FIFO or a huge file is refused with one line naming
    /// <paramref name="option"/> before a byte is read.
    /// </summary>
    public static FileStream OpenInput(string option, string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new HostExit(HostExit.BadArgument, $"{option}: '{path}' is a folder, not a file");
        if (!File.Exists(path)) throw new HostExit(HostExit.BadArgument, $"{option}: '{path}': no such file");
        if (Stat(path) is { Kind: not Kind.Regular })
            throw new HostExit(HostExit.BadArgument, $"{option}: '{path}' is not a regular file (a device or a pipe cannot be read as one)");
        try
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
            long length = stream.Length;
            if (length > maxBytes)
            {
                stream.Dispose();
                throw new HostExit(HostExit.BadArgument, $"{option}: '{path}' is {Size(length)}, more than the {Size(maxBytes)} this build reads");
            }
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostExit(HostExit.BadArgument, $"{option}: cannot read '{path}': {e.Message}");
        }
    }

    public static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MiB" : bytes >= 1 << 10 ? $"{bytes / 1024.0:0.#} KiB" : $"{bytes} bytes";

    [DllImport("libc", EntryPoint = "stat")]
    private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte buf);

    [DllImport("libc", EntryPoint = "realpath")]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void free(IntPtr p);
}
