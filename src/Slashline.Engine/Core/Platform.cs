namespace Slashline.Engine.Core;

/// <summary>The current platform of the current scene. Tests may set iOS.</summary>
public static class Platform
{
    public static RuntimePlatform Current => Scene.Current.Platform;

    /// <summary>Never true: there is no editor; kept so that game code can state the check it makes.</summary>
    public static bool IsEditor => false;
}
