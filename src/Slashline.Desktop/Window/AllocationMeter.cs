namespace Slashline.Desktop.Window;

/// <summary>
/// Bytes allocated by the frame loop's thread, read once per frame after a warm-up. It gives the
/// figure per frame over every measured frame, and over the second half of them: the first showing
/// of a screen loads things once (a font file, textures, glyph atlases), which the first figure
/// spreads over the run and the second leaves out. Samples are kept in a fixed array, thinned to
/// every other one when it fills, so recording allocates nothing however long the run.
/// </summary>
internal sealed class AllocationMeter
{
    private readonly long[] samples;
    private int count;
    private int stride = 1;
    private int frames = -1;
    private long last;

    /// <param name="capacity">Samples kept (even, at least 2); sample i was read after <c>i * stride</c> frames.</param>
    public AllocationMeter(int capacity = 1024)
    {
        if (capacity < 2 || capacity % 2 != 0) throw new ArgumentOutOfRangeException(nameof(capacity), "an even number, at least 2");
        samples = new long[capacity];
    }

    /// <summary>Frames measured so far (records after the first).</summary>
    public int Frames => Math.Max(frames, 0);

    /// <summary>Call once when measuring starts, then after every frame, with the thread's allocated bytes.</summary>
    public void Record(long allocatedBytes)
    {
        frames++;
        last = allocatedBytes;
        if (frames % stride != 0) return;
        if (count == samples.Length)
        {
            for (int i = 0; i < count / 2; i++) samples[i] = samples[2 * i];
            count /= 2;
            stride *= 2;
        }
        samples[count++] = allocatedBytes;
    }

    /// <summary>Bytes per frame over every measured frame (0 before any).</summary>
    public double PerFrame => frames > 0 ? (last - samples[0]) / (double)frames : 0;

    /// <summary>Frames in the second half that <see cref="PerFrameSecondHalf"/> covers: from the last sample at or before the middle.</summary>
    public int SecondHalfFrames => frames > 0 ? frames - frames / 2 / stride * stride : 0;

    /// <summary>Bytes per frame over the second half of the measured frames (0 before any).</summary>
    public double PerFrameSecondHalf
    {
        get
        {
            if (frames <= 0) return 0;
            int i = frames / 2 / stride;
            return (last - samples[i]) / (double)(frames - i * stride);
        }
    }
}
