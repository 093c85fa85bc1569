// Closes the two open halves of a cut: chains the cut segments into outlines and fills each with
// a fan around its centre, once facing out of each half. See README.md beside this file for the
// walking order and for what happens with outlines that are open, branch or nearly touch.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrivane;

public static partial class MeshSlicer
{
    // Cut points are bucketed in cubic cells, found through an open-addressing table. The cell
    // side is a power of two of at least 2^-12, grown with the size of the cut so that cell
    // coordinates stay within 21 bits each; a match lies in one of the cells that the query
    // point's neighbourhood (a little wider than the match distance) overlaps.
    private const double MinCellSize = 1.0 / 4096.0;
    private const double CellRange = 1 << 20;
    private const double QueryRadius = 1.1e-5;

    // Working buffers of the capping, kept between cuts so that a cut allocates only its meshes.
    // A "group" is the set of cut points exactly equal to each other; tracking is per group.
    private static int[] entryGroup = [];      // group of each entry of verticesNew, -1 when it has a NaN
    private static int[] nextMember = [];      // next entry of the same group, -1 at the end
    private static int[] groupFirst = [];      // first entry of each group
    private static int[] groupNextInCell = []; // next group in the same cell, -1 at the end
    private static bool[] groupTracked = [];   // some point of the group has been placed in an outline
    private static int[] groupLast = [];       // last entry of each group while indexing
    private static int groupCount;
    private static long[] cellKeys = [];       // packed cell coordinates of each slot
    private static int[] cellHead = [];        // first group of the cell in each slot, -1 when free
    private static int cellShift;              // 64 minus the number of bits of a slot index
    private static int cellMask;               // slots in use minus one (the arrays may be longer)
    private static double cellScale;           // cells per unit of length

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
    /// the segments in order), found through hashes instead of searches: an exact-match hash
    /// answers "already placed" and a spatial hash finds the segments that continue an outline.
    /// </summary>
    private static void Capping()
    {
        capVertTracker.Clear();
        int n = verticesNew.Count;
        if (n == 0) return;
        IndexCutPoints(CollectionsMarshal.AsSpan(verticesNew));

        for (int i = 0; i < n; i++)
        {
            if (IsTracked(i)) continue;

            capVertpolygon.Clear();
            // An outline starts with a whole segment. An entry still free at an odd position
            // belongs to the segment that ends at it, so that segment opens the outline and the
            // outline grows from this entry (its partner is already placed elsewhere).
            int first = (i & 1) == 0 ? i : i - 1;
            if (first + 1 >= n) break; // a lone trailing point has no segment
            Place(first);
            Place(first + 1);
            GrowOutline();
            FillCap(capVertpolygon);
        }
    }

    /// <summary>
    /// Grows the outline at its end as repeated passes over the segments would: a pass visits the
    /// segments in order, appending wherever one continues the current end, and passes repeat
    /// until one appends nothing. Only segments near the end are looked at; the pass position
    /// tells which of them the current pass reaches first.
    /// </summary>
    private static void GrowOutline()
    {
        ReadOnlySpan<Vector3> points = CollectionsMarshal.AsSpan(verticesNew);
        int pos = 0; // index of the next segment the current pass visits; 0 when a pass has appended nothing yet
        while (true)
        {
            var end = capVertpolygon[^1];
            FindContinuations(points, end, pos, out int after, out int any, out bool afterTakesSecond, out bool anyTakesSecond);
            int k;
            bool takeSecond;
            if (after >= 0)
            {
                k = after;
                takeSecond = afterTakesSecond;
            }
            else
            {
                // This pass is over. A pass that appended nothing ends the walk; otherwise the
                // next pass starts again from the first segment with the same end.
                if (pos == 0 || any < 0) return;
                k = any;
                takeSecond = anyTakesSecond;
            }
            Place(takeSecond ? k + 1 : k);
            pos = k + 2;
        }
    }

    /// <summary>
    /// Among the segments that continue <paramref name="end"/> (one end matches it and the other is
    /// not yet placed; the first end is tried first), the first at or after segment
    /// <paramref name="pos"/> and the first of all. The flags tell whether the point to append is
    /// the segment's second entry (its first entry matched).
    /// </summary>
    private static void FindContinuations(ReadOnlySpan<Vector3> points, Vector3 end, int pos, out int after, out int any, out bool afterTakesSecond, out bool anyTakesSecond)
    {
        after = -1;
        any = -1;
        afterTakesSecond = false;
        anyTakesSecond = false;
        if (float.IsNaN(end.X) || float.IsNaN(end.Y) || float.IsNaN(end.Z)) return;
        int n = points.Length;

        int x0 = Cell(end.X - QueryRadius), x1 = Cell(end.X + QueryRadius);
        int y0 = Cell(end.Y - QueryRadius), y1 = Cell(end.Y + QueryRadius);
        int z0 = Cell(end.Z - QueryRadius), z1 = Cell(end.Z + QueryRadius);
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
                for (int cz = z0; cz <= z1; cz++)
                {
                    int slot = FindSlot(CellKey(cx, cy, cz));
                    if (slot < 0) continue;
                    for (int g = cellHead[slot]; g >= 0; g = groupNextInCell[g])
                    {
                        if (!Same(points[groupFirst[g]], end)) continue;
                        for (int j = groupFirst[g]; j >= 0; j = nextMember[j])
                        {
                            int k = j & ~1;
                            if (k + 1 >= n) continue;
                            bool takeSecond;
                            if (Same(points[k], end) && !IsTracked(k + 1)) takeSecond = true;
                            else if (Same(points[k + 1], end) && !IsTracked(k)) takeSecond = false;
                            else continue;
                            if (any < 0 || k < any) { any = k; anyTakesSecond = takeSecond; }
                            if (k >= pos && (after < 0 || k < after)) { after = k; afterTakesSecond = takeSecond; }
                        }
                    }
                }
    }

