using Raylib_cs;
using Slashline.Desktop.Rendering;
using Slashline.Desktop.Modules;

namespace Slashline.Desktop.Window;

/// <summary>Draws the pause menu over the stopped game while it is open: the picture dimmed, "PAUSED", Resume and Quit.</summary>
internal sealed class PauseOverlay : IScreenOverlay
{
    private static readonly Color Dim = new(0, 0, 0, 150);
    private static readonly Color Panel = new(14, 18, 40, 235);
    private static readonly Color Accent = new(79, 195, 255, 255);
    private static readonly Color Ink = new(10, 14, 30, 255);

    private readonly PauseMenu menu;

    public PauseOverlay(PauseMenu menu) => this.menu = menu;

    public void DrawScreen(in ScreenFrame frame)
    {
        if (!menu.Open) return;
        var l = PauseMenu.LayoutFor(frame.Width, frame.Height);
        Raylib.DrawRectangle(0, 0, frame.Width, frame.Height, Dim);
        Raylib.DrawRectangleRounded(l.Panel, 0.12f, 8, Panel);
        Centred("PAUSED", l.Title, l.TitleSize, Color.RayWhite);
        Raylib.DrawRectangleRounded(l.Resume, 0.3f, 8, Accent);
        Centred("RESUME", l.Resume, l.ButtonTextSize, Ink);
        Raylib.DrawRectangleRoundedLinesEx(l.Quit, 0.3f, 8, Math.Max(2f, l.Quit.Height * 0.05f), Accent);
        Centred("QUIT", l.Quit, l.ButtonTextSize, Color.RayWhite);
    }

    // The text shrinks until it fits its box.
    private static void Centred(string text, Rectangle box, int size, Color color)
    {
        while (size > 8 && Raylib.MeasureText(text, size) > box.Width * 0.9f) size--;
        int w = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (int)(box.X + (box.Width - w) * 0.5f), (int)(box.Y + (box.Height - size) * 0.5f), size, color);
    }
}
