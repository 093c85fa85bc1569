using System.Numerics;
using Kestrivane;
using Slashline.Game.Content;
using static Slashline.Game.Tests.Blade.SliceFixtures;

namespace Slashline.Game.Tests.Blade;

/// <summary>
/// Small named cuts, one for each way the plain algorithm went wrong: each must give closed pieces
/// whose volumes add up to the whole, caps facing out, and no zero-area triangle.
/// </summary>
public class SlicerRegressionTests
{
    private static Mesh CubeWithAFacePerSubMesh()
    {
        var cube = Primitives.Cube();
        var m = new Mesh("Cube") { Positions = cube.Positions, Normals = cube.Normals, Uv = cube.Uv, Uv2 = cube.Uv2, Tangents = cube.Tangents };
        var t = cube.GetTriangles(0);
        m.SubMeshCount = 6;
        for (int f = 0; f < 6; f++) m.SetTriangles(t[(f * 6)..(f * 6 + 6)], f);
        return m;
    }

    public static TheoryData<string> Cuts => new(Named.Keys);

    private static readonly Dictionary<string, Func<SliceCases.Case>> Named = new()
    {
        // Different edges meeting at a corner give cut points that are nearly, not exactly, equal.
        ["box just below its top face"] = () => Case(Primitives.Cube(), new Vector3(0.1f, 0.5f - 3e-6f, 0), new Vector3(0.00002f, 1, 0.00001f)),
        ["box through a corner"] = () => Case(Primitives.Cube(), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(1, 2, 3)),
        ["box along an edge"] = () => Case(Primitives.Cube(), new Vector3(0.5f, 0.5f, 0), new Vector3(1, -1, 0)),
        ["box with a face per sub-mesh, through two corners"] = () => Case(CubeWithAFacePerSubMesh(), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(1, -1, 0.3f)),
        // Pieces wound by a vertex normal that leans away from its face come out inside out.
        ["coarse smooth ellipsoid with its true normals"] = () => SliceCases.Make(SliceCases.Family.SmoothEllipsoid, SliceCases.PlaneKind.Random, 300922),
        // A fan cannot cover a concave outline or leave a hole open.
        ["L prism across its notch"] = () => Case(SliceableMeshes.LPrism(), new Vector3(0, 0, 0.1f), new Vector3(0, 0, 1)),
        ["L prism through its inner corner"] = () => Case(SliceableMeshes.LPrism(), new Vector3(0, 0, 0), new Vector3(1, 1, 0.2f)),
        ["torus across its axis"] = () => Case(GameMeshes.Torus(1f, 0.3f, 16, 8), new Vector3(0, 0.1f, 0), new Vector3(0.05f, 1, 0)),
        ["torus through its hole"] = () => Case(GameMeshes.Torus(1f, 0.3f, 16, 8), new Vector3(0, 0, 0), new Vector3(1, 0.1f, 0.05f)),
        ["frame across its hole"] = () => Case(SliceableMeshes.Frame(), new Vector3(0, 0, 0.05f), new Vector3(0.1f, 0.05f, 1)),
        // Cut points along one flat face lie on a line, but their turn on the plane rounds to a hair
        // above zero: the sweep cut them off as flat cap triangles (about one cut in 500,000).
        ["L prism near a face, collinear cut points (1)"] = () => SliceCases.Make(SliceCases.Family.LPrism, SliceCases.PlaneKind.NearFace, 835650814058),
        ["L prism near a face, collinear cut points (2)"] = () => SliceCases.Make(SliceCases.Family.LPrism, SliceCases.PlaneKind.NearFace, 54399777293805032),
        ["L prism near a face, collinear cut points (3)"] = () => SliceCases.Make(SliceCases.Family.LPrism, SliceCases.PlaneKind.NearFace, 1705370),
        ["L prism through a vertex, collinear cut points"] = () => SliceCases.Make(SliceCases.Family.LPrism, SliceCases.PlaneKind.ThroughVertex, 147462328382592297),
        ["L prism, random plane, collinear cut points"] = () => SliceCases.Make(SliceCases.Family.LPrism, SliceCases.PlaneKind.Random, 8429639818173),
        // A plane a hair beyond a face puts cut points within the match distance of its corners: the
        // long thin triangle between such a point and its corner was dropped, leaving a crack (and
        // moving the cut point onto the corner instead opens one elsewhere, as the second box shows).
        ["box cut 0.00001 beside a face"] = () => SliceCases.Make(SliceCases.Family.Box, SliceCases.PlaneKind.NearFace, 14983398236616922),
        ["frame with a face astride the tolerance"] = () => SliceCases.Make(SliceCases.Family.Frame, SliceCases.PlaneKind.NearFace, 890880025921851249),
        ["box near a face, cut points a hair from two corners"] = () => SliceCases.Make(SliceCases.Family.Box, SliceCases.PlaneKind.NearFace, 254079),
        // A fan sliver between two outline points 0.0004 apart: the right cap's turn, judged again
        // from the centre, came out wrong, and that triangle faced into its piece.
        ["L prism near a face, a fan sliver"] = () => SliceCases.Make(SliceCases.Family.LPrism, SliceCases.PlaneKind.NearFace, 1773462504129),
        // A mesh a few thousand float steps across: three rim points on one float line, a flat cap
        // triangle between them, whose flip into a thin neighbour was flipped back (the scaled mesh
        // 1e-3 across, 10 from its origin), and a cap triangle turned over by its rounding and left
        // so (the 17th cut of a chain of cuts of a frame 10 from its origin).
        ["smooth ellipsoid 1e-3 across and 10 away, rim points on one line"] = () =>
            SliceCases.Scaled(SliceCases.Make(SliceCases.Family.SmoothEllipsoid, SliceCases.PlaneKind.Random, 493856164262), 493856164262, -3, 4),
        ["frame 10 away, the 17th cut of cuts, a cap triangle turned by rounding"] = () =>
            SliceCases.CutsOfCuts(SliceCases.Family.Frame, 14302, 1).ElementAt(16).c,
    };

