namespace Slashline.Engine.Animation;

/// <summary>A state: a clip played at a speed (no clip: the state only holds the pose).</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    internal readonly List<AnimatorTransition> Transitions = new();

    /// <summary>Adds a transition from this state to <paramref name="to"/>; add conditions to it.</summary>
    public AnimatorTransition AddTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(to);
        Transitions.Add(t);
        return t;
    }
}
