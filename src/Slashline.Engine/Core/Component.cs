using System.Diagnostics.CodeAnalysis;

namespace Slashline.Engine.Core;

/// <summary>
/// A piece of data or behaviour attached to a scene object. Engine components (renderers,
/// colliders, lights...) derive from this directly; game code derives from <see cref="Behaviour"/>.
/// </summary>
// Copying a spawn template reads and writes every field of every component: trimming keeps them.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;
    public string Name => owner?.Name ?? "(detached)";
    public string Tag => SceneObject.Tag;

    /// <summary>The scene the component lives in, or null while it belongs to a spawn template or a tree not yet placed.</summary>
    public Scene? Scene => owner?.Scene;

    /// <summary>False once the component or its object has been destroyed, even while a stale reference is held.</summary>
    public bool Exists => !Destroyed && owner != null && owner.Exists;

    internal bool Destroyed { get; set; }

    /// <summary>The last activity the scene told this component about.</summary>
    internal bool KnownActive;

    internal virtual void ResetEngineState()
    {
        Destroyed = false;
        KnownActive = false;
    }

    /// <summary>The enabled switch. A disabled behaviour gets no frame or physics calls; a disabled collider takes part in no contact.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            bool was = IsActiveAndEnabled;
            enabled = value;
            if (was != IsActiveAndEnabled) owner?.Scene?.ComponentActivityChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && owner != null && owner.ActiveInHierarchy;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal void AttachTo(SceneObject o) => owner = o;

    /// <summary>Called when the component enters a scene (placed, spawned or added to an object in the scene).</summary>
    protected internal virtual void OnAttach() { }

    /// <summary>Called when the component leaves its scene (destroyed, or the scene is unloaded).</summary>
    protected internal virtual void OnDetach() { }

    /// <summary>Called when <see cref="IsActiveAndEnabled"/> changes while in a scene.</summary>
    protected internal virtual void OnActivityChanged(bool activeAndEnabled) { }

    /// <summary>
    /// Called on a copy right after a spawn template was copied, with the component it was copied from.
    /// Engine components clear run-time handles here that must not be shared with the original.
    /// </summary>
    protected internal virtual void OnCopied(Component original) { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public override string ToString() => $"{GetType().Name} on '{Name}'";
}
