/*
 * Keeps one GPU copy per engine mesh, keyed by object identity, and brings it up to date when a
 * draw asks for it. Get compares versions: TryUpdateInPlace rewrites the existing buffers if the
 * layout still matches, otherwise Release frees them and Upload builds a new set. Evict drops
 * entries by frame age, while Clear and Dispose drop them all. Upload and TryUpdateInPlace share
 * indexScratch, and the second relies on the first having grown it. The GL calls need the context
 * current on the calling thread.
 */
using System.Numerics;
using Raylib_cs;
using Slashline.Engine.Core;
using Slashline.Engine.Rendering;
using Mesh = Slashline.Engine.Rendering.Mesh;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// Uploads meshes to the GPU once and again only when <see cref="Mesh.Version"/> changed. Meshes not
/// drawn for a while (sliced pieces long gone, say) are released, so the cache also lets them be collected.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    // Attribute locations raylib binds to its default attribute names when it links a program.
    public const uint PositionLoc = 0, TexCoordLoc = 1, NormalLoc = 2, ColorLoc = 3, TangentLoc = 4, TexCoord2Loc = 5;
    /// <summary>
    /// GL_FLOAT. Attribute passes it for colours too, so a colour is read as four floats, not four
    /// bytes.
    /// </summary>
    private const int GlFloat = 0x1406;
    /// <summary>
    /// Counted in frames, so the delay follows the frame rate: 300 frames are 5 seconds at 60 per
    /// second.
    /// </summary>
    private const int EvictAfterFrames = 300;

    /// <summary>
    /// The key is a strong reference, so a mesh stays alive until its entry is evicted or cleared.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = new();
    /// <summary>
    /// Grows in Upload and never shrinks.
    /// </summary>
    private uint[] indexScratch = new uint[1024];

    public int Count => meshes.Count;

    /// <summary>The mesh's GPU copy, uploaded now if it is new or changed; null for a mesh with nothing to draw.</summary>
    public GpuMesh? Get(Mesh mesh, int frame)
    {
        // Leaves before LastUsedFrame is touched, so a mesh that became empty keeps its old
        // buffers only until Evict finds them too old.
        if (mesh.VertexCount == 0 || mesh.SubMeshCount == 0) return null;
        if (!meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            meshes.Add(mesh, g);
        }
        // A new entry has no vertex array yet, so TryUpdateInPlace refuses it and Upload runs;
        // Release then finds no handles to free.
        if (g.Version != mesh.Version && !TryUpdateInPlace(mesh, g))
        {
            Release(g);
            Upload(mesh, g);
        }
        g.LastUsedFrame = frame;
        return g;
    }

    /// <summary>Releases meshes not drawn in the last few seconds.</summary>
    public void Evict(int frame)
    {
        // An entry last used in frame 100 survives frame 400 (difference 300) and is released from
        // frame 401 on.
        foreach (var (mesh, g) in meshes)
            if (frame - g.LastUsedFrame > EvictAfterFrames) stale.Add(mesh);
        foreach (var m in stale)
        {
            // GL objects are not garbage collected, so they must be freed before the entry holding
            // their ids is dropped.
            Release(meshes[m]);
            meshes.Remove(m);
        }
        stale.Clear();
    }

    /// <summary>
    /// Expects all handles in g to be zero, as Release leaves them: a missing channel is not
    /// written here, and a zero id is how TryUpdateInPlace recognises a missing second UV or
    /// tangent channel.
    /// </summary>
    private unsafe void Upload(Mesh mesh, GpuMesh g)
    {
        int n = mesh.VertexCount;
        g.VertexCount = n;
        g.Vao = Rlgl.LoadVertexArray();
        // Must be bound first, because the attribute layouts and the index buffer binding below
        // are recorded in the bound vertex array.
        Rlgl.EnableVertexArray(g.Vao);

        fixed (Vector3* p = mesh.Positions) g.Buffers[0] = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), false);
        // Describes the buffer just loaded, which is still bound, so each Attribute call has to
        // follow its own load directly.
        Attribute(PositionLoc, 3);

        // A channel counts only when it has exactly one value per vertex; any other length is
        // treated as absent.
        g.HasNormals = mesh.Normals.Length == n;
        if (g.HasNormals)
        {
            fixed (Vector3* p = mesh.Normals) g.Buffers[1] = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), false);
            Attribute(NormalLoc, 3);
        }
        g.HasUv = mesh.Uv.Length == n;
        if (g.HasUv)
        {
            fixed (Vector2* p = mesh.Uv) g.Buffers[2] = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector2), false);
            Attribute(TexCoordLoc, 2);
        }
        if (mesh.Uv2.Length == n)
        {
            fixed (Vector2* p = mesh.Uv2) g.Buffers[3] = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector2), false);
            Attribute(TexCoord2Loc, 2);
        }
        if (mesh.Tangents.Length == n)
        {
            fixed (Vector4* p = mesh.Tangents) g.Buffers[4] = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector4), false);
            Attribute(TangentLoc, 4);
        }
        g.HasColors = mesh.Colors.Length == n;
        if (g.HasColors)
        {
            fixed (Engine.Core.Color* p = mesh.Colors) g.Buffers[5] = Rlgl.LoadVertexBuffer(p, n * sizeof(Engine.Core.Color), false);
            Attribute(ColorLoc, 4);
        }

        int subs = mesh.SubMeshCount, total = 0;
        for (int s = 0; s < subs; s++) total += mesh.GetIndices(s).Length;
        // At least doubles to avoid frequent regrowth: from 1024, a total of 1500 gives 2048 and a
        // total of 5000 gives 5000.
        if (indexScratch.Length < total) indexScratch = new uint[Math.Max(total, indexScratch.Length * 2)];
        if (g.Offsets.Length != subs)
        {
            g.Offsets = new int[subs];
            g.Counts = new int[subs];
            g.Topologies = new MeshTopology[subs];
        }
        int k = 0;
        for (int s = 0; s < subs; s++)
        {
            var idx = mesh.GetIndices(s);
            // Offsets count indices, not bytes: sub-meshes of 6 and 3 indices start at 0 and 6.
            // The renderer multiplies by sizeof(uint).
            g.Offsets[s] = k;
            g.Counts[s] = idx.Length;
            g.Topologies[s] = mesh.GetTopology(s);
            for (int i = 0; i < idx.Length; i++) indexScratch[k++] = (uint)idx[i];
        }
        g.SubMeshCount = subs;
        if (total > 0)
            fixed (uint* p = indexScratch) g.IndexBuffer = Rlgl.LoadVertexBufferElement(p, total * sizeof(uint), false);

        // Unbound so that later buffer or attribute calls cannot alter this mesh's vertex array.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        g.Version = mesh.Version;
    }

    /// <summary>
    /// A mesh rebuilt every frame (a trail, a ribbon) usually keeps its layout: same vertex count,
    /// channels and sub-mesh sizes. Then its buffers are rewritten instead of made anew.
    /// </summary>
    private unsafe bool TryUpdateInPlace(Mesh mesh, GpuMesh g)
    {
        int n = mesh.VertexCount;
        if (g.Vao == 0 || g.VertexCount != n || g.SubMeshCount != mesh.SubMeshCount) return false;
        // All layout checks come before the first write, so a refusal leaves the GPU copy
        // untouched.
        if ((mesh.Normals.Length == n) != g.HasNormals || (mesh.Uv.Length == n) != g.HasUv
            || (mesh.Uv2.Length == n) != (g.Buffers[3] != 0) || (mesh.Tangents.Length == n) != (g.Buffers[4] != 0)
            || (mesh.Colors.Length == n) != g.HasColors)
            return false;
        int total = 0;
        for (int s = 0; s < g.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            // Equal counts in equal order also keep the stored Offsets valid, as they are running
            // sums of the counts.
            if (idx.Length != g.Counts[s] || mesh.GetTopology(s) != g.Topologies[s]) return false;
            total += idx.Length;
        }

        // The buffers keep their ids and sizes, so the layouts recorded in the vertex array still
        // hold and need no new Attribute calls.
        fixed (Vector3* p = mesh.Positions) Rlgl.UpdateVertexBuffer(g.Buffers[0], p, n * sizeof(Vector3), 0);
        if (g.HasNormals) fixed (Vector3* p = mesh.Normals) Rlgl.UpdateVertexBuffer(g.Buffers[1], p, n * sizeof(Vector3), 0);
        if (g.HasUv) fixed (Vector2* p = mesh.Uv) Rlgl.UpdateVertexBuffer(g.Buffers[2], p, n * sizeof(Vector2), 0);
        if (g.Buffers[3] != 0) fixed (Vector2* p = mesh.Uv2) Rlgl.UpdateVertexBuffer(g.Buffers[3], p, n * sizeof(Vector2), 0);
        if (g.Buffers[4] != 0) fixed (Vector4* p = mesh.Tangents) Rlgl.UpdateVertexBuffer(g.Buffers[4], p, n * sizeof(Vector4), 0);
        if (g.HasColors) fixed (Engine.Core.Color* p = mesh.Colors) Rlgl.UpdateVertexBuffer(g.Buffers[5], p, n * sizeof(Engine.Core.Color), 0);
        if (total > 0)
        {
            // No size check is needed: the total equals the one Upload already made room for.
            int k = 0;
            for (int s = 0; s < g.SubMeshCount; s++)
            {
                var idx = mesh.GetIndices(s);
                for (int i = 0; i < idx.Length; i++) indexScratch[k++] = (uint)idx[i];
            }
            // The element buffer binds through the vertex array it belongs to.
            Rlgl.EnableVertexArray(g.Vao);
            fixed (uint* p = indexScratch) Rlgl.UpdateVertexBufferElements(g.IndexBuffer, p, total * sizeof(uint), 0);
            Rlgl.DisableVertexArray();
        }
        g.Version = mesh.Version;
        return true;
    }

    private static void Attribute(uint location, int components)
    {
        // Stride 0 means tightly packed values, which fits one buffer per channel.
        Rlgl.SetVertexAttribute(location, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>
    /// Zeroing the ids makes a second call harmless, and the zero vertex array forces a full Upload
    /// next time.
    /// </summary>
    private static void Release(GpuMesh g)
    {
        if (g.Vao != 0) Rlgl.UnloadVertexArray(g.Vao);
        for (int i = 0; i < g.Buffers.Length; i++)
        {
            if (g.Buffers[i] != 0) Rlgl.UnloadVertexBuffer(g.Buffers[i]);
            g.Buffers[i] = 0;
        }
        if (g.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(g.IndexBuffer);
        g.Vao = g.IndexBuffer = 0;
        g.Version = -1;
    }

    /// <summary>Releases every mesh (the scene they belonged to was replaced): the next draws upload what they need.</summary>
    public void Clear()
    {
        foreach (var g in meshes.Values) Release(g);
        meshes.Clear();
    }

    /// <summary>
    /// Has to run while the GL context still exists.
    /// </summary>
    public void Dispose() => Clear();
}
