using System.Numerics;
using Slashline.Engine.Core;
using Slashline.Engine.Rendering;

namespace Slashline.Engine.Physics;

/// <summary>
/// A collider shaped by a mesh. Convex: the convex hull of the mesh's positions, usable on any body.
/// Not convex: the mesh's triangles themselves, for static and kinematic colliders; on a dynamic
/// body such a collider acts as its convex hull (a warning says so once).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private bool convex;
    internal int BuiltVersion = -1;
    internal bool WarnedConcave;
    internal bool WarnedHull;

    /// <summary>The mesh whose positions (convex) or triangles (not convex) shape the collider.</summary>
    public Mesh? Mesh { get => mesh; set { mesh = value; ShapeChanged(); } }

    public bool Convex { get => convex; set { if (convex == value) return; convex = value; ShapeChanged(); } }

    internal override Bounds LocalBounds()
    {
        if (mesh == null || mesh.VertexCount == 0) return default;
        var p = mesh.Positions;
        Vector3 min = p[0], max = p[0];
        for (int i = 1; i < p.Length; i++)
        {
            min = Vector3.Min(min, p[i]);
            max = Vector3.Max(max, p[i]);
        }
        return Bounds.FromMinMax(min, max);
    }
}
