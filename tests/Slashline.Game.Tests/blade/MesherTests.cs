/*
 * Tests the triangle builder behind the mesh slicer through its public calls alone: triangles go
 * in with AddTriangle, RemoveDoubles may then merge corners, and GetMesh hands out the result.
 * Each test makes its own builder, so only the constant attribute arrays are shared. The expected
 * index lists depend on the order of the AddTriangle calls, because vertices are numbered in the
 * order they arrive. Merging is a separate step that must come before GetMesh to show in the mesh.
 */
using System.Numerics;
using Kestrivane;

namespace Slashline.Game.Tests.Blade;

public class MesherTests
{
    /// <summary>
    /// Same normal, and below the same texture coordinate, at all three corners, so that in the
    /// merge tests using them position alone tells corners apart.
    /// </summary>
    private static readonly Vector3[] Up3 = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
    private static readonly Vector2[] Uv0 = [Vector2.Zero, Vector2.Zero, Vector2.Zero];

    [Fact]
    public void Empty_builder_gives_an_empty_named_mesh()
    {
        var m = new MeshSlicer.Mesher().GetMesh();
        Assert.Equal("Generated Mesh", m.Name);
        Assert.Equal(0, m.VertexCount);
        // No sub-mesh at all, rather than one empty sub-mesh.
        Assert.Equal(0, m.SubMeshCount);
    }