    private static SliceCases.Case Case(Mesh mesh, Vector3 anchor, Vector3 normal) => new(mesh, anchor, normal, "");

    [Theory, MemberData(nameof(Cuts))]
    public void The_cut_gives_closed_pieces_that_keep_the_volume(string name)
    {
        var why = SliceCases.CutAndCheck(Named[name]());
        Assert.True(why == null, $"{name}: {why}");
    }

    public static TheoryData<string> StrictCuts => new(StrictNamed.Keys);

    // Cuts that must also be closed edge for edge with caps over the cross-section; each is the
    // plane (and the cut it follows, for a chain of cuts) that showed a fault.
    private static readonly Dictionary<string, Func<(SliceCases.Case c, Mesh left, Mesh right, Vector3 n, Plane plane)>> StrictNamed = new()
    {
        // A crease of the mesh in the plane with its two faces on one side (a saddle of the
        // torus): a cap edge along it gave that piece the edge twice each way.
        ["torus along an edge, a crease at a saddle"] = () => Cut(SliceCases.Make(SliceCases.Family.Torus, SliceCases.PlaneKind.AlongEdge, 1773858)),
        ["L prism along an edge, a crease the cap cannot flip away"] = () => Cut(SliceCases.Make(SliceCases.Family.LPrism, SliceCases.PlaneKind.AlongEdge, 3349739)),
        ["frame near a face, a crease"] = () => Cut(SliceCases.Make(SliceCases.Family.Frame, SliceCases.PlaneKind.NearFace, 4315858)),
        // Corners of a face nearly in the plane moved onto it by the tolerance: the cap is what the
        // moved face leaves (0.52 here), though the face's own tilt points the other way.
        ["ellipsoid on sub-meshes near a face, corners moved onto the plane"] = () => Cut(SliceCases.Make(SliceCases.Family.SubMeshes, SliceCases.PlaneKind.NearFace, 7887327)),
        ["frame near a face, corners moved onto the plane"] = () => Cut(SliceCases.Make(SliceCases.Family.Frame, SliceCases.PlaneKind.NearFace, 3135927)),
        ["torus at scale 1e4 and 1e3 of its size away, through a vertex"] = () =>
            Cut(SliceCases.Scaled(SliceCases.Make(SliceCases.Family.Torus, SliceCases.PlaneKind.ThroughVertex, 58328125877491010), 58328125877491010, 4, 3)),
        // Cuts of cuts far from the origin. Cut points a rounding error apart around a vertex a
        // hair off the plane: their rounded order along the rim crossed itself, and that outline
        // got no cap.
        ["voxel slab 1e3 away, 12th cut, cut points a rounding apart"] = () => Chain(SliceCases.Family.VoxelSlab, 8010323, 3, 12),
        // Two cut points of one fan rounded onto one place: a fin of two triangles turned each
        // other's way, and the edge it shares used twice each way.
        ["L prism 1e4 away, 5th cut, a fin"] = () => Chain(SliceCases.Family.LPrism, 7823675, 4, 5),
        ["box 1e4 away, 13th cut, a fin"] = () => Chain(SliceCases.Family.Box, 8080316, 4, 13),
        // The plane within a rounding error of a cluster of a piece's features 1e4 away: a sliver
        // face in the plane spiking the rim (open), three corners on one float line (a flat
        // triangle), a fold. Each is cut on the plane moved by a match distance.
        ["box 1e4 away, 15th cut, a spike in the rim"] = () => Chain(SliceCases.Family.Box, 3366353, 4, 15),
        ["point hull 1e4 away, 13th cut, corners on one float line"] = () => Chain(SliceCases.Family.ConvexHull, 1943162, 4, 13),
        ["frame 1e4 away, 18th cut, a fold"] = () => Chain(SliceCases.Family.Frame, 2681977, 4, 18),
        ["sub-meshes 1e4 away, 12th cut, closed three match distances off"] = () => Chain(SliceCases.Family.SubMeshes, 148123876780503600, 4, 12),
        // Three corners of a piece within two match distances of each other next to the plane:
        // folded until the plane is moved six or eight.
        ["point hull 1e4 away, 16th cut, a cluster of corners"] = () => Chain(SliceCases.Family.ConvexHull, 3180281453156363572, 4, 16),
        ["L prism 1e3 away, 4th cut, a fin from a cut point rounded onto a corner"] = () => Chain(SliceCases.Family.LPrism, 779986451, 3, 4),
        // Vertices four float steps off the plane taken as on it: the rim ran through them where
        // they are, and around a sliver of the piece it folded back on itself (an open cap).
        ["L prism 1e3 away, 15th cut, vertices a few steps off the plane"] = () => Chain(SliceCases.Family.LPrism, 2596430, 3, 15),
        // A corner five float steps above the plane whose fan crosses it several times: two of
        // its cut points round onto one place, and the rim passed through it twice (an edge
        // twice each way), until the corner is taken as on the plane.
        ["voxel slab 1e3 away, 12th cut, a corner's cut points in one place"] = () => Chain(SliceCases.Family.VoxelSlab, 457755, 3, 12),
        // Three rim points a rounding error from one line: a cap triangle with no area, or one
        // facing into its piece, where the triangulation's grid still saw a turn.
        ["L prism near a face, a flat cap triangle"] = () => Cut(SliceCases.Make(SliceCases.Family.LPrism, SliceCases.PlaneKind.NearFace, 200045200736)),
        ["point hull, 17th cut of cuts, a cap triangle facing in"] = () => Chain(SliceCases.Family.ConvexHull, 780157545, 0, 17),
        ["sub-meshes, 16th cut of cuts, a cap triangle facing in"] = () => Chain(SliceCases.Family.SubMeshes, 14, 0, 16),
        // Rim points on one line up to the floats' rounding, a hair closer than the match distance
        // and not snapped: the triangulation's grid made slivers among them, one facing in, that
        // no single flip could turn (its neighbour lay on the same line).
        ["sub-meshes, 7th cut of cuts, a sliver among rim points on one line"] = () => Chain(SliceCases.Family.SubMeshes, 4191023231258475, 0, 7),
        ["L prism near a face, slivers among rim points on one line"] = () => Cut(SliceCases.Make(SliceCases.Family.LPrism, SliceCases.PlaneKind.NearFace, 26062)),
    };

