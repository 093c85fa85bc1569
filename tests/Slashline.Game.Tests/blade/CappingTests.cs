using System.Numerics;
using Kestrivane;
using static Slashline.Game.Tests.Blade.SliceFixtures;

namespace Slashline.Game.Tests.Blade;

public class CappingTests
{
    private static (Mesh left, Mesh right) Cap(Vector3 normal, params Vector3[] cutPoints)
    {
        var (l, r) = MeshSlicer.CapSegments(cutPoints, normal, 0);
        return (l.GetMesh(), r.GetMesh());
    }

    private static double Area(IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> tris) =>
        tris.Sum(t => Vector3.Cross(t.b - t.a, t.c - t.a).Length() / 2.0);

    [Fact]
    public void Segments_that_close_nothing_add_no_cap()
    {
        // A lone segment, and a segment met in both directions (an edge of the mesh in the plane
        // between two faces of one half), have no area between them.
        Vector3 p = new(0, 0, 0), q = new(0, 0, 1);
        var (left, right) = Cap(Vector3.UnitX, p, q);
        Assert.Equal(0, left.VertexCount);
        Assert.Equal(0, right.VertexCount);
        (left, right) = Cap(Vector3.UnitX, p, q, q, p);
        Assert.Equal(0, left.VertexCount);
        Assert.Equal(0, right.VertexCount);
    }

    [Fact]
    public void No_cut_points_add_no_cap()
    {
        var (left, right) = Cap(Vector3.UnitX);
        Assert.Equal(0, left.VertexCount);
        Assert.Equal(0, right.VertexCount);
    }

    [Fact]
    public void A_tube_cut_across_is_capped_as_a_ring_with_its_hole_open()
    {
        const int seg = 12;
        const float inner = 0.5f, outer = 1f;
        var pieces = MeshSlicer.CutIntoPieces(Sliceable(Tube(inner, outer, 2, seg)), new Vector3(0, 0.3f, 0), Vector3.UnitY, SliceFixtures.Cap);
        double disc(float r) => seg / 2.0 * r * r * Math.Sin(2 * Math.PI / seg);
        foreach (var piece in pieces)
        {
            var cap = Triangles(MeshOf(piece), 1);
            Assert.Equal(disc(outer) - disc(inner), Area(cap), 1e-4);
            // Nothing of the cap lies inside the hole.
            Assert.All(cap, t => Assert.True(new Vector2(((t.a + t.b + t.c) / 3f).X, ((t.a + t.b + t.c) / 3f).Z).Length() > inner * Math.Cos(Math.PI / seg) - 1e-4,
                $"a cap triangle {t.a} {t.b} {t.c} covers the hole"));
            Assert.Null(SliceCases.WhyNotClosed(MeshOf(piece)));
        }
    }

    [Fact]
    public void Two_separate_parts_give_two_fans_per_side()
    {
        var soup = new TriangleSoup();
        AddBox(soup, new Vector3(-1, 0, -1), new Vector3(1, 1, 1));
        AddBox(soup, new Vector3(-1, 0, 3), new Vector3(1, 1, 5));
        var pieces = MeshSlicer.CutIntoPieces(Sliceable(soup.Build()), new Vector3(0.3f, 0, 0), Vector3.UnitX, SliceFixtures.Cap);
        foreach (var piece in pieces)
        {
            var cap = Triangles(MeshOf(piece), 1);
            Assert.Equal(8 + 8, cap.Count);
            Assert.Equal(2 + 2, Area(cap), 1e-5);
            Assert.True(cap.Take(8).All(t => t.a.Z <= 1 && t.b.Z <= 1 && t.c.Z <= 1), "the first fan is the first part's");
        }
        Assert.Equal(8.0, Volume(MeshOf(pieces[0])) + Volume(MeshOf(pieces[1])), 1e-4);
    }

    [Fact]
    public void A_plane_normal_along_z_maps_every_cap_point_to_the_texture_centre()
    {
        var pieces = MeshSlicer.CutIntoPieces(Sliceable(Primitives.Cube()), Vector3.Zero, -Vector3.UnitZ, SliceFixtures.Cap);
        Assert.Equal(Vector3.UnitZ, MeshSlicer.LastBladePlane.Normal);
        var m = MeshOf(pieces[0]);
        foreach (var i in m.GetTriangles(1))
            Assert.True(Vector2.Distance(new Vector2(0.5f, 0.5f), m.Uv[i]) < 1e-6f, $"{m.Uv[i]}");
    }

    [Fact]
    public void An_outline_that_does_not_close_gets_the_fan_over_its_points()
    {
        // An opening in the mesh: the chain A, B, C, D has no segment back to A.
        Vector3 a = new(0, 0, 0), b = new(0, 1, 0), c = new(0, 1, 1), d = new(0, 0, 1);
        var (left, right) = Cap(Vector3.UnitX, a, b, b, c, c, d);
        var centre = (a + b + c + d) / 4f;
        Assert.Equal(12, left.VertexCount);
        Assert.Equal(12, right.VertexCount);
        Assert.All(Triangles(left, 0), t => Assert.Contains(centre, new[] { t.a, t.b, t.c }));
        Assert.Equal(1.0, Area(Triangles(left, 0)), 1e-6);
    }
}
