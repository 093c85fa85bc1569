using Slashline.Engine.Core;
namespace Slashline.Engine.Rendering;

/// <summary>
/// Holds the mesh an object shows. <see cref="SharedMesh"/> is the asset, possibly shown by many
/// objects; <see cref="Mesh"/> gives the object its own copy on first access and from then on returns it.
/// </summary>
public sealed class MeshComponent : Component
{
    private Mesh? shared;
    private bool ownsMesh;

    public Mesh? SharedMesh
    {
        get => shared;
        set { shared = value; ownsMesh = false; }
    }

    /// <summary>The object's own mesh: copied from the shared one the first time it is read.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (shared != null && !ownsMesh)
            {
                shared = shared.Clone();
                ownsMesh = true;
            }
            return shared;
        }
        set { shared = value; ownsMesh = value != null; }
    }

    protected internal override void OnCopied(Component original)
    {
        // A copy starts by sharing its original's mesh, as a freshly spawned object would.
        ownsMesh = false;
    }
}