    private static (SliceCases.Case, Mesh, Mesh, Vector3, Plane) Cut(SliceCases.Case c)
    {
        var (left, right, n) = SliceCases.Cut(c);
        return (c, left, right, n, MeshSlicer.LastBladePlane);
    }

    private static (SliceCases.Case, Mesh, Mesh, Vector3, Plane) Chain(SliceCases.Family family, ulong seed, int offset, int cut)
    {
        var (c, left, right, n, plane, _) = SliceCases.CutsOfCuts(family, seed, offset, cut).Last();
        return (c, left, right, n, plane);
    }

    [Theory, MemberData(nameof(StrictCuts))]
    public void The_cut_gives_pieces_closed_edge_for_edge_with_caps_over_the_cross_section(string name)
    {
        var (c, left, right, n, plane) = StrictNamed[name]();
        var why = SliceCases.Check(c.Mesh, left, right, n, c.Mesh.SubMeshCount, plane);
        Assert.True(why == null, $"{name}: {why}");
    }

    [Fact]
    public void A_cut_whose_rim_the_floats_cannot_close_is_made_on_the_plane_moved_by_a_few_match_distances()
    {
        var (c, left, right, n, plane, _) = SliceCases.CutsOfCuts(SliceCases.Family.Box, 3366353, 4, 15).Last();
        var asked = -Vector3.Normalize(c.Normal);
        float askedD = -Vector3.Dot(asked, c.Anchor);
        float match = MeshSlicer.MatchDistanceFor(c.Mesh);
        Assert.True(Vector3.Distance(plane.Normal, asked) < 1e-6f, $"normal {plane.Normal}, asked {asked}");
        float moved = MathF.Abs(plane.D - askedD);
        Assert.True(moved > 0 && moved <= 4.01f * match, $"the plane moved {moved}, the match distance is {match}");
        Assert.Null(SliceCases.Check(c.Mesh, left, right, n, c.Mesh.SubMeshCount, plane));
    }

