namespace Slashline.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Trigger,
}

/// <summary>A parameter of a controller; animators start with <see cref="DefaultBool"/>.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, bool DefaultBool = false)
{
    public int Hash { get; } = Animator.StringToHash(Name);
}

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

public enum AnimatorConditionMode
{
    /// <summary>A bool that is true, or a trigger that is set (the transition consumes it).</summary>
    If,
    /// <summary>A bool that is false.</summary>
    IfNot,
}

public readonly record struct AnimatorCondition(int ParameterHash, AnimatorConditionMode Mode);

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

/// <summary>
/// A state machine asset shared by animators: parameters, states (the first added is the default
/// unless <see cref="DefaultState"/> is set), transitions from each state and from any state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorTransition> AnyStateTransitions = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; set; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Bool, defaultValue));
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Trigger));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) != null) throw new ArgumentException($"the controller already has a state '{name}'");
        var s = new AnimatorState(name, clip);
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>A transition that may fire from every state.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(to);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in states) if (s.Hash == hash) return s;
        return null;
    }

    public AnimatorParameter? FindParameter(int hash)
    {
        foreach (var p in parameters) if (p.Hash == hash) return p;
        return null;
    }
}
