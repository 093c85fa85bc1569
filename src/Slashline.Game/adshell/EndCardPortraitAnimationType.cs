namespace Slashline.Game.AdShell;

/// <summary>How the end card comes into view on a portrait screen.</summary>
public enum EndCardPortraitAnimationType
{
    None = 0,
    SlideTopToBottom = 1,
    SlideBottomToTop = 2,
    Scale = 3,
}
