using Raylib_cs;
using Slashline.Desktop.Modules;
using Slashline.Desktop.Rendering;

namespace Slashline.Desktop.Window;

/// <summary>
/// Draws the pause menu over the stopped game while it is open, in the game's own look: the picture
/// dimmed, "PAUSED" in the game's bold face, RESUME as the game's accent pill and QUIT as its
/// secondary pill (as NEXT LEVEL and RETRY on the clear screen).
/// </summary>
internal sealed class PauseOverlay : IScreenOverlay
{
    private static readonly Color Dim = new(2, 3, 12, 170);
    private static readonly Color Panel = new(6, 10, 28, 235);
    private static readonly Color Accent = new(89, 217, 255, 255);
    private static readonly Color Secondary = new(64, 77, 107, 255);
    private static readonly Color Ink = new(237, 245, 255, 255);
    private static readonly Color Dark = new(5, 13, 31, 255);

    private readonly PauseMenu menu;
    private readonly HostFont font;

    public PauseOverlay(PauseMenu menu, HostFont font)
    {
        this.menu = menu;
        this.font = font;
    }

    public void DrawScreen(in ScreenFrame frame)
    {
        if (!menu.Open) return;
        var l = PauseMenu.LayoutFor(frame.Width, frame.Height, menu.ReservedTop);
        Raylib.DrawRectangle(0, 0, frame.Width, frame.Height, Dim);
        Raylib.DrawRectangleRounded(l.Panel, Roundness(l.Panel, Math.Min(l.Panel.Width, l.Panel.Height) * 0.08f), 12, Panel);
        Centred("PAUSED", l.Title, l.TitleSize, Accent);
        Raylib.DrawRectangleRounded(l.Resume, 1f, 16, Accent);
        Centred("RESUME", l.Resume, l.ButtonTextSize, Dark);
        Raylib.DrawRectangleRounded(l.Quit, 1f, 16, Secondary);
        Centred("QUIT", l.Quit, l.ButtonTextSize, Ink);
    }

    // raylib's roundness is the corner radius over half the shorter side.
    private static float Roundness(Rectangle r, float radius) => Math.Clamp(radius / (Math.Min(r.Width, r.Height) * 0.5f), 0f, 1f);

    // The text shrinks until it fits its box, never under the smallest size a player can read: the
    // layout leaves room for that on the smallest screens.
    private void Centred(string text, Rectangle box, int size, Color color)
    {
        float s = MathF.Max(PauseMenu.SmallestText, font.Fit(text, size, box.Width * 0.85f));
        float w = font.Measure(text, s);
        font.Draw(text, box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - s) * 0.5f, s, color);
    }
}
