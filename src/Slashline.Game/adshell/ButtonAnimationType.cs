namespace Slashline.Game.AdShell;

/// <summary>The animation of the call-to-action button.</summary>
public enum ButtonAnimationType
{
    None = 0,
    Wobble = 1,
    Scale = 2,
    Opacity = 3,
}
