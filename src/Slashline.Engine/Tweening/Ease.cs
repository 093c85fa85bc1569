namespace Slashline.Engine.Tweening;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    /// <summary>Fast start, gentle arrival: the default of every tween.</summary>
    OutQuad,
    InQuad,
    InOutQuad,
    /// <summary>Overshoots the end a little and settles back.</summary>
    OutBack,
    InOutSine,
    /// <summary>Slow start, steep arrival: a fade that keeps most of its strength until late.</summary>
    InCubic,
}
