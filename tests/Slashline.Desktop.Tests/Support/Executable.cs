using System.Diagnostics;
using Slashline.TestSupport;

namespace Slashline.Desktop.Tests.Support;

/// <summary>The real executable, built next to the tests, run as its own process.</summary>
internal static class Executable
{
    private static string Dll => Path.Combine(AppContext.BaseDirectory, "Slashline.dll");
    private static string DotNet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>Why a window cannot be opened here, or null when it can (a display, or xvfb-run to make one).</summary>
    public static string? WhyNoWindow => HasDisplay || XvfbRun != null
        ? null
        : "neither a display nor xvfb-run is available (install xvfb and xauth, as .ci/install-deps does)";

    /// <summary>Runs the executable with a window: on the display when there is one, else under xvfb-run.</summary>
    public static Run RunWindowed(params string[] args) => RunWindowedWith(null, args);

    /// <summary><see cref="RunWindowed"/> with extra environment variables for the executable.</summary>
    public static Run RunWindowedWith(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        Action<ProcessStartInfo>? configure = environment == null ? null : psi =>
        {
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        };
        return HasDisplay ? Start(DotNet, [Dll, .. args], configure) : Start(XvfbRun!, ["-a", DotNet, Dll, .. args], configure);
    }

    /// <summary>Why a user namespace of its own (unshare -U -r, to change per-user limits) cannot be had here, or null.</summary>
    public static string? WhyNoUserNamespace
    {
        get
        {
            if (FindOnPath("unshare") == null) return "unshare is not installed";
            try
            {
                var r = Start("unshare", ["-U", "-r", "true"]);
                return r.ExitCode == 0 ? null : "user namespaces are not available: " + r.Stderr.Trim();
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                return e.Message;
            }
        }
    }

    /// <summary>Runs the executable with a window in a user namespace of its own, after the shell command <paramref name="setup"/> (a limit lowered, say).</summary>
    public static Run RunUnshared(string setup, params string[] args) =>
        Start("unshare", ["-U", "-r", "sh", "-c", setup + " && exec " + ShellLine(windowed: true, args)]);

    /// <summary>Why a disk of a few KiB of its own (a tmpfs in a user and mount namespace) cannot be had here, or null.</summary>
    public static string? WhyNoSmallDisk
    {
        get
        {
            if (WhyNoUserNamespace is { } no) return no;
            var r = Start("unshare", ["-U", "-r", "-m", "sh", "-c", "mount -t tmpfs -o size=64k tmpfs " + Quote(Path.GetTempPath())]);
            return r.ExitCode == 0 ? null : "a tmpfs cannot be mounted in a user namespace: " + r.Stderr.Trim();
        }
    }

    /// <summary>
    /// Runs the executable (with a window when <paramref name="windowed"/>) in a user and mount
    /// namespace of its own, where <paramref name="disk"/> is a tmpfs of <paramref name="kib"/> KiB: a
    /// full disk that touches nothing else. What the run left there is copied to <paramref name="keep"/>.
    /// </summary>
    /// xvfb-run stays outside the namespace: inside it, its clean-up of its own temporary folder
    /// could fail and turn the game's exit code into its own (5).
    public static Run RunOnSmallDisk(string disk, int kib, string keep, bool windowed, params string[] args)
    {
        string[] inNamespace = ["unshare", "-U", "-r", "-m", "sh", "-c",
            $"mount -t tmpfs -o size={kib}k tmpfs {Quote(disk)} && {{ {string.Join(' ', ((string[])[DotNet, Dll, .. args]).Select(Quote))}; rc=$?; cp -a {Quote(disk)}/. {Quote(keep)}/; exit $rc; }}"];
        return windowed && !HasDisplay ? Start(XvfbRun!, ["-a", .. inNamespace]) : Start(inNamespace[0], inNamespace[1..]);
    }

    private static string ShellLine(bool windowed, string[] args) =>
        string.Join(' ', (windowed && !HasDisplay ? [XvfbRun!, "-a", DotNet, Dll, .. args] : (string[])[DotNet, Dll, .. args]).Select(Quote));

