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

    // Outlines (turning left in (x, z)) and holes (turning right) in the y = 0 plane.
    private static Vector2[] Star(int points, float inner, float outer, float cx = 0, float cz = 0) =>
        Enumerable.Range(0, 2 * points).Select(i =>
        {
            double a = Math.PI * i / points, r = i % 2 == 0 ? outer : inner;
            return new Vector2(cx + (float)(r * Math.Cos(a)), cz + (float)(r * Math.Sin(a)));
        }).ToArray();

    // Turns right: a hole.
    private static Vector2[] Square(float x0, float z0, float side) =>
        [new(x0, z0), new(x0, z0 + side), new(x0 + side, z0 + side), new(x0 + side, z0)];

    private static Vector2[] Reverse(Vector2[] ring) => ring.Reverse().ToArray();

    // A band that winds round twice: every row the sweep crosses meets it several times.
    private static Vector2[] Spiral()
    {
        const int n = 200;
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            double a = 4 * Math.PI * i / (n - 1), r = 0.3 + 0.25 * a;
            outer.Add(new Vector2((float)((r + 0.12) * Math.Cos(a)), (float)((r + 0.12) * Math.Sin(a))));
            inner.Add(new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a))));
        }
        inner.Reverse();
        return [.. outer, .. inner];
    }

    // A comb whose teeth point both ways, so that pieces open and close all along the sweep.
    private static Vector2[] Comb()
    {
        var ring = new List<Vector2>();
        for (int i = 0; i < 12; i++) { ring.Add(new(i, 0)); ring.Add(new(i + 0.5f, -2 - i % 3)); }
        ring.Add(new(12, 0));
        for (int i = 12; i > 0; i--) { ring.Add(new(i, 1)); ring.Add(new(i - 0.5f, 3 + i % 2)); }
        ring.Add(new(0, 1));
        return ring.ToArray();
    }

    public static TheoryData<string, Vector2[][], bool> Regions => new()
    {
        { "C band", [CBand()], false },
        { "star with two holes", [Star(40, 0.6f, 1f), Square(-0.3f, -0.3f, 0.2f), Reverse(Star(5, 0.05f, 0.15f, 0.3f, 0.2f))], false },
        { "spiral band", [Spiral()], false },
        { "comb", [Comb()], false },
        { "L with rows in line", [Reverse([new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(3, 1), new(3, 0), new(2, 0), new(1, 0)])], false },
        // The hole's corner is on the outline: the loop meets one point twice, which ear clipping copes with.
        { "hole touching its outline", [[new(0, 0), new(2, 0), new(1, 1), new(2, 2), new(3, 1), new(2, 0), new(4, 0), new(4, 4), new(0, 4)]], true },
    };

    private static Vector2[] CBand()
    {
        var outer = Enumerable.Range(0, 60).Select(i => 5.0 * i / 59).Select(a => new Vector2((float)Math.Cos(a), (float)Math.Sin(a)));
        var inner = Enumerable.Range(0, 60).Select(i => 5.0 * (59 - i) / 59).Select(a => new Vector2(0.6f * (float)Math.Cos(a), 0.6f * (float)Math.Sin(a)));
        return [.. outer, .. inner];
    }

    [Theory]
    [MemberData(nameof(Regions))]
    public void A_region_that_is_not_convex_is_covered_exactly_once(string name, Vector2[][] rings, bool clipped)
    {
        var points = new List<Vector3>();
        foreach (var ring in rings)
            for (int i = 0; i < ring.Length; i++)
            {
                var (a, b) = (ring[i], ring[(i + 1) % ring.Length]);
                points.Add(new Vector3(a.X, 0, a.Y));
                points.Add(new Vector3(b.X, 0, b.Y));
            }
        var (l, _) = MeshSlicer.CapSegments(points, Vector3.UnitY, 0);
        Assert.True((MeshSlicer.ClippedOutlines == 1) == clipped, $"{name}: {MeshSlicer.ClippedOutlines} outlines ear clipped");
        var left = Triangles(l.GetMesh(), 0);

        static double Shoelace(Vector2[] r) => Enumerable.Range(0, r.Length).Sum(i => (double)r[i].X * r[(i + 1) % r.Length].Y - (double)r[(i + 1) % r.Length].X * r[i].Y) / 2;
        bool inside(Vector2 p) => rings.Sum(r => Enumerable.Range(0, r.Length).Count(i =>
        {
            var (a, b) = (r[i], r[(i + 1) % r.Length]);
            return (a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
        })) % 2 == 1;

        double area = rings.Sum(Shoelace);
        int corners = rings.Sum(r => r.Length);
        if (!clipped) Assert.Equal(corners + 2 * (rings.Length - 1) - 2, left.Count);
        Assert.Equal(area, Area(left), area * 1e-5);
        Assert.All(left, t =>
        {
            var normal = Vector3.Cross(t.b - t.a, t.c - t.a);
            Assert.True(Vector3.Dot(normal, -Vector3.UnitY) > 1e-9f, $"{name}: triangle {t.a} {t.b} {t.c} is flat or faces up");
            var c = (t.a + t.b + t.c) / 3f;
            Assert.True(inside(new Vector2(c.X, c.Z)), $"{name}: triangle {t.a} {t.b} {t.c} lies outside the region");
        });
    }
}
