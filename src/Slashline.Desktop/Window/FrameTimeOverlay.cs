using System.Globalization;
using Raylib_cs;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Modules;
using Slashline.Desktop.Rendering;

namespace Slashline.Desktop.Window;

/// <summary>
/// The frame-time overlay, shown and hidden with F3: frames per second and the mean and largest times
/// of the last <see cref="FrameClock.Capacity"/> frames (step, drawing, whole frame), at the left edge
/// a quarter of the way down in portrait (below the game's top bar and the host's status band,
/// <see cref="Top"/>), at the bottom-left in landscape, where the HUD's rows reach further down;
/// wherever that would cover the game's text or buttons or the status band, at the nearest place
/// that covers none. The text is made, and the HUD read, four times a second, and only while shown.
/// </summary>
internal sealed class FrameTimeOverlay : IScreenOverlay
{
    private readonly FrameClock clock;
    private readonly HostFont? font;
    private readonly string[] lines = new string[5];
    private string text = "";
    private double lastText = double.NegativeInfinity;

    public FrameTimeOverlay(FrameClock clock, HostFont? font = null)
    {
        this.clock = clock;
        this.font = font;
    }

    public bool Visible { get; set; }

    /// <summary>Pixels at the top of the screen to keep clear of (the host's status band when it lies there).</summary>
    public float Top { get; set; }

    private float bandTop, bandHeight;

    /// <summary>The host's status band, wherever it lies (<paramref name="height"/> 0: none): the block keeps off it.</summary>
    public void KeepClear(float top, float height)
    {
        (bandTop, bandHeight) = (top, height);
        Top = height > 0f && top <= 0f ? height : 0f;
    }

    // Near opaque: the play behind (the bright track, the HUD's labels) showed through and greyed the text.
    private static readonly Color Backing = new(0, 0, 0, 225);

    /// <summary>
    /// The text's size in pixels: its capitals (about 0.7 of the size in the game's bold face) at
    /// least 12 pixels high on a screen whose short side is at least 320, growing with the screen;
    /// smaller screens (the banners) get 12, so the widest line still fits.
    /// </summary>
    internal static float TextSize(int width, int height)
    {
        int shortSide = Math.Min(width, height);
        return shortSide < 320 ? 12f : MathF.Max(18f, MathF.Round(shortSide / 30f));
    }

    public void DrawScreen(in ScreenFrame frame)
    {
        if (!Visible) return;
        double now = Raylib.GetTime();
        bool fresh = now - lastText >= 0.25 || frame.Width != boxesWidth || frame.Height != boxesHeight;
        if (fresh)
        {
            lastText = now;
            (boxesWidth, boxesHeight) = (frame.Width, frame.Height);
            boxes = HudClearance.Boxes(frame.Scene, frame.Width, frame.Height);
            var (u, um) = clock.Update;
            var (d, dm) = clock.Draw;
            var (w, wm) = clock.Whole;
            text = string.Format(CultureInfo.InvariantCulture,
                "{0:0} fps\nstep {1:0.00} ms (max {2:0.00})\ndraw {3:0.00} ms (max {4:0.00})\nframe {5:0.00} ms (max {6:0.00})\n{7} meshes in {8} draws",
                w > 0 ? 1000.0 / w : 0, u, um, d, dm, w, wm, frame.Renderer.MeshesDrawn, frame.Renderer.DrawCalls);
            compact = string.Format(CultureInfo.InvariantCulture, "{0:0} fps, frame {1:0.0} ms (max {2:0.0})", w > 0 ? 1000.0 / w : 0, w, wm);
        }
        float size = TextSize(frame.Width, frame.Height);
        float x = 8f;
        if (font == null)
        {
            float y0 = (Place(frame, size, size * 13, size * 6) ?? LeastCovered(frame, size * 13, size * 6)) + 4f;
            Raylib.DrawRectangle((int)x - 4, (int)y0 - 4, (int)size * 13, (int)size * 6, Backing);
            Raylib.DrawText(text, (int)x, (int)y0, (int)size, Color.RayWhite);
            return;
        }
        int n = Split(text);
        float width = 0f;
        for (int i = 0; i < n; i++) width = MathF.Max(width, font.Measure(lines[i], size));
        float lineHeight = size * 1.2f;
        float? top = Place(frame, size, width + 12, n * lineHeight + 8);
        if (top == null)
        {
            // No room for the block clear of the game (a small window's game over): one line of it.
            splitFrom = null;
            lines[0] = compact;
            n = 1;
            width = font.Measure(compact, size);
            top = Place(frame, size, width + 12, lineHeight + 8) ?? LeastCovered(frame, width + 12, lineHeight + 8);
        }
        float y = top.Value + 4f;
        Raylib.DrawRectangleRounded(new Rectangle(x - 6, y - 4, width + 12, n * lineHeight + 8), 0.15f, 6, Backing);
        for (int i = 0; i < n; i++) font.Draw(lines[i], x, y + i * lineHeight, size, Color.RayWhite);
    }

    private List<HudClearance.Box> boxes = new();
    private readonly List<HudClearance.Box> keepOff = new();
    private int boxesWidth = -1, boxesHeight = -1;

    // Where the block's top goes. Portrait: a quarter of the way down, below the top bar. Landscape:
    // the HUD spreads along the top either side of the middle (level, lives, counter, score), so a
    // quarter down lands on its second row; the bottom-left corner is ground beside the track. Where
    // that covers a text, a button or the status band, the nearest place that covers none of them.
    private float? Place(in ScreenFrame frame, float size, float blockWidth, float blockHeight)
    {
        float below = MathF.Max(frame.Height * 0.25f, Top + size);
        float preferred = frame.Width <= frame.Height ? below : MathF.Max(below, frame.Height - blockHeight - 12f);
        keepOff.Clear();
        keepOff.AddRange(boxes);
        if (bandHeight > 0f) keepOff.Add(new HudClearance.Box(0f, bandTop, frame.Width, bandTop + bandHeight));
        return HudClearance.FreeBlockTop(keepOff, 0f, blockWidth + 2f, frame.Height, blockHeight, preferred, 8f);
    }

    private float LeastCovered(in ScreenFrame frame, float blockWidth, float blockHeight) =>
        HudClearance.LeastCovered(boxes, 0f, blockWidth + 2f, frame.Height, blockHeight);

    private string compact = "";

    // The text's lines, into the reused array; made only when the text is (four times a second).
    private string? splitFrom;
    private int splitCount;

    private int Split(string t)
    {
        if (ReferenceEquals(t, splitFrom)) return splitCount;
        splitFrom = t;
        var parts = t.Split('\n');
        splitCount = Math.Min(parts.Length, lines.Length);
        for (int i = 0; i < splitCount; i++) lines[i] = parts[i];
        return splitCount;
    }
}
