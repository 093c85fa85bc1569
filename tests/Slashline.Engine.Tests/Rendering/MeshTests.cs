/*
 * Checks that giving a mesh its full list of triangle lists replaces the old sub-meshes and refits
 * the bounds, or leaves the mesh alone if one list is bad.
 */
using System.Numerics;
using Slashline.Engine.Rendering;

namespace Slashline.Engine.Tests.Rendering;

public class MeshTests
{
    private static Mesh FourPoints() => new("m") { Positions = [new(0, 0, 0), new(1, 0, 0), new(0, 2, 0), new(5, 5, 5)] };

    [Fact]
    public void Setting_every_sub_mesh_at_once_replaces_them_and_bounds_the_vertices_they_use()
    {
        var mesh = FourPoints();
        // Sub-mesh 2 lies beyond the two lists set below and uses vertex 3 at (5, 5, 5), so any
        // leftover would show in the count or the bounds.
        mesh.SetTriangles(new[] { 0, 1, 3 }, 2);
        int version = mesh.Version;

        mesh.SetTriangles([[0, 1, 2], []]);

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        Assert.Empty(mesh.GetTriangles(1));
        // Vertex 3 is no longer used: the box is that of the first three.
        Assert.Equal(new Vector3(0, 0, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 0), mesh.Bounds.Max);
        Assert.NotEqual(version, mesh.Version);
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 4 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void A_bad_list_among_them_throws_and_changes_nothing(int[] bad)
    {
        var mesh = FourPoints();
        // Valid triangles go in first, so a half-applied failure would show as a changed count or
        // list.
        mesh.SetTriangles(new[] { 1, 2, 3 }, 0);

        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([[0, 1, 2], bad]));

        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal([1, 2, 3], mesh.GetTriangles(0));
    }
}
