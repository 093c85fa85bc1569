using System.Diagnostics;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// Notices that the settings file was saved. Editors save in several steps (truncate and write, or
/// write a copy and rename it over the file), so a change counts once the file has been quiet for
/// <see cref="SettleSeconds"/>. The watcher's events arrive on another thread; the frame loop asks
/// <see cref="TakeChange"/> between frames.
/// </summary>
public sealed class SettingsWatcher : IDisposable
{
    public const double SettleSeconds = 0.2;

    private readonly FileSystemWatcher? watcher;
    private long lastChange;
    private int pending;

    public SettingsWatcher(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            watcher = new FileSystemWatcher(Path.GetDirectoryName(full)!, Path.GetFileName(full))
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.FileName | NotifyFilters.CreationTime,
            };
            watcher.Changed += (_, _) => Touch();
            watcher.Created += (_, _) => Touch();
            watcher.Renamed += (_, _) => Touch();
            watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            // The system cannot watch files (Linux: the user's inotify instances or watches are used up).
            watcher?.Dispose();
            watcher = null;
            Problem = $"the settings file is not watched for saves ({e.Message.TrimEnd('.')}): press F5 to reload it";
        }
    }

    /// <summary>Why saves are not noticed (F5 still reloads), or null while the file is watched.</summary>
    public string? Problem { get; }

    private void Touch()
    {
        Interlocked.Exchange(ref lastChange, Stopwatch.GetTimestamp());
        Volatile.Write(ref pending, 1);
    }

    /// <summary>True once per save, after the file has settled.</summary>
    public bool TakeChange()
    {
        if (Volatile.Read(ref pending) == 0) return false;
        if (Stopwatch.GetElapsedTime(Interlocked.Read(ref lastChange)).TotalSeconds < SettleSeconds) return false;
        Volatile.Write(ref pending, 0);
        return true;
    }

    public void Dispose() => watcher?.Dispose();
}
