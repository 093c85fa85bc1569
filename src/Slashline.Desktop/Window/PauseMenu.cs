using System.Numerics;
using Raylib_cs;

namespace Slashline.Desktop.Window;

/// <summary>
/// The window's own keys and the pause menu they open. Escape pauses and opens the menu, a second
/// Escape quits; P pauses and resumes; F11 or Alt+Enter switch full screen. The menu has Resume and
/// Quit, laid out for any window shape. A window that loses its focus opens the menu too, so the
/// stopped game says why; the player resumes as from any pause, and a first Escape there counts as
/// the pausing one (it does not quit). Positions are framebuffer pixels, origin top-left. Keys the
/// scene owns (M mute, F3 overlay, F5 reload) are left to their modules.
/// </summary>
internal sealed class PauseMenu
{
    public enum Action { None, Quit, ToggleFullscreen }

    public readonly record struct Layout(Rectangle Panel, Rectangle Title, Rectangle Resume, Rectangle Quit, int TitleSize, int ButtonTextSize);

    /// <summary>The smallest caption, in pixels: the game's own smallest text on a banner.</summary>
    public const int SmallestText = 12;

    private Vector2? pressedAt;
    private bool openedByFocus;

    public bool Open { get; private set; }

    /// <summary>The window lost its focus (or was minimised): the menu opens over the stopped game.</summary>
    public void FocusLost()
    {
        if (Open) return;
        Open = true;
        openedByFocus = true;
    }

    /// <summary>Pixels at the top of the screen the menu keeps clear of (the host's status band).</summary>
    public float ReservedTop { get; set; }

    /// <summary>One key that went down, with whether an Alt key was held; returns what the host must do.</summary>
    public Action Key(KeyboardKey key, bool alt)
    {
        switch (key)
        {
            case KeyboardKey.Escape when Open && !openedByFocus:
                return Action.Quit;
            case KeyboardKey.Escape:
                Open = true;
                openedByFocus = false;
                return Action.None;
            case KeyboardKey.P:
                Open = !Open;
                openedByFocus = false;
                return Action.None;
            case KeyboardKey.F11:
            case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                return Action.ToggleFullscreen;
            default:
                return Action.None;
        }
    }

    /// <summary>A press or release of the primary button while the menu is open: Resume or Quit when both land on it.</summary>
    public Action Pointer(Vector2 at, bool down, int width, int height)
    {
        if (!Open) return Action.None;
        if (down)
        {
            pressedAt = at;
            return Action.None;
        }
        var from = pressedAt;
        pressedAt = null;
        if (from is not { } p) return Action.None;
        var l = LayoutFor(width, height, ReservedTop);
        if (Inside(l.Resume, p) && Inside(l.Resume, at))
        {
            Open = false;
            openedByFocus = false;
            return Action.None;
        }
        return Inside(l.Quit, p) && Inside(l.Quit, at) ? Action.Quit : Action.None;
    }

    /// <summary>
    /// A centred panel sized by the window's shorter side, so it fits from 250 x 250 up to any full
    /// screen, in the part of the screen below <paramref name="top"/> pixels (the status band).
    /// </summary>
    public static Layout LayoutFor(int width, int height, float top = 0f)
    {
        top = Math.Clamp(top, 0f, height * 0.5f);
        float free = height - top;
        float unit = Math.Min(width, free * 0.8f);
        float panelW = unit * 0.8f, panelH = Math.Min(free * 0.9f, unit * 0.9f);
        var panel = new Rectangle((width - panelW) * 0.5f, top + (free - panelH) * 0.5f, panelW, panelH);
        float gap = panelH * 0.06f;
        float titleH = panelH * 0.28f, buttonH = panelH * 0.22f, buttonW = panelW * 0.78f;
        float x = panel.X + (panelW - buttonW) * 0.5f;
        float y = panel.Y + (panelH - (titleH + 2 * buttonH + 2 * gap)) * 0.5f;
        var title = new Rectangle(panel.X, y, panelW, titleH);
        var resume = new Rectangle(x, y + titleH + gap, buttonW, buttonH);
        var quit = new Rectangle(x, resume.Y + buttonH + gap, buttonW, buttonH);
        return new Layout(panel, title, resume, quit, Math.Max(SmallestText, (int)(titleH * 0.55f)), Math.Max(SmallestText, (int)(buttonH * 0.45f)));
    }

    /// <summary>
    /// Whether the menu laid out below <paramref name="top"/> pixels fits there whole, with its
    /// captions at a readable size in pills that hold them.
    /// </summary>
    public static bool Readable(int width, int height, float top)
    {
        if (top > height * 0.5f) return false;
        var l = LayoutFor(width, height, top);
        // "RESUME" in the bold face is about 4.7 em wide with raylib's spacing.
        return l.ButtonTextSize >= SmallestText && l.TitleSize >= SmallestText
            && l.Resume.Width * 0.85f >= 4.7f * l.ButtonTextSize && l.Resume.Height >= l.ButtonTextSize * 1.6f;
    }

    private static bool Inside(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
}
