/*
 * Checks the caps that MeshSlicer puts on a cut, both on whole meshes through CutIntoPieces and on
 * bare segments through CapSegments. Most shapes are rings of (x, z) corners, where an outline
 * turns left and a hole turns right; RimSegments turns them into the pairs of points the slicer
 * takes. The caps are then judged by triangle count, area, facing and the Delaunay rule, against
 * values worked out from the rings alone. TriangulatedOutlines, LastConflicts and LastBladePlane
 * are static, so each is read after the cut it belongs to and before another one.
 */
using System.Numerics;
using CsCheck;
using Kestrivane;
using Slashline.Game.Content;
using static Slashline.Game.Tests.Blade.SliceFixtures;

namespace Slashline.Game.Tests.Blade;

public class CappingTests
{
    /// <summary>
    /// The cut points go in pairs, two ends to a segment. The left cap faces against the normal and
    /// the right cap along it.
    /// </summary>
    private static (Mesh left, Mesh right) Cap(Vector3 normal, params Vector3[] cutPoints)
    {
        var (l, r) = MeshSlicer.CapSegments(cutPoints, normal, 0);
        return (l.GetMesh(), r.GetMesh());
    }

    /// <summary>
    /// Lengths of cross products have no sign, so overlapping or turned triangles add to the sum
    /// instead of cancelling, and a spot covered twice shows as too much area.
    /// </summary>
    private static double Area(IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> tris) =>
        tris.Sum(t => Vector3.Cross(t.b - t.a, t.c - t.a).Length() / 2.0);

    [Fact]
    public void Segments_that_close_nothing_add_no_cap()
    {
        // A lone segment, and a segment met in both directions (an edge of the mesh in the plane
        // between two faces of one half), have no area between them.
        Vector3 p = new(0, 0, 0), q = new(0, 0, 1);
        // Counting vertices is stricter than measuring area: a fan over two points would have no
        // area but would still leave flat triangles in the mesh.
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
        // The params array is empty here, so there is no point to take a centre from, and both
        // sides must still give a mesh.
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
        // Area of a regular polygon with 12 corners at radius r: 6 × r² × sin 30°, so 3 for the
        // outer rim, 0.75 for the inner one and 2.25 for the ring between them.
        double disc(float r) => seg / 2.0 * r * r * Math.Sin(2 * Math.PI / seg);
        foreach (var piece in pieces)
        {
            // The cap is submesh 1 of a piece.
            var cap = Triangles(MeshOf(piece), 1);
            // Area alone would not show where the cap lies, so the triangle centres are checked
            // too: the flat sides of the hole come as near the axis as 0.5 × cos 15°, about 0.483.
            Assert.Equal(disc(outer) - disc(inner), Area(cap), 1e-4);
            // Nothing of the cap lies inside the hole.
            Assert.All(cap, t => Assert.True(new Vector2(((t.a + t.b + t.c) / 3f).X, ((t.a + t.b + t.c) / 3f).Z).Length() > inner * Math.Cos(Math.PI / seg) - 1e-4,
                $"a cap triangle {t.a} {t.b} {t.c} covers the hole"));
            // Null is the passing answer: surface and cap together must leave no open edge, so the
            // cap has to meet the walls of the ring on both rims.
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
            // The plane crosses four faces of a box, each as two triangles, which gives an outline
            // of 8 points and a fan of 8 triangles. Each cross-section is 1 high and 2 wide, so
            // its area is 2.
            Assert.Equal(8 + 8, cap.Count);
            Assert.Equal(2 + 2, Area(cap), 1e-5);
            Assert.True(cap.Take(8).All(t => t.a.Z <= 1 && t.b.Z <= 1 && t.c.Z <= 1), "the first fan is the first part's");
        }
        // Each box is 2 × 1 × 2, so the two pieces together must keep a volume of 8.
        Assert.Equal(8.0, Volume(MeshOf(pieces[0])) + Volume(MeshOf(pieces[1])), 1e-4);
    }

