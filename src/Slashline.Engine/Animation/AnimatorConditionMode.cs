namespace Slashline.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>A bool that is true, or a trigger that is set (the transition consumes it).</summary>
    If,
    /// <summary>A bool that is false.</summary>
    IfNot,
}
