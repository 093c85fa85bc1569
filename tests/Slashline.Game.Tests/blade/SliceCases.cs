using System.Numerics;
using Slashline.Game.Content;

namespace Slashline.Game.Tests.Blade;

/// <summary>
/// Closed meshes and cutting planes drawn the way a slicer is stress-tested, and the checks every
/// cut of a closed mesh must pass. Shared by the property tests and the closed-piece count of the
/// benchmarks, so both judge the same thing. Everything is drawn from one seed.
/// </summary>
public static class SliceCases
{
    public enum Family { ConvexHull, Box, SmoothEllipsoid, SubMeshes, LPrism, Torus, Frame }

    public enum PlaneKind { Random, ThroughVertex, AlongEdge, NearFace }

    public static readonly Family[] Families = Enum.GetValues<Family>();
    public static readonly PlaneKind[] PlaneKinds = Enum.GetValues<PlaneKind>();

    /// <summary>A small deterministic generator, so that a failing case is replayed from its seed.</summary>
    public sealed class Rng(ulong seed)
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

        public Quaternion Rotation() => Quaternion.Normalize(new Quaternion(Unit(), Float(-1, 1)));
    }

    public sealed record Case(Mesh Mesh, Vector3 Anchor, Vector3 Normal, string Description);

    /// <summary>A mesh of <paramref name="family"/> and a plane of <paramref name="kind"/>, both drawn from <paramref name="seed"/>.</summary>
    public static Case Make(Family family, PlaneKind kind, ulong seed)
    {
        var rng = new Rng(seed);
        var mesh = MakeMesh(family, rng);
        var (anchor, normal) = MakePlane(mesh, kind, rng);
        return new Case(mesh, anchor, normal, $"{family}, plane {kind}, seed {seed}");
    }

    public static Mesh MakeMesh(Family family, Rng rng)
    {
        var place = Matrix4x4.CreateFromQuaternion(rng.Rotation()) * Matrix4x4.CreateTranslation(rng.Float(-2, 2), rng.Float(-2, 2), rng.Float(-2, 2));
        switch (family)
        {
            case Family.ConvexHull:
            {
                // Points on an ellipsoid joined as a lattice: the lattice is their convex hull.
                var shape = Matrix4x4.CreateScale(rng.Float(0.1f, 3f), rng.Float(0.1f, 3f), rng.Float(0.1f, 3f)) * place;
                return SliceFixtures.Lattice(rng.Int(3, 13), rng.Int(2, 9), (_, _) => 1f, shape);
            }
            case Family.Box:
                return Transformed(Primitives.Cube(1f), Matrix4x4.CreateScale(rng.Float(0.1f, 3f), rng.Float(0.1f, 3f), rng.Float(0.1f, 3f)) * place);
            case Family.SmoothEllipsoid:
                return SmoothEllipsoid(rng.Int(3, 17), rng.Int(2, 12), new Vector3(rng.Float(0.1f, 3f), rng.Float(0.1f, 3f), rng.Float(0.1f, 3f)), place);
            case Family.SubMeshes:
            {
                var inner = (Family)rng.Int(0, (int)Family.SubMeshes);
                var mesh = MakeMesh(inner == Family.SubMeshes ? Family.Box : inner, rng);
                return SpreadOverSubMeshes(mesh, rng.Int(2, 5), rng);
            }
            case Family.LPrism:
                return Transformed(SliceableMeshes.LPrism(1f, rng.Float(0.1f, 2f)), Matrix4x4.CreateScale(rng.Float(0.3f, 2f)) * place);
            case Family.Torus:
                return Transformed(GameMeshes.Torus(rng.Float(0.4f, 1.5f), rng.Float(0.05f, 0.35f), rng.Int(5, 25), rng.Int(3, 12)), place);
            default:
                return Transformed(SliceableMeshes.Frame(1f, rng.Float(0.1f, 0.9f), rng.Float(0.05f, 1.5f)), Matrix4x4.CreateScale(rng.Float(0.3f, 2f)) * place);
        }
    }

    /// <summary>A plane through the mesh: its anchor and a normal of random length.</summary>
    public static (Vector3 anchor, Vector3 normal) MakePlane(Mesh mesh, PlaneKind kind, Rng rng)
    {
        var p = mesh.Positions;
        var tris = mesh.Triangles;
        float length = rng.Chance(0.3f) ? rng.Float(0.01f, 10f) : 1f;
        switch (kind)
        {
            case PlaneKind.ThroughVertex:
                return (p[tris[rng.Int(0, tris.Length)]], rng.Unit() * length);
            case PlaneKind.AlongEdge:
            {
                int t = rng.Int(0, tris.Length / 3) * 3, k = rng.Int(0, 3);
                var a = p[tris[t + k]];
                var b = p[tris[t + (k + 1) % 3]];
                var edge = Vector3.Normalize(b - a);
                var side = Vector3.Cross(edge, rng.Unit());
                return (a, Vector3.Normalize(side) * length);
            }
            case PlaneKind.NearFace:
            {
                // A face's own plane, tilted and moved by amounts around the match distance.
                int t = rng.Int(0, tris.Length / 3) * 3;
                Vector3 a = p[tris[t]], b = p[tris[t + 1]], c = p[tris[t + 2]];
                var f = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                float tilt = rng.Chance(0.3f) ? 0f : MathF.Pow(10, rng.Float(-7, -3));
                var normal = Vector3.Normalize(f + rng.Unit() * tilt);
                float offset = rng.Chance(0.3f) ? 0f : MathF.Pow(10, rng.Float(-7, -3)) * (rng.Chance(0.5f) ? 1 : -1);
                var anchor = (a + b + c) / 3f + f * offset;
                return (anchor, normal * length * (rng.Chance(0.5f) ? 1 : -1));
            }
            default:
            {
                var box = mesh.Bounds;
                var anchor = box.Center + new Vector3(rng.Float(-0.8f, 0.8f) * box.Extents.X, rng.Float(-0.8f, 0.8f) * box.Extents.Y, rng.Float(-0.8f, 0.8f) * box.Extents.Z);
                return (anchor, rng.Unit() * length);
            }
        }
    }

    /// <summary>A UV sphere scaled to an ellipsoid, with shared vertices and the ellipsoid's true normals.</summary>
    public static Mesh SmoothEllipsoid(int segments, int rings, Vector3 radii, Matrix4x4 place)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        var shape = Matrix4x4.CreateScale(radii) * place;
        Matrix4x4.Invert(shape, out var inv);
        var normalMap = Matrix4x4.Transpose(inv);
        int Add(Vector3 unit)
        {
            p.Add(Vector3.Transform(unit, shape));
            n.Add(Vector3.Normalize(Vector3.TransformNormal(unit, normalMap)));
            return p.Count - 1;
        }
        int bottom = Add(-Vector3.UnitY);
        var grid = new int[rings - 1, segments];
        for (int r = 1; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                float phi = MathF.PI * r / rings, th = 2f * MathF.PI * s / segments;
                grid[r - 1, s] = Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)));
            }
        int top = Add(Vector3.UnitY);
        var centre = Vector3.Transform(Vector3.Zero, shape);
        void Tri(int a, int b, int c)
        {
            var f = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            if (Vector3.Dot(f, (p[a] + p[b] + p[c]) / 3f - centre) < 0) (b, c) = (c, b);
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            Tri(bottom, grid[0, s], grid[0, s1]);
            Tri(top, grid[rings - 2, s], grid[rings - 2, s1]);
            for (int r = 0; r < rings - 2; r++)
            {
                Tri(grid[r, s], grid[r, s1], grid[r + 1, s]);
                Tri(grid[r, s1], grid[r + 1, s1], grid[r + 1, s]);
            }
        }
        var tangents = n.Select(v => new Vector4(Vector3.Normalize(Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX)), 1f)).ToArray();
        var uv = p.Select(q => new Vector2(q.X, q.Y)).ToArray();
        var m = new Mesh("Ellipsoid") { Positions = p.ToArray(), Normals = n.ToArray(), Uv = uv, Uv2 = uv, Tangents = tangents };
        m.SetTriangles(idx.ToArray(), 0);
        return m;
    }

    /// <summary>The same mesh with its triangles dealt at random over <paramref name="count"/> sub-meshes.</summary>
    public static Mesh SpreadOverSubMeshes(Mesh mesh, int count, Rng rng)
    {
        var lists = Enumerable.Range(0, count).Select(_ => new List<int>()).ToArray();
        var t = mesh.Triangles;
        for (int k = 0; k < t.Length; k += 3) lists[rng.Int(0, count)].AddRange(t.AsSpan(k, 3));
        var m = new Mesh("Sub-meshes") { Positions = mesh.Positions, Normals = mesh.Normals, Uv = mesh.Uv, Uv2 = mesh.Uv2, Tangents = mesh.Tangents };
        m.SubMeshCount = count;
        for (int s = 0; s < count; s++) m.SetTriangles(lists[s].ToArray(), s);
        return m;
    }

    public static Mesh Transformed(Mesh mesh, Matrix4x4 matrix)
    {
        var m = mesh.Clone();
        m.Positions = mesh.Positions.Select(q => Vector3.Transform(q, matrix)).ToArray();
        Matrix4x4.Invert(matrix, out var inv);
        var normalMap = Matrix4x4.Transpose(inv);
        m.Normals = mesh.Normals.Select(q => Vector3.Normalize(Vector3.TransformNormal(q, normalMap))).ToArray();
        m.Tangents = mesh.Tangents.Select(q => new Vector4(Vector3.Normalize(Vector3.TransformNormal(new Vector3(q.X, q.Y, q.Z), matrix)), q.W)).ToArray();
        for (int s = 0; s < m.SubMeshCount; s++) m.SetTriangles(mesh.GetTriangles(s), s);
        return m;
    }

    private static readonly Material CapMaterial = new("Unlit", "Cap");

    /// <summary>
    /// Cuts the case's mesh on a detached object with one material per sub-mesh (so the caps get
    /// a sub-mesh of their own, the last) and returns the two pieces' meshes and the stored plane normal.
    /// </summary>
    public static (Mesh left, Mesh right, Vector3 n) Cut(Case c)
    {
        var target = new SceneObject("Target");
        target.AddComponent<MeshComponent>().SharedMesh = c.Mesh;
        target.AddComponent<MeshRenderer>().SharedMaterials = Enumerable.Range(0, c.Mesh.SubMeshCount).Select(i => new Material("Lit", $"Body {i}")).ToList();
        var pieces = Kestrivane.MeshSlicer.CutIntoPieces(target, c.Anchor, c.Normal, CapMaterial);
        var n = c.Normal.LengthSquared() > 0 ? -Vector3.Normalize(c.Normal) : Vector3.Zero;
        return (pieces[0].GetComponent<MeshComponent>()!.SharedMesh!, pieces[1].GetComponent<MeshComponent>()!.SharedMesh!, n);
    }

    /// <summary>Cuts the case and checks the result (see <see cref="Check"/>); null when all is well.</summary>
    public static string? CutAndCheck(Case c)
    {
        var (left, right, n) = Cut(c);
        return Check(c.Mesh, left, right, n, c.Mesh.SubMeshCount);
    }

    // ---- checks ----

    /// <summary>
    /// Why a piece is not closed, or null: after welding positions closer than 0.00001, every
    /// directed edge of a triangle must be matched by as many uses in the other direction
    /// (triangles that collapse under the weld are skipped: their edges cancel in pairs anyway).
    /// </summary>
    public static string? WhyNotClosed(Mesh m)
    {
        var ids = Weld(m.Positions);
        var edges = new Dictionary<(int, int), int>();
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.GetTriangles(s);
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                int a = ids[t[k]], b = ids[t[k + 1]], c = ids[t[k + 2]];
                if (a == b || b == c || a == c) continue;
                Count(a, b); Count(b, c); Count(c, a);
            }
        }
        foreach (var ((a, b), n) in edges)
        {
            edges.TryGetValue((b, a), out int back);
            if (back != n) return $"the edge {m.Positions[Array.IndexOf(ids, a)]} to {m.Positions[Array.IndexOf(ids, b)]} is used {n} times one way and {back} the other";
        }
        return null;

        void Count(int a, int b) => edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
    }

    /// <summary>Each position's representative: the first earlier position closer than 0.00001, or itself.</summary>
    public static int[] Weld(Vector3[] positions)
    {
        const float tol = 1e-5f;
        var cells = new Dictionary<(long, long, long), List<int>>();
        var ids = new int[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var q = positions[i];
            long cx = (long)Math.Floor(q.X / tol), cy = (long)Math.Floor(q.Y / tol), cz = (long)Math.Floor(q.Z / tol);
            int found = -1;
            for (long dx = -1; dx <= 1 && found < 0; dx++)
                for (long dy = -1; dy <= 1 && found < 0; dy++)
                    for (long dz = -1; dz <= 1 && found < 0; dz++)
                        if (cells.TryGetValue((cx + dx, cy + dy, cz + dz), out var list))
                            foreach (var j in list)
                                if (Vector3.DistanceSquared(positions[j], q) < tol * tol) { found = j; break; }
            if (found >= 0) ids[i] = ids[found];
            else
            {
                ids[i] = i;
                if (!cells.TryGetValue((cx, cy, cz), out var list)) cells[(cx, cy, cz)] = list = new List<int>();
                list.Add(i);
            }
        }
        return ids;
    }

    /// <summary>Signed volume (divergence theorem); positive for a closed mesh whose triangles face outward.</summary>
    public static double Volume(Mesh m) => SliceFixtures.Volume(m);

    /// <summary>
    /// Everything a cut of a closed mesh must give, or the first thing it got wrong: finite
    /// positions, no zero-area triangle, both pieces closed, volumes adding up to the whole within
    /// 1e-4 relative, and caps (the last sub-mesh) facing out of their piece along the plane:
    /// the left piece's along −n, the right piece's along n.
    /// </summary>
    public static string? Check(Mesh whole, Mesh left, Mesh right, Vector3 n, int capSubMesh)
    {
        foreach (var (piece, name, outward) in new[] { (left, "left", -n), (right, "right", n) })
        {
            foreach (var q in piece.Positions)
                if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z)) return $"{name}: a position {q}";
            for (int s = 0; s < piece.SubMeshCount; s++)
            {
                var t = piece.GetTriangles(s);
                for (int k = 0; k + 2 < t.Length; k += 3)
                {
                    Vector3 a = piece.Positions[t[k]], b = piece.Positions[t[k + 1]], c = piece.Positions[t[k + 2]];
                    var (cx, cy, cz) = Cross(a, b, c);
                    if (cx * cx + cy * cy + cz * cz == 0) return $"{name}: a zero-area triangle {a} {b} {c} in sub-mesh {s}";
                    if (s == capSubMesh && cx * outward.X + cy * outward.Y + cz * outward.Z < 0) return $"{name}: the cap triangle {a} {b} {c} faces into its piece";
                }
            }
            var why = WhyNotClosed(piece);
            if (why != null) return $"{name} piece not closed: {why}";
        }
        double v = Volume(whole), parts = Volume(left) + Volume(right);
        if (Math.Abs(parts - v) > 1e-4 * Math.Abs(v)) return $"the pieces' volumes add up to {parts}, the whole's is {v}";
        return null;
    }

    private static (double, double, double) Cross(Vector3 a, Vector3 b, Vector3 c)
    {
        double ux = (double)b.X - a.X, uy = (double)b.Y - a.Y, uz = (double)b.Z - a.Z;
        double vx = (double)c.X - a.X, vy = (double)c.Y - a.Y, vz = (double)c.Z - a.Z;
        return (uy * vz - uz * vy, uz * vx - ux * vz, ux * vy - uy * vx);
    }
}
