using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.Rendering;

/// <summary>
/// A mesh: per-vertex positions, normals, two texture-coordinate channels and tangents (w is the
/// handedness sign), and sub-meshes, each an index list with a topology. Arrays are held, not copied:
/// a setter takes ownership of the array it is given, a getter returns the mesh's own array (empty
/// when the channel is unset). Renderers re-upload a mesh whose <see cref="Version"/> changed.
/// </summary>
public sealed class Mesh
{
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Vector2[] uv2 = [];
    private Vector4[] tangents = [];
    private Color[] colors = [];
    private readonly List<(int[] indices, MeshTopology topology)> subMeshes = new();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped by every change; the renderer compares it to decide on re-uploading.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    public Vector3[] Positions { get => positions; set { positions = value ?? []; Changed(); } }
    public Vector3[] Normals { get => normals; set { normals = value ?? []; Changed(); } }
    /// <summary>Texture-coordinate channel 0.</summary>
    public Vector2[] Uv { get => uv; set { uv = value ?? []; Changed(); } }
    /// <summary>Texture-coordinate channel 1.</summary>
    public Vector2[] Uv2 { get => uv2; set { uv2 = value ?? []; Changed(); } }
    public Vector4[] Tangents { get => tangents; set { tangents = value ?? []; Changed(); } }
    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color[] Colors { get => colors; set { colors = value ?? []; Changed(); } }

    public int VertexCount => positions.Length;

    /// <summary>The number of sub-meshes; growing adds empty triangle lists, shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (subMeshes.Count < value) subMeshes.Add(([], MeshTopology.Triangles));
            if (subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
            Changed();
        }
    }

    /// <summary>Sets a sub-mesh's triangles (three indices each, in winding order) and recomputes the bounds from the triangles.</summary>
    public void SetTriangles(int[] indices, int subMesh) => SetIndices(indices, MeshTopology.Triangles, subMesh);

    public void SetTriangles(List<int> indices, int subMesh) => SetTriangles(indices.ToArray(), subMesh);

    /// <summary>Sets a sub-mesh's index list with its topology and recomputes the bounds.</summary>
    public void SetIndices(int[] indices, MeshTopology topology, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        CheckIndices(indices, topology);
        if (subMesh >= subMeshes.Count) SubMeshCount = subMesh + 1;
        subMeshes[subMesh] = (indices, topology);
        RecalculateBounds();
        Changed();
    }

    /// <summary>
    /// Sets the sub-mesh count to the number of lists and each sub-mesh's triangles to its list,
    /// as <see cref="SetTriangles(int[], int)"/> for each would, recomputing the bounds once.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int[]> perSubMesh)
    {
        foreach (var indices in perSubMesh) CheckIndices(indices, MeshTopology.Triangles);
        subMeshes.Clear();
        foreach (var indices in perSubMesh) subMeshes.Add((indices, MeshTopology.Triangles));
        RecalculateBounds();
        Changed();
    }

    private void CheckIndices(int[] indices, MeshTopology topology)
    {
        if (topology == MeshTopology.Triangles && indices.Length % 3 != 0)
            throw new ArgumentException($"a triangle list needs a multiple of three indices, got {indices.Length}");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"index {i} is out of range for {positions.Length} vertices in mesh '{Name}'");
    }

    /// <summary>The index list of a sub-mesh (the mesh's own array).</summary>
    public int[] GetIndices(int subMesh) => subMeshes[subMesh].indices;
    public int[] GetTriangles(int subMesh) => subMeshes[subMesh].topology == MeshTopology.Triangles ? subMeshes[subMesh].indices : [];
    public MeshTopology GetTopology(int subMesh) => subMeshes[subMesh].topology;

    /// <summary>All triangles of every triangle sub-mesh, in sub-mesh order.</summary>
    public int[] Triangles
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) if (s.topology == MeshTopology.Triangles) n += s.indices.Length;
            var all = new int[n];
            int k = 0;
            foreach (var s in subMeshes)
                if (s.topology == MeshTopology.Triangles) { s.indices.CopyTo(all, k); k += s.indices.Length; }
            return all;
        }
    }

    /// <summary>The box around every vertex that an index list uses (the box is empty at the origin when there is none).</summary>
    public void RecalculateBounds()
    {
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var (indices, _) in subMeshes)
            foreach (var i in indices)
            {
                var p = positions[i];
                if (!any) { min = max = p; any = true; }
                else { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            }
        Bounds = any ? Bounds.FromMinMax(min, max) : default;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positions.Length];
        foreach (var (indices, topology) in subMeshes)
        {
            if (topology != MeshTopology.Triangles) continue;
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                // Left-handed, clockwise front faces: (b - a) x (c - a) points outward.
                var f = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>A deep copy with its own arrays.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            positions = (Vector3[])positions.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            uv2 = (Vector2[])uv2.Clone(),
            tangents = (Vector4[])tangents.Clone(),
            colors = (Color[])colors.Clone(),
            Bounds = Bounds,
        };
        foreach (var (indices, topology) in subMeshes) m.subMeshes.Add(((int[])indices.Clone(), topology));
        return m;
    }

    /// <summary>Tells renderers that an array was changed in place.</summary>
    public void MarkModified() => Changed();

    private void Changed() => Version++;

    public override string ToString() => $"Mesh({Name}, {positions.Length} vertices, {subMeshes.Count} sub-meshes)";
}
