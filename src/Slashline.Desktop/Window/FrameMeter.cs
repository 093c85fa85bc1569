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
    }

    private void Report(string line)
    {
        if (diagnostics.Report) stderr.WriteLine(line);
    }
}