    private static string Quote(string a) => "'" + a.Replace("'", "'\\''") + "'";

    /// <summary>Runs the executable as a process of its own, as a user would from a shell.</summary>
    public static Run RunProcess(params string[] args) => Start(DotNet, [Dll, .. args]);

    /// <summary>Runs another program (a native build of the game) from <paramref name="workingDirectory"/>; with a window as <see cref="RunWindowed"/>.</summary>
    public static Run RunProgram(string program, string workingDirectory, bool windowed, params string[] args)
    {
        void InFolder(ProcessStartInfo psi) => psi.WorkingDirectory = workingDirectory;
        return windowed && !HasDisplay ? Start(XvfbRun!, ["-a", program, .. args], InFolder) : Start(program, args, InFolder);
    }

    /// <summary>How to start the executable with a window (on the display, or under xvfb-run), its output redirected, for a test that talks to it while it runs.</summary>
    public static ProcessStartInfo WindowStart(params string[] args)
    {
        var psi = new ProcessStartInfo(HasDisplay ? DotNet : XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in HasDisplay ? [Dll, .. args] : (string[])["-a", DotNet, Dll, .. args]) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>How to start the executable headless as its own process, its output redirected, for a test that talks to it while it runs.</summary>
    public static ProcessStartInfo ProcessStart(params string[] args)
    {
        var psi = new ProcessStartInfo(DotNet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[Dll, .. args]) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>The id of the game's own process under <paramref name="root"/> (itself, or a descendant when xvfb-run started it).</summary>
    public static int? GameProcess(int root) => ProcessTree.Find(root);

    /// <summary>
    /// Runs a copy of the executable's folder (without the native libraries a headless run does not
    /// load), after <paramref name="alter"/> has changed the copy: for damaged content files.
    /// </summary>
    public static Run RunCopy(Action<string> alter, params string[] args) => RunCopy(alter, windowed: false, args);

    /// <summary><see cref="RunCopy(Action{string}, string[])"/>, with the native libraries and a window when asked.</summary>
    public static Run RunCopy(Action<string> alter, bool windowed, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("slashline-copy-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(AppContext.BaseDirectory, file);
                if (!windowed && rel.StartsWith("runtimes", StringComparison.Ordinal)) continue;
                var to = Path.Combine(dir, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            alter(dir);
            var dll = Path.Combine(dir, "Slashline.dll");
            if (!windowed) return Start(DotNet, [dll, .. args]);
            return HasDisplay ? Start(DotNet, [dll, .. args]) : Start(XvfbRun!, ["-a", DotNet, dll, .. args]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Runs the executable with a window on <paramref name="display"/> (an X display name), and no Wayland.</summary>
    public static Run RunWithDisplay(string display, params string[] args) =>
        Start(DotNet, [Dll, .. args], psi =>
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });

    /// <summary>Runs the executable with the display variables removed.</summary>
    public static Run RunWithoutDisplay(params string[] args) =>
        Start(DotNet, [Dll, .. args], psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });

    /// <summary>Runs the dotnet command itself (a publish, say) in <paramref name="workingDirectory"/>.</summary>
    public static Run RunDotNet(string workingDirectory, TimeSpan timeout, params string[] args) =>
        Start(DotNet, args, psi => psi.WorkingDirectory = workingDirectory, timeout);

    private static Run Start(string file, string[] args, Action<ProcessStartInfo>? configure = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        configure?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var limit = timeout ?? TimeSpan.FromMinutes(2);
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{file} {string.Join(' ', args)}' did not finish in {limit.TotalMinutes} minutes");
        }
        return new Run(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>A test that opens the real window; skipped, saying why, only where no window can be had at all.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Executable.WhyNoWindow is { } why) Skip = why;
    }
}

/// <summary>A test that needs a small disk of its own (<see cref="Executable.RunOnSmallDisk"/>).</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute(bool window = false)
    {
        if (window && Executable.WhyNoWindow is { } why) Skip = why;
        else if (Executable.WhyNoSmallDisk is { } no) Skip = no;
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Executable.WhyNoWindow is { } why) Skip = why;
    }
}
