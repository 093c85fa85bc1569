using System.Numerics;
using CsCheck;
using Kestrivane;
using static Slashline.Game.Tests.Blade.SliceFixtures;

namespace Slashline.Game.Tests.Blade;

/// <summary>
/// Generated closed meshes cut along generated planes: what every cut must keep, and where the
/// plain fan of a convex outline is still the walk's, triangle for triangle. The slicer's state is
/// class-wide, so samples run on one thread.
/// </summary>
public class SlicerProperties
{
    private static readonly Gen<(SliceCases.Family, SliceCases.PlaneKind, ulong)> Cases =
        Gen.Select(Gen.Enum<SliceCases.Family>(), Gen.Enum<SliceCases.PlaneKind>(), Gen.ULong);

    [Fact]
    public void Every_cut_of_a_closed_mesh_gives_closed_pieces_that_keep_the_volume_with_outward_caps()
    {
        Cases.Sample((family, kind, seed) =>
        {
            var c = SliceCases.Make(family, kind, seed);
            // The generator must give what the property is about: a closed mesh facing outward.
            Assert.True(SliceCases.WhyNotStrictlyClosed(c.Mesh) == null && SliceCases.Volume(c.Mesh) > 0, $"{c.Description}: the generated mesh is not closed");
            var why = SliceCases.CutAndCheck(c);
            Assert.True(why == null, $"{c.Description}: {why}");
        }, iter: 6000, threads: 1);
    }

    [Fact]
    public void Every_cut_gives_strictly_closed_pieces_whose_caps_cover_the_cross_section()
    {
        Cases.Sample((family, kind, seed) =>
        {
            var c = SliceCases.Make(family, kind, seed);
            var why = SliceCases.CutAndCheckStrictly(c);
            Assert.True(why == null, $"{c.Description}: {why}");
        }, iter: 3000, threads: 1);
    }

    [Fact]
    public void Meshes_from_scale_1e_4_to_1e4_and_offsets_to_1e4_are_cut_as_at_scale_1()
    {
        Gen.Select(Gen.Enum<SliceCases.Family>(), Gen.Enum<SliceCases.PlaneKind>(), Gen.ULong, Gen.Int[-4, 4], Gen.Int[0, 4]).Sample((family, kind, seed, scale, offset) =>
        {
            var moved = SliceCases.Scaled(SliceCases.Make(family, kind, seed), seed, scale, offset);
            var why = SliceCases.CutAndCheckStrictly(moved);
            Assert.True(why == null, $"{moved.Description}: {why}");
        }, iter: 1500, threads: 1);
    }

    [Fact]
    public void Twenty_cuts_of_cuts_at_local_offsets_to_1e4_stay_closed_edge_for_edge_and_keep_their_volume()
    {
        // At 1e4 the last pieces of a chain are a few dozen float steps across.
        Gen.Select(Gen.Enum<SliceCases.Family>(), Gen.ULong, Gen.Int[0, 4]).Sample((family, seed, offset) =>
        {
            double? whole = null;
            List<Mesh> pieces = [];
            foreach (var (c, left, right, n, plane, now) in SliceCases.CutsOfCuts(family, seed, offset))
            {
                whole ??= SliceCases.Volume(c.Mesh);
                // Closed edge for edge, caps over the cross-section, volumes kept.
                var why = SliceCases.Check(c.Mesh, left, right, n, c.Mesh.SubMeshCount, plane);
                Assert.True(why == null, $"{c.Description}: {why}");
                pieces = now;
            }
            double sum = pieces.Sum(SliceCases.Volume), all = whole!.Value;
            Assert.True(Math.Abs(sum - all) <= 1e-3 * Math.Abs(all) + 1e-2 * Math.Pow(10, offset - 4), $"{family} at offset 1e{offset}, seed {seed}: twenty cuts keep {sum} of {all}");
        }, iter: 60, threads: 1);
    }

