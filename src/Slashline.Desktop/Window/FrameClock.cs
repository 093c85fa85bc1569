using System.Diagnostics;

namespace Slashline.Desktop.Window;

/// <summary>
/// Times of the recent windowed frames, kept in a ring: the scene step with the modules after it,
/// the drawing up to the swap, and the whole frame (start to start, with the swap and the wait for
/// the frame-rate cap), and once <see cref="StartHistograms"/> is called every frame's times in
/// histograms for the run's percentiles. Recording allocates nothing.
/// </summary>
internal sealed class FrameClock
{
    public const int Capacity = 120;

    private readonly double[] update = new double[Capacity];
    private readonly double[] draw = new double[Capacity];
    private readonly double[] whole = new double[Capacity];
    private long frameStart, drawStart, drawEnd, updateStart;
    private int count, next;

    public int Count => count;

    private bool histograms;
    public FrameHistogram WholeHistogram { get; } = new();
    public FrameHistogram UpdateHistogram { get; } = new();
    public FrameHistogram DrawHistogram { get; } = new();

    /// <summary>From the next frame on, every frame goes into the histograms too.</summary>
    public void StartHistograms() => histograms = true;

    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (frameStart != 0 && drawEnd != 0)
        {
            update[next] = Ms(updateStart, drawStart);
            draw[next] = Ms(drawStart, drawEnd);
            whole[next] = Ms(frameStart, now);
            if (histograms)
            {
                WholeHistogram.Record(whole[next]);
                UpdateHistogram.Record(update[next]);
                DrawHistogram.Record(draw[next]);
            }
            next = (next + 1) % Capacity;
            if (count < Capacity) count++;
        }
        frameStart = updateStart = drawStart = now;
        drawEnd = 0;
    }

    public void BeginDraw() => drawStart = Stopwatch.GetTimestamp();

    public void EndDraw() => drawEnd = Stopwatch.GetTimestamp();

    /// <summary>Mean and largest of the kept frames, in milliseconds.</summary>
    public (double mean, double max) Update => Stats(update);
    public (double mean, double max) Draw => Stats(draw);
    public (double mean, double max) Whole => Stats(whole);

    private (double mean, double max) Stats(double[] values)
    {
        if (count == 0) return (0, 0);
        double sum = 0, max = 0;
        for (int i = 0; i < count; i++)
        {
            sum += values[i];
            if (values[i] > max) max = values[i];
        }
        return (sum / count, max);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
