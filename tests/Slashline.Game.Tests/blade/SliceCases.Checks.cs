using System.Numerics;

namespace Slashline.Game.Tests.Blade;

// What every cut of a closed mesh must give: closed pieces, volumes kept, caps over the cross-section.
public static partial class SliceCases
{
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
                // The segment runs from where the triangle's boundary leaves the positive side to
                // where it comes back, which goes round the section counter-clockwise about n. Taken
                // from the corners' order, not the face normal: on a face nearly in the plane whose
                // corners the band moves onto it, the normal's tilt can point the other way than its
                // neighbours' segments and make the outline no loop.
                (double x, double y, double z)? leave = null, enter = null;
                for (int i = 0; i < 3; i++)
                {
                    int j = (i + 1) % 3;
                    bool li = dist[i] > 0, lj = dist[j] > 0;
                    if (li == lj) continue;
                    double tt = dist[i] / (dist[i] - dist[j]);
                    var at = ((double)c[i].X - o.X + tt * ((double)c[j].X - c[i].X), (double)c[i].Y - o.Y + tt * ((double)c[j].Y - c[i].Y), (double)c[i].Z - o.Z + tt * ((double)c[j].Z - c[i].Z));
                    if (li) leave = at; else enter = at;
                }
                if (leave is not { } a || enter is not { } b) continue;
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
