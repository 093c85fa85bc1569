namespace Slashline.Engine.Core;

/// <summary>The platforms the game knows about.</summary>
public enum RuntimePlatform
{
    Desktop,
    IOS,
    Android,
}

/// <summary>The current platform of the current scene. Tests may set iOS.</summary>
public static class Platform
{
    public static RuntimePlatform Current => Scene.Current.Platform;

    /// <summary>Never true: there is no editor; kept so that game code can state the check it makes.</summary>
    public static bool IsEditor => false;
}

/// <summary>The size of the screen (the window's drawable area) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
}

/// <summary>The current scene's screen size, for game code.</summary>
public static class Screen
{
    public static int Width => Scene.Current.Screen.Width;
    public static int Height => Scene.Current.Screen.Height;
}
