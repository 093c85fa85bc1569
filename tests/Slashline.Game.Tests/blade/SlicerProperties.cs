using System.Numerics;
using CsCheck;
using Kestrivane;
using static Slashline.Game.Tests.Slicing.SliceFixtures;

namespace Slashline.Game.Tests.Slicing;

/// <summary>
/// Generated meshes and cut-point sets: the hashed capping against the plain walk, and what every
/// cut of a closed convex mesh must keep. The slicer's state is class-wide, so samples run on one thread.
/// </summary>
public class SlicerProperties
{
    /// <summary>A small deterministic generator, so that a failing sample is replayed from its seed.</summary>
    private sealed class Rng(ulong seed)
    {
        private ulong s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

        public ulong Next()
        {
            s ^= s << 13; s ^= s >> 7; s ^= s << 17;
            return s;
        }

        public float Float(float lo, float hi) => lo + (hi - lo) * (Next() >> 40) / (float)(1 << 24);
        public int Int(int lo, int hiExclusive) => lo + (int)(Next() % (ulong)(hiExclusive - lo));
        public bool Chance(float p) => Float(0, 1) < p;
        public Vector3 Unit()
        {
            while (true)
            {
                var v = new Vector3(Float(-1, 1), Float(-1, 1), Float(-1, 1));
                float l = v.Length();
                if (l > 0.1f && l <= 1f) return v / l;
            }
        }
    }

    // ---- the hashed capping reproduces the plain walk ----

    /// <summary>
    /// Cut points of closed loops in shuffled order and random direction, then broken in the ways
    /// real cuts break them: segments dropped (open outlines), extra segments from existing points
    /// (branches), copies of a point moved by less than the match distance (matching without being
    /// identical) or by more, segments of zero length and repeated segments.
    /// </summary>
    private static List<Vector3> SegmentSoup(ulong seed)
    {
        var rng = new Rng(seed);
        var points = new List<Vector3>();
        var segments = new List<(Vector3, Vector3)>();
        int loops = rng.Int(1, 4);
        for (int l = 0; l < loops; l++)
        {
            int k = rng.Int(2, 14);
            var centre = new Vector3(rng.Float(-3, 3), rng.Float(-3, 3), rng.Float(-3, 3));
            float radius = rng.Float(0.001f, 2f);
            var loop = new List<Vector3>();
            for (int i = 0; i < k; i++)
            {
                float a = 2 * MathF.PI * i / k;
                loop.Add(centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, rng.Float(-0.1f, 0.1f) * radius));
            }
            points.AddRange(loop);
            for (int i = 0; i < k; i++) segments.Add((loop[i], loop[(i + 1) % k]));
        }
        if (rng.Chance(0.4f))
            for (int d = rng.Int(1, 4); d > 0 && segments.Count > 1; d--) segments.RemoveAt(rng.Int(0, segments.Count));
        if (rng.Chance(0.4f))
            for (int b = rng.Int(1, 4); b > 0; b--)
            {
                var from = points[rng.Int(0, points.Count)];
                var to = rng.Chance(0.5f) ? points[rng.Int(0, points.Count)] : from + rng.Unit() * rng.Float(0.001f, 1f);
                segments.Add((from, to));
            }
        if (rng.Chance(0.15f)) { var p = points[rng.Int(0, points.Count)]; segments.Add((p, p)); }
        if (rng.Chance(0.15f)) segments.Add(segments[rng.Int(0, segments.Count)]);

