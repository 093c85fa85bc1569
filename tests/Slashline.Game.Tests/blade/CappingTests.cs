using System.Numerics;
using Kestrivane;
using static Slashline.Game.Tests.Slicing.SliceFixtures;

namespace Slashline.Game.Tests.Slicing;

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
    public void A_lone_segment_is_a_two_point_outline_with_two_flat_fan_triangles_per_side()
    {
        Vector3 p = new(0, 0, 0), q = new(0, 0, 1), c = new(0, 0, 0.5f);
        var (left, right) = Cap(Vector3.UnitX, p, q);
        Assert.Equal([p, q, c, q, p, c], left.Positions);
        Assert.Equal([p, q, c, q, p, c], right.Positions);
        Assert.All(left.Normals, n => Assert.Equal(-Vector3.UnitX, n));
        Assert.All(right.Normals, n => Assert.Equal(Vector3.UnitX, n));
    }

    [Fact]
    public void No_cut_points_add_no_cap()
    {
        var (left, right) = Cap(Vector3.UnitX);
        Assert.Equal(0, left.VertexCount);
        Assert.Equal(0, right.VertexCount);
    }

    [Fact]
    public void A_tube_cut_across_gets_two_outlines_each_filled_as_a_full_disc()
    {
        const int seg = 12;
        const float inner = 0.5f, outer = 1f;
        var pieces = MeshSlicer.CutIntoPieces(Sliceable(Tube(inner, outer, 2, seg)), new Vector3(0, 0.3f, 0), Vector3.UnitY, SliceFixtures.Cap);
        // Each wall quad is two triangles, each crossing the plane once: 2 * seg points per outline.
        double disc(float r) => seg / 2.0 * r * r * Math.Sin(2 * Math.PI / seg);
        foreach (var piece in pieces)
        {
            var cap = Triangles(MeshOf(piece), 1);
            Assert.Equal(2 * seg + 2 * seg, cap.Count);
            // The fan of each outline covers its whole disc, so the hole is covered too.
            Assert.Equal(disc(outer) + disc(inner), Area(cap), 1e-4);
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

    // Open and branching outlines. The walk grows an outline only at its end; a point left free
    // at an odd position opens an outline with its own segment, so nothing reaches into the
    // next segment or past the end of the cut points.
    private static readonly Vector3 A = new(0, 0, 0), B = new(0, 1, 0), C = new(0, 1, 1), D = new(0, 5, 5), E = new(0, 6, 5), F = new(0, 5, 6);

    [Fact]
    public void An_open_chain_found_from_its_middle_becomes_two_outlines()
    {
        // Segments B-C then A-B: the outline B, C cannot grow backward to A.
        var (left, _) = Cap(Vector3.UnitX, B, C, A, B);
        Assert.Equal(12, left.VertexCount);
        Assert.Equal([B, C], left.Positions[..2]);
        Assert.Equal([A, B], left.Positions[6..8]);
    }

    [Fact]
    public void A_free_last_point_at_an_odd_position_is_not_read_past()
    {
        // B-C, then B-A stored the other way round: A at position 3 is still free when the scan reaches it.
        var (left, right) = Cap(Vector3.UnitX, B, C, B, A);
        Assert.Equal(12, left.VertexCount);
        Assert.Equal(12, right.VertexCount);
        Assert.Equal([B, A], left.Positions[6..8]);
    }

    [Fact]
    public void A_free_odd_point_does_not_join_the_next_outline()
    {
        // As above, followed by a separate closed triangle D, E, F: it must keep its own fan and centre.
        var (left, _) = Cap(Vector3.UnitX, B, C, B, A, D, E, E, F, F, D);
        var tris = Triangles(left, 0);
        Assert.Equal(2 + 2 + 3, tris.Count);
        var triangle = tris.Skip(4).ToList();
        Assert.All(triangle, t => Assert.True(new[] { t.a, t.b, t.c }.Contains((D + E + F) / 3f)));
        Assert.Equal(0.5, Area(triangle), 1e-5);
    }
}
