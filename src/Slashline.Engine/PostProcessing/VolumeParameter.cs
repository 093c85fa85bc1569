namespace Slashline.Engine.PostProcessing;

/// <summary>
/// One setting of a settings block: a value with an override switch. Only overriding parameters of
/// enabled blocks take part in the effective settings; every other parameter leaves the default.
/// </summary>
public abstract class VolumeParameter
{
    private static long made;

    /// <summary>Creation order, which within one block is declaration order.</summary>
    internal readonly long Sequence = Interlocked.Increment(ref made);

    /// <summary>Whether this value replaces the default in the effective settings.</summary>
    public bool OverrideState { get; set; }

    /// <summary>Copies the value (not the override switch) of a parameter of the same type.</summary>
    public abstract void SetValue(VolumeParameter other);

    /// <summary>Sets this value to a blend from <paramref name="from"/> to <paramref name="to"/> at <paramref name="t"/> (0..1).</summary>
    public abstract void Blend(VolumeParameter from, VolumeParameter to, float t);

    /// <summary>The value, boxed, for tools and messages.</summary>
    public abstract object? BoxedValue { get; }
}
