using System.Globalization;
using Raylib_cs;
using Slashline.Desktop.Rendering;
using Slashline.Desktop.Modules;

namespace Slashline.Desktop.Window;

/// <summary>
/// The frame-time overlay, shown and hidden with F3: frames per second and the mean and largest times
/// of the last <see cref="FrameClock.Capacity"/> frames (step, drawing, whole frame), in the top-left
/// corner. The text is made four times a second, and only while shown.
/// </summary>
internal sealed class FrameTimeOverlay : IScreenOverlay
{
    private readonly FrameClock clock;
    private string text = "";
    private double lastText = double.NegativeInfinity;

    public FrameTimeOverlay(FrameClock clock) => this.clock = clock;

    public bool Visible { get; set; }

    public void DrawScreen(in ScreenFrame frame)
    {
        if (!Visible) return;
        double now = Raylib.GetTime();
        if (now - lastText >= 0.25)
        {
            lastText = now;
            var (u, um) = clock.Update;
            var (d, dm) = clock.Draw;
            var (w, wm) = clock.Whole;
            text = string.Format(CultureInfo.InvariantCulture,
                "{0:0} fps\nstep {1:0.00} ms (max {2:0.00})\ndraw {3:0.00} ms (max {4:0.00})\nframe {5:0.00} ms (max {6:0.00})\n{7} meshes in {8} draws",
                w > 0 ? 1000.0 / w : 0, u, um, d, dm, w, wm, frame.Renderer.MeshesDrawn, frame.Renderer.DrawCalls);
        }
        int size = Math.Max(10, frame.Height / 60);
        Raylib.DrawRectangle(4, 4, size * 13, size * 6, new Color(0, 0, 0, 170));
        Raylib.DrawText(text, 10, 10, size, Color.RayWhite);
    }
}
