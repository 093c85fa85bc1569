using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// With SLASHLINE_STARTUP=1, when each step of the start-up ended (milliseconds after the process
/// started, on a monotonic clock, any thread), written to standard error as one line when the first
/// frame has been presented. Off, a mark costs one test of a flag.
/// </summary>
internal static class StartupPhases
{
    private static readonly bool On = Environment.GetEnvironmentVariable("SLASHLINE_STARTUP") == "1";
    private static readonly List<(string Name, long At)> Marks = [];
    private static readonly long Zero = On ? ZeroTicks() : 0;

    /// <summary>The step <paramref name="name"/> ended now.</summary>
    public static void Mark(string name)
    {
        if (!On) return;
        long now = Stopwatch.GetTimestamp();
        lock (Marks) Marks.Add((name, now));
    }

    /// <summary>Writes the marks so far, in the order they were made, and forgets them.</summary>
    public static void Report(TextWriter stderr)
    {
        if (!On) return;
        var line = new StringBuilder("startup phases, ms after process start:");
        lock (Marks)
        {
            foreach (var (name, at) in Marks)
                line.Append(CultureInfo.InvariantCulture, $" {name} {(at - Zero) * 1000.0 / Stopwatch.Frequency:0}");
            Marks.Clear();
        }
        stderr.WriteLine(line.ToString());
    }

    // The process's start on the stopwatch's clock: the kernel's start time, a few milliseconds coarse.
    private static long ZeroTicks()
    {
        double since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        return Stopwatch.GetTimestamp() - (long)(since * Stopwatch.Frequency);
    }
}