    [Fact]
    public void A_cut_after_other_cuts_gives_what_it_gives_first()
    {
        // The working tables and builders are reused from cut to cut: nothing of an earlier,
        // larger cut may leak into a later one.
        Gen.Select(Cases, Cases).Sample((a, b) =>
        {
            var first = SliceCases.Make(a.Item1, a.Item2, a.Item3);
            var (l1, r1, _) = SliceCases.Cut(first);
            var other = SliceCases.Make(b.Item1, b.Item2, b.Item3);
            SliceCases.Cut(other);
            SliceCases.Cut(SliceCases.Make(SliceCases.Family.Torus, SliceCases.PlaneKind.Random, b.Item3));
            var (l2, r2, _) = SliceCases.Cut(first);
            AssertSameMesh(l1, l2, first.Description);
            AssertSameMesh(r1, r2, first.Description);
        }, iter: 300, threads: 1);
    }

    private static void AssertSameMesh(Mesh a, Mesh b, string what)
    {
        Assert.True(a.Positions.SequenceEqual(b.Positions) && a.Uv.SequenceEqual(b.Uv) && a.Normals.SequenceEqual(b.Normals), $"{what}: the vertices differ");
        Assert.Equal(a.SubMeshCount, b.SubMeshCount);
        for (int s = 0; s < a.SubMeshCount; s++) Assert.Equal(a.GetTriangles(s), b.GetTriangles(s));
    }

    // ---- the plain fan where it is right ----

    private static void AssertSameCaps(List<CappingOracle.Corner> corners, Mesh mesh, int firstVertex, bool plainMapping, string what)
    {
        Assert.True(mesh.VertexCount - firstVertex == corners.Count,
            $"{what}: {mesh.VertexCount - firstVertex} cap vertices, the plain walk makes {corners.Count}");
        for (int i = 0; i < corners.Count; i++)
        {
            int v = firstVertex + i;
            var c = corners[i];
            // Tangents are the cap's own (the plain walk gives none), and so is the mapping of a
            // plane within 30 degrees of ±z (the plain one squeezes it to nothing): the capping tests check them.
            Assert.True(c.Position == mesh.Positions[v] && c.Normal == mesh.Normals[v] && (!plainMapping || c.Uv == mesh.Uv[v]),
                $"{what}: cap vertex {i} is {mesh.Positions[v]} {mesh.Uv[v]}, the plain walk has {c.Position} {c.Uv}");
        }
    }

    [Fact]
    public void Convex_cross_sections_keep_the_plain_walk_and_fan_triangle_for_triangle()
    {
        // Convex meshes cut through an inner point: one convex outline of distinct points.
        int fanned = 0;
        Gen.Select(Gen.Enum<SliceCases.Family>().Where(f => f is SliceCases.Family.ConvexHull or SliceCases.Family.Box), Gen.ULong).Sample((family, seed) =>
        {
            var c = SliceCases.Make(family, SliceCases.PlaneKind.Random, seed);
            var (left, right, _) = SliceCases.Cut(c);
            // A fan with a triangle under 5 degrees is triangulated instead; the check of every cut covers that.
            if (MeshSlicer.FannedOutlines == 0) return;
            fanned++;
            var expected = CappingOracle.Run(MeshSlicer.LastCutPoints.ToList(), MeshSlicer.LastBladePlane.Normal);
            Assert.True(expected.Outlines.Count <= 1, $"{c.Description}: {expected.Outlines.Count} outlines"); // none when the plane misses
            int leftMeshVertices = left.SubMeshCount > 0 ? left.GetTriangles(0).Length : 0;
            int rightMeshVertices = right.SubMeshCount > 0 ? right.GetTriangles(0).Length : 0;
            var n = MeshSlicer.LastBladePlane.Normal;
            bool plain = 1 - n.Z * n.Z >= 0.25f;
            AssertSameCaps(expected.Left, left, leftMeshVertices, plain, c.Description);
            AssertSameCaps(expected.Right, right, rightMeshVertices, plain, c.Description);
        }, iter: 500, threads: 1);
        Assert.True(fanned > 100, $"only {fanned} of 500 convex cross-sections kept the fan");
    }
}
