namespace Slashline.Desktop.Rendering;

/// <summary>Where a camera's picture is shown: its viewport in screen pixels (origin bottom-left) and the screen's size.</summary>
internal readonly record struct CameraOutput(int X, int Y, int Width, int Height, int ScreenWidth, int ScreenHeight);
