// Closes the two open halves of a cut: chains the cut segments into outlines and fills each with
// a fan around its centre, once facing out of each half. The remarks on MeshSlicer give the
// walking order and what happens with outlines that are open, branch or nearly touch.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrivane;

public static partial class MeshSlicer
{
    // Cut points are bucketed in cubic cells, found through an open-addressing table. The cell
    // side is a power of two of at least 2^-12, grown with the size of the cut so that cell
    // coordinates stay within 21 bits each. A match lies in the query point's own cell or, when
    // the point is nearer than QueryRadius (a little more than the match distance) to a face of
    // its cell, in the neighbour behind that face.
    private const double MinCellSize = 1.0 / 4096.0;
    private const int CellRange = 1 << 20;
    private const double QueryRadius = 1.1e-5;

    /// <summary>One entry of <see cref="verticesNew"/>, beside its segment partner in memory.</summary>
    private struct CutEntry
    {
        public Vector3 Point;
        public int Group;      // -1 for a point with a NaN: it equals nothing and is never placed
        public int NextMember; // next entry of the same group, -1 at the end
        public bool Placed;    // a point exactly equal to it is in an outline
    }

    /// <summary>A group: the cut points exactly equal to each other.</summary>
    private struct CutGroup
    {
        public Vector3 Point;  // the point all its entries equal
        public int First;      // an entry of the group (the chain runs from it through NextMember)
        public int NextInCell; // next group of the same cell, -1 at the end
        public int Slot;       // the table slot of its cell
        public byte Near;      // faces of the cell it is near: bit 0/1 low/high x, 2/3 y, 4/5 z
        public bool Shared;    // its cell holds other groups too
    }

    private struct CellSlot
    {
        public long Key;
        public int Head;       // first group of the cell, -1 when the slot is free
    }

    // Working buffers of the capping, kept between cuts so that a cut allocates only its meshes.
    private static CutEntry[] cutEntries = [];
    private static CutGroup[] cutGroups = [];
    private static CellSlot[] cellSlots = [];
    private static int cutCount;
    private static int cellShift;     // 64 minus the number of bits of a slot index
    private static int cellMask;      // slots in use minus one (the array may be longer)
    private static double cellScale;  // cells per unit of length

    // Corner arrays of the cap triangles, reused.
    private static readonly Vector3[] capP = new Vector3[3];
    private static readonly Vector3[] capNLeft = new Vector3[3];
    private static readonly Vector3[] capNRight = new Vector3[3];
    private static readonly Vector2[] capU = new Vector2[3];
    private static readonly Vector4[] capT = new Vector4[3];

    /// <summary>
    /// Finds the outlines of the cut in <see cref="verticesNew"/> and fills each with <see cref="FillCap"/>.
    /// The outlines, their order and their points are those of the plain walk (scan the cut points
    /// in order; from each one not yet placed, grow an outline at its end by repeated passes over
    /// the segments in order), found through hashes instead of searches: exact-equality groups
    /// answer "already placed" and a spatial hash finds the segments that continue an outline.
    /// </summary>
    private static void Capping()
    {
        capVertTracker.Clear();
        int n = verticesNew.Count;
        if (n == 0) return;
        IndexCutPoints(CollectionsMarshal.AsSpan(verticesNew));

        for (int i = 0; i < n; i++)
        {
            if (cutEntries[i].Placed) continue;

            capVertpolygon.Clear();
            // An outline starts with a whole segment. An entry still free at an odd position
            // belongs to the segment that ends at it, so that segment opens the outline and the
            // outline grows from this entry (its partner is already placed elsewhere).
            int first = (i & 1) == 0 ? i : i - 1;
            if (first + 1 >= n) break; // a lone trailing point has no segment
            Place(first);
            Place(first + 1);
            GrowOutline(first + 1);
            FillCap(capVertpolygon);
        }
    }

    /// <summary>
    /// Grows the outline at its end, entry <paramref name="endEntry"/>, as repeated passes over the
    /// segments would: a pass visits the segments in order, appending wherever one continues the
    /// current end, and passes repeat until one appends nothing. Only segments near the end are
    /// looked at; the pass position tells which of them the current pass reaches first.
    /// </summary>
    private static void GrowOutline(int endEntry)
    {
        int pos = 0; // the next segment the current pass visits; 0 while a pass has appended nothing
        while (true)
        {
            FindContinuations(endEntry, pos, out int after, out int any);
            int take;
            if (after >= 0) take = after;
            else
            {
                // This pass is over. A pass that appended nothing ends the walk; otherwise the
                // next pass starts again from the first segment with the same end.
                if (pos == 0 || any < 0) return;
                take = any;
            }
            Place(take);
            endEntry = take;
            pos = (take & ~1) + 2;
        }
    }

