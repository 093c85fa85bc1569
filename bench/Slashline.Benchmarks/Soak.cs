using System.Diagnostics;
using System.Globalization;

namespace Slashline.Benchmarks;

/// <summary>
/// The soak: the real executable, headless with the autoplay bot, for many levels per seed, each seed
/// its own process side by side. Every level must complete (a level that takes more than
/// <see cref="StallSeconds"/> of wall time counts as stalled), no error line may appear, and resident
/// memory must stay flat: the report gives it after the first tenth of the levels and at the end.
/// Run with (after dotnet build -c Release src/Slashline.Desktop):
///   dotnet run -c Release --project bench/Slashline.Benchmarks -- soak [levels] [seed,seed,...] [path of Slashline.dll]
/// Exit code 1 when a seed fails.
/// </summary>
public static class Soak
{
    public const double StallSeconds = 180;

    private sealed record Result(int Seed, int Levels, int Errors, string? FirstError, long RssAtTenthKb, long RssAtEndKb, long PeakRssKb, double WallSeconds, bool Stalled);

    public static int Run(TextWriter output, int levels, int[] seeds, string? executable = null)
    {
        if (executable != null) Executable = executable;
        if (!File.Exists(Executable))
        {
            output.WriteLine($"no {Executable}: build it first with dotnet build -c Release src/Slashline.Desktop");
            return 1;
        }
        var results = seeds.AsParallel().WithDegreeOfParallelism(seeds.Length).Select(s => RunSeed(s, levels)).OrderBy(r => r.Seed).ToList();
        output.WriteLine($"| seed | levels completed | error lines | RSS after {levels / 10} levels | RSS after {levels} | peak RSS | wall time |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- | --- |");
        foreach (var r in results)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Seed} | {r.Levels}{(r.Stalled ? " (stalled)" : "")} | {r.Errors} | {r.RssAtTenthKb / 1024.0:0} MB | {r.RssAtEndKb / 1024.0:0} MB | {r.PeakRssKb / 1024.0:0} MB | {r.WallSeconds / 60:0.0} min |"));
        foreach (var r in results.Where(r => r.FirstError != null)) output.WriteLine($"seed {r.Seed}: first error: {r.FirstError}");
        return results.All(r => r.Levels >= levels && r.Errors == 0 && !r.Stalled) ? 0 : 1;
    }

    private static Result RunSeed(int seed, int levels)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var settings = HoldEndCardBack(levels);
        foreach (var a in new[] { Executable, "--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--settings", settings })
            psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        int completed = 0, errors = 0;
        string? firstError = null;
        long tenth = 0, peak = 0, last = 0;
        var lastLevel = clock.Elapsed;
        bool stalled = false;
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("error: ", StringComparison.Ordinal))
                {
                    errors++;
                    firstError ??= line;
                }
                else if (line == "HandleGameCompleted")
                {
                    completed++;
                    lastLevel = clock.Elapsed;
                    if (completed == Math.Max(1, levels / 10)) tenth = Rss(p);
                }
            }
        });
        while (!reader.Wait(1000))
        {
            long rss = Rss(p);
            if (rss > 0) last = rss;
            peak = Math.Max(peak, last);
            if ((clock.Elapsed - lastLevel).TotalSeconds > StallSeconds)
            {
                stalled = true;
                p.Kill();
                break;
            }
        }
        p.WaitForExit();
        File.Delete(settings);
        if (p.ExitCode != 0 && !stalled) firstError ??= stderr.Result.Split('\n')[0];
        return new Result(seed, completed, errors, firstError, tenth, last, peak, clock.Elapsed.TotalSeconds, stalled);
    }

    // The shipped settings with the end card held back past the last level, so the ad never ends the run.
    private static string HoldEndCardBack(int levels)
    {
        var shipped = Path.Combine(Path.GetDirectoryName(Executable)!, "content", "settings.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(shipped))!;
        json.AsObject().Remove("$schema");
        json["EndCardAfterLevels"]!["levelsBeforeEndCard"] = levels + 1;
        json["EndCardAfterLevels"]!["secondsBeforeEndCard"] = 0;
        var path = Path.Combine(Path.GetTempPath(), $"slashline-soak-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json.ToJsonString());
        return path;
    }

    // The desktop program's Release build in the same repository.
    private static string Executable { get; set; } = FindExecutable();

    private static string FindExecutable()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Slashline.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "src", "Slashline.Desktop", "bin", "Release", "net10.0", "Slashline.dll");
    }

    // Resident memory of a running process, in kB (Linux: /proc), or 0 once it has ended.
    private static long Rss(Process p)
    {
        try
        {
            foreach (var l in File.ReadLines($"/proc/{p.Id}/status"))
                if (l.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(l.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
        }
        return 0;
    }
}