    public static TheoryData<string, float, float, double, double> FacePlanes => new()
    {
        // A box (side 1, centred) cut in the plane of its +x face, either way round, and a hair
        // either side of it: never a sheet (the face and its own cap), whatever the normal's sign.
        // Columns: plane x, normal x, then the volumes of the left and right pieces.
        { "in the face, normal +x", 0.5f, 1f, 1.0, 0.0 },
        { "in the face, normal -x", 0.5f, -1f, 0.0, 1.0 },
        { "1e-6 outside, normal +x", 0.5f + 1e-6f, 1f, 1.0, 0.0 },
        { "1e-6 outside, normal -x", 0.5f + 1e-6f, -1f, 0.0, 1.0 },
        { "1e-6 inside, normal +x", 0.5f - 1e-6f, 1f, 1.0, 0.0 },
        { "1e-6 inside, normal -x", 0.5f - 1e-6f, -1f, 0.0, 1.0 },
        { "a tenth inside, normal +x", 0.4f, 1f, 0.9, 0.1 },
        { "a tenth inside, normal -x", 0.4f, -1f, 0.1, 0.9 },
    };

    [Theory, MemberData(nameof(FacePlanes))]
    public void A_plane_in_or_beside_a_face_makes_no_sheet_with_either_normal(string name, float x, float nx, double leftVolume, double rightVolume)
    {
        var c = Case(Primitives.Cube(), new Vector3(x, 0.1f, 0.2f), new Vector3(nx, 0, 0));
        var (left, right, n) = SliceCases.Cut(c);
        var why = SliceCases.Check(c.Mesh, left, right, n, 1, MeshSlicer.LastBladePlane);
        Assert.True(why == null, $"{name}: {why}");
        Assert.Equal(leftVolume, Math.Abs(Volume(left)), 1e-5);
        Assert.Equal(rightVolume, Math.Abs(Volume(right)), 1e-5);
        // The empty side is empty, not a sheet: no triangles at all.
        if (leftVolume == 0) Assert.Equal(0, left.VertexCount);
        if (rightVolume == 0) Assert.Equal(0, right.VertexCount);
    }

