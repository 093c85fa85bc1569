namespace Slashline.Engine.Core;

/// <summary>
/// A pre-built scene object tree kept outside every scene, copied to make new objects
/// (<see cref="Scene.Spawn(SpawnTemplate, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>).
/// Its behaviours' hooks never run; only copies enter a scene.
/// </summary>
public sealed class SpawnTemplate
{
    public SpawnTemplate(SceneObject root)
    {
        if (root.Scene != null) throw new ArgumentException("a spawn template must be a detached tree", nameof(root));
        Root = root;
    }

    public SceneObject Root { get; }
    public string Name => Root.Name;

    public T? GetComponent<T>() where T : class => Root.GetComponent<T>();

    public override string ToString() => $"SpawnTemplate({Name})";
}