    /// <summary>Appends entry <paramref name="entry"/> of <see cref="verticesNew"/> to the outline and to the placed points.</summary>
    private static void Place(int entry)
    {
        var point = verticesNew[entry];
        capVertpolygon.Add(point);
        capVertTracker.Add(point);
        int g = entryGroup[entry];
        if (g >= 0) groupTracked[g] = true;
    }

    /// <summary>Whether a point exactly equal to entry <paramref name="entry"/> has been placed (a NaN point never has).</summary>
    private static bool IsTracked(int entry)
    {
        int g = entryGroup[entry];
        return g >= 0 && groupTracked[g];
    }

    /// <summary>Sorts the cut points into groups of exactly equal points, and the groups into cells.</summary>
    private static void IndexCutPoints(ReadOnlySpan<Vector3> points)
    {
        int n = points.Length;
        if (entryGroup.Length < n)
        {
            int size = Math.Max(n, entryGroup.Length * 2);
            entryGroup = new int[size];
            nextMember = new int[size];
            groupFirst = new int[size];
            groupNextInCell = new int[size];
            groupTracked = new bool[size];
            groupLast = new int[size];
        }
        int bits = 4;
        while ((1 << bits) < n + n / 2) bits++;
        int slots = 1 << bits;
        if (cellHead.Length < slots)
        {
            cellHead = new int[slots];
            cellKeys = new long[slots];
        }
        cellShift = 64 - bits;
        cellMask = slots - 1;
        Array.Fill(cellHead, -1, 0, slots);
        groupCount = 0;

        // The cell size: the smallest power of two that keeps every finite coordinate in range.
        float extent = 0f;
        foreach (var p in points)
        {
            float m = MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z)));
            if (m > extent && float.IsFinite(m)) extent = m;
        }
        double size2 = MinCellSize;
        while (extent / size2 >= CellRange - 2) size2 *= 2;
        cellScale = 1.0 / size2;

        // Members are chained in entry order.
        for (int j = 0; j < n; j++)
        {
            nextMember[j] = -1;
            var p = points[j];
            if (float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z))
            {
                entryGroup[j] = -1;
                continue;
            }
            long key = CellKey(Cell(p.X), Cell(p.Y), Cell(p.Z));
            int slot = FindOrAddSlot(key);
            int g = cellHead[slot];
            while (g >= 0 && points[groupFirst[g]] != p) g = groupNextInCell[g];
            if (g < 0)
            {
                g = groupCount++;
                groupFirst[g] = j;
                groupTracked[g] = false;
                groupNextInCell[g] = cellHead[slot];
                cellHead[slot] = g;
            }
            else
            {
                nextMember[groupLast[g]] = j;
            }
            groupLast[g] = j;
            entryGroup[j] = g;
        }
    }

    /// <summary>The cell coordinate of a coordinate, clamped to 21 bits (infinities land in the outermost cells).</summary>
    private static int Cell(double v)
    {
        double c = Math.Floor(v * cellScale);
        if (!(c >= -CellRange)) c = -CellRange;
        else if (c > CellRange - 1) c = CellRange - 1;
        return (int)c;
    }

    private static long CellKey(int x, int y, int z) =>
        (long)(x + (1 << 20)) | (long)(y + (1 << 20)) << 21 | (long)(z + (1 << 20)) << 42;

    private static int FindSlot(long key)
    {
        int s = (int)((ulong)key * 0x9E3779B97F4A7C15UL >> cellShift);
        while (cellHead[s] >= 0)
        {
            if (cellKeys[s] == key) return s;
            s = (s + 1) & cellMask;
        }
        return -1;
    }

    /// <summary>The slot of a cell, claimed for it when new (the caller then puts a group in it).</summary>
    private static int FindOrAddSlot(long key)
    {
        int s = (int)((ulong)key * 0x9E3779B97F4A7C15UL >> cellShift);
        while (cellHead[s] >= 0)
        {
            if (cellKeys[s] == key) return s;
            s = (s + 1) & cellMask;
        }
        cellKeys[s] = key;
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
