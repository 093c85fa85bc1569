namespace Slashline.Game.AdShell;

/// <summary>What leads to the store once the end card is open.</summary>
public enum EndCardClickableOptionsType
{
    CTAButtonOnly = 0,
    Fullscreen = 1,
    FireAppStoreClickOnShow = 2,
}
