namespace Slashline.Engine.Animation;

/// <summary>
/// An animation: curves keyed on properties of an object tree, played by an <see cref="Animator"/>.
/// Its length is the last key time of its curves (or <see cref="Length"/> when set longer).
/// A looping clip starts over at its end; a clip that does not loop holds its last values.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationBinding> bindings = new();
    private readonly List<AnimationEvent> events = new();
    private float length;

    public AnimationClip(string name = "Clip") => Name = name;

    public string Name { get; set; }
    public bool Loop { get; set; }

    /// <summary>Seconds; at least the last key time of any curve.</summary>
    public float Length
    {
        get => length;
        set => length = MathF.Max(value, 0f);
    }

    public IReadOnlyList<AnimationBinding> Bindings => bindings;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Keys a property of the object at <paramref name="path"/> ("" = the animator's own object).</summary>
    public AnimationClip Add(string path, AnimatedProperty property, AnimationCurve curve)
    {
        bindings.Add(new AnimationBinding(path, property, curve));
        length = MathF.Max(length, curve.EndTime);
        return this;
    }

    /// <summary>Keys a property of the animator's own object.</summary>
    public AnimationClip Add(AnimatedProperty property, AnimationCurve curve) => Add("", property, curve);

    /// <summary>Adds a callback that runs when playback passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, Action callback)
    {
        events.Add(new AnimationEvent(time, callback));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        length = MathF.Max(length, time);
        return this;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length:0.###} s)";
}
