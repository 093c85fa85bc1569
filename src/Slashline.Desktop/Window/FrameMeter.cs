using System.Diagnostics;
using System.Globalization;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Rendering;

namespace Slashline.Desktop.Window;

/// <summary>
/// The windowed run's figures: when the first frame was presented, the bytes allocated per frame
/// after the first <see cref="SteadyAfterFrames"/>, and with SLASHLINE_REPORT=1 the frame and CPU
/// time per frame over the same frames. They go to standard error, never into the game's log, and
/// only with SLASHLINE_REPORT=1.
/// </summary>
internal sealed class FrameMeter(DiagnosticsOptions diagnostics, FrameClock clock, TextWriter stderr)
{
    public const int SteadyAfterFrames = 60;

    private readonly AllocationMeter allocations = new();
    private int drawn;
    private TimeSpan cpuAtSteady;
    private long wallAtSteady;
    private int gcAtSteady, gc2AtSteady;

    /// <summary>After each presented frame.</summary>
    public void FramePresented()
    {
        if (drawn == 0)
            Report($"startup: first frame presented {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after process start");
        if (++drawn < SteadyAfterFrames) return;
        allocations.Record(GC.GetAllocatedBytesForCurrentThread());
        if (diagnostics.Report && drawn == SteadyAfterFrames)
        {
            cpuAtSteady = Process.GetCurrentProcess().TotalProcessorTime;
            wallAtSteady = Stopwatch.GetTimestamp();
            gcAtSteady = GC.CollectionCount(0);
            gc2AtSteady = GC.CollectionCount(2);
            clock.StartHistograms();
        }
    }

    /// <summary>After the last frame: the figures of the whole run (with the GPU phases when profiled).</summary>
    public void RunEnded(SceneRenderer renderer, string? profile)
    {
        if (allocations.Frames == 0) return;
        Report($"frames: {drawn} drawn; {allocations.PerFrame:0.#} bytes allocated per frame after frame {SteadyAfterFrames}, " +
               $"{allocations.PerFrameSecondHalf:0.#} per frame over the last {allocations.SecondHalfFrames}");
        if (diagnostics.Report) ReportFrameTimes(allocations.Frames, renderer);
        if (profile != null) Report(profile);
    }

    private void ReportFrameTimes(int frames, SceneRenderer renderer)
    {
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtSteady).TotalMilliseconds / frames;
        double wall = (Stopwatch.GetTimestamp() - wallAtSteady) * 1000.0 / Stopwatch.Frequency / frames;
        var (u, _) = clock.Update;
        var (d, _) = clock.Draw;
        var (_, longest) = clock.Whole;
        Report(string.Create(CultureInfo.InvariantCulture,
            $"frame time: {1000.0 / wall:0.0} fps over {frames} frames after frame {SteadyAfterFrames} ({(diagnostics.Uncapped ? "uncapped" : "60 fps cap")}); " +
            $"{wall:0.00} ms per frame, {cpu:0.00} ms CPU per frame (user + system, every thread); " +
            $"last {clock.Count}: step {u:0.00} ms, draw {d:0.00} ms, longest frame {longest:0.00} ms; " +
            $"last frame: {renderer.MeshesDrawn} meshes in {renderer.DrawCalls} draw calls, {renderer.VertexArrayBinds} vertex arrays bound"));
        var (whole, step, draw) = (clock.WholeHistogram, clock.UpdateHistogram, clock.DrawHistogram);
        Report(string.Create(CultureInfo.InvariantCulture,
            $"frame times: median {whole.Percentile(0.5):0.0} ms, 90th percentile {whole.Percentile(0.9):0.0}, 99th {whole.Percentile(0.99):0.0}, longest {whole.Max:0.0}; " +
            $"{whole.Above(LongFrameMs)} of {whole.Count} frames over {LongFrameMs} ms; step 99th percentile {step.Percentile(0.99):0.0} ms, longest {step.Max:0.0}; " +
            $"draw 99th percentile {draw.Percentile(0.99):0.0} ms, longest {draw.Max:0.0}; {GC.CollectionCount(0) - gcAtSteady} collections (gen 0 and up), {GC.CollectionCount(2) - gc2AtSteady} of gen 2"));
    }

    // A frame this long shows as a stutter at the 60 fps cap (one and a half periods).
    private const double LongFrameMs = 25;

    private void Report(string line)
    {
        if (diagnostics.Report) stderr.WriteLine(line);
    }
}
