using Slashline.Desktop.Window;

namespace Slashline.Desktop.Tests;

public class AllocationMeterTests
{
    // Runs short and long against a small sample array, so that thinning happens once, many times or never.
    [Theory]
    [InlineData(8, 3)]
    [InlineData(8, 8)]
    [InlineData(8, 9)]
    [InlineData(8, 1001)]
    [InlineData(1024, 600)]
    public void A_load_on_the_first_frame_counts_over_the_run_but_not_in_its_second_half(int capacity, int frames)
    {
        const long once = 10_000, steady = 24;
        var meter = new AllocationMeter(capacity);
        long bytes = 5_000_000;
        meter.Record(bytes);
        for (int f = 1; f <= frames; f++)
        {
            bytes += steady + (f == 1 ? once : 0);
            meter.Record(bytes);
        }

        Assert.Equal(frames, meter.Frames);
        Assert.Equal((once + steady * frames) / (double)frames, meter.PerFrame, 9);
        Assert.Equal(steady, meter.PerFrameSecondHalf, 9);
        // At least the second half, and not much more than it: thinning keeps a sample near the middle.
        Assert.InRange(meter.SecondHalfFrames, frames - frames / 2, frames - frames / 2 + 2 * frames / capacity + 1);
    }
}
