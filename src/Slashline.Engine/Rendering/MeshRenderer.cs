using Slashline.Engine.Core;
namespace Slashline.Engine.Rendering;

/// <summary>
/// Draws the object's <see cref="MeshComponent"/> mesh: material k for sub-mesh k (the last material
/// for sub-meshes beyond the list). <see cref="SharedMaterials"/> is the list itself, read without
/// copying; <see cref="Materials"/> gives the renderer its own material copies on first access.
/// </summary>
public sealed class MeshRenderer : Component
{
    private List<Material> materials = new();
    private bool ownsMaterials;

    /// <summary>The renderer's material list, not copied: changes to its materials affect every renderer sharing them.</summary>
    public List<Material> SharedMaterials
    {
        get => materials;
        set { materials = value ?? new(); ownsMaterials = false; }
    }

    /// <summary>The first shared material.</summary>
    public Material? SharedMaterial
    {
        get => materials.Count > 0 ? materials[0] : null;
        set
        {
            if (value == null) { materials.Clear(); return; }
            if (materials.Count == 0) materials.Add(value); else materials[0] = value;
        }
    }

    /// <summary>This renderer's own materials: copied from the shared ones on first access.</summary>
    public List<Material> Materials
    {
        get
        {
            if (!ownsMaterials)
            {
                materials = materials.Select(m => new Material(m)).ToList();
                ownsMaterials = true;
            }
            return materials;
        }
        set { materials = value ?? new(); ownsMaterials = true; }
    }

    /// <summary>This renderer's own first material.</summary>
    public Material? Material => Materials.Count > 0 ? Materials[0] : null;

    public bool CastShadows { get; set; } = true;

    /// <summary>The material of sub-mesh <paramref name="subMesh"/>, or null when the list is empty.</summary>
    public Material? MaterialFor(int subMesh) =>
        materials.Count == 0 ? null : materials[Math.Min(subMesh, materials.Count - 1)];

    /// <summary>Draw the mesh's triangles as lines (a wireframe look).</summary>
    public bool Wireframe { get; set; }

    protected internal override void OnCopied(Component original)
    {
        ownsMaterials = false;
    }
}
