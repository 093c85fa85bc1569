using Slashline.Desktop.Window;

namespace Slashline.Desktop.Tests;

public class FramePacerTests
{
    // A fake clock of 6,000,000 ticks a second (a 60 fps period is 100,000 ticks): it moves one tick
    // each time it is read (a spin makes progress) and by exactly what is asked in a sleep.
    private sealed class FakeTime
    {
        public long Now = 1_000_000;
        public readonly List<long> Sleeps = new();
        public long Read() => Now++;
        public void Sleep(long ticks)
        {
            Sleeps.Add(ticks);
            Now += ticks;
        }
    }

    private const long Frequency = 6_000_000, Period = Frequency / 60;

    // Each case: the work of each frame and when each frame's wait ends, in periods from the start.
    public static TheoryData<string, int, double[], double[]> Schedules => new()
    {
        { "frames on time end on the schedule's deadlines", 60, [0.6, 0.6, 0.6, 0.6], [0.6, 1.6, 2.6, 3.6] },
        { "a long frame is made up by the next ones", 60, [0.6, 0.6, 1.5, 0.6, 0.6, 0.6], [0.6, 1.6, 3.1, 3.7, 4.6, 5.6] },
        { "more than a frame behind starts the schedule again: no burst", 60, [0.6, 0.6, 2.5, 0.6, 0.6], [0.6, 1.6, 4.1, 5.1, 6.1] },
        { "uncapped never waits", 0, [0.6, 0.6, 1.5, 0.6], [0.6, 1.2, 2.7, 3.3] },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Frames_end_on_a_fixed_schedule_of_deadlines(string because, int fps, double[] work, double[] ends)
    {
        var time = new FakeTime();
        var pacer = new FramePacer(fps, time.Read, time.Sleep, Frequency);
        long start = time.Now;
        double previous = 0;
        for (int i = 0; i < work.Length; i++)
        {
            time.Now += (long)(work[i] * Period);
            long before = time.Now;
            bool waited = pacer.Wait();
            double end = (double)(time.Now - start) / Period;
            Assert.True(Math.Abs(end - ends[i]) < 0.001, $"{because}: frame {i} ended at {end:0.000} periods, not {ends[i]}");
            Assert.Equal(end > (double)(before - start) / Period + 0.001, waited);
            // The step's frame time is the real time from one frame's end to the next one's.
            if (i > 0) Assert.True(Math.Abs(pacer.FrameTime * 60 - (end - previous)) < 0.001, $"{because}: frame time of frame {i}");
            previous = end;
        }
    }

    [Fact]
    public void A_wait_sleeps_all_but_its_last_fraction_of_a_millisecond()
    {
        var time = new FakeTime();
        var pacer = new FramePacer(60, time.Read, time.Sleep, Frequency);
        long spin = (long)(Frequency * FramePacer.SpinMs / 1000);
        time.Now += Period / 2;
        pacer.Wait();
        for (int i = 0; i < 5; i++)
        {
            time.Now += Period / 2;
            pacer.Wait();
        }
        // Each of the five waits was half a period: it slept that but for the spin, within a few ticks.
        Assert.Equal(5, time.Sleeps.Count);
        Assert.All(time.Sleeps, s => Assert.InRange(s, Period / 2 - spin - 5, Period / 2 - spin));
    }

    [Fact]
    public void A_sleep_that_wakes_late_is_made_up_by_the_next_frame()
    {
        var time = new FakeTime();
        long overshoot = Period / 4;
        var pacer = new FramePacer(60, time.Read, t => time.Now += t + overshoot, Frequency);
        long start = time.Now;
        for (int i = 0; i < 61; i++)
        {
            time.Now += Period / 2;
            pacer.Wait();
        }
        // 60 periods for the 60 frames after the first, every sleep late or not.
        Assert.InRange((double)(time.Now - start) / Period, 60.5 - 0.01, 60.5 + 0.26);
    }

    [Fact]
    public void Percentiles_come_from_every_frame_of_the_run()
    {
        var h = new FrameHistogram();
        Assert.Equal(0, h.Percentile(0.5));
        for (int i = 0; i < 97; i++) h.Record(16.63);
        h.Record(30);
        h.Record(40);
        h.Record(400);
        Assert.Equal(100, h.Count);
        Assert.Equal(16.7, h.Percentile(0.5), 6);
        Assert.Equal(16.7, h.Percentile(0.97), 6);
        Assert.Equal(30.1, h.Percentile(0.98), 6);
        // Beyond the histogram's range the longest is kept exactly.
        Assert.Equal(400, h.Percentile(1.0));
        Assert.Equal(400, h.Max);
        Assert.Equal(3, h.Above(25));
        Assert.Equal(1, h.Above(300));
        Assert.Equal(0, h.Above(500));
    }
}
