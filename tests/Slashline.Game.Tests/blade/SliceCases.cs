using System.Numerics;
using Slashline.Game.Content;

namespace Slashline.Game.Tests.Blade;

/// <summary>
/// Closed meshes and cutting planes drawn the way a slicer is stress-tested, and the checks every
/// cut of a closed mesh must pass. Shared by the property tests and the closed-piece count of the
/// benchmarks, so both judge the same thing. Everything is drawn from one seed.
/// </summary>
public static partial class SliceCases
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

    /// <summary>
    /// The case scaled by 10^<paramref name="scale"/> and moved as far as 10^<paramref name="offset"/>
    /// of its own size along a direction drawn from <paramref name="seed"/> (a 1e-4 mesh 1e4 away
    /// would be below float precision).
    /// </summary>
    public static Case Scaled(Case c, ulong seed, int scale, int offset)
    {
        float k = MathF.Pow(10, scale);
        var rng = new Rng(seed ^ 0xABCDEF);
        var move = offset == 0 ? Vector3.Zero : rng.Unit() * MathF.Pow(10, offset) * k;
        var place = Matrix4x4.CreateScale(k) * Matrix4x4.CreateTranslation(move);
        var mesh = Transformed(c.Mesh, place);
        return new Case(mesh, Vector3.Transform(c.Anchor, place), c.Normal, $"{c.Description}, scale 1e{scale}, offset 1e{offset}");
    }

    /// <summary>
    /// Twenty cuts of cuts: a mesh of <paramref name="family"/> moved 10^<paramref name="offset"/>
    /// from its origin, then each time its largest piece cut through a random inner point. Yields
    /// each cut with its pieces; the next cut goes on from them. The last item is the pieces left.
    /// </summary>
    public static IEnumerable<(Case c, Mesh left, Mesh right, Vector3 n, Plane plane, List<Mesh> pieces)> CutsOfCuts(Family family, ulong seed, int offset, int cuts = 20)
    {
        var rng = new Rng(seed);
        var mesh = MakeMesh(family, rng);
        var move = offset == 0 ? Vector3.Zero : rng.Unit() * MathF.Pow(10, offset);
        mesh = Transformed(mesh, Matrix4x4.CreateTranslation(move));
        var pieces = new List<Mesh> { mesh };
        for (int cut = 0; cut < cuts; cut++)
        {
            int at = 0;
            for (int i = 1; i < pieces.Count; i++) if (Volume(pieces[i]) > Volume(pieces[at])) at = i;
            var piece = pieces[at];
            var (anchor, normal) = MakePlane(piece, PlaneKind.Random, rng);
            var c = new Case(piece, anchor, normal, $"{family} at offset 1e{offset}, seed {seed}, cut {cut + 1}");
            var (left, right, n) = Cut(c);
            var plane = Kestrivane.MeshSlicer.LastBladePlane;
            pieces.RemoveAt(at);
            foreach (var m in new[] { left, right })
                if (m.VertexCount > 0) pieces.Add(Merged(m));
            yield return (c, left, right, n, plane, pieces);
        }
    }

    /// <summary>A piece as a one-sub-mesh mesh, so that the next cut's caps go to a sub-mesh of their own.</summary>
    public static Mesh Merged(Mesh m)
    {
        var all = Enumerable.Range(0, m.SubMeshCount).SelectMany(s => m.GetTriangles(s)).ToArray();
        var r = new Mesh("piece") { Positions = m.Positions, Normals = m.Normals, Uv = m.Uv, Uv2 = m.Uv2, Tangents = m.Tangents };
        r.SetTriangles(all, 0);
        return r;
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
}
