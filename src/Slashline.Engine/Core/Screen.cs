namespace Slashline.Engine.Core;

/// <summary>The current scene's screen size, for game code.</summary>
public static class Screen
{
    public static int Width => Scene.Current.Screen.Width;
    public static int Height => Scene.Current.Screen.Height;
}
