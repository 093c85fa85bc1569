/*
 * Holds the shared definition that animators read while playing; current parameter values, the
 * current state and its time stay in each animator. Parameters and states are kept in the order
 * added and searched linearly, by name or by the hash that Animator.StringToHash gives. Add the
 * parameters before assigning the controller to an animator, because the animator copies bool
 * defaults at that moment.
 */
namespace Slashline.Engine.Animation;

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

    /// <summary>
    /// A bool added after an animator took this controller reads false there until set, whatever
    /// its default.
    /// </summary>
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
        // Names must be unique because lookup by name returns the first match.
        if (FindState(name) != null) throw new ArgumentException($"the controller already has a state '{name}'");
        var s = new AnimatorState(name, clip);
        states.Add(s);
        // Only fills an empty default, so a state chosen earlier stays.
        DefaultState ??= s;
        return s;
    }

    /// <summary>A transition that may fire from every state.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        // Order matters: an animator takes the first of these that holds, before looking at the
        // current state's own transitions.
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

    /// <summary>
    /// With two parameters of equal hash the one added first is found; null means unknown.
    /// </summary>
    public AnimatorParameter? FindParameter(int hash)
    {
        foreach (var p in parameters) if (p.Hash == hash) return p;
        return null;
    }
}
