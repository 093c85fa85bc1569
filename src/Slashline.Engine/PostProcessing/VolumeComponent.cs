using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Slashline.Engine.PostProcessing;

/// <summary>
/// A settings block of post-processing: a set of <see cref="VolumeParameter"/> fields (found by
/// reflection, in declaration order) and an <see cref="Active"/> flag. A disabled block leaves the
/// effective settings at their defaults. Derive from this to make a block; a new instance of the type
/// holds the defaults.
/// </summary>
// The parameters are found by reflection, and the effective settings make blocks by type: trimming
// keeps the fields and the constructor of every block type.
[DynamicallyAccessedMembers(BlockMembers)]
public abstract class VolumeComponent
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> parameterFields = new();
    private VolumeParameter[]? parameters;

    /// <summary>The block's enabled flag.</summary>
    public bool Active { get; set; } = true;

    /// <summary>The name shown in tools: the type's name.</summary>
    public string DisplayName => GetType().Name;

    /// <summary>Every parameter of the block, in declaration order (base class first).</summary>
    public IReadOnlyList<VolumeParameter> Parameters => parameters ??= Collect();

    /// <summary>Whether the effect has anything to do with these settings; by default the enabled flag.</summary>
    public virtual bool IsActive() => Active;

    /// <summary>Whether the effect can run on tiled renderers; no effect here is.</summary>
    public virtual bool IsTileCompatible() => false;

    /// <summary>Switches every parameter's override on or off.</summary>
    public void SetAllOverridesTo(bool state)
    {
        var ps = Parameters;
        for (int i = 0; i < ps.Count; i++) ps[i].OverrideState = state;
    }

    /// <summary>
    /// Blends this block's overriding parameters into <paramref name="state"/> (a block of the same
    /// type holding the effective settings so far) with the weight <paramref name="weight"/>.
    /// </summary>
    public virtual void Override(VolumeComponent state, float weight)
    {
        var mine = Parameters;
        var theirs = state.Parameters;
        for (int i = 0; i < mine.Count; i++)
        {
            var p = mine[i];
            if (!p.OverrideState) continue;
            var s = theirs[i];
            s.OverrideState = true;
            if (weight >= 1f) s.SetValue(p);
            else s.Blend(s, p, weight);
        }
    }

    /// <summary>Copies every value and override switch from a block of the same type.</summary>
    internal void CopyFrom(VolumeComponent other)
    {
        var mine = Parameters;
        var theirs = other.Parameters;
        for (int i = 0; i < mine.Count; i++)
        {
            mine[i].SetValue(theirs[i]);
            mine[i].OverrideState = theirs[i].OverrideState;
        }
    }

    internal const DynamicallyAccessedMemberTypes BlockMembers = DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    private VolumeParameter[] Collect()
    {
        var type = GetType();
        if (!parameterFields.TryGetValue(type, out var fields)) fields = parameterFields.GetOrAdd(type, ParameterFieldsOf(type, this));
        var ps = new VolumeParameter[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            ps[i] = (VolumeParameter?)fields[i].GetValue(this)
                ?? throw new InvalidOperationException($"{GetType().Name}.{fields[i].Name} is not set: a settings block needs every parameter made in its declaration");
        return ps;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base types walked are settings blocks too, whose fields the class annotation keeps.")]
    private static FieldInfo[] ParameterFieldsOf([DynamicallyAccessedMembers(BlockMembers)] Type type, VolumeComponent sample)
    {
        var chain = new List<Type>();
        for (var x = type; x != null && x != typeof(VolumeComponent); x = x.BaseType) chain.Insert(0, x);
        var list = new List<FieldInfo>();
        foreach (var x in chain)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(VolumeParameter).IsAssignableFrom(f.FieldType)) list.Add(f);
        // Reflection promises no order (and a native build has no metadata tokens), but a type's
        // field initialisers run in declaration order, so the parameters' creation order gives it.
        return [.. list.OrderBy(f => chain.IndexOf(f.DeclaringType!))
                       .ThenBy(f => f.GetValue(sample) is VolumeParameter p ? p.Sequence : long.MaxValue)];
    }

    public override string ToString() => $"{DisplayName} ({(Active ? "enabled" : "disabled")})";
}
