/*
 * Copies in two passes that share one map from original to copy. CopyObjects builds the new tree
 * first and records each object, transform and component that is not destroyed; Remap then walks
 * the reference-type fields of the copied components and swaps in the mapped counterparts, which
 * works only once the map is complete. OnCopied runs last, when the fields already point into the
 * new tree. Field lists are found by reflection and kept per type in a static cache that later
 * copies reuse.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Slashline.Engine.Core;

/// <summary>
/// Deep-copies a scene object tree: every object, every component with all its fields. References
/// to objects, transforms and components inside the copied tree are re-pointed at their copies
/// (also inside lists, arrays and designer events); references outside the tree are kept. Lists and
/// arrays are copied so that a copy never shares a container with its original; other reference
/// values (meshes, materials, clips, templates) stay shared, as assets are.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject CopyTree(SceneObject source)
    {
        // Keyed by reference, so two originals that compare equal still get separate entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyObjects(source, null, map);
        foreach (var pair in map)
            if (pair.Key is Component) Remap((Component)pair.Value, map);
        // A second loop, so that a hook finds the whole tree remapped and not just its own
        // component.
        foreach (var pair in map)
            if (pair.Key is Component original) ((Component)pair.Value).OnCopied(original);
        return root;
    }

    /// <summary>
    /// Makes the object before its children, so each child has a copied parent to attach to; the
    /// root is called with a null parent and stays detached.
    /// </summary>
    private static SceneObject CopyObjects(SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        if (parent != null) dst.Transform.SetParent(parent.Transform, keepWorldPose: false);
        dst.Transform.CopyLocalPoseFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps its old
            // value.
            if (c.Destroyed) continue;
            var copy = c.ShallowCopy();
            copy.ResetEngineState();
            copy.AttachTo(dst);
            dst.AddComponentEntryForCopy(copy);
            map[c] = copy;
        }
        for (int i = 0; i < src.ChildCount; i++) CopyObjects(src.GetChild(i), dst, map);
        return dst;
    }

    /// <summary>
    /// Reads the values from the copy itself, whose fields still hold the original's references at
    /// this point, and writes back only those that changed.
    /// </summary>
    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    /// <summary>
    /// Asks the map first, then rebuilds delegates, events, arrays and lists; anything else is
    /// returned as it is. Rebuilt containers are not added to the map, so two fields that hold the
    /// same list end up with two lists.
    /// </summary>
    private static object? RemapValue(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        switch (v)
        {
            case string:
                return v;
            case Delegate d:
                return RemapDelegate(d, map);
            case DesignerEventBase ev:
                return RemapEvent(ev, map);
            case Array a:
                {
                    if (a.Rank != 1) return a.Clone();
                    var na = (Array)a.Clone();
                    var et = a.GetType().GetElementType()!;
                    if (!et.IsValueType)
                        for (int i = 0; i < na.Length; i++)
                        {
                            var e = na.GetValue(i);
                            if (e != null && IsReferenceToRemap(e)) na.SetValue(RemapValue(e, map), i);
                        }
                    return na;
                }
            // Matches List<T> itself only; a class derived from it, or a Dictionary, falls through
            // and stays shared.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var nl = NewListLike(list);
                    foreach (var e in list) nl.Add(e != null && IsReferenceToRemap(e) ? RemapValue(e, map) : e);
                    return nl;
                }
        }
        return v;
    }

    // A List<T> of any T: the trimmer cannot see which, so every List<> keeps its constructors.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<> constructors are kept by the dependency above.")]
    private static IList NewListLike(IList list) => (IList)Activator.CreateInstance(list.GetType(), list.Count)!;

    private static bool IsReferenceToRemap(object e) => e is SceneObject or Transform or Component or Delegate;

    private static object RemapEvent(DesignerEventBase ev, Dictionary<object, object> map)
    {
        // Designer events are copied with their callbacks; callbacks bound to behaviours in the tree follow the copy.
        var copy = (DesignerEventBase)Activator.CreateInstance(ev.GetType())!;
        foreach (var d in ev.ListenerList) copy.ListenerList.Add(RemapDelegate((Delegate)d!, map));
        return copy;
    }

    /// <summary>
    /// Binds the same method to the target's copy when the target is in the map. A static callback
    /// has no target and is returned unchanged, as is one bound to an object outside the tree.
    /// </summary>
    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        if (d.Target != null && map.TryGetValue(d.Target, out var newTarget))
            return Delegate.CreateDelegate(d.GetType(), newTarget, d.Method);
        return d;
    }

    /// <summary>
    /// Two threads may both collect the fields of a new type; GetOrAdd keeps one array and hands it
    /// to both.
    /// </summary>
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(ComponentFields)] Type type) =>
        fieldCache.TryGetValue(type, out var fields) ? fields : fieldCache.GetOrAdd(type, CollectFields(type));

    private const DynamicallyAccessedMemberTypes ComponentFields =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>
    /// Climbs the base types one at a time with DeclaredOnly, because reflection on a derived type
    /// leaves out the private fields of its bases. It stops before Component, so the fields
    /// declared there are never remapped.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base types walked are components too, whose fields the class annotation keeps.")]
    private static FieldInfo[] CollectFields([DynamicallyAccessedMembers(ComponentFields)] Type type)
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) list.Add(f);
        return list.ToArray();
    }
}
