namespace Slashline.Engine.Core;

/// <summary>The platforms the game knows about.</summary>
public enum RuntimePlatform
{
    Desktop,
    IOS,
    Android,
}
