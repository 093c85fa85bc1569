using Slashline.Desktop.CommandLine;
using Slashline.Desktop.Hosting;
using Xunit.Abstractions;

namespace Slashline.Desktop.Tests;

public class FrameLoopAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void Headless_frames_of_the_default_scene_allocate_nothing_in_steady_state()
    {
        var options = new RunOptions { Scene = DesktopCommandLine.DefaultScene, Headless = true, Frames = int.MaxValue };
        using var session = GameSession.Create(options, TextWriter.Null);
        // Warm up: first-frame steps, lazily made lists and JIT tiers all allocate once.
        for (int i = 0; i < 300; i++) session.Step(RunOptions.HeadlessFrameTime);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) session.Step(RunOptions.HeadlessFrameTime);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"{options.Scene}: {bytes} bytes over 600 frames ({bytes / 600.0:0.##} per frame)");
        // A steady frame loop allocates nothing; a few bytes per frame on average leaves room for a
        // rare one-off (a list growing once) without hiding a per-frame allocation.
        Assert.True(bytes / 600.0 < 8, $"{bytes} bytes allocated over 600 frames of '{options.Scene}'");
    }
}
