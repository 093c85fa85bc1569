using System.Diagnostics;

namespace Slashline.Desktop.Tests.Support;

/// <summary>
/// The executable in a window on its own virtual screen, driven by xdotool as a person at the
/// keyboard and mouse would: <c>$w</c> in the script is the game's window.
/// </summary>
internal static class Xdotool
{
    public static bool Available => FindOnPath("xvfb-run") != null && FindOnPath("xdotool") != null;

    /// <summary>Starts the game with <paramref name="args"/>, waits for its window, runs <paramref name="script"/>, then waits for the game to end.</summary>
    public static (int ExitCode, string Stderr, TimeSpan Took) Run(string script, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Slashline.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";
        string quoted = string.Join(' ', args.Select(a => "'" + a.Replace("'", "'\\''") + "'"));
        string sh = $"""
            "$0" "$1" {quoted} >/dev/null 2>"$2" &
            app=$!
            for i in $(seq 1 100); do w=$(xdotool search --name '^Slashline( |$)' 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done
            sleep 1.5
            {script}
            wait $app
            """;
        var err = Path.GetTempFileName();
        var psi = new ProcessStartInfo(FindOnPath("xvfb-run")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", sh, dotnet, dll, err }) psi.ArgumentList.Add(a);
        try
        {
            var started = Stopwatch.StartNew();
            using var proc = Process.Start(psi)!;
            _ = proc.StandardOutput.ReadToEndAsync();
            _ = proc.StandardError.ReadToEndAsync();
            if (!proc.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                proc.Kill(entireProcessTree: true);
                throw new TimeoutException("the windowed run did not finish in two minutes");
            }
            return (proc.ExitCode, File.ReadAllText(err), started.Elapsed);
        }
        finally
        {
            File.Delete(err);
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!Xdotool.Available) Skip = "needs xvfb-run and xdotool";
    }
}
