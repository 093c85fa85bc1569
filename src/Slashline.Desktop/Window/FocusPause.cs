namespace Slashline.Desktop.Window;

/// <summary>
/// Decides whether game time stops: while the window is minimised, or after it lost a focus it had.
/// A window that never had focus (a virtual screen with no window manager gives none) keeps running.
/// A scripted run (told when to stop: --frames, --seconds, a replay) never pauses: it is not a player
/// who looked away, and it must end on time whatever the focus.
/// </summary>
public sealed class FocusPause(bool scripted = false)
{
    private bool hadFocus;

    public bool Paused { get; private set; }

    /// <summary>Takes this frame's window state; returns true when <see cref="Paused"/> changed.</summary>
    public bool Update(bool focused, bool minimised)
    {
        if (focused) hadFocus = true;
        bool now = !scripted && (minimised || (hadFocus && !focused));
        if (now == Paused) return false;
        Paused = now;
        return true;
    }
}