        // Shuffle, orient at random, and nudge some copies of shared points.
        for (int i = segments.Count - 1; i > 0; i--)
        {
            int j = rng.Int(0, i + 1);
            (segments[i], segments[j]) = (segments[j], segments[i]);
        }
        bool nudge = rng.Chance(0.5f);
        var cut = new List<Vector3>();
        foreach (var (a, b) in segments)
        {
            var (p, q) = rng.Chance(0.5f) ? (a, b) : (b, a);
            if (nudge && rng.Chance(0.2f)) p += rng.Unit() * (rng.Chance(0.7f) ? rng.Float(1e-7f, 5e-6f) : rng.Float(1.2e-5f, 3e-5f));
            if (nudge && rng.Chance(0.2f)) q += rng.Unit() * rng.Float(1e-7f, 5e-6f);
            cut.Add(p);
            cut.Add(q);
        }
        return cut;
    }

    private static void AssertSameCaps(CappingOracle.Result expected, List<CappingOracle.Corner> corners, Mesh mesh, int firstVertex, string what)
    {
        Assert.True(mesh.VertexCount - firstVertex == corners.Count,
            $"{what}: {mesh.VertexCount - firstVertex} cap vertices, the plain walk makes {corners.Count} ({expected.Outlines.Count} outlines)");
        for (int i = 0; i < corners.Count; i++)
        {
            int v = firstVertex + i;
            var c = corners[i];
            Assert.True(c.Position == mesh.Positions[v] && c.Normal == mesh.Normals[v] && c.Uv == mesh.Uv[v] && c.Tangent == mesh.Tangents[v],
                $"{what}: cap vertex {i} is {mesh.Positions[v]} {mesh.Uv[v]}, the plain walk has {c.Position} {c.Uv}");
        }
    }

    [Fact]
    public void Hashed_capping_matches_the_plain_walk_on_generated_cut_points()
    {
        Gen.ULong.Sample(seed =>
        {
            var cut = SegmentSoup(seed);
            var rng = new Rng(seed ^ 0xABCDEF);
            var n = rng.Unit();
            var expected = CappingOracle.Run(cut, n);
            var (l, r) = MeshSlicer.CapSegments(cut, n, 1);
            var left = l.GetMesh();
            var right = r.GetMesh();
            AssertSameCaps(expected, expected.Left, left, 0, $"seed {seed}");
            AssertSameCaps(expected, expected.Right, right, 0, $"seed {seed}");
            Assert.Empty(left.GetTriangles(0));
            Assert.Equal(Enumerable.Range(0, left.VertexCount), left.GetTriangles(1));
        }, iter: 2000, threads: 1);
    }

    [Fact]
    public void Capping_after_a_larger_one_reuses_its_buffers_without_their_leftovers()
    {
        // A larger capping over the same points and more grows the working tables and leaves the
        // same cells in them elsewhere; the capping after it must not find them.
        Gen.ULong.Sample(seed =>
        {
            var cut = SegmentSoup(seed);
            var rng = new Rng(seed);
            var bigger = new List<Vector3>(cut);
            for (int i = rng.Int(1, 4) * cut.Count; i > 0; i--) bigger.Add(new Vector3(rng.Float(-3, 3), rng.Float(-3, 3), rng.Float(-3, 3)));
            if (bigger.Count % 2 == 1) bigger.Add(Vector3.Zero);
            MeshSlicer.CapSegments(bigger, Vector3.UnitY, 1);

            var expected = CappingOracle.Run(cut, Vector3.UnitY);
            var (l, r) = MeshSlicer.CapSegments(cut, Vector3.UnitY, 1);
            AssertSameCaps(expected, expected.Left, l.GetMesh(), 0, $"seed {seed}");
            AssertSameCaps(expected, expected.Right, r.GetMesh(), 0, $"seed {seed}");
        }, iter: 1000, threads: 1);
    }

    // ---- generated meshes ----

    public enum Kind { Convex, Open, NonConvex }

    private sealed record Sample(Mesh Mesh, Vector3 Anchor, Vector3 Normal, string Description);

    private static Sample MakeSample(ulong seed, Kind kind)
    {
        var rng = new Rng(seed);
        int segments = rng.Int(3, 13), rings = rng.Int(2, 9);
        var shape = Matrix4x4.CreateScale(rng.Float(0.05f, 3f), rng.Float(0.05f, 3f), rng.Float(0.05f, 3f))
                    * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(new Quaternion(rng.Unit(), rng.Float(-1, 1))))
                    * Matrix4x4.CreateTranslation(rng.Float(-5, 5), rng.Float(-5, 5), rng.Float(-5, 5));
        var noise = new float[rings + 1, segments];
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s < segments; s++) noise[r, s] = kind == Kind.NonConvex ? rng.Float(0.3f, 1.5f) : 1f;
        var dropped = new HashSet<int>();
        if (kind == Kind.Open)
            for (int d = rng.Int(1, 6); d > 0; d--) dropped.Add(rng.Int(0, 2 * segments * rings));
        float normalLength = rng.Chance(0.3f) ? rng.Float(0.1f, 4f) : 1f;
        var mesh = Lattice(segments, rings, (r, s) => noise[r, s], shape, t => !dropped.Contains(t), normalLength);

        // Mostly a plane through a random inner point; sometimes one through a corner of the mesh,
        // which gives cut points that match without being identical.
        var b = mesh.Bounds;
        Vector3 anchor;
        string how;
        if (rng.Chance(0.25f))
        {
            anchor = mesh.Positions[rng.Int(0, mesh.VertexCount)];
            how = "through a corner";
        }
        else
        {
            anchor = b.Center + new Vector3(rng.Float(-0.8f, 0.8f) * b.Extents.X, rng.Float(-0.8f, 0.8f) * b.Extents.Y, rng.Float(-0.8f, 0.8f) * b.Extents.Z);
            how = "through an inner point";
        }
        var normal = rng.Unit() * rng.Float(0.01f, 10f);
        return new Sample(mesh, anchor, normal, $"{kind} {segments}x{rings} lattice, plane {how}, seed {seed}");
    }

    private static (Mesh left, Mesh right) Cut(Sample s)
    {
        var pieces = MeshSlicer.CutIntoPieces(Sliceable(s.Mesh), s.Anchor, s.Normal, SliceFixtures.Cap);
        return (MeshOf(pieces[0]), MeshOf(pieces[1]));
    }

    private static void AssertWellFormed(Mesh m, string what)
    {
        int indices = 0;
        for (int sub = 0; sub < m.SubMeshCount; sub++)
        {
            var t = m.GetTriangles(sub);
            Assert.True(t.Length % 3 == 0, what);
            Assert.All(t, i => Assert.InRange(i, 0, m.VertexCount - 1));
            indices += t.Length;
        }
        Assert.True(indices == m.VertexCount, $"{what}: {m.VertexCount} vertices for {indices / 3} triangles");
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uv.Length);
        Assert.Equal(m.VertexCount, m.Uv2.Length);
        if (m.VertexCount > 0) Assert.Equal(m.VertexCount, m.Tangents.Length);
    }

    [Fact]
    public void Cuts_of_closed_convex_meshes_keep_volume_and_face_their_caps_outward()
    {
        Gen.ULong.Sample(seed =>
        {
            var s = MakeSample(seed, Kind.Convex);
            var (left, right) = Cut(s);
            AssertWellFormed(left, s.Description);
            AssertWellFormed(right, s.Description);

            double whole = Volume(s.Mesh), parts = Volume(left) + Volume(right);
            Assert.True(Math.Abs(parts - whole) <= 1e-4 * Math.Abs(whole), $"{s.Description}: halves {parts}, whole {whole}");

            var n = MeshSlicer.LastBladePlane.Normal;
            foreach (var (mesh, facing) in new[] { (left, -n), (right, n) })
                foreach (var (a, b, c) in Triangles(mesh, 1))
                {
                    // The turn is decided before the corners swap, so a sliver may miss by rounding alone.
                    float dot = Vector3.Dot(Vector3.Cross(b - a, c - a), facing);
                    float rounding = 1e-5f * (b - a).Length() * (c - a).Length();
                    Assert.True(dot >= -rounding, $"{s.Description}: the cap triangle {a} {b} {c} faces inward ({dot})");
                }
        }, iter: 400, threads: 1);
    }

    [Theory]
    [InlineData(Kind.Convex)]
    [InlineData(Kind.Open)]
    [InlineData(Kind.NonConvex)]
    public void Cuts_of_generated_meshes_are_well_formed_and_cap_as_the_plain_walk_does(Kind kind)
    {
        Gen.ULong.Sample(seed =>
        {
            var s = MakeSample(seed, kind);
            var (left, right) = Cut(s);
            AssertWellFormed(left, s.Description);
            AssertWellFormed(right, s.Description);

            var expected = CappingOracle.Run(MeshSlicer.LastCutPoints.ToList(), MeshSlicer.LastBladePlane.Normal);
            int leftMeshVertices = left.SubMeshCount > 0 ? left.GetTriangles(0).Length : 0;
            int rightMeshVertices = right.SubMeshCount > 0 ? right.GetTriangles(0).Length : 0;
            AssertSameCaps(expected, expected.Left, left, leftMeshVertices, s.Description);
            AssertSameCaps(expected, expected.Right, right, rightMeshVertices, s.Description);
            if (expected.Left.Count > 0) Assert.Equal(Enumerable.Range(leftMeshVertices, expected.Left.Count), left.GetTriangles(1));
            if (expected.Right.Count > 0) Assert.Equal(Enumerable.Range(rightMeshVertices, expected.Right.Count), right.GetTriangles(1));
        }, iter: 300, threads: 1);
    }
}
