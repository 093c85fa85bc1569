namespace Slashline.Game.AdShell;

/// <summary>How the end card comes into view on a landscape screen.</summary>
public enum EndCardLandscapeAnimationType
{
    None = 0,
    SlideLeftToRight = 1,
    SlideRightToLeft = 2,
    Scale = 3,
}
