using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Slashline.TestSupport;

namespace Slashline.Benchmarks;

/// <summary>
/// The reload soak: the real executable in a window under xvfb-run, the autoplay bot playing, its
/// settings file saved again every time the last save was reloaded, for hundreds of reloads. The
/// report gives resident memory after the first reload and then every 50, against the first: what a
/// reload loads (the scene's meshes, textures, pictures, sounds) must be freed with the old scene.
/// Run with (after dotnet build -c Release src/Slashline.Desktop):
///   dotnet run -c Release --project bench/Slashline.Benchmarks -- reload-soak [reloads] [path of Slashline.dll]
/// Exit code 1 when memory after the last reload is more than 10 % above that after the first.
/// </summary>
public static class ReloadSoak
{
    public static int Run(TextWriter output, int reloads, string executable)
    {
        if (!File.Exists(executable))
        {
            output.WriteLine($"no {executable}: build it first with dotnet build -c Release src/Slashline.Desktop");
            return 1;
        }
        var settings = Path.Combine(Path.GetTempPath(), $"slashline-reload-soak-{Guid.NewGuid():N}.json");
        var shipped = File.ReadAllText(Path.Combine(Path.GetDirectoryName(executable)!, "content", "settings.json"));
        File.WriteAllText(settings, shipped);
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "dotnet", executable, "--autoplay", "--seed", "3", "--settings", settings }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        int reloaded = 0;
        var started = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "LoadLevel: 0") started.Set();
            if (e.Data?.StartsWith("settings reloaded: ", StringComparison.Ordinal) == true) Interlocked.Increment(ref reloaded);
        };
        p.BeginOutputReadLine();
        var rows = new List<(int reloads, long kb, double seconds)>();
        var clock = Stopwatch.StartNew();
        try
        {
            if (!started.Wait(TimeSpan.FromSeconds(120))) throw new TimeoutException("the game did not start");
            int game = ProcessTree.Find(p.Id) ?? throw new InvalidOperationException("the game's process was not found");
            Thread.Sleep(2000);
            for (int i = 1; i <= reloads; i++)
            {
                // Another byte each time: the file changes, and the watcher counts the save once it is quiet.
                File.WriteAllText(settings, shipped + new string(' ', i % 2));
                var deadline = clock.Elapsed + TimeSpan.FromSeconds(20);
                while (Volatile.Read(ref reloaded) < i)
                {
                    if (clock.Elapsed > deadline) throw new TimeoutException($"reload {i} did not come");
                    Thread.Sleep(20);
                }
                if (i == 1 || i % 50 == 0 || i == reloads)
                {
                    // Let the new scene settle (its first spawns, the old scene's last frees) before reading.
                    Thread.Sleep(1500);
                    rows.Add((i, Rss(game), clock.Elapsed.TotalSeconds));
                }
            }
            kill(game, 15);
            p.WaitForExit(30_000);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            File.Delete(settings);
        }
        long first = rows[0].kb;
        output.WriteLine("| reloads | resident memory | against the first | wall time |");
        output.WriteLine("| --- | --- | --- | --- |");
        foreach (var (n, kb, s) in rows)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {n} | {kb / 1024.0:0} MB | {100.0 * (kb - first) / first:+0.0;-0.0;0.0} % | {s:0} s |"));
        return rows[^1].kb <= first * 1.1 ? 0 : 1;
    }

    private static long Rss(int pid)
    {
        foreach (var l in File.ReadLines($"/proc/{pid}/status"))
            if (l.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(l.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        return 0;
    }

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
