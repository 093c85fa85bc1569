namespace Slashline.Game.Effects;

/// <summary>Places in the frame where a full-screen effect could run.</summary>
public enum PostprocessTiming
{
    AfterOpaque = 0,
    BeforePostprocess = 1,
    AfterPostprocess = 2,
}
