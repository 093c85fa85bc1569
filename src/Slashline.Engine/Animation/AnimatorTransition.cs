namespace Slashline.Engine.Animation;

/// <summary>
/// A switch to another state, taken when all its conditions hold (and, with <see cref="HasExitTime"/>,
/// once the state has played <see cref="ExitTime"/> of its clip's length). Transitions switch at once.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState to) => Destination = to;

    public AnimatorState Destination { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time (1 = the clip's length) after which an exit-time transition may fire.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>From the any-state list: whether it may fire while already in its destination.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If)
    {
        Conditions.Add(new AnimatorCondition(Animator.StringToHash(parameter), mode));
        return this;
    }

    public AnimatorTransition WhenNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition AfterExitTime(float normalisedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalisedTime;
        return this;
    }
}
