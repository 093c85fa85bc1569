using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// With SLASHLINE_PROFILE=1, the GPU time of each phase of the drawn frame: at every mark the pending
/// drawing is flushed and waited for (glFinish), so a phase's time is its own work, the driver's
/// included. Beside it, the CPU time the whole process spent in the phase (every thread: under
/// software GL the rasteriser's threads are the GPU), so a phase's wall time against its CPU time
/// says how well the driver spread it over the cores. The waits slow the frame down: the figures
/// are for comparing phases, not for the frame rate. Finer marks (<see cref="Mark(string)"/>, the
/// bloom's passes one by one) split the phase they fall in.
/// </summary>
internal sealed partial class PhaseProfile(bool enabled)
{
    public enum Phase { Meshes, CameraPasses, PostProcessing, Present, ScreenOverlays, WorldOverlays, Swap }

    private static readonly string[] Names = ["meshes", "camera passes", "post-processing", "present", "screen overlays", "world overlays", "swap"];
    private readonly List<string> names = new(Names);
    private readonly List<double> wall = new(new double[Names.Length]), cpu = new(new double[Names.Length]);
    private long last, lastCpu;
    private int frames;

    public bool Enabled { get; } = enabled;

    /// <summary>The window's profile, for finer marks deep in the renderer (null when off).</summary>
    public static PhaseProfile? Current { get; set; }

    public void BeginFrame()
    {
        if (!Enabled) return;
        Finish();
        frames++;
    }

    /// <summary>Ends <paramref name="phase"/>: its time runs from the previous mark to now.</summary>
    public void Mark(Phase phase)
    {
        if (Enabled) Add((int)phase);
    }

    /// <summary>Ends a finer step of its own name (listed after the phases, in the order first seen).</summary>
    public void Mark(string step)
    {
        if (!Enabled) return;
        int i = names.IndexOf(step);
        if (i < 0)
        {
            names.Add(step);
            wall.Add(0);
            cpu.Add(0);
            i = names.Count - 1;
        }
        Add(i);
    }

    private void Add(int i)
    {
        long before = last, beforeCpu = lastCpu;
        Finish();
        wall[i] += (last - before) * 1000.0 / Stopwatch.Frequency;
        cpu[i] += (lastCpu - beforeCpu) / 1e6;
    }

    private void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
        last = Stopwatch.GetTimestamp();
        lastCpu = ProcessCpuNanoseconds();
    }

    public string Report()
    {
        int n = Math.Max(frames, 1);
        // The first phases always, so that runs compare column by column; the rest where they took time.
        var shown = Enumerable.Range(0, names.Count).Where(i => i <= (int)Phase.ScreenOverlays || wall[i] > 0).ToList();
        string PerFrame(List<double> ms) => string.Join(", ", shown.Select(i => string.Create(CultureInfo.InvariantCulture, $"{names[i]} {ms[i] / n:0.00}")));
        return $"profile (ms per frame, GL finished after each phase): {PerFrame(wall)}; CPU ms per frame, every thread: {PerFrame(cpu)}";
    }

    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    // CLOCK_PROCESS_CPUTIME_ID: every thread of the process. Elsewhere than Linux: 0 (no CPU figures).
    private static long ProcessCpuNanoseconds() =>
        OperatingSystem.IsLinux() && ClockGetTime(2, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
}