    [Fact]
    public void An_L_cut_in_the_plane_of_its_inner_face_caps_only_where_the_solid_crosses()
    {
        // The L (side 1, notch the quarter x > 0, y > 0) cut along y = 0, which holds the notch's
        // floor: the cap covers x < 0 only (area 0.5 times the depth), either way round.
        foreach (float ny in new[] { 1f, -1f })
        {
            var c = Case(SliceableMeshes.LPrism(1f, 0.5f), new Vector3(0.1f, 0, 0), new Vector3(0, ny, 0));
            var (left, right, n) = SliceCases.Cut(c);
            var why = SliceCases.Check(c.Mesh, left, right, n, 1, MeshSlicer.LastBladePlane);
            Assert.True(why == null, $"normal y {ny}: {why}");
            foreach (var m in new[] { left, right })
                Assert.Equal(0.25, Triangles(m, 1).Sum(t => Vector3.Cross(t.b - t.a, t.c - t.a).Length() / 2.0), 1e-6);
        }
    }

    public static TheoryData<string, double> CapAreas => new()
    {
        // The L (side 1, notch a quarter) and the frame (side 1, hole 0.5) cut across their depth.
        { "L prism across its notch", 0.75 },
        { "frame across its hole", 0.75 },
    };

    [Theory, MemberData(nameof(CapAreas))]
    public void Concave_and_holed_cross_sections_are_capped_over_their_own_area(string name, double flatArea)
    {
        var c = Named[name]();
        var (left, right, _) = SliceCases.Cut(c);
        // The plane is tilted from the shape's face: the cap is the flat area stretched by 1 / cos.
        double stretch = Vector3.Normalize(c.Normal).Length() / Math.Abs(Vector3.Normalize(c.Normal).Z);
        foreach (var m in new[] { left, right })
        {
            var cap = Triangles(m, 1);
            double area = cap.Sum(t => Vector3.Cross(t.b - t.a, t.c - t.a).Length() / 2.0);
            Assert.Equal(flatArea * stretch, area, 1e-4);
        }
    }

    [Fact]
    public void Triangulated_caps_map_their_texture_from_the_outline_centre_as_the_fan_does()
    {
        // The L across its notch, turned so that the plane faces y, where the mapping is the plain one.
        var turn = Matrix4x4.CreateRotationX(-MathF.PI / 2);
        var c = Case(SliceCases.Transformed(SliceableMeshes.LPrism(), turn), Vector3.Transform(new Vector3(0, 0, 0.1f), turn), Vector3.TransformNormal(Vector3.UnitZ, turn));
        var (left, _, _) = SliceCases.Cut(c);
        var n = MeshSlicer.LastBladePlane.Normal;
        Assert.True(MathF.Abs(n.Y) > 0.999f, $"{n}");
        var w = new Vector3(n.Y, -n.X, n.Z);
        var u = Vector3.Cross(n, w);
        var outline = Triangles(left, 1).SelectMany(t => new[] { t.a, t.b, t.c }).Distinct().ToList();
        Assert.Equal(12, outline.Count); // the L's six corners and where the plane crosses the six walls' diagonals, no centre point
        var centre = outline.Aggregate(Vector3.Zero, (s, p) => s + p) / outline.Count;
        var t1 = left.GetTriangles(1);
        foreach (var i in t1)
        {
            var p = left.Positions[i];
            var expected = new Vector2(0.5f + Vector3.Dot(u, p - centre), 0.5f + Vector3.Dot(w, p - centre));
            Assert.True(Vector2.Distance(expected, left.Uv[i]) < 1e-5f, $"uv {left.Uv[i]} at {p}, expected {expected}");
            Assert.Equal(-n, left.Normals[i]);
            Assert.Equal(left.Tangents[t1[0]], left.Tangents[i]);
        }
    }
}