    /// <summary>
    /// Among the segments that continue the outline's end (one entry matches it and the other is
    /// not yet placed; the segment's first entry is tried first), the first at or after segment
    /// <paramref name="pos"/> and the first of all, each given as the entry to append (-1: none).
    /// </summary>
    private static void FindContinuations(int endEntry, int pos, out int after, out int any)
    {
        after = -1;
        any = -1;
        int eg = cutEntries[endEntry].Group;
        if (eg < 0) return; // a NaN end matches nothing
        var end = cutEntries[endEntry].Point;
        ref var home = ref cutGroups[eg];

        // Usually the end's own group is alone in its cell and away from the cell's faces.
        if (!home.Shared) ScanMembers(home.First, end, pos, ref after, ref any);
        else ScanCell(home.Slot, end, pos, ref after, ref any);
        if (home.Near == 0) return;

        long homeKey = cellSlots[home.Slot].Key;
        int hx = (int)(homeKey & 0x1FFFFF) - CellRange, hy = (int)(homeKey >> 21 & 0x1FFFFF) - CellRange, hz = (int)(homeKey >> 42 & 0x1FFFFF) - CellRange;
        int near = home.Near;
        int xs = (near & 1) != 0 ? -1 : 0, xe = (near & 2) != 0 ? 1 : 0;
        int ys = (near & 4) != 0 ? -1 : 0, ye = (near & 8) != 0 ? 1 : 0;
        int zs = (near & 16) != 0 ? -1 : 0, ze = (near & 32) != 0 ? 1 : 0;
        for (int dx = xs; dx <= xe; dx++)
            for (int dy = ys; dy <= ye; dy++)
                for (int dz = zs; dz <= ze; dz++)
                {
                    if (dx == 0 && dy == 0 && dz == 0) continue;
                    int cx = hx + dx, cy = hy + dy, cz = hz + dz;
                    if ((uint)(cx + CellRange) >= 2 * CellRange || (uint)(cy + CellRange) >= 2 * CellRange || (uint)(cz + CellRange) >= 2 * CellRange) continue;
                    int slot = FindSlot(CellKey(cx, cy, cz));
                    if (slot >= 0) ScanCell(slot, end, pos, ref after, ref any);
                }
    }

    private static void ScanCell(int slot, Vector3 end, int pos, ref int after, ref int any)
    {
        for (int g = cellSlots[slot].Head; g >= 0; g = cutGroups[g].NextInCell)
        {
            if (Same(cutGroups[g].Point, end)) ScanMembers(cutGroups[g].First, end, pos, ref after, ref any);
        }
    }

    /// <summary>Offers every segment with an entry in the group that starts at <paramref name="first"/>.</summary>
    private static void ScanMembers(int first, Vector3 end, int pos, ref int after, ref int any)
    {
        int n = cutCount;
        for (int j = first; j >= 0; j = cutEntries[j].NextMember)
        {
            int k = j & ~1;
            if (k + 1 >= n) continue;
            ref var a = ref cutEntries[k];
            ref var b = ref cutEntries[k + 1];
            int take;
            if (Same(a.Point, end) && !b.Placed) take = k + 1;
            else if (Same(b.Point, end) && !a.Placed) take = k;
            else continue;
            if (any < 0 || k < (any & ~1)) any = take;
            if (k >= pos && (after < 0 || k < (after & ~1))) after = take;
        }
    }

    /// <summary>Appends entry <paramref name="entry"/> to the outline and to the placed points; every point equal to it is placed.</summary>
    private static void Place(int entry)
    {
        var point = cutEntries[entry].Point;
        capVertpolygon.Add(point);
        capVertTracker.Add(point);
        int g = cutEntries[entry].Group;
        if (g < 0) return;
        for (int j = cutGroups[g].First; j >= 0; j = cutEntries[j].NextMember) cutEntries[j].Placed = true;
    }

