using System.Diagnostics.CodeAnalysis;
namespace Slashline.Engine.Core;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an active switch, a transform, child objects and
/// components. A scene object is either in a scene or detached (a spawn template, or a tree that a
/// scene builder is still assembling); creation hooks run only when it enters a scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;

    /// <summary>A detached object, to be placed in a scene or kept as a spawn template.</summary>
    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>An object under <paramref name="parent"/>, in the parent's scene when it has one.</summary>
    public SceneObject(string name, SceneObject parent) : this(name)
    {
        Transform.SetParent(parent.Transform, keepWorldPose: false);
    }

    /// <summary>The tag of an object that has none.</summary>
    public const string Untagged = "Untagged";

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }

    /// <summary>Layer index 0..31, see <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            if (layer == value) return;
            layer = value;
            Scene?.LayerChanged(this);
        }
    }

    /// <summary>The scene this object is in; null while detached or after it was destroyed.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>False once destroyed, even while a stale reference is held.</summary>
    public bool Exists { get; internal set; } = true;

    internal bool DestroyQueued;

    /// <summary>Kept when the scene's content is unloaded (singletons mark themselves).</summary>
    public bool SurvivesSceneLoads { get; private set; }

    public void MarkSurviveSceneLoads() => SurvivesSceneLoads = true;

    public SceneObject? Parent => Transform.Parent?.SceneObject;
    public int ChildCount => Transform.ChildCount;
    public SceneObject GetChild(int i) => Transform.GetChild(i).SceneObject;

    public IEnumerable<SceneObject> Children
    {
        get
        {
            for (int i = 0; i < Transform.ChildCount; i++) yield return Transform.GetChild(i).SceneObject;
        }
    }

    /// <summary>A child by name or a descendant by path ("rig/Bone03"); null when absent.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    // ---- activity ----
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active. A detached object counts as active in its own hierarchy.</summary>
    public bool ActiveInHierarchy => Scene == null ? ComputeActive() : activeInHierarchy;

    public void SetActive(bool value)
    {
        CheckAlive();
        if (activeSelf == value) return;
        activeSelf = value;
        Scene?.RefreshActivity(this);
    }

    internal bool ComputeActive() => activeSelf && (Parent == null || Parent.ComputeActive());

    internal bool CachedActive { get => activeInHierarchy; set => activeInHierarchy = value; }

    // ---- components ----
    /// <summary>The object's components in the order they were added; enumerating them allocates nothing.</summary>
    public ComponentList Components => new(components);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type) => AddComponent((Component)(Activator.CreateInstance(type)
        ?? throw new ArgumentException($"cannot create {type.Name}")));

    /// <summary>Attaches a component made elsewhere; in a scene its hooks run as for any added component.</summary>
    public Component AddComponent(Component c)
    {
        CheckAlive();
        c.AttachTo(this);
        components.Add(c);
        Scene?.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Destroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l;
    }

    /// <summary>The first component found on this object or its descendants, depth first in sibling order, among active objects unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        CollectInChildren(l, includeInactive);
        return l;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>The first component found on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    internal void AddComponentEntryForCopy(Component c) => components.Add(c);

    // ---- hierarchy notifications ----
    internal int RootIndex => Scene?.RootIndexOf(this) ?? 0;
    internal void SetRootIndex(int i) => Scene?.SetRootIndex(this, i);

    internal void BeforeParentChange()
    {
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
    }

    internal void AfterParentChange()
    {
        var newParent = Transform.Parent?.SceneObject;
        if (Scene == null)
        {
            // A detached tree put under an object of a scene enters that scene.
            newParent?.Scene?.EnterTree(this);
            return;
        }
        if (newParent == null) Scene.AddRoot(this);
        else if (newParent.Scene != Scene) throw new InvalidOperationException("objects cannot be moved between scenes");
        Scene.RefreshActivity(this);
    }

    private void CheckAlive()
    {
        if (!Exists) throw new MissingObjectException($"The scene object '{Name}' has been destroyed but is still being used.");
    }

    /// <summary>Destroys an object (with its children) at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || !obj.Exists) return;
        if (obj.Scene == null) { obj.DestroyDetached(); return; }
        obj.Scene.Destroy(obj, delay);
    }

    /// <summary>Destroys a component at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c == null || !c.Exists) return;
        var scene = c.Scene;
        if (scene == null) { c.Destroyed = true; c.SceneObject.RemoveComponentEntry(c); return; }
        scene.Destroy(c, delay);
    }

    internal void DestroyDetached()
    {
        Exists = false;
        foreach (var c in components) c.Destroyed = true;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.DestroyDetached();
    }

    public override string ToString() => $"SceneObject({Name})";
}
