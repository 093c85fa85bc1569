using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Slashline.Engine.Core;

/// <summary>
/// What the engine looks up on a behaviour's type by reflection: an operation named in a delayed
/// call, and the hooks the type overrides. The <see cref="Behaviour"/> class annotation keeps every
/// method of a behaviour in a trimmed or native build, so these lookups find what the JIT build finds.
/// </summary>
internal static class BehaviourMethods
{
    private const DynamicallyAccessedMemberTypes Methods =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly Dictionary<Type, Behaviour.HookMask> hookCache = new();

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base types walked are behaviours too, whose methods the class annotation keeps.")]
    public static MethodInfo FindOperation([DynamicallyAccessedMembers(Methods)] Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        throw new MissingMethodException($"{type.Name} has no parameterless operation '{name}'");
    }

    public static Behaviour.HookMask HooksOf([DynamicallyAccessedMembers(Methods)] Type t)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(t, out var m)) return m;
            m = Behaviour.HookMask.None;
            if (Overrides(t, nameof(Behaviour.OnUpdate))) m |= Behaviour.HookMask.Update;
            if (Overrides(t, nameof(Behaviour.OnPhysicsStep))) m |= Behaviour.HookMask.Physics;
            if (Overrides(t, nameof(Behaviour.OnFirstFrame))) m |= Behaviour.HookMask.FirstFrame;
            hookCache[t] = m;
            return m;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
