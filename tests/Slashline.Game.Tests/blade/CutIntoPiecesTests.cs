/*
 * Checks how MeshSlicer.CutIntoPieces divides a mesh by a plane: the geometry of both pieces, the
 * cap over the section, materials, names and world pose. Tests cut a cube or a hand-made triangle
 * and inspect the returned pair: index 0 is the target itself, holding the part behind the normal,
 * and index 1 is a new object with the part in front. LastCutPoints and LastBladePlane are static
 * and describe the latest cut, so they are read before the next one. Unusable numbers give an
 * empty array and a warning, while a broken target throws; both leave the target as it was.
 */
using System.Numerics;
using Kestrivane;
using static Slashline.Game.Tests.Blade.SliceFixtures;

namespace Slashline.Game.Tests.Blade;

public class CutIntoPiecesTests
{
    /// <summary>
    /// The plane passes through the origin with normal +X, so pieces[0] keeps x &lt; 0 and
    /// pieces[1] keeps x &gt; 0. Without a target a fresh cube is cut; a test that compares the
    /// object afterwards passes its own.
    /// </summary>
    private static SceneObject[] CutCubeAtX0(SceneObject? target = null) =>
        MeshSlicer.CutIntoPieces(target ?? Sliceable(Primitives.Cube()), Vector3.Zero, Vector3.UnitX, Cap);

    [Fact]
    public void The_unit_cube_cut_by_x_0_splits_into_two_capped_halves()
    {
        var target = Sliceable(Primitives.Cube());
        var pieces = CutCubeAtX0(target);

        Assert.Equal(2, pieces.Length);
        // The left half is the target changed in place, so references held to it still point at a
        // piece after the cut.
        Assert.Same(target, pieces[0]);
        // Eight of the cube's twelve triangles cross x = 0, two on each of four side faces, and
        // each adds two cut points: 8 * 2 = 16. Points shared by neighbouring triangles are not
        // merged.
        Assert.Equal(16, MeshSlicer.LastCutPoints.Count);

        var left = MeshOf(pieces[0]);
        var right = MeshOf(pieces[1]);
        // Multiplying x by the sign maps either half onto positive x, so one set of checks serves
        // both.
        foreach (var (mesh, sign) in new[] { (left, -1f), (right, 1f) })
        {
            // 14 body triangles and 8 cap triangles, each with three vertices of its own: 22 * 3 =
            // 66.
            Assert.Equal(66, mesh.VertexCount);
            Assert.Equal(2, mesh.SubMeshCount);
            // On each side face one triangle leaves a single piece in this half and the other
            // leaves two, so four faces give 4 * 3 = 12; the uncut end face adds 2.
            Assert.Equal(14, mesh.GetTriangles(0).Length / 3);
            // Two whole triangles: those of the face at x = ±0.5, which touch no cut point.
            Assert.Equal(2, Triangles(mesh, 0).Count(t => t.a.X * sign > 0.49f && t.b.X * sign > 0.49f && t.c.X * sign > 0.49f));
            Assert.All(mesh.Positions, p => Assert.True(p.X * sign >= -1e-6f, $"{p} is on the wrong side"));

            var cap = Triangles(mesh, 1);
            Assert.Equal(8, cap.Count);
            // The cap is a fan: each triangle joins one cut segment to the centre of the section,
            // which is the origin here.
            Assert.All(cap, t => Assert.Contains(Vector3.Zero, new[] { t.a, t.b, t.c }));
            var outline = cap.SelectMany(t => new[] { t.a, t.b, t.c }).Where(p => p != Vector3.Zero).Distinct().ToList();
            // The 8 segments have 16 ends that coincide in pairs: the four corners of the square
            // section and the four points where the face diagonals cross the plane.
            Assert.Equal(8, outline.Count);
            Assert.All(outline, p => Assert.Equal(0f, p.X, 1e-6f));
            Assert.Equal(0.5, Volume(mesh), 1e-5);
        }

        Assert.Equal("left side", pieces[0].Name);
        Assert.Equal("right side", pieces[1].Name);
        Assert.Equal("Split Mesh Left", left.Name);
        Assert.Equal("Split Mesh Right", right.Name);
        // The order of materials follows the sub-meshes: 0 is the body and 1 is the cap.
        Assert.Equal([Body, Cap], pieces[0].GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.Equal([Body, Cap], pieces[1].GetComponent<MeshRenderer>()!.SharedMaterials);
        // Each renderer has its own list: editing one must not edit the other.
        Assert.NotSame(pieces[0].GetComponent<MeshRenderer>()!.SharedMaterials, pieces[1].GetComponent<MeshRenderer>()!.SharedMaterials);
        // The new half gets these two components, so a collider or anything else is left for the
        // caller to add.
        Assert.Equal([typeof(MeshComponent), typeof(MeshRenderer)], pieces[1].Components.Select(c => c.GetType()));
    }

    [Fact]
    public void Cap_faces_point_out_of_their_half_with_the_plane_texture_mapping()
    {
        var pieces = CutCubeAtX0();
        // The stored plane's normal is the given one reversed: n = (-1, 0, 0), so W = (0, 1, 0), U = (0, 0, -1).
        Assert.Equal(-Vector3.UnitX, MeshSlicer.LastBladePlane.Normal);
        // The left half lies at x < 0, so its open side, and therefore its cap, faces +X; the
        // right half is the mirror case.
        foreach (var (piece, outward) in new[] { (pieces[0], Vector3.UnitX), (pieces[1], -Vector3.UnitX) })
        {
            var m = MeshOf(piece);
            var cap = m.GetTriangles(1);
            for (int k = 0; k < cap.Length; k += 3)
            {
                var (a, b, c) = (m.Positions[cap[k]], m.Positions[cap[k + 1]], m.Positions[cap[k + 2]]);
                // This is the direction given by the winding. It has to agree with the stored
                // normal checked below, or the cap would face one way and be lit as if it faced
                // the other.
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0);
            }
            foreach (var i in cap)
            {
                var p = m.Positions[i];
                Assert.Equal(outward, m.Normals[i]);
                // The tangent runs where u grows (along U), with each side's own handedness.
                Assert.Equal(new Vector4(0, 0, -1, outward.X), m.Tangents[i]);
                // This is u = 0.5 + p·U and v = 0.5 + p·W, measured from the section's centre: the
                // corner (0, 0.5, -0.5) maps to (1, 1) and (0, -0.5, 0.5) to (0, 0).
                Assert.Equal(new Vector2(0.5f - p.Z, 0.5f + p.Y), m.Uv[i]);
            }
        }
    }

