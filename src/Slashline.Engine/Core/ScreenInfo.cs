namespace Slashline.Engine.Core;

/// <summary>The size of the screen (the window's drawable area) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
}
