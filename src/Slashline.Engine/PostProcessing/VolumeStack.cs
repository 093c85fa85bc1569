using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Slashline.Engine.Physics;

namespace Slashline.Engine.PostProcessing;

/// <summary>
/// The effective post-processing settings of a frame: one block of every type, holding each
/// parameter's default unless an enabled block of an applying volume overrides it. Renderer passes
/// read it while the frame is prepared (<see cref="VolumeManager.Stack"/>). The blocks are made once
/// per type and refreshed in place, so a frame allocates nothing.
/// </summary>
public sealed class VolumeStack
{
    private readonly Dictionary<Type, (VolumeComponent state, VolumeComponent defaults)> blocks = new();
    private readonly List<Type> types = new();
    private readonly List<Volume> applying = new();
    private readonly List<float> weights = new();

    /// <summary>The effective block of type <typeparamref name="T"/>; a type met for the first time is blended at once.</summary>
    public T GetComponent<[DynamicallyAccessedMembers(VolumeComponent.BlockMembers)] T>() where T : VolumeComponent, new() => (T)GetComponent(typeof(T));

    public VolumeComponent GetComponent([DynamicallyAccessedMembers(VolumeComponent.BlockMembers)] Type type)
    {
        if (!blocks.TryGetValue(type, out var b))
        {
            b = Make(type);
            BlendOne(type, b.state, b.defaults);
        }
        return b.state;
    }

    private (VolumeComponent, VolumeComponent) Make([DynamicallyAccessedMembers(VolumeComponent.BlockMembers)] Type type)
    {
        if (!typeof(VolumeComponent).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a settings block type");
        var state = (VolumeComponent)Activator.CreateInstance(type)!;
        var defaults = (VolumeComponent)Activator.CreateInstance(type)!;
        state.Active = true;
        state.SetAllOverridesTo(false);
        blocks[type] = (state, defaults);
        types.Add(type);
        return (state, defaults);
    }

    /// <summary>Recomputes every block for a camera at <paramref name="viewPosition"/> from the given volumes.</summary>
    internal void Update(List<Volume> volumes, Vector3 viewPosition)
    {
        applying.Clear();
        weights.Clear();
        foreach (var v in volumes)
        {
            if (!v.IsActiveAndEnabled || v.Profile == null) continue;
            float w = Math.Clamp(v.Weight, 0f, 1f);
            if (!v.IsGlobal) w *= LocalWeight(v, viewPosition);
            if (w <= 0f) continue;
            // Keep the list in ascending priority (stable), so later volumes override earlier ones.
            int i = applying.Count;
            while (i > 0 && (applying[i - 1].Priority > v.Priority || (applying[i - 1].Priority == v.Priority && applying[i - 1].Sequence > v.Sequence))) i--;
            applying.Insert(i, v);
            weights.Insert(i, w);
        }
        // Index loops: the read-only list interfaces would box an enumerator every frame.
        foreach (var v in applying)
        {
            var components = v.Profile!.Components;
            for (int i = 0; i < components.Count; i++)
                if (!blocks.ContainsKey(components[i].GetType())) Make(components[i].GetType());
        }
        foreach (var t in types)
        {
            var (state, defaults) = blocks[t];
            BlendOne(t, state, defaults);
        }
    }

    private void BlendOne(Type type, VolumeComponent state, VolumeComponent defaults)
    {
        state.CopyFrom(defaults);
        state.SetAllOverridesTo(false);
        for (int i = 0; i < applying.Count; i++)
        {
            if (!applying[i].Profile!.TryGet(type, out var c) || !c.Active) continue;
            c.Override(state, weights[i]);
        }
    }

    private static float LocalWeight(Volume v, Vector3 p)
    {
        float best = float.PositiveInfinity;
        var components = v.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider col || !col.IsActiveAndEnabled) continue;
            var b = col.Bounds;
            var q = Vector3.Clamp(p, b.Min, b.Max);
            best = MathF.Min(best, Vector3.Distance(p, q));
        }
        if (float.IsPositiveInfinity(best)) return 0f;
        if (best <= 0f) return 1f;
        return v.BlendDistance > 0f ? MathF.Max(0f, 1f - best / v.BlendDistance) : 0f;
    }
}
