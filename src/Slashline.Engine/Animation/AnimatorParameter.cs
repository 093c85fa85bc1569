namespace Slashline.Engine.Animation;

/// <summary>A parameter of a controller; animators start with <see cref="DefaultBool"/>.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, bool DefaultBool = false)
{
    public int Hash { get; } = Animator.StringToHash(Name);
}
