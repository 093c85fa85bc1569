using Slashline.Desktop.Hosting;

namespace Slashline.Desktop.CommandLine;

/// <summary>
/// Refuses, before anything is read or written, a command line whose file options meet on one file:
/// an output over an input (a --log over the settings file would leave a log where the settings were),
/// or two outputs into one file (their writes would interleave). "One file" is the same path, or the
/// same file reached through a symbolic or hard link. Character devices such as /dev/null are shared freely.
/// </summary>
public static class FileCollisions
{
    /// <summary>Throws a <see cref="HostExit"/> with one line naming both options when two of them meet.</summary>
    public static void Check(RunOptions o, string defaultSettingsPath)
    {
        // Inputs first: a clash is named after the output that would do the damage.
        var files = new List<(string option, string path, bool input)>();
        void Add(string option, string? path, bool input)
        {
            if (!string.IsNullOrEmpty(path)) files.Add((option, path, input));
        }
        if (o.SettingsPath != null) Add("--settings", o.SettingsPath, true);
        else Add("shipped settings file", defaultSettingsPath, true);
        Add("--replay", o.ReplayPath, true);
        Add("--log", o.LogPath, false);
        Add("--audio-out", o.AudioOutPath, false);
        Add("--record", o.RecordPath, false);
        Add("--events", o.EventsPath, false);
        Add("--screenshot", o.ScreenshotPath, false);
        Add("--export-panel", o.ExportPanelPath, false);
        Add("--export-settings-schema", o.ExportSchemaPath, false);

        for (int i = 0; i < files.Count; i++)
        {
            if (files[i].input) continue;
            for (int j = 0; j < files.Count; j++)
            {
                var (a, b) = (files[i], files[j]);
                // Each pair of outputs once; every input against every output.
                if (!b.input && j <= i) continue;
                if (!SameFile(a.path, b.path)) continue;
                throw new HostExit(HostExit.BadArgument, b.input
                    ? $"{a.option}: '{a.path}' is the {(b.option.StartsWith('-') ? b.option + " file" : b.option)}; writing it would destroy it (choose another file)"
                    : $"{a.option}: '{a.path}' is also the {b.option} file; two outputs cannot share one file (choose another)");
            }
        }
    }

    /// <summary>Whether two names reach one file that is not a character device (the same path, or through links).</summary>
    public static bool SameFile(string a, string b)
    {
        var ia = Identify(a);
        var ib = Identify(b);
        if (ia.id is { } x && ib.id is { } y) return x == y && !ia.device;
        return string.Equals(ia.path, ib.path, StringComparison.Ordinal) && !ia.device && !ib.device;
    }

    // The device and inode of an existing file, else the full path with its links resolved as far as they go.
    private static ((ulong dev, ulong ino)? id, bool device, string path) Identify(string name)
    {
        string full;
        try
        {
            full = Resolve(Path.GetFullPath(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, false, name);
        }
        return UnixFile.Stat(full) is { } s ? ((s.Device, s.Inode), s.Kind == UnixFile.Kind.CharDevice, full) : (null, false, full);
    }

    private static string Resolve(string full)
    {
        // A dangling link still names where a write would go.
        for (int hops = 0; hops < 40 && new FileInfo(full).LinkTarget is { } target; hops++)
            full = Path.GetFullPath(target, Path.GetDirectoryName(full)!);
        var dir = Path.GetDirectoryName(full);
        return dir != null && UnixFile.RealPath(dir) is { } real ? Path.Combine(real, Path.GetFileName(full)) : full;
    }

    /// <summary>
    /// Makes the folder of every output that lacks one, as --record always did: an output's folder
    /// is made for it whichever option names it. One line naming the option when it cannot be.
    /// </summary>
    public static void CreateOutputFolders(RunOptions o)
    {
        foreach (var (option, path) in (ReadOnlySpan<(string, string?)>)[("--log", o.LogPath), ("--audio-out", o.AudioOutPath), ("--record", o.RecordPath),
                     ("--events", o.EventsPath), ("--screenshot", o.ScreenshotPath), ("--export-panel", o.ExportPanelPath), ("--export-settings-schema", o.ExportSchemaPath)])
        {
            if (string.IsNullOrEmpty(path)) continue;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new HostExit(HostExit.BadArgument, $"{option}: cannot write '{path}': its folder cannot be made: {e.Message}");
            }
        }
    }
}