    [Fact]
    public void A_triangle_in_sub_mesh_2_creates_the_lower_lists_empty()
    {
        var b = new MeshSlicer.Mesher();
        // Index 2 is the first one used, so the count must become 2 + 1 = 3 and lists 0 and 1 must
        // exist to be read.
        b.AddTriangle([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Up3, Uv0, [Vector4.One, Vector4.One, Vector4.One], 2);
        var m = b.GetMesh();
        Assert.Equal(3, m.SubMeshCount);
        Assert.Empty(m.GetTriangles(0));
        Assert.Empty(m.GetTriangles(1));
        Assert.Equal([0, 1, 2], m.GetTriangles(2));
    }

    [Fact]
    public void Triangles_never_share_vertices_and_keep_their_attributes()
    {
        var b = new MeshSlicer.Mesher();
        Vector3 a = Vector3.Zero, c = Vector3.UnitX, d = Vector3.UnitZ;
        var uvs = new[] { new Vector2(0.1f, 0.2f), new Vector2(0.3f, 0.4f), new Vector2(0.5f, 0.6f) };
        var tangents = new[] { new Vector4(1, 0, 0, -1), new Vector4(0, 1, 0, 1), new Vector4(0, 0, 1, -1) };
        var normals = new[] { new Vector3(0, 2, 0), Vector3.UnitY, Vector3.UnitY };
        b.AddTriangle([a, c, d], normals, uvs, tangents, 0);
        // The middle corner repeats the first triangle's in position, normal, texture coordinate
        // and tangent, yet must stay a vertex of its own (1 and 4): adding never merges.
        b.AddTriangle([d, c, a], normals, uvs, tangents, 0);
        var m = b.GetMesh();

        Assert.Equal(6, m.VertexCount);
        Assert.Equal([0, 1, 2, 3, 4, 5], m.GetTriangles(0));
        Assert.Equal([a, c, d, d, c, a], m.Positions);
        Assert.Equal(new Vector3(0, 2, 0), m.Normals[0]); // stored as given, not normalised
        Assert.Equal([.. tangents, .. tangents], m.Tangents);
        Assert.Equal(m.Uv, m.Uv2);
        // Equal content in two arrays, so writing to one set of coordinates leaves the other
        // alone.
        Assert.NotSame(m.Uv, m.Uv2);
    }

    [Fact]
    public void The_form_without_tangents_gives_a_mesh_without_tangents()
    {
        var b = new MeshSlicer.Mesher();
        b.AddTriangle([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Up3, Uv0, 0);
        Assert.Empty(b.GetMesh().Tangents);
    }

    [Fact]
    public void Each_GetMesh_is_a_separate_mesh_with_the_same_content()
    {
        var b = new MeshSlicer.Mesher();
        b.AddTriangle([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Up3, Uv0, [Vector4.One, Vector4.One, Vector4.One], 0);
        var m1 = b.GetMesh();
        var m2 = b.GetMesh_GenerateSecondaryUVSet();
        Assert.NotSame(m1, m2);
        Assert.NotSame(m1.Positions, m2.Positions);
        Assert.Equal(m1.Positions, m2.Positions);
        Assert.Equal(m1.GetTriangles(0), m2.GetTriangles(0));
        // Writing into a mesh already handed out must not reach the builder, which the third mesh
        // shows by still starting at zero.
        m1.Positions[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, b.GetMesh().Positions[0]);
    }

    [Fact]
    public void RemoveDoubles_merges_shared_corners_and_rewrites_the_indices()
    {
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0), c = new(0, 0, 1), d = new(1, 0, 1);
        var m = new MeshSlicer.Mesher();
        var t = new[] { Vector4.UnitX, Vector4.UnitX, Vector4.UnitX };
        m.AddTriangle([a, b, c], Up3, Uv0, t, 0);
        // Added as vertices 3, 4 and 5. The merge sends 3 to 2 and 4 to 1, across sub-meshes, and
        // d closes the gap by moving from 5 to 3, which gives [2, 1, 3].
        m.AddTriangle([c, b, d], Up3, Uv0, t, 1);
        m.RemoveDoubles();
        var mesh = m.GetMesh();
        Assert.Equal([a, b, c, d], mesh.Positions);
        // Tangents must shrink along with the positions, or they would no longer line up with the
        // vertices.
        Assert.Equal(4, mesh.Tangents.Length);
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        Assert.Equal([2, 1, 3], mesh.GetTriangles(1));
    }

    public static TheoryData<string, Vector3, Vector3, Vector2, bool> DoubleCases => new()
    {
        // what differs, second corner's offset in position, its normal, its texture coordinate, merged?
        { "identical", Vector3.Zero, Vector3.UnitY, Vector2.Zero, true },
        { "position half the tolerance", new Vector3(0.000005f, 0, 0), Vector3.UnitY, Vector2.Zero, true },
        { "position twice the tolerance", new Vector3(0.00002f, 0, 0), Vector3.UnitY, Vector2.Zero, false },
        { "hard edge", Vector3.Zero, Vector3.UnitX, Vector2.Zero, false },
        { "texture seam", Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0), false },
    };

    [Theory, MemberData(nameof(DoubleCases))]
    public void RemoveDoubles_merges_only_corners_alike_in_position_normal_and_texture(string _, Vector3 offset, Vector3 normal, Vector2 uv, bool merged)
    {
        var p = new Vector3(3, 1, 2);
        var b = new MeshSlicer.Mesher();
        b.AddTriangle([p, new Vector3(4, 1, 2), new Vector3(3, 1, 3)], Up3, Uv0, 0);
        // The outer corners differ from the first triangle's in position and texture coordinate,
        // so only the middle one, vertex 4, can merge.
        b.AddTriangle([new Vector3(2, 1, 2), p + offset, new Vector3(2, 1, 3)], [Vector3.UnitY, normal, Vector3.UnitY], [Vector2.One, uv, Vector2.One], 0);
        b.RemoveDoubles();
        var m = b.GetMesh();
        Assert.Equal(merged ? 5 : 6, m.VertexCount);
        // Entry 4 is the middle corner of the second triangle: it points to vertex 0 once merged,
        // and otherwise keeps its number.
        Assert.Equal(merged ? 0 : 4, m.GetTriangles(0)[4]);
        Assert.Empty(m.Tangents);
    }

    [Fact]
    public void RemoveDoubles_folds_a_vertex_into_its_nearest_earlier_duplicate()
    {
        // Corner 2 matches both earlier corners, which do not match each other: it joins corner 1.
        var b = new MeshSlicer.Mesher();
        // The outer two lie 0.000018 apart, beyond the 0.00001 tolerance, and the third is
        // 0.000009 from both. With equal distances, "nearest" means the latest in order, not the
        // closest in space.
        b.AddTriangle([Vector3.Zero, new Vector3(0.000018f, 0, 0), new Vector3(0.000009f, 0, 0)], Up3, Uv0, 0);
        b.RemoveDoubles();
        var m = b.GetMesh();
        Assert.Equal([Vector3.Zero, new Vector3(0.000018f, 0, 0)], m.Positions);
        Assert.Equal([0, 1, 1], m.GetTriangles(0));
    }
}
