using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Slashline.Desktop.Window;

/// <summary>
/// The frame-rate cap: frames are paced against a fixed schedule of deadlines, one period apart, so
/// a frame that runs long is made up by the ones after it (they wait less) instead of being lost, as
/// it was when each frame waited out its own period. A frame that ends more than one period behind
/// its deadline starts the schedule again from there: the game then never runs a burst of frames to
/// catch up. The wait sleeps up to the last <see cref="SpinMs"/> before the deadline and spins only
/// that last part, which the sleep's wake-up could overshoot. Also the frame time the session steps
/// by: from one frame's end of waiting to the next one's (uncapped, from one frame's end to the next).
/// </summary>
internal sealed partial class FramePacer
{
    /// <summary>The end of a wait that is spun rather than slept, in milliseconds.</summary>
    public const double SpinMs = 0.25;

    private readonly long period, spin;
    private readonly Func<long> now;
    private readonly Action<long> sleep;
    private long deadline, last;

    /// <param name="fps">the cap, or 0 for none</param>
    public FramePacer(int fps) : this(fps, Stopwatch.GetTimestamp, SleepTicks, Stopwatch.Frequency) { }

    /// <summary>With a clock of <paramref name="frequency"/> ticks a second and a sleep of about that many ticks (tests run both on a fake clock).</summary>
    internal FramePacer(int fps, Func<long> now, Action<long> sleep, long frequency)
    {
        period = fps > 0 ? frequency / fps : 0;
        spin = (long)(frequency * SpinMs / 1000);
        this.now = now;
        this.sleep = sleep;
        Frequency = frequency;
    }

    internal long Frequency { get; }

    /// <summary>The real time the last frame took, in seconds (after the first, whose time is the start-up's, a 60th).</summary>
    public float FrameTime { get; private set; } = 1f / 60f;

    /// <summary>After a frame is presented: waits for its deadline. False when it did not wait (no cap, late, or the schedule started again).</summary>
    public bool Wait()
    {
        long t = now();
        bool waited = false;
        if (period == 0) { }
        else if (deadline == 0 || t - deadline > period) deadline = t + period;
        else
        {
            if (t < deadline)
            {
                if (deadline - t > spin) sleep(deadline - t - spin);
                while ((t = now()) < deadline) Thread.SpinWait(16);
                waited = true;
            }
            deadline += period;
        }
        if (last != 0) FrameTime = (float)((double)(t - last) / Frequency);
        last = t;
        return waited;
    }

    private static void SleepTicks(long ticks)
    {
        double seconds = (double)ticks / Stopwatch.Frequency;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            var span = new TimeSpec { Seconds = (nint)seconds, Nanoseconds = (nint)((seconds - Math.Floor(seconds)) * 1e9) };
            NanoSleep(in span, IntPtr.Zero);
        }
        // Elsewhere whole milliseconds (raylib sets Windows' timer to 1 ms): the rest is spun.
        else Thread.Sleep((int)(seconds * 1000));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds, Nanoseconds;
    }

    // A signal may end the sleep early; the spin, or the next frame's shorter wait, covers it.
    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec duration, IntPtr remaining);
}