    [Fact]
    public void A_corner_exactly_on_the_plane_is_its_own_cut_point_and_one_a_hair_off_is_on_its_side()
    {
        // Left corner (-1, 0, 0), right corner (1, 0, 0), and (0, 0, 1) on the plane x = 0.
        var soup = new TriangleSoup();
        var onPlane = new Vector3(0, 0, 1);
        soup.AddAsGiven(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), onPlane);
        var pieces = MeshSlicer.CutIntoPieces(Sliceable(soup.Build()), Vector3.Zero, Vector3.UnitX, Cap);
        var cut = MeshSlicer.LastCutPoints;
        // One point comes from the edge between the left and right corners, at the origin; the
        // other comes from the corner on the plane.
        Assert.Equal(2, cut.Count);
        Assert.Equal(onPlane, cut[1]); // the corner itself, not a point near it
        Assert.Single(Triangles(MeshOf(pieces[0]), 0));
        // The right side's second candidate (the corner, the corner's cut point and the other
        // right corner) has no area and is dropped.
        Assert.Single(Triangles(MeshOf(pieces[1]), 0));
        // The lone segment closes nothing: a fan over it would be flat, so there is no cap.
        Assert.Empty(Triangles(MeshOf(pieces[0]), 1));
        Assert.Empty(Triangles(MeshOf(pieces[1]), 1));

