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
    public enum Family { ConvexHull, Box, SmoothEllipsoid, SubMeshes, LPrism, Torus, Frame, VoxelSlab }

    /// <summary>
    /// Random: through an inner point. ThroughVertex, AlongEdge: through a vertex, along an edge.
    /// NearFace: a face's plane tilted and moved by amounts around the match distance. InFace: a
    /// face's own plane exactly, either way round (axis-aligned meshes, so every corner of the
    /// face is exactly on it). NearParallel: nearly parallel to a face, through the mesh.
    /// </summary>
    public enum PlaneKind { Random, ThroughVertex, AlongEdge, NearFace, InFace, NearParallel }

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
        var mesh = kind == PlaneKind.InFace ? MakeAxisAligned(family, rng) : MakeMesh(family, rng);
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
                // Its seam's copies differ in the last bits: welded, so the source is closed edge for edge.
                return Welded(Transformed(GameMeshes.Torus(rng.Float(0.4f, 1.5f), rng.Float(0.05f, 0.35f), rng.Int(5, 25), rng.Int(3, 12)), place));
            case Family.Frame:
                return Transformed(SliceableMeshes.Frame(1f, rng.Float(0.1f, 0.9f), rng.Float(0.05f, 1.5f)), Matrix4x4.CreateScale(rng.Float(0.3f, 2f)) * place);
            default:
                return Transformed(VoxelSlab(rng, rng.Float(0.05f, 0.5f)), place);
        }
    }

    /// <summary>
    /// A mesh of <paramref name="family"/> with its faces along the axes and its corners on a
    /// binary grid (scales and moves by multiples of 1/64), so a face's plane holds its corners
    /// exactly. Families without flat faces on the axes give their usual mesh.
    /// </summary>
    public static Mesh MakeAxisAligned(Family family, Rng rng)
    {
        float Step(int lo, int hi) => rng.Int(lo, hi) / 64f;
        var place = Matrix4x4.CreateTranslation(Step(-128, 128), Step(-128, 128), Step(-128, 128));
        var scale = Matrix4x4.CreateScale(Step(8, 192), Step(8, 192), Step(8, 192));
        switch (family)
        {
            case Family.Box:
                return Transformed(Primitives.Cube(1f), scale * place);
            case Family.LPrism:
                return Transformed(SliceableMeshes.LPrism(1f, Step(8, 128)), scale * place);
            case Family.Frame:
                return Transformed(SliceableMeshes.Frame(1f, Step(8, 56), Step(8, 96)), scale * place);
            case Family.VoxelSlab:
                return Transformed(VoxelSlab(rng, Step(4, 32)), place);
            case Family.SubMeshes:
                return SpreadOverSubMeshes(Transformed(Primitives.Cube(1f), scale * place), rng.Int(2, 5), rng);
            default:
                return MakeMesh(family, rng);
        }
    }

    /// <summary>
    /// A plate of unit cells (4 to 10 a side, 1 or 2 thick) with holes through it at odd cells,
    /// so no two cells meet at an edge alone: a closed, manifold mesh whose corners are shared
    /// exactly, each cell <paramref name="cell"/> wide.
    /// </summary>
    public static Mesh VoxelSlab(Rng rng, float cell)
    {
        int w = rng.Int(4, 11), h = rng.Int(4, 11), d = rng.Int(1, 3);
        var full = new bool[w + 2, h + 2, d + 2];
        for (int x = 1; x <= w; x++)
            for (int y = 1; y <= h; y++)
                for (int z = 1; z <= d; z++)
                    full[x, y, z] = true;
        for (int x = 2; x < w; x += 2)
            for (int y = 2; y < h; y += 2)
                if (rng.Chance(0.5f))
                    for (int z = 1; z <= d; z++) full[x, y, z] = false;
        var soup = new SliceFixtures.TriangleSoup();
        for (int x = 1; x <= w; x++)
            for (int y = 1; y <= h; y++)
                for (int z = 1; z <= d; z++)
                {
                    if (!full[x, y, z]) continue;
                    for (int axis = 0; axis < 3; axis++)
                        for (int dir = -1; dir <= 1; dir += 2)
                        {
                            int nx = x + (axis == 0 ? dir : 0), ny = y + (axis == 1 ? dir : 0), nz = z + (axis == 2 ? dir : 0);
                            if (full[nx, ny, nz]) continue;
                            // The cell spans [x, x + 1] and so on; its face toward the empty neighbour.
                            float at = (axis == 0 ? x : axis == 1 ? y : z) + (dir > 0 ? 1 : 0);
                            int ua = (axis + 1) % 3, va = (axis + 2) % 3;
                            float u0 = ua == 0 ? x : ua == 1 ? y : z, v0 = va == 0 ? x : va == 1 ? y : z;
                            Vector3 Corner(float du, float dv)
                            {
                                var q = new float[3];
                                q[axis] = at; q[ua] = u0 + du; q[va] = v0 + dv;
                                return new Vector3(q[0], q[1], q[2]) * cell;
                            }
                            var outward = new Vector3(axis == 0 ? dir : 0, axis == 1 ? dir : 0, axis == 2 ? dir : 0);
                            Vector3 c0 = Corner(0, 0), c1 = Corner(1, 0), c2 = Corner(1, 1), c3 = Corner(0, 1);
                            soup.Add(c0, c1, c2, outward);
                            soup.Add(c0, c2, c3, outward);
                        }
                }
        return soup.Build("Voxel slab");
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
            case PlaneKind.InFace:
            {
                // A face whose plane is an axis plane, exactly, either way round.
                for (int tries = 0; tries < 64; tries++)
                {
                    int t = rng.Int(0, tris.Length / 3) * 3;
                    Vector3 a = p[tris[t]], b = p[tris[t + 1]], c = p[tris[t + 2]];
                    var axis = a.X == b.X && b.X == c.X ? Vector3.UnitX : a.Y == b.Y && b.Y == c.Y ? Vector3.UnitY : a.Z == b.Z && b.Z == c.Z ? Vector3.UnitZ : Vector3.Zero;
                    if (axis == Vector3.Zero) continue;
                    return (a, axis * length * (rng.Chance(0.5f) ? 1 : -1));
                }
                goto default; // no face on an axis: a plane through the mesh
            }
            case PlaneKind.NearParallel:
            {
                // Along a face, tilted by 1e-7 to 1e-2 and moved anywhere across the mesh's depth there.
                int t = rng.Int(0, tris.Length / 3) * 3;
                Vector3 a = p[tris[t]], b = p[tris[t + 1]], c = p[tris[t + 2]];
                var f = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                var normal = Vector3.Normalize(f + rng.Unit() * MathF.Pow(10, rng.Float(-7, -2)));
                var box = mesh.Bounds;
                float depth = MathF.Abs(Vector3.Dot(box.Size, new Vector3(MathF.Abs(f.X), MathF.Abs(f.Y), MathF.Abs(f.Z))));
                var anchor = (a + b + c) / 3f - f * rng.Float(0f, 1f) * depth;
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

    /// <summary>The mesh with each position replaced by its weld's first (see <see cref="Weld"/>).</summary>
    public static Mesh Welded(Mesh mesh)
    {
        var ids = Weld(mesh.Positions);
        var m = mesh.Clone();
        m.Positions = ids.Select(i => mesh.Positions[i]).ToArray();
        for (int s = 0; s < m.SubMeshCount; s++) m.SetTriangles(mesh.GetTriangles(s), s);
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

    /// <summary>Cuts the case and checks it strictly: closed edge for edge, caps over the cross-section, no piece without volume.</summary>
    public static string? CutAndCheckStrictly(Case c)
    {
        var (left, right, n) = Cut(c);
        return Check(c.Mesh, left, right, n, c.Mesh.SubMeshCount, Kestrivane.MeshSlicer.LastBladePlane);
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
    /// Why a piece is not strictly closed, or null: with positions compared exactly, every edge of
    /// a triangle is used exactly once in each direction.
    /// </summary>
    public static string? WhyNotStrictlyClosed(Mesh m) => WhyNotClosedExactly(m, strict: true);

    /// <summary>
    /// Why a piece is not closed with positions compared exactly, or null: every edge is used as
    /// often one way as the other (<paramref name="strict"/>: exactly once each way).
    /// </summary>
    public static string? WhyNotClosedExactly(Mesh m, bool strict)
    {
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var p = m.Positions;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.GetTriangles(s);
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                Vector3 a = p[t[k]], b = p[t[k + 1]], c = p[t[k + 2]];
                foreach (var e in (ReadOnlySpan<(Vector3, Vector3)>)[(a, b), (b, c), (c, a)])
                    edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        foreach (var ((a, b), n) in edges)
        {
            edges.TryGetValue((b, a), out int back);
            if (strict ? n != 1 || back != 1 : n != back) return $"the edge {a} to {b} is used {n} times one way and {back} the other";
        }
        return null;
    }

    /// <summary>
    /// The area of the plane's cross-section of a closed mesh, from the mesh alone: each triangle
    /// that the plane crosses adds its segment's share (a vertex on the plane, that is within the
    /// slicer's match distance of it, counts as on the negative side), and a face lying in the
    /// plane and facing along −n, which the slicer keeps
    /// as the left piece's own face rather than capping, takes its area off.
    /// </summary>
    public static double CrossSection(Mesh m, Vector3 n, float d)
    {
        var p = m.Positions;
        var o = m.Bounds.Center;
        double nx = n.X, ny = n.Y, nz = n.Z;
        double band = Kestrivane.MeshSlicer.MatchDistanceFor(m);
        double Dist(Vector3 q) => OnPlane(nx * q.X + ny * q.Y + nz * q.Z + d, band);
        double area = 0, inPlane = 0;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.GetTriangles(s);
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                var c = new[] { p[t[k]], p[t[k + 1]], p[t[k + 2]] };
                var dist = c.Select(Dist).ToArray();
                var (fx, fy, fz) = Cross(c[0], c[1], c[2]);
                if (dist.All(x => x == 0))
                {
                    double f = fx * nx + fy * ny + fz * nz;
                    if (f < 0) inPlane += Math.Sqrt(fx * fx + fy * fy + fz * fz) / 2;
                    continue;
                }
                var cuts = new List<(double x, double y, double z)>();
                for (int i = 0; i < 3; i++)
                {
                    int j = (i + 1) % 3;
                    bool li = dist[i] > 0, lj = dist[j] > 0;
                    if (li == lj) continue;
                    double tt = dist[i] / (dist[i] - dist[j]);
                    cuts.Add(((double)c[i].X - o.X + tt * ((double)c[j].X - c[i].X), (double)c[i].Y - o.Y + tt * ((double)c[j].Y - c[i].Y), (double)c[i].Z - o.Z + tt * ((double)c[j].Z - c[i].Z)));
                }
                if (cuts.Count != 2) continue;
                // Run the segment along n × f, which goes round the section counter-clockwise about n.
                var (a, b) = (cuts[0], cuts[1]);
                double tx = ny * fz - nz * fy, ty = nz * fx - nx * fz, tz = nx * fy - ny * fx;
                if ((b.x - a.x) * tx + (b.y - a.y) * ty + (b.z - a.z) * tz < 0) (a, b) = (b, a);
                double cx = a.y * b.z - a.z * b.y, cy = a.z * b.x - a.x * b.z, cz = a.x * b.y - a.y * b.x;
                area += (cx * nx + cy * ny + cz * nz) / 2;
            }
        }
        return area - inPlane;
    }

    /// <summary>
    /// Everything a cut of a closed mesh must give, or the first thing it got wrong: finite
    /// positions, no zero-area triangle, both pieces closed, volumes adding up to the whole within
    /// 1e-4 relative, and caps (the last sub-mesh) facing out of their piece along the plane:
    /// the left piece's along −n, the right piece's along n.
    /// </summary>
    public static string? Check(Mesh whole, Mesh left, Mesh right, Vector3 n, int capSubMesh) =>
        Check(whole, left, right, n, capSubMesh, null);

    /// <summary>
    /// <see cref="Check(Mesh, Mesh, Mesh, Vector3, int)"/>, and with <paramref name="plane"/> (the
    /// stored plane) also: both pieces strictly closed, no piece without volume, and each piece's
    /// cap covering exactly the cross-section.
    /// </summary>
    public static string? Check(Mesh whole, Mesh left, Mesh right, Vector3 n, int capSubMesh, Plane? plane, bool strictEdges = true)
    {
        var basic = CheckBasic(whole, left, right, n, capSubMesh, strict: plane != null);
        if (basic != null || plane is not { } pl) return basic;
        double v = Math.Abs(Volume(whole));
        var size = whole.Bounds.Size;
        double scale = Math.Max(size.X, Math.Max(size.Y, size.Z));
        // With a side left empty (its piece would have had no volume) the other keeps the whole, uncapped.
        bool cut = left.VertexCount > 0 && right.VertexCount > 0;
        double section = cut ? CrossSection(whole, pl.Normal, pl.D) : 0;
        // Corners within the match distance of the plane move onto it: the volume on either side
        // may move by that distance times the surface.
        double surface = Triangles(whole, 0).Concat(Enumerable.Range(1, Math.Max(0, whole.SubMeshCount - 1)).SelectMany(s => Triangles(whole, s)))
            .Sum(t => Math.Sqrt(Sq(Cross(t.a, t.b, t.c))) / 2);
        double slack = 2e-6 * v + Kestrivane.MeshSlicer.MatchDistanceFor(whole) * surface;
        foreach (var (piece, name, positive) in new[] { (left, "left", true), (right, "right", false) })
        {
            double expected = ClippedVolume(whole, pl, positive);
            if (piece.VertexCount == 0)
            {
                if (expected > slack) return $"the {name} side is empty, but {expected} of {v} lies there";
                continue;
            }
            var why = WhyNotClosedExactly(piece, strictEdges);
            if (why != null) return $"{name} piece not {(strictEdges ? "strictly " : "")}closed: {why}";
            if (Math.Abs(Volume(piece)) <= 1e-7 * v) return $"{name} piece has no volume ({Volume(piece)} of {v})";
            if (cut && Math.Abs(Volume(piece) - expected) > Relative(whole) * v + slack + Rounding(whole) * scale) return $"the {name} piece's volume is {Volume(piece)}, the mesh has {expected} on that side";
            double cap = Triangles(piece, capSubMesh).Sum(t => Math.Sqrt(Sq(Cross(t.a, t.b, t.c))) / 2);
            if (Math.Abs(cap - section) > Relative(whole) * Math.Abs(section) + 1e-6 * scale * scale + Rounding(whole))
                return $"{name} cap area {cap}, the cross-section's {section}";
        }
        return null;
    }

    /// <summary>
    /// The volume of the mesh on one side of the plane, from the mesh alone: every triangle
    /// clipped to that side, as tetrahedra from a point of the plane (so the cap, which lies in
    /// the plane, adds nothing). A vertex on the plane counts as on the negative side.
    /// </summary>
    public static double ClippedVolume(Mesh m, Plane pl, bool positive)
    {
        double nx = pl.Normal.X, ny = pl.Normal.Y, nz = pl.Normal.Z, d = pl.D;
        // The apex: the mesh's centre moved onto the plane, near everything it is measured against.
        var centre = m.Bounds.Center;
        double off = nx * centre.X + ny * centre.Y + nz * centre.Z + d;
        var o = (x: centre.X - off * nx, y: centre.Y - off * ny, z: centre.Z - off * nz);
        double band = Kestrivane.MeshSlicer.MatchDistanceFor(m);
        double Dist((double x, double y, double z) q) => OnPlane(nx * q.x + ny * q.y + nz * q.z + d, band);
        bool In(double dist) => positive ? dist > 0 : !(dist > 0);
        double v = 0;
        var poly = new List<(double x, double y, double z)>(4);
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.GetTriangles(s);
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                poly.Clear();
                for (int i = 0; i < 3; i++)
                {
                    Vector3 a = m.Positions[t[k + i]], b = m.Positions[t[k + (i + 1) % 3]];
                    var pa = ((double)a.X, (double)a.Y, (double)a.Z);
                    var pb = ((double)b.X, (double)b.Y, (double)b.Z);
                    double da = Dist(pa), db = Dist(pb);
                    if (In(da)) poly.Add(pa);
                    if ((da > 0) != (db > 0))
                    {
                        double tt = da / (da - db);
                        poly.Add((pa.Item1 + tt * (pb.Item1 - pa.Item1), pa.Item2 + tt * (pb.Item2 - pa.Item2), pa.Item3 + tt * (pb.Item3 - pa.Item3)));
                    }
                }
                for (int i = 1; i + 1 < poly.Count; i++)
                {
                    var (a, b, c) = (poly[0], poly[i], poly[i + 1]);
                    double ax = a.x - o.x, ay = a.y - o.y, az = a.z - o.z;
                    double bx = b.x - o.x, by = b.y - o.y, bz = b.z - o.z;
                    double cx = c.x - o.x, cy = c.y - o.y, cz = c.z - o.z;
                    v += ax * (by * cz - bz * cy) - ay * (bx * cz - bz * cx) + az * (bx * cy - by * cx);
                }
            }
        }
        return v / 6;
    }

    /// <summary>
    /// How closely volumes and areas must agree: 1e-4, or a few units in the last place of the
    /// mesh's largest coordinate against its size when that is more (a mesh far from its origin
    /// cannot place its cut points any closer).
    /// </summary>
    private static double Relative(Mesh m)
    {
        var b = m.Bounds;
        double size = Math.Max(b.Size.X, Math.Max(b.Size.Y, b.Size.Z));
        var far = Vector3.Max(Vector3.Abs(b.Min), Vector3.Abs(b.Max));
        double largest = Math.Max(far.X, Math.Max(far.Y, far.Z));
        return Math.Max(1e-4, 8.0 / (1 << 23) * largest / size);
    }

    /// <summary>What the cut points' rounding can move a cap's area by: a few units in the last place of the largest coordinate along the mesh's girth.</summary>
    private static double Rounding(Mesh m)
    {
        var b = m.Bounds;
        double size = Math.Max(b.Size.X, Math.Max(b.Size.Y, b.Size.Z));
        var far = Vector3.Max(Vector3.Abs(b.Min), Vector3.Abs(b.Max));
        double largest = Math.Max(far.X, Math.Max(far.Y, far.Z));
        return 16.0 / (1 << 23) * largest * 4 * size;
    }

    private static double OnPlane(double distance, double band) => Math.Abs(distance) <= band ? 0 : distance;

    private static double Sq((double x, double y, double z) v) => v.x * v.x + v.y * v.y + v.z * v.z;

    private static IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> Triangles(Mesh m, int sub)
    {
        if (sub >= m.SubMeshCount) yield break;
        var t = m.GetTriangles(sub);
        for (int k = 0; k + 2 < t.Length; k += 3) yield return (m.Positions[t[k]], m.Positions[t[k + 1]], m.Positions[t[k + 2]]);
    }

    private static string? CheckBasic(Mesh whole, Mesh left, Mesh right, Vector3 n, int capSubMesh, bool strict)
    {
        bool exactSource = WhyNotClosedExactly(whole, strict: false) == null;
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
            // Cut points are shared exactly, so pieces of a mesh closed with exact positions are
            // checked so (welding at 0.00001 would open pieces whose features are finer than that);
            // the strict check does it edge for edge.
            var why = strict ? null : exactSource ? WhyNotClosedExactly(piece, strict: false) : WhyNotClosed(piece);
            if (why != null) return $"{name} piece not closed: {why}";
        }
        double v = Volume(whole), parts = Volume(left) + Volume(right);
        if (Math.Abs(parts - v) > Relative(whole) * Math.Abs(v) + Rounding(whole) * Math.Max(whole.Bounds.Size.X, Math.Max(whole.Bounds.Size.Y, whole.Bounds.Size.Z))) return $"the pieces' volumes add up to {parts}, the whole's is {v}";
        return null;
    }

    private static (double, double, double) Cross(Vector3 a, Vector3 b, Vector3 c)
    {
        double ux = (double)b.X - a.X, uy = (double)b.Y - a.Y, uz = (double)b.Z - a.Z;
        double vx = (double)c.X - a.X, vy = (double)c.Y - a.Y, vz = (double)c.Z - a.Z;
        return (uy * vz - uz * vy, uz * vx - ux * vz, ux * vy - uy * vx);
    }
}