    /// <summary>Sorts the cut points into groups of exactly equal points, and the groups into cells.</summary>
    private static void IndexCutPoints(ReadOnlySpan<Vector3> points)
    {
        int n = points.Length;
        cutCount = n;
        if (cutEntries.Length < n)
        {
            int capacity = Math.Max(n, cutEntries.Length * 2);
            cutEntries = new CutEntry[capacity];
            cutGroups = new CutGroup[capacity];
        }
        int bits = 4;
        while ((1 << bits) < n + n / 2) bits++;
        int slots = 1 << bits;
        if (cellSlots.Length < slots) cellSlots = new CellSlot[slots];
        cellShift = 64 - bits;
        cellMask = slots - 1;
        var table = cellSlots.AsSpan(0, slots);
        for (int s = 0; s < table.Length; s++) table[s].Head = -1;
        int groups = 0;

        // The cell size: the smallest power of two that keeps every finite coordinate in range.
        float extent = 0f;
        foreach (var p in points)
        {
            float m = MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z)));
            if (m > extent && float.IsFinite(m)) extent = m;
        }
        double size = MinCellSize;
        while (extent / size >= CellRange - 2) size *= 2;
        cellScale = 1.0 / size;
        double nearFraction = QueryRadius * cellScale;

        for (int j = 0; j < n; j++)
        {
            ref var entry = ref cutEntries[j];
            var p = points[j];
            entry.Point = p;
            entry.NextMember = -1;
            entry.Placed = false;
            if (float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z))
            {
                entry.Group = -1;
                continue;
            }
            // Neighbouring triangles share edges, so a segment often starts where the one before ended.
            int g = j > 0 ? cutEntries[j - 1].Group : -1;
            if (g >= 0 && cutGroups[g].Point == p)
            {
                entry.NextMember = cutGroups[g].First;
                cutGroups[g].First = j;
                entry.Group = g;
                continue;
            }
            int near = 0;
            int cx = Cell(p.X, nearFraction, 0, ref near), cy = Cell(p.Y, nearFraction, 2, ref near), cz = Cell(p.Z, nearFraction, 4, ref near);
            int slot = FindOrAddSlot(CellKey(cx, cy, cz));
            int head = cellSlots[slot].Head;
            g = head;
            while (g >= 0 && cutGroups[g].Point != p) g = cutGroups[g].NextInCell;
            if (g < 0)
            {
                g = groups++;
                cutGroups[g] = new CutGroup { Point = p, First = j, NextInCell = head, Slot = slot, Near = (byte)near, Shared = head >= 0 };
                if (head >= 0) cutGroups[head].Shared = true; // the rest of the chain was marked when it grew
                cellSlots[slot].Head = g;
            }
            else
            {
                // The order of a group's members does not matter: a new member goes first.
                entry.NextMember = cutGroups[g].First;
                cutGroups[g].First = j;
            }
            entry.Group = g;
        }
    }

    /// <summary>
    /// The cell coordinate of a coordinate, clamped to 21 bits (infinities land in the outermost
    /// cells, where they match nothing anyway), noting in <paramref name="near"/> at bit
    /// <paramref name="bit"/> (low face) and the next (high face) the faces it is near.
    /// </summary>
    private static int Cell(float v, double nearFraction, int bit, ref int near)
    {
        double scaled = v * cellScale;
        double c = Math.Floor(scaled);
        if (!(c >= -CellRange)) return -CellRange;
        if (c > CellRange - 1) return CellRange - 1;
        double f = scaled - c;
        if (f < nearFraction) near |= 1 << bit;
        if (1.0 - f < nearFraction) near |= 2 << bit;
        return (int)c;
    }

    private static long CellKey(int x, int y, int z) =>
        (long)(x + CellRange) | (long)(y + CellRange) << 21 | (long)(z + CellRange) << 42;

    /// <summary>The slot of a cell, or the free slot where it would go.</summary>
    private static int Probe(long key)
    {
        int s = (int)((ulong)key * 0x9E3779B97F4A7C15UL >> cellShift);
        while (cellSlots[s].Head >= 0 && cellSlots[s].Key != key) s = (s + 1) & cellMask;
        return s;
    }

    /// <summary>The slot of a cell that holds groups, or -1.</summary>
    private static int FindSlot(long key)
    {
        int s = Probe(key);
        return cellSlots[s].Head >= 0 ? s : -1;
    }

    /// <summary>The slot of a cell, claimed for it when new (the caller then puts a group in it).</summary>
    private static int FindOrAddSlot(long key)
    {
        int s = Probe(key);
        cellSlots[s].Key = key;
        return s;
    }

    /// <summary>
    /// Fills an outline with a fan of triangles around its centre: for each point and the next
    /// (the last wrapping to the first) one triangle facing out of the left half (along −n) and
    /// one facing out of the right half (along n), in sub-mesh <see cref="_capMatSub"/>.
    /// </summary>
    private static void FillCap(List<Vector3> vertices)
    {
        int m = vertices.Count;
        if (m == 0) return;
        var sum = Vector3.Zero;
        for (int i = 0; i < m; i++) sum += vertices[i];
        float count = m;
        var centre = new Vector3(sum.X / count, sum.Y / count, sum.Z / count);

        var nrm = bladePlane.Normal;
        // The cap's texture axes: W is perpendicular to n only when n.z is 0; U = n × W.
        var w = new Vector3(nrm.Y, -nrm.X, nrm.Z);
        var u = new Vector3(nrm.Y * nrm.Z + nrm.Z * nrm.X, nrm.Z * nrm.Y - nrm.X * nrm.Z, -nrm.X * nrm.X - nrm.Y * nrm.Y);
        var back = -nrm;

        // Room for the whole fan on both sides at once; triangle i of each side is written in place.
        leftSideMesher.AppendTriangles(m, _capMatSub, out var lp, out var ln, out var lu, out var lt);
        rightSideMesher.AppendTriangles(m, _capMatSub, out var rp, out var rn, out var ru, out var rt);
        lt.Clear();
        rt.Clear();
        ln.Fill(back);
        rn.Fill(nrm);

        for (int i = 0; i < m; i++)
        {
            var p = vertices[i];
            var q = vertices[i + 1 == m ? 0 : i + 1];
            capP[0] = p; capP[1] = q; capP[2] = centre;
            capU[0] = new Vector2(0.5f + Vector3.Dot(u, p - centre), 0.5f + Vector3.Dot(w, p - centre));
            capU[1] = new Vector2(0.5f + Vector3.Dot(u, q - centre), 0.5f + Vector3.Dot(w, q - centre));
            capU[2] = new Vector2(0.5f, 0.5f);
            capT[0] = capT[1] = capT[2] = Vector4.Zero;
            int v = i * 3;

            capNLeft[0] = capNLeft[1] = capNLeft[2] = back;
            if (Vector3.Dot(Vector3.Cross(capP[1] - capP[0], capP[2] - capP[0]), back) < 0f)
                FlipFace(capP, capNLeft, capU, capT);
            lp[v] = capP[0]; lp[v + 1] = capP[1]; lp[v + 2] = capP[2];
            lu[v] = capU[0]; lu[v + 1] = capU[1]; lu[v + 2] = capU[2];

            // The right triangle starts from the corner order the left one was left in.
            capNRight[0] = capNRight[1] = capNRight[2] = nrm;
            if (Vector3.Dot(Vector3.Cross(capP[1] - capP[0], capP[2] - capP[0]), nrm) < 0f)
                FlipFace(capP, capNRight, capU, capT);
            rp[v] = capP[0]; rp[v + 1] = capP[1]; rp[v + 2] = capP[2];
            ru[v] = capU[0]; ru[v + 1] = capU[1]; ru[v + 2] = capU[2];
        }
    }

    // ---- seams for tests and benchmarks ----

    /// <summary>The cut points of the last cut, two per split triangle, in the target's local space.</summary>
    internal static IReadOnlyList<Vector3> LastCutPoints => verticesNew;

    /// <summary>The cutting plane of the last cut, in the target's local space.</summary>
    internal static Plane LastBladePlane => bladePlane;

    /// <summary>
    /// Runs the capping alone on <paramref name="cutPoints"/> (two per segment) with a plane of
    /// unit normal <paramref name="unitNormal"/>, into two fresh builders, and returns them. The
    /// builders are read until the next cut or capping, which reuses their lists.
    /// </summary>
    internal static (Mesher left, Mesher right) CapSegments(IReadOnlyList<Vector3> cutPoints, Vector3 unitNormal, int capSubMesh)
    {
        verticesNew.Clear();
        for (int i = 0; i < cutPoints.Count; i++) verticesNew.Add(cutPoints[i]);
        bladePlane = new Plane(unitNormal, 0f);
        _capMatSub = capSubMesh;
        leftSideMesher = new Mesher(leftSideMesher, cutPoints.Count * 3);
        rightSideMesher = new Mesher(rightSideMesher, cutPoints.Count * 3);
        Capping();
        return (leftSideMesher, rightSideMesher);
    }
}
