using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// With SLASHLINE_PROFILE=1, the GPU time of each phase of the drawn frame: at every mark the pending
/// drawing is flushed and waited for (glFinish), so a phase's time is its own work, the driver's
/// included. The waits slow the frame down: the figures are for comparing phases, not for the frame rate.
/// </summary>
internal sealed class PhaseProfile(bool enabled)
{
    public enum Phase { Meshes, CameraPasses, PostProcessing, Present, ScreenOverlays }

    private static readonly string[] Names = ["meshes", "camera passes", "post-processing", "present", "screen overlays"];
    private readonly double[] totals = new double[Names.Length];
    private long last;
    private int frames;

    public bool Enabled { get; } = enabled;

    public void BeginFrame()
    {
        if (!Enabled) return;
        Finish();
        frames++;
    }

    /// <summary>Ends <paramref name="phase"/>: its time runs from the previous mark to now.</summary>
    public void Mark(Phase phase)
    {
        if (!Enabled) return;
        long before = last;
        Finish();
        totals[(int)phase] += (last - before) * 1000.0 / Stopwatch.Frequency;
    }

    private void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
        last = Stopwatch.GetTimestamp();
    }

    public string Report()
    {
        int n = Math.Max(frames, 1);
        var parts = new string[Names.Length];
        for (int i = 0; i < Names.Length; i++) parts[i] = string.Create(CultureInfo.InvariantCulture, $"{Names[i]} {totals[i] / n:0.00}");
        return $"profile (ms per frame, GL finished after each phase): {string.Join(", ", parts)}";
    }
}
