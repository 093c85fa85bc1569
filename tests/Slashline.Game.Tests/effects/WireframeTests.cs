/*
 * Checks that a Wireframe component, once its scene has run one frame, turns the first sub-mesh of
 * its object into a line strip on a mesh belonging to that object alone, so others using the
 * shared mesh are not affected.
 */
using System.Numerics;
using Slashline.Game.Effects;

namespace Slashline.Game.Tests.Effects;

public class WireframeTests
{
    [Fact]
    public void Two_triangles_become_one_line_strip_on_the_objects_own_mesh()
    {
        using var scene = new Scene("wireframe");
        var shared = new Mesh("quad") { Positions = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.One] };
        // Both triangles use the edge between vertices 1 and 2, so the same six indices, read in
        // order, already trace one path: 0, 1, 2, then 2, 1, 3.
        shared.SetTriangles(new[] { 0, 1, 2, 2, 1, 3 }, 0);
        shared.SetTriangles(new[] { 0, 2, 3 }, 1);
        var o = new SceneObject("wire");
        var mc = o.AddComponent<MeshComponent>();
        mc.SharedMesh = shared;
        o.AddComponent<Wireframe>();
        scene.Place(o);

        scene.Frame(1 / 60f);

        var own = mc.Mesh!;
        Assert.NotSame(shared, own);
        Assert.Equal(MeshTopology.LineStrip, own.GetTopology(0));
        Assert.Equal([0, 1, 2, 2, 1, 3], own.GetIndices(0));
        // Other sub-meshes and the shared asset are left as they were.
        Assert.Equal(MeshTopology.Triangles, own.GetTopology(1));
        Assert.Equal([0, 2, 3], own.GetIndices(1));
        Assert.Equal(MeshTopology.Triangles, shared.GetTopology(0));
    }
}
