namespace Slashline.Game.AdShell;

/// <summary>The orientation the end card was last laid out for.</summary>
public enum ScreenOrientationType
{
    Undefined = 0,
    Portrait = 1,
    Landscape = 2,
}