    public static TheoryData<float, float, float> CapNormals => new()
    {
        { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 }, { 0, 0, -1 }, { 0.01f, 0, 1 }, { 0.2f, -0.1f, 1 }, { 1, 1, 1 }, { -0.3f, 0.8f, -0.5f },
    };

    [Theory]
    [MemberData(nameof(CapNormals))]
    public void Cap_texture_mapping_never_collapses_and_tangents_follow_it(float nx, float ny, float nz)
    {
        // The rows of CapNormals are not all of unit length.
        var normal = Vector3.Normalize(new Vector3(nx, ny, nz));
        var mesh = SliceCases.Transformed(SliceableMeshes.LPrism(), Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.7f));
        var pieces = MeshSlicer.CutIntoPieces(Sliceable(mesh), Vector3.Zero, normal, SliceFixtures.Cap);
        // The expected axes come from the plane the slicer itself used, so they share its frame
        // and its rounding.
        var n = MeshSlicer.LastBladePlane.Normal;
        var w = new Vector3(n.Y, -n.X, n.Z);
        var u = Vector3.Cross(n, w);
        // Both u and the part of w within the plane shrink to nothing as n nears the z axis. The
        // limit keeps |n.Z| up to about 0.866: (1, 1, 1) passes with 0.577, while (0.2, -0.1, 1)
        // has 0.976 and is left out of the exact comparison.
        bool wellDefined = 1 - n.Z * n.Z >= 0.25f;
        foreach (var piece in pieces)
        {
            var m = MeshOf(piece);
            var cap = m.GetTriangles(1);
            Assert.NotEmpty(cap);
            for (int k = 0; k < cap.Length; k += 3)
            {
                int i0 = cap[k], i1 = cap[k + 1], i2 = cap[k + 2];
                Vector3 e1 = m.Positions[i1] - m.Positions[i0], e2 = m.Positions[i2] - m.Positions[i0];
                Vector2 d1 = m.Uv[i1] - m.Uv[i0], d2 = m.Uv[i2] - m.Uv[i0];
                float area3 = Vector3.Cross(e1, e2).Length();
                // Signed, and twice the triangle's area in the texture, just as area3 is twice its
                // area in space, so the ratio needs no halving.
                float areaUv = d1.X * d2.Y - d1.Y * d2.X;
                // Texture area against surface area: never near nothing (it is 0 for a collapsed mapping).
                Assert.True(MathF.Abs(areaUv) > 0.1f * area3, $"{normal}: the mapping squeezes a cap triangle to {MathF.Abs(areaUv) / area3} of its area");
                // Solves e1 = d1.X × T + d1.Y × B and the same for e2. With d1 = (1, 0) and d2 =
                // (0, 1) this gives T = e1 and B = e2. The division relies on the check above
                // having ruled out a zero areaUv.
                var tangent = (e1 * d2.Y - e2 * d1.Y) / areaUv;
                var bitangent = (e2 * d1.X - e1 * d2.X) / areaUv;
                var t = m.Tangents[i0];
                var t3 = new Vector3(t.X, t.Y, t.Z);
                Assert.Equal(1f, t3.Length(), 1e-5f);
                Assert.True(MathF.Abs(Vector3.Dot(t3, m.Normals[i0])) < 1e-5f, $"{normal}: tangent {t} leaves the cap's plane");
                Assert.True(Vector3.Dot(Vector3.Normalize(tangent), t3) > 0.999f, $"{normal}: tangent {t} against the mapping's {tangent}");
                // W carries only the side on which the bitangent lies, so its sign is tested and
                // not its length.
                Assert.True(Vector3.Dot(Vector3.Cross(m.Normals[i0], t3) * t.W, bitangent) > 0, $"{normal}: handedness {t.W} against the mapping");
            }
            if (wellDefined)
            {
                // Where the axes above are well defined they are the mapping, around the outline's centre.
                var uvs = cap.Select(i => (m.Positions[i], m.Uv[i])).ToList();
                // The outline's centre is not known here, so the first corner serves as the
                // origin: in the difference of two coordinates the centre and the 0.5 offset drop
                // out.
                var (p0, uv0) = uvs[0];
                foreach (var (p, uv) in uvs)
                {
                    var expected = uv0 + new Vector2(Vector3.Dot(u, p - p0), Vector3.Dot(w, p - p0));
                    Assert.True(Vector2.Distance(expected, uv) < 1e-5f, $"{normal}: uv {uv} at {p}, the mapping gives {expected}");
                }
            }
        }
    }

    [Fact]
    public void An_outline_that_does_not_close_gets_the_fan_over_its_points()
    {
        // An opening in the mesh: the chain A, B, C, D has no segment back to A.
        Vector3 a = new(0, 0, 0), b = new(0, 1, 0), c = new(0, 1, 1), d = new(0, 0, 1);
        var (left, right) = Cap(Vector3.UnitX, a, b, b, c, c, d);
        // The centre is (0, 0.5, 0.5). The fan has four triangles, the last from D back to A
        // across the opening, so there are 12 unshared vertices and the area is the full unit
        // square.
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
            // Even corners lie on the outer radius and odd ones on the inner; the rising angle
            // makes the ring turn left.
            double a = Math.PI * i / points, r = i % 2 == 0 ? outer : inner;
            return new Vector2(cx + (float)(r * Math.Cos(a)), cz + (float)(r * Math.Sin(a)));
        }).ToArray();

    // Turns right: a hole.
    private static Vector2[] Square(float x0, float z0, float side) =>
        [new(x0, z0), new(x0, z0 + side), new(x0 + side, z0 + side), new(x0 + side, z0)];

    /// <summary>
    /// Turning the order round makes an outline into a hole, or a hole into an outline, and flips
    /// the sign of Shoelace.
    /// </summary>
    private static Vector2[] Reverse(Vector2[] ring) => ring.Reverse().ToArray();

    // Rings in (x, z) as the cut segments the slicer hands the cap: both ends of each edge, in order.
    private static List<Vector3> RimSegments(Vector2[][] rings)
    {
        var points = new List<Vector3>();
        foreach (var ring in rings)
            for (int i = 0; i < ring.Length; i++)
            {
                // The last corner pairs with the first, so a ring of n corners gives 2n points and
                // each corner appears twice with identical floats. The Y of a ring corner is the z
                // of the point.
                var (a, b) = (ring[i], ring[(i + 1) % ring.Length]);
                points.Add(new Vector3(a.X, 0, a.Y));
                points.Add(new Vector3(b.X, 0, b.Y));
            }
        return points;
    }

    // Signed area of a ring in (x, z): positive when it turns left.
    private static double Shoelace(Vector2[] r) =>
        Enumerable.Range(0, r.Length).Sum(i => (double)r[i].X * r[(i + 1) % r.Length].Y - (double)r[(i + 1) % r.Length].X * r[i].Y) / 2;

    // A band that winds round twice: every row the sweep crosses meets it several times.
    private static Vector2[] Spiral()
    {
        const int n = 200;
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            // The angle covers two turns. The radius grows by about 1.57 a turn against a band
            // width of 0.12, so neighbouring windings stay apart.
            double a = 4 * Math.PI * i / (n - 1), r = 0.3 + 0.25 * a;
            outer.Add(new Vector2((float)((r + 0.12) * Math.Cos(a)), (float)((r + 0.12) * Math.Sin(a))));
            inner.Add(new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a))));
        }
        // Going out along one side and back along the other closes the band into a single ring of
        // 400 corners.
        inner.Reverse();
        return [.. outer, .. inner];
    }

    // A comb whose teeth point both ways, so that pieces open and close all along the sweep.
    private static Vector2[] Comb()
    {
        var ring = new List<Vector2>();
        // The lower teeth reach 2, 3 or 4 down in turn. The upper ones, added from right to left
        // so that the ring keeps turning left, end at 3 or 4.
        for (int i = 0; i < 12; i++) { ring.Add(new(i, 0)); ring.Add(new(i + 0.5f, -2 - i % 3)); }
        ring.Add(new(12, 0));
        for (int i = 12; i > 0; i--) { ring.Add(new(i, 1)); ring.Add(new(i - 0.5f, 3 + i % 2)); }
        ring.Add(new(0, 1));
        return ring.ToArray();
    }

    /// <summary>
    /// In each entry the first ring is the outline and the rest are its holes; the expected
    /// triangle count takes rings.Length − 1 as the number of holes.
    /// </summary>
    public static TheoryData<string, Vector2[][]> Regions => new()
    {
        { "C band", [CBand()] },
        { "star with two holes", [Star(40, 0.6f, 1f), Square(-0.3f, -0.3f, 0.2f), Reverse(Star(5, 0.05f, 0.15f, 0.3f, 0.2f))] },
        { "spiral band", [Spiral()] },
        { "comb", [Comb()] },
        { "L with rows in line", [Reverse([new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(3, 1), new(3, 0), new(2, 0), new(1, 0)])] },
        { "square with points in line on every side", [[new(0, 0), new(1, 0), new(2, 0), new(2, 1), new(2, 2), new(1, 2), new(0, 2), new(0, 1)], Square(0.5f, 0.5f, 0.5f)] },
        // The hole's corner is on the outline: the loop meets one point twice.
        { "hole touching its outline", [[new(0, 0), new(2, 0), new(1, 1), new(2, 2), new(3, 1), new(2, 0), new(4, 0), new(4, 4), new(0, 4)]] },
    };

    private static Vector2[] CBand()
    {
        // The arc covers 5 of the 6.28 radians of a circle, which leaves the mouth of the C open;
        // the inner arc runs back to close the ring.
        var outer = Enumerable.Range(0, 60).Select(i => 5.0 * i / 59).Select(a => new Vector2((float)Math.Cos(a), (float)Math.Sin(a)));
        var inner = Enumerable.Range(0, 60).Select(i => 5.0 * (59 - i) / 59).Select(a => new Vector2(0.6f * (float)Math.Cos(a), 0.6f * (float)Math.Sin(a)));
        return [.. outer, .. inner];
    }

    [Theory]
    [MemberData(nameof(Regions))]
    public void A_region_that_is_not_convex_is_covered_exactly_once(string name, Vector2[][] rings)
    {
        var points = RimSegments(rings);
        var (l, _) = MeshSlicer.CapSegments(points, Vector3.UnitY, 0);
        // A positive area marks an outline, so holes are not counted.
        Assert.Equal(rings.Count(r => Shoelace(r) > 0), MeshSlicer.TriangulatedOutlines);
        var left = Triangles(l.GetMesh(), 0);

        // Counts the edges that a ray towards +x crosses, over all rings together: a point in a
        // hole crosses an odd number of both outline and hole edges, an even sum, and is outside.
        // Comparing with > at both ends counts a corner on the ray once and skips level edges, so
        // the division is not by zero.
        bool inside(Vector2 p) => rings.Sum(r => Enumerable.Range(0, r.Length).Count(i =>
        {
            var (a, b) = (r[i], r[(i + 1) % r.Length]);
            return (a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
        })) % 2 == 1;

        // Holes turn right and count as negative, so the sum is the net area.
        double area = rings.Sum(Shoelace);
        // The square with a hole has 8 + 4 corners and one hole, so 12 + 2 − 2 = 12 triangles.
        int corners = rings.Sum(r => r.Length);
        // Every rim point is a corner and no point is added: n + 2h − 2 triangles.
        Assert.Equal(corners + 2 * (rings.Length - 1) - 2, left.Count);
        Assert.Equal(area, Area(left), area * 1e-5);
        // With the right total area, triangles that all face one way and have their centres inside
        // leave little room for overlaps or gaps.
        Assert.All(left, t =>
        {
            var normal = Vector3.Cross(t.b - t.a, t.c - t.a);
            Assert.True(Vector3.Dot(normal, -Vector3.UnitY) > 1e-9f, $"{name}: triangle {t.a} {t.b} {t.c} is flat or faces up");
            var c = (t.a + t.b + t.c) / 3f;
            Assert.True(inside(new Vector2(c.X, c.Z)), $"{name}: triangle {t.a} {t.b} {t.c} lies outside the region");
        });
    }

    // Convex outlines (turning left in (x, z)) with uneven spacing, so that the fan has slivers and
    // the cap is triangulated.
    private static Vector2[] Ellipse(int points, float a, float b, ulong seed)
    {
        var angles = new double[points];
        for (int i = 0; i < points; i++)
        {
            // A xorshift step, so the same seed gives the same ring on each run. The seed must not
            // be zero: zero maps to itself and all angles would be equal.
            seed ^= seed << 13; seed ^= seed >> 7; seed ^= seed << 17;
            angles[i] = (seed % 1_000_000) / 1_000_000.0 * 2 * Math.PI;
        }
        Array.Sort(angles);
        // Equal angles would make edges of no length, so they are dropped and the ring may have
        // fewer corners than asked for. The sorted angles make it turn left.
        return angles.Distinct().Select(t => new Vector2(a * (float)Math.Cos(t), b * (float)Math.Sin(t))).ToArray();
    }

    public static TheoryData<string, Vector2[][]> DelaunayRegions => new()
    {
        { "ellipse", [Ellipse(300, 2f, 0.7f, 7)] },
        { "wide ellipse", [Ellipse(2000, 50f, 1f, 11)] },
        { "circle", [Enumerable.Range(0, 500).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 500), MathF.Sin(i * MathF.Tau / 500))).ToArray()] },
        { "star", [Star(300, 0.5f, 1f)] },
        { "C band", [CBand()] },
        { "star with two holes", [Star(40, 0.6f, 1f), Square(-0.3f, -0.3f, 0.2f), Reverse(Star(5, 0.05f, 0.15f, 0.3f, 0.2f))] },
        { "spiral band", [Spiral()] },
    };

    [Theory]
    [MemberData(nameof(DelaunayRegions))]
    public void The_cap_is_the_constrained_Delaunay_triangulation_of_its_rim(string name, Vector2[][] rings)
    {
        var points = RimSegments(rings);
        var (l, r) = MeshSlicer.CapSegments(points, Vector3.UnitY, 0);
        // Makes sure that the checks below judge a triangulation and not a fan round an added
        // centre.
        Assert.True(MeshSlicer.TriangulatedOutlines == 1, $"{name}: the outline was not triangulated");
        var left = Triangles(l.GetMesh(), 0);
        double area = rings.Sum(Shoelace);
        Assert.Equal(rings.Sum(ring => ring.Length) + 2 * (rings.Length - 1) - 2, left.Count);
        Assert.Equal(area, Area(left), area * 1e-5);
        int bad = CapQuality.NotDelaunay(left, Vector3.UnitY);
        Assert.True(bad == 0, $"{name}: {bad} inner edges of the cap are not Delaunay");
        // The other side is the same triangles turned over.
        Assert.Equal(left.Count, Triangles(r.GetMesh(), 0).Count);
    }

    [Fact]
    public void A_convex_outline_at_any_size_and_place_is_capped_exactly_and_Delaunay()
    {
        // Points at uneven angles round an ellipse, at sizes 0.1 to 10,000 and up to 100 sizes
        // from the origin, where the float points lose the low bits of the outline's shape.
        var gen = Gen.Select(Gen.Int[3, 400], Gen.Double[0.2, 1], Gen.Int[-1, 4], Gen.Double[0, 100], Gen.ULong);
        // Runs on one thread because TriangulatedOutlines is static and is read after the cut
        // within the same sample.
        gen.Sample((n, b, size, offset, seed) =>
        {
            double scale = Math.Pow(10, size);
            var gaps = new double[n];
            for (int i = 0; i < n; i++)
            {
                seed ^= seed << 13; seed ^= seed >> 7; seed ^= seed << 17;
                // Gaps lie between 1 and 4, so the angles rise strictly. A zero seed is allowed
                // here: it gives equal gaps.
                gaps[i] = 1 + seed % 1000 / 333.0;
            }
            double total = gaps.Sum(), angle = 0;
            var ring = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                ring[i] = new Vector2((float)(scale * (offset + Math.Cos(angle))), (float)(scale * (offset / 2 + b * Math.Sin(angle))));
                // Dividing by the total makes the gaps add up to one full turn, whatever their
                // sizes.
                angle += 2 * Math.PI * gaps[i] / total;
            }
            var points = new List<Vector3>();
            for (int i = 0; i < n; i++)
            {
                var (p, q) = (ring[i], ring[(i + 1) % n]);
                points.Add(new Vector3(p.X, 0, p.Y));
                points.Add(new Vector3(q.X, 0, q.Y));
            }
            var (l, _) = MeshSlicer.CapSegments(points, Vector3.UnitY, 0);
            var left = Triangles(l.GetMesh(), 0);
            // Measuring from a corner keeps the products small. With an offset of 100 and size 1,
            // coordinates near 100 would give products near 10,000 for an area of at most about 3.
            var o = ring[0];
            double area = Enumerable.Range(0, n).Sum(i =>
            {
                double ax = (double)ring[i].X - o.X, ay = (double)ring[i].Y - o.Y, bx = (double)ring[(i + 1) % n].X - o.X, by = (double)ring[(i + 1) % n].Y - o.Y;
                return ax * by - bx * ay;
            }) / 2;
            double capArea = left.Sum(t =>
            {
                double ux = (double)t.b.X - t.a.X, uz = (double)t.b.Z - t.a.Z, vx = (double)t.c.X - t.a.X, vz = (double)t.c.Z - t.a.Z;
                double turn = ux * vz - uz * vx; // along -y, the left cap's way
                Assert.True(turn > 0, $"n {n}, size 1e{size}, offset {offset}: cap triangle {t.a} {t.b} {t.c} is flat or faces up");
                return turn / 2;
            });
            // Both areas come from the same float corners in double arithmetic, so the rounding of
            // the corners does not enter. A fan's centre cancels out of the signed sum, so a fan
            // must match just as closely.
            Assert.True(Math.Abs(capArea - area) <= 1e-9 * area, $"n {n}, size 1e{size}, offset {offset}: cap area {capArea}, outline {area}");
            // An outline that kept its fan has an added centre point and need not be Delaunay.
            if (MeshSlicer.TriangulatedOutlines == 1)
            {
                int bad = CapQuality.NotDelaunay(left, Vector3.UnitY);
                Assert.True(bad == 0, $"n {n}, size 1e{size}, offset {offset}: {bad} inner edges not Delaunay");
            }
        }, iter: 300, threads: 1);
    }

    // Rims that cross each other once snapped to the triangulation's grid: a hole a hair inside a
    // slanted outline edge, a spike thinner than the grid, and two loops a rounding error apart.
    public static TheoryData<string, Vector2[][]> NearlyCrossingRims => new()
    {
        { "hole a hair inside a slanted edge", [[new(0, 0), new(1, 1e-8f), new(1, 1), new(0, 1)], [new(0.5f, 6e-9f), new(0.4f, 0.3f), new(0.6f, 0.3f)]] },
        { "hole corners a hair inside both sides", [[new(0, 0), new(1, 3e-8f), new(1, 1), new(-3e-8f, 1)], [new(0.25f, 1.7e-8f), new(-1.1e-8f, 0.25f), new(0.2f, 0.5f), new(0.5f, 0.2f), new(0.75f, 2.6e-8f), new(0.5f, 0.1f)]] },
        { "spike thinner than the grid", [[new(0, 0), new(0.5f, 0), new(0.5f + 4e-9f, 0.9f), new(0.5f + 1.1e-8f, 0), new(1, 0), new(1, 1), new(0, 1)]] },
        { "two outlines a rounding error apart", [[new(0, 0), new(0.5f, 1e-8f), new(0.5f, 1), new(0, 1)], [new(0.5f + 6e-9f, 1e-8f), new(1, 0), new(1, 1), new(0.5f + 6e-9f, 1)]] },
    };

    [Theory]
    [MemberData(nameof(NearlyCrossingRims))]
    public void Rims_that_cross_on_the_grid_are_still_capped_whole(string name, Vector2[][] rings)
    {
        var points = RimSegments(rings);
        var (l, _) = MeshSlicer.CapSegments(points, Vector3.UnitY, 0);
        Assert.True(MeshSlicer.LastConflicts == 0, $"{name}: {MeshSlicer.LastConflicts} rim edges left out");
        var left = Triangles(l.GetMesh(), 0);
        double area = rings.Sum(Shoelace);
        // Signed this time: a triangle turned over takes away area instead of adding it.
        double capArea = left.Sum(t => ((double)t.b.X - t.a.X) * ((double)t.c.Z - t.a.Z) - ((double)t.b.Z - t.a.Z) * ((double)t.c.X - t.a.X)) / 2;
        Assert.True(Math.Abs(capArea - area) <= 1e-6 * area, $"{name}: cap area {capArea}, cross-section {area}");

        // The cap's own border (edges with no twin) runs along the rim, all of it: no hole, no flap.
        var edges = left.SelectMany(t => new[] { (t.a, t.b), (t.b, t.c), (t.c, t.a) }).ToList();
        var twins = edges.ToHashSet();
        // Neighbouring triangles run along their shared edge in opposite directions, so an edge p
        // to q without a q to p lies on the border. The match is exact, so corners that differ in
        // the last bit leave both edges on the border.
        var border = edges.Where(e => !twins.Contains((e.Item2, e.Item1))).ToList();
        var rim = rings.SelectMany(r => r.Select((p, i) => (a: new Vector3(p.X, 0, p.Y), b: new Vector3(r[(i + 1) % r.Length].X, 0, r[(i + 1) % r.Length].Y)))).ToList();
        static double Off(Vector3 p, (Vector3 a, Vector3 b) s)
        {
            var d = s.b - s.a;
            // Clamping measures a point beyond an end to that end. The rim edge must have some
            // length, as it is divided by.
            double t = Math.Clamp(Vector3.Dot(p - s.a, d) / d.LengthSquared(), 0, 1);
            return (p - (s.a + (float)t * d)).Length();
        }
        // A border edge may be just a stretch of a rim edge, so it is held against the rim by
        // distance and not by equal ends.
        Assert.All(border, e => Assert.True(rim.Any(s => Off(e.Item1, s) < 1e-7 && Off(e.Item2, s) < 1e-7 && Off((e.Item1 + e.Item2) / 2, s) < 1e-7),
            $"{name}: cap border {e.Item1} {e.Item2} is not on the rim"));
        double Length(IEnumerable<(Vector3, Vector3)> es) => es.Sum(e => (double)(e.Item2 - e.Item1).Length());
        // Rim edges welded into a pair run both ways (a spike's sides, two outlines' shared side): inner, not border.
        static bool Near(Vector3 p, Vector3 q) => (p - q).Length() < 1e-5f;
        // The two sides of the spike run opposite ways with ends far closer than 1e-5, so both
        // drop out.
        var outer = rim.Where(s => !rim.Any(o => Near(o.a, s.b) && Near(o.b, s.a)));
        // For the spike the square's own sides remain, a length of 4. Together with the check
        // above this shows that the border covers the whole rim and not just parts of it.
        Assert.Equal(Length(outer.Select(s => (s.a, s.b))), Length(border), 1e-6);
    }
}
