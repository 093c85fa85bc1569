namespace Slashline.Desktop.Window;

/// <summary>
/// How many frames took how long, in bins of a tenth of a millisecond up to <see cref="RangeMs"/>
/// (longer ones share the last bin; the longest is kept exactly), for the percentiles of a whole
/// run. Recording allocates nothing.
/// </summary>
internal sealed class FrameHistogram
{
    public const double BinMs = 0.1, RangeMs = 250;

    private readonly int[] bins = new int[(int)(RangeMs / BinMs) + 1];

    public int Count { get; private set; }
    public double Max { get; private set; }

    public void Record(double ms)
    {
        bins[Math.Clamp((int)(ms / BinMs), 0, bins.Length - 1)]++;
        Count++;
        if (ms > Max) Max = ms;
    }

    /// <summary>The time that <paramref name="fraction"/> of the frames took at most (the top of its bin), 0 when none were recorded.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(fraction * Count)), seen = 0;
        for (int i = 0; i < bins.Length - 1; i++)
        {
            seen += bins[i];
            if (seen >= rank) return Math.Min((i + 1) * BinMs, Max);
        }
        return Max;
    }

    /// <summary>Frames that took longer than <paramref name="ms"/> (to the bin; beyond the range, every frame in the last bin when the longest is).</summary>
    public int Above(double ms)
    {
        if (ms >= Max) return 0;
        int n = 0;
        for (int i = Math.Min((int)Math.Ceiling(ms / BinMs), bins.Length - 1); i < bins.Length; i++) n += bins[i];
        return n;
    }
}