        // Within the match distance (0.00001 of the mesh's size, here 2e-5) it is on the plane
        // all the same; beyond it (1e-4 to the left) it is on the left: its edge to the right
        // corner is cut on the plane, and the left keeps the thin strip beside it.
        soup = new TriangleSoup();
        soup.AddAsGiven(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(-4e-6f, 0, 1));
        MeshSlicer.CutIntoPieces(Sliceable(soup.Build()), Vector3.Zero, Vector3.UnitX, Cap);
        Assert.Equal(new Vector3(-4e-6f, 0, 1), MeshSlicer.LastCutPoints[1]);
        soup = new TriangleSoup();
        soup.AddAsGiven(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(-1e-4f, 0, 1));
        pieces = MeshSlicer.CutIntoPieces(Sliceable(soup.Build()), Vector3.Zero, Vector3.UnitX, Cap);
        Assert.All(MeshSlicer.LastCutPoints, q => Assert.True(MathF.Abs(q.X) < 1e-7f, $"{q} is off the plane"));
        // With two corners on the left, that part is four-sided and takes two triangles; the right
        // keeps the single triangle at its lone corner.
        Assert.Equal(2, Triangles(MeshOf(pieces[0]), 0).Count);
        Assert.Single(Triangles(MeshOf(pieces[1]), 0));
    }

    [Fact]
    public void Split_triangles_keep_the_turn_of_their_source_and_each_corners_attributes()
    {
        // Normals against the winding, and texture coordinates and tangents that are affine in the
        // position: any corner that lost its own attributes in a flip shows up as a mismatch.
        var p = new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0.2f), new Vector3(0.5f, 0, 1) };
        var mesh = new Mesh
        {
            Positions = p,
            Normals = [-Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY],
            Uv = p.Select(q => new Vector2(q.X, q.Z)).ToArray(),
            Tangents = p.Select(q => new Vector4(q, -1)).ToArray(),
        };
        mesh.SetTriangles(new[] { 0, 2, 1 }, 0); // (2 - 0) x (1 - 0) points up, against the normals
        // The source's turn is taken from its index order 0, 2, 1 and not from its normals, which
        // point the other way. A cutter that oriented pieces by their normals would fail the check
        // below.
        var face = Vector3.Cross(p[2] - p[0], p[1] - p[0]);
        var pieces = MeshSlicer.CutIntoPieces(Sliceable(mesh), Vector3.Zero, Vector3.UnitX, Cap);

        int checkedTriangles = 0;
        foreach (var piece in pieces)
        {
            var m = MeshOf(piece);
            var t = m.GetTriangles(0);
            for (int k = 0; k < t.Length; k += 3, checkedTriangles++)
            {
                var (a, b, c) = (m.Positions[t[k]], m.Positions[t[k + 1]], m.Positions[t[k + 2]]);
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), face) > 0, "a piece turns against the triangle it came from");
            }
            for (int i = 0; i < t.Length; i++)
            {
                var q = m.Positions[t[i]];
                var uv = m.Uv[t[i]];
                var tan = m.Tangents[t[i]];
                // Because uv equals (x, z) at the source corners, linear interpolation keeps that
                // true at cut points: the edge from (-1, 0, 0) to (1, 0, 0.2) crosses at (0, 0,
                // 0.1), where uv must be (0, 0.1).
                Assert.True(Vector2.Distance(uv, new Vector2(q.X, q.Z)) < 1e-5f, $"uv {uv} at {q}");
                Assert.True(Vector3.Distance(new Vector3(tan.X, tan.Y, tan.Z), q) < 1e-5f, $"tangent {tan} at {q}");
                Assert.Equal(MathF.Abs(q.X) < 1e-6f ? 0f : -1f, tan.W); // cut points get w = 0
            }
        }
        // One corner is on the left and two are on the right, giving 1 + 2 triangles. The count
        // also proves that the checks in the loop really ran.
        Assert.Equal(3, checkedTriangles);
    }

    [Fact]
    public void A_triangle_a_hair_across_the_plane_is_split_without_nan()
    {
        // Corners 1e-30 to the left, 4e-6 to the right and on the plane: every fraction is
        // finite and the pieces cover the triangle.
        var soup = new TriangleSoup();
        soup.AddAsGiven(new Vector3(-1e-30f, 0, 0), new Vector3(4e-6f, 0, 0), new Vector3(0, 1, 0));
        var pieces = MeshSlicer.CutIntoPieces(Sliceable(soup.Build()), Vector3.Zero, Vector3.UnitX, Cap);
        double area = 0;
        foreach (var piece in pieces)
        {
            var m = MeshOf(piece);
            // A division by a vanishing edge length would surface here as NaN or infinity.
            Assert.All(m.Positions, q => Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z), $"{q}"));
            area += Triangles(m, 0).Sum(t => Vector3.Cross(t.b - t.a, t.c - t.a).Length() / 2.0);
        }
        // The triangle is 4e-6 wide and 1 high, so its area is 4e-6 * 1 / 2 = 2e-6. The tolerance
        // is small enough to expose a lost or doubled piece.
        Assert.Equal(2e-6, area, 1e-9);
    }

    [Fact]
    public void Cut_point_normals_are_interpolated_without_renormalising()
    {
        var mesh = new Mesh
        {
            Positions = [new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1)],
            Normals = [Vector3.UnitY, Vector3.UnitX, Vector3.UnitX],
            Uv = [Vector2.Zero, Vector2.One, Vector2.One],
            Tangents = [Vector4.UnitX, Vector4.UnitX, Vector4.UnitX],
        };
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        var pieces = MeshSlicer.CutIntoPieces(Sliceable(mesh), Vector3.Zero, Vector3.UnitX, Cap);
        var left = MeshOf(pieces[0]);
        // The edge from (-1, 0, 0) to (1, 0, 0) is cut exactly at its middle, so an exact
        // comparison finds the point; -1 would mean it is missing.
        int at = Array.FindIndex(left.Positions, q => q == Vector3.Zero);
        Assert.True(at >= 0);
        // Halfway between (0, 1, 0) and (1, 0, 0) lies (0.5, 0.5, 0), about 0.707 long;
        // renormalising would have given (0.707, 0.707, 0).
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), left.Normals[at]);
        Assert.Equal(MathF.Sqrt(2) / 2, left.Normals[at].Length(), 1e-6f);
    }

    [Fact]
    public void The_cap_material_is_added_once_by_name()
    {
        // [M] and a cap named differently: both get [M, C]; a second cut keeps [M, C] and caps into sub-mesh 1.
        var pieces = CutCubeAtX0();
        // This cuts a piece that already has a cap and two materials. The normal is +Y, so
        // again[0] is the part below y = 0.1.
        var again = MeshSlicer.CutIntoPieces(pieces[0], new Vector3(0, 0.1f, 0), Vector3.UnitY, Cap);
        foreach (var piece in again)
        {
            Assert.Equal([Body, Cap], piece.GetComponent<MeshRenderer>()!.SharedMaterials);
            Assert.Equal(2, MeshOf(piece).SubMeshCount);
        }
        // The name is replaced and not extended, so repeated cuts do not pile up suffixes.
        Assert.Equal("left side", again[0].Name);
        Assert.Equal("right side", again[1].Name);
        // 8 caps kept from the first cut plus the new ones, all in sub-mesh 1, on the lower piece.
        Assert.True(Triangles(MeshOf(again[0]), 1).Count > 8);

        // A different material that merely shares the last material's name is not added: the
        // caps join the last material's sub-mesh.
        var namesake = new Material("Unlit", "Body");
        var same = MeshSlicer.CutIntoPieces(Sliceable(Primitives.Cube()), Vector3.Zero, Vector3.UnitX, namesake);
        foreach (var piece in same)
        {
            Assert.Equal([Body], piece.GetComponent<MeshRenderer>()!.SharedMaterials);
            var m = MeshOf(piece);
            Assert.Equal(1, m.SubMeshCount);
            // The body and cap counts are those of the plain cube cut, only gathered in one
            // sub-mesh.
            Assert.Equal(14 + 8, m.GetTriangles(0).Length / 3);
        }
    }

    /// <summary>
    /// Each row holds a label for the failure message, the plane's point and normal, and an
    /// optional vertex that overwrites one cube position. Rows ending in null are refused for the
    /// plane, the last two for the mesh.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3?> BadInputs => new()
    {
        { "zero normal", Vector3.Zero, Vector3.Zero, null },
        { "normal too short for a direction", Vector3.Zero, new Vector3(1e-6f, 0, 0), null },
        { "NaN normal", Vector3.Zero, new Vector3(float.NaN, 1, 0), null },
        { "infinite normal", Vector3.Zero, new Vector3(float.PositiveInfinity, 0, 0), null },
        { "NaN point", new Vector3(0, float.NaN, 0), Vector3.UnitX, null },
        { "infinite point", new Vector3(float.NegativeInfinity, 0, 0), Vector3.UnitX, null },
        { "NaN vertex", Vector3.Zero, Vector3.UnitX, new Vector3(float.NaN, 0, 0) },
        { "infinite vertex", Vector3.Zero, Vector3.UnitX, new Vector3(0, float.PositiveInfinity, 0) },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_is_refused_with_one_warning_and_nothing_changes(string what, Vector3 anchor, Vector3 normal, Vector3? badVertex)
    {
        using var scene = new Scene();
        var log = new MemoryLogSink();
        scene.Log.AddSink(log);
        var mesh = Primitives.Cube();
        if (badVertex is { } v)
        {
            // The bad vertex goes into a copy that is then assigned as a whole, so the mesh
            // receives it through its property.
            var p = mesh.Positions.ToArray();
            p[5] = v;
            mesh.Positions = p;
        }
        var target = Sliceable(mesh);
        scene.Place(target);
        // A new half joins the scene's objects, so an unchanged count afterwards shows that none
        // was created.
        int objects = scene.AllObjects().Count();

        var pieces = MeshSlicer.CutIntoPieces(target, anchor, normal, Cap);

        Assert.Empty(pieces);
        Assert.Same(mesh, MeshOf(target));
        Assert.Equal("Target", target.Name);
        Assert.Equal([Body], target.GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.Equal(objects, scene.AllObjects().Count());
        var warning = Assert.Single(log.Lines);
        Assert.StartsWith("warning: MeshSlicer: 'Target' not cut: ", warning);
        // The prefix above is 39 characters long, so this requires some text after it that gives
        // the reason.
        Assert.True(warning.Length > 40, $"{what}: {warning}");
    }

    /// <summary>
    /// Squaring 1e30 gives 1e60, beyond the float maximum of about 3.4e38, so a plain length would
    /// be infinite. The components themselves are finite, so the direction is usable, unlike in the
    /// infinite rows above.
    /// </summary>
    [Fact]
    public void A_long_normal_whose_length_overflows_still_cuts_along_its_direction()
    {
        var pieces = MeshSlicer.CutIntoPieces(Sliceable(Primitives.Cube()), Vector3.Zero, new Vector3(1e30f, 1e30f, 0), Cap);
        Assert.Equal(2, pieces.Length);
        var n = MeshSlicer.LastBladePlane.Normal;
        Assert.True(Vector3.Distance(-Vector3.Normalize(new Vector3(1, 1, 0)), n) < 1e-6f, $"{n}");
        Assert.Equal(0.5, Volume(MeshOf(pieces[0])), 1e-5);
        Assert.Equal(0.5, Volume(MeshOf(pieces[1])), 1e-5);
    }

    [Fact]
    public void A_plane_that_misses_the_mesh_sends_it_whole_to_one_side()
    {
        var pieces = MeshSlicer.CutIntoPieces(Sliceable(Primitives.Cube()), new Vector3(-3, 0, 0), Vector3.UnitX, Cap);
        // The cube spans x from -0.5 to 0.5, entirely in front of x = -3. Two pieces still come
        // back, and the target is the one left with an empty mesh.
        Assert.Equal(0, MeshOf(pieces[0]).VertexCount);
        // 12 triangles * 3 vertices: nothing was split and no cap was added.
        Assert.Equal(36, MeshOf(pieces[1]).VertexCount);
        Assert.Equal(1.0, Volume(MeshOf(pieces[1])), 1e-5);
    }

    [Fact]
    public void A_target_in_a_rotated_parent_is_cut_along_the_world_plane_and_the_new_object_takes_its_world_pose()
    {
        using var scene = new Scene();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = MathEx.Euler(10, 30, 0);
        var target = Sliceable(Primitives.Cube());
        target.Transform.SetParent(parent.Transform, keepWorldPose: false);
        target.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        target.Transform.LocalRotation = MathEx.Euler(0, 0, 20);
        target.Transform.LocalScale = new Vector3(2, 2, 2);
        scene.Place(parent);

        // At scale 2 the cube reaches at least 1 from its centre in every direction, so a plane
        // 0.1 away surely crosses it.
        var anchor = target.Transform.Position + new Vector3(0.1f, 0, 0);
        var normal = new Vector3(3, 0, 0); // any length
        var pieces = MeshSlicer.CutIntoPieces(target, anchor, normal, Cap);

        var right = pieces[1];
        // The new half is a root and not a sibling of the target, so it has to take the world pose
        // to line up with the other half.
        Assert.Null(right.Parent);
        Assert.Contains(right, scene.Roots);
        Assert.Same(parent, target.Parent);
        Assert.True(Vector3.Distance(target.Transform.Position, right.Transform.Position) < 1e-5f);
        Assert.True(MathEx.Angle(target.Transform.Rotation, right.Transform.Rotation) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 2), right.Transform.LocalScale);

        // Vertices are stored in local space, so each is taken to world space through its own
        // piece's transform before it is compared with the plane.
        foreach (var p in MeshOf(pieces[0]).Positions)
            Assert.True(target.Transform.TransformPoint(p).X <= anchor.X + 1e-4f);
        foreach (var p in MeshOf(right).Positions)
            Assert.True(right.Transform.TransformPoint(p).X >= anchor.X - 1e-4f);
        // The volume comes from the mesh's own coordinates, so the object's scale of 2 does not
        // count: the sum is 1, not 8.
        Assert.Equal(1.0, Volume(MeshOf(pieces[0])) + Volume(MeshOf(right)), 1e-4);
    }

    /// <summary>
    /// The normal is turned into local space without the scale. The local point (-0.1, 0.3, 0)
    /// therefore goes right, since x + y = 0.2, although its world position (-0.4, 0.3, 0) has x +
    /// y = -0.1.
    /// </summary>
    [Fact]
    public void A_non_uniform_scale_does_not_bend_the_local_normal()
    {
        var target = Sliceable(Primitives.Cube());
        target.Transform.LocalScale = new Vector3(4, 1, 1);
        var pieces = MeshSlicer.CutIntoPieces(target, Vector3.Zero, new Vector3(1, 1, 0), Cap);
        // In local space the plane is x + y = 0, not the image of the world plane (which would be 4x + y = 0).
        Assert.All(MeshOf(pieces[0]).Positions, p => Assert.True(p.X + p.Y <= 1e-5f));
        Assert.All(MeshOf(pieces[1]).Positions, p => Assert.True(p.X + p.Y >= -1e-5f));
    }

    /// <summary>
    /// Each name selects the branch below that leaves out or spoils one thing, while the rest of
    /// the target stays complete.
    /// </summary>
    public static TheoryData<string> BrokenTargets => new() { "no mesh component", "no renderer", "no materials", "empty last material", "no mesh", "missing tangents", "no cap material" };

    [Theory, MemberData(nameof(BrokenTargets))]
    public void A_broken_precondition_stops_the_cut_before_anything_changes(string broken)
    {
        using var scene = new Scene();
        var cube = Primitives.Cube();
        var target = new SceneObject("Target");
        var meshComponent = broken == "no mesh component" ? null : target.AddComponent<MeshComponent>();
        if (meshComponent != null && broken != "no mesh") meshComponent.SharedMesh = cube;
        // Keeps 20 tangents for 36 vertices, so the arrays no longer match in length.
        if (broken == "missing tangents") cube.Tangents = cube.Tangents[..20];
        if (broken != "no renderer")
        {
            target.AddComponent<MeshRenderer>().SharedMaterials = broken switch
            {
                "no materials" => [],
                "empty last material" => [Body, null!],
                _ => [Body],
            };
        }
        scene.Place(target);
        int roots = scene.Roots.Count;

        // The kind of exception is left open; what matters is that it comes before the target is
        // renamed, given another mesh or joined by a new root.
        Assert.ThrowsAny<Exception>(() => MeshSlicer.CutIntoPieces(target, Vector3.Zero, Vector3.UnitX, broken == "no cap material" ? null! : Cap));

        Assert.Equal("Target", target.Name);
        Assert.Equal(roots, scene.Roots.Count);
        // In the two excluded cases there is no component, or no mesh on it, to compare.
        if (meshComponent != null && broken != "no mesh") Assert.Same(cube, meshComponent.SharedMesh);
    }
}
