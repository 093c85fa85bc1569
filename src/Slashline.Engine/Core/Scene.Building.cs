using System.Numerics;

namespace Slashline.Engine.Core;

// Objects entering the scene (built, placed, spawned), their creation hooks, and changes of activity.
public sealed partial class Scene
{
    /// <summary>Creates an empty object at the root of this scene.</summary>
    public SceneObject CreateObject(string name, Vector3? position = null, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        if (position is { } p) o.Transform.LocalPosition = p;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        Place(o);
        return o;
    }

    /// <summary>
    /// Places detached trees at the root of the scene. All of them enter first, then the creation
    /// hooks run in tree order, so references between the trees are all in place when they run.
    /// </summary>
    public void Place(params SceneObject[] trees)
    {
        MakeCurrent();
        foreach (var t in trees)
        {
            if (t.Scene != null) throw new ArgumentException($"'{t.Name}' is already in a scene");
            if (t.Parent != null) throw new ArgumentException($"'{t.Name}' is not the root of its tree");
        }
        foreach (var t in trees)
        {
            roots.Add(t);
            Attach(t);
        }
        foreach (var t in trees) Activate(t);
    }

    /// <summary>Copies a spawn template at a world position and rotation, at the root of the scene or under <paramref name="parent"/>.</summary>
    public SceneObject Spawn(SpawnTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(template.Root, position, rotation, parent);

    /// <summary>Copies a spawn template with the template's own pose, at the root or under <paramref name="parent"/> (local pose kept).</summary>
    public SceneObject Spawn(SpawnTemplate template, Transform? parent = null)
    {
        var copy = ObjectCopier.CopyTree(template.Root);
        return Enter(copy, parent, null, null);
    }

    /// <summary>Copies any tree (a template's or a live object's) at a world pose.</summary>
    public SceneObject Spawn(SceneObject source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.CopyTree(source);
        return Enter(copy, parent, position, rotation);
    }

    private SceneObject Enter(SceneObject copy, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        MakeCurrent();
        if (parent != null)
        {
            if (parent.SceneObject.Scene != this) throw new ArgumentException("the parent is not in this scene");
            copy.Transform.SetParent(parent, keepWorldPose: false);
        }
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        if (parent == null) roots.Add(copy);
        Attach(copy);
        Activate(copy);
        return copy;
    }

    /// <summary>A detached object made a child of an object in this scene.</summary>
    internal void EnterTree(SceneObject o)
    {
        Attach(o);
        Activate(o);
    }

    private void Attach(SceneObject o)
    {
        o.Scene = this;
        o.CachedActive = o.ComputeActive();
        foreach (var c in o.Components) AttachComponent(c);
        for (int i = 0; i < o.ChildCount; i++) Attach(o.GetChild(i));
    }

    private void AttachComponent(Component c)
    {
        if (c is Behaviour b && !b.Registered)
        {
            b.Registered = true;
            b.Hooks = b.OverriddenHooks();
            behaviours.Add(b);
            if ((b.Hooks & Behaviour.HookMask.Update) != 0) updateList.Add(b);
            if ((b.Hooks & Behaviour.HookMask.Physics) != 0) physicsList.Add(b);
            pendingFirstFrame.Add(b);
        }
        try
        {
            c.OnAttach();
        }
        catch (Exception e)
        {
            ReportHookError(c, e);
        }
        c.KnownActive = c.IsActiveAndEnabled;
    }

    /// <summary>Runs the creation hooks of the tree's behaviours that are active and not yet created.</summary>
    private void Activate(SceneObject o)
    {
        if (!o.CachedActive) return;
        foreach (var c in o.Components)
            if (c is Behaviour { Created: false, Destroyed: false } b)
            {
                RunCreate(b);
                if (!o.Exists) return;
            }
        for (int i = 0; i < o.ChildCount; i++) Activate(o.GetChild(i));
    }

    internal void ComponentAdded(Component c)
    {
        AttachComponent(c);
        if (c is Behaviour { Created: false } b && c.SceneObject.ActiveInHierarchy) RunCreate(b);
    }

    private void RunCreate(Behaviour b)
    {
        b.Created = true;
        try
        {
            b.OnCreate();
        }
        catch (Exception e)
        {
            ReportHookError(b, e);
        }
    }

    // ---- activity ----

    internal void RefreshActivity(SceneObject o)
    {
        bool active = o.ComputeActive();
        RefreshSubtree(o, active);
        Activate(o);
    }

    private void RefreshSubtree(SceneObject o, bool parentChainActive)
    {
        bool active = parentChainActive && o.ActiveSelf;
        bool was = o.CachedActive;
        o.CachedActive = active;
        if (was != active)
        {
            if (!active) Routines.StopAllOn(o);
            foreach (var c in o.Components) ComponentActivityChanged(c);
        }
        for (int i = 0; i < o.ChildCount; i++) RefreshSubtree(o.GetChild(i), active);
    }

    internal void ComponentActivityChanged(Component c)
    {
        bool now = c.IsActiveAndEnabled;
        if (now == c.KnownActive) return;
        c.KnownActive = now;
        try
        {
            c.OnActivityChanged(now);
        }
        catch (Exception e)
        {
            ReportHookError(c, e);
        }
    }

    internal void LayerChanged(SceneObject o)
    {
        foreach (var c in o.Components) ComponentActivityChanged(c);
    }
}
