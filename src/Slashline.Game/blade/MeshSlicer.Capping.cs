// Closes the two open halves of a cut. The cut points are welded as the triangle pass makes them;
// the capping joins the directed cut segments into loops, sorts them into outlines and holes, and
// fills each outline once facing out of each half: with the plain fan around its centre where that
// covers it exactly, by a sweep into monotone pieces everywhere else, and by ear clipping (holes
// bridged in) where the sweep gives up on points that coincide.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrivane;

public static partial class MeshSlicer
{
    // ---- welding points ----

    /// <summary>
    /// Gives points closer than the match distance one id and one position: the earliest such
    /// point's. The same value always gets the same id. Points are bucketed in cubic cells of
    /// 1/4096 (far more than the match distance), found through an open-addressing table; a match
    /// lies in the point's own cell or, when the point is nearer than the match distance to a face
    /// of its cell, in the neighbour behind that face.
    /// </summary>
    private sealed class PointWelder
    {
        private const float CellsPerUnit = 4096f;
        private const int CellClamp = 1 << 29;

        private struct Cell
        {
            public int X, Y, Z;
            public int Head;       // first point of the cell, -1 when the slot is free
        }

        public Vector3[] Points = [];
        private int[] nextInCell = [];
        private Cell[] cells = [];
        private int mask;
        public int Count;

        /// <summary>Forgets every point, with room for <paramref name="expected"/> of them.</summary>
        public void Begin(int expected)
        {
            Count = 0;
            if (Points.Length < expected)
            {
                int capacity = Math.Max(expected, Points.Length * 2);
                Points = new Vector3[capacity];
                nextInCell = new int[capacity];
            }
            // At most half the slots in use, with room for the expected points.
            int slots = 16;
            while (slots < 4 * expected + 2) slots <<= 1;
            if (cells.Length < slots) cells = new Cell[slots];
            mask = slots - 1;
            var span = cells.AsSpan(0, slots);
            for (int i = 0; i < span.Length; i++) span[i].Head = -1;
        }

        /// <summary>The id of <paramref name="p"/>, which becomes the welded position.</summary>
        public int Weld(ref Vector3 p)
        {
            if (Count == Points.Length || 2 * Count >= mask) Grow();
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)))
            {
                // Matches nothing and is never bucketed.
                Points[Count] = p;
                return Count++;
            }
            float sx = p.X * CellsPerUnit, sy = p.Y * CellsPerUnit, sz = p.Z * CellsPerUnit;
            int cx = CellOf(sx), cy = CellOf(sy), cz = CellOf(sz);
            const float near = 1.1e-5f * CellsPerUnit;
            int xs = sx - cx < near ? -1 : 0, xe = cx + 1 - sx < near ? 1 : 0;
            int ys = sy - cy < near ? -1 : 0, ye = cy + 1 - sy < near ? 1 : 0;
            int zs = sz - cz < near ? -1 : 0, ze = cz + 1 - sz < near ? 1 : 0;
            int best = int.MaxValue;
            for (int dx = xs; dx <= xe; dx++)
                for (int dy = ys; dy <= ye; dy++)
                    for (int dz = zs; dz <= ze; dz++)
                    {
                        int slot = Probe(cx + dx, cy + dy, cz + dz);
                        for (int w = cells[slot].Head; w >= 0; w = nextInCell[w])
                            if (w < best && Same(Points[w], p)) best = w;
                    }
            if (best != int.MaxValue)
            {
                p = Points[best];
                return best;
            }
            int own = Probe(cx, cy, cz);
            ref var cell = ref cells[own];
            if (cell.Head < 0) { cell.X = cx; cell.Y = cy; cell.Z = cz; }
            Points[Count] = p;
            nextInCell[Count] = cell.Head;
            cell.Head = Count;
            return Count++;
        }

        private static int CellOf(float scaled) => scaled >= CellClamp ? CellClamp : scaled <= -CellClamp ? -CellClamp : (int)MathF.Floor(scaled);

        /// <summary>The slot of a cell, or the free slot where it would go.</summary>
        private int Probe(int x, int y, int z)
        {
            uint h = (uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791);
            int s = (int)(h * 0x9E3779B1u >> 7) & mask;
            while (cells[s].Head >= 0 && (cells[s].X != x || cells[s].Y != y || cells[s].Z != z)) s = (s + 1) & mask;
            return s;
        }

        // Welding the same points again in the same order gives them the same ids.
        private void Grow()
        {
            var old = Points[..Count];
            Begin(Math.Max(16, Count * 2));
            foreach (var q in old)
            {
                var v = q;
                Weld(ref v);
            }
        }
    }

    // The cut points of the current cut, welded.
    private static readonly PointWelder cutWelder = new();
    private static Vector3[] weldPoints => cutWelder.Points;
    private static int weldCount => cutWelder.Count;

    // Per cut segment k (entries 2k and 2k + 1 of verticesNew): the welded ids of its ends, in
    // the direction the left cap runs along it.
    private static int[] segFrom = [];
    private static int[] segTo = [];
    private static int segCount;

    /// <summary>Empties the welded cut points and the segment list, with room for <paramref name="points"/> cut points.</summary>
    private static void BeginCutPoints(int points)
    {
        cutWelder.Begin(points);
        segCount = 0;
    }

    private static int WeldCutPoint(ref Vector3 p) => cutWelder.Weld(ref p);

    /// <summary>Records the cut segment whose ends are the welded points <paramref name="a"/> and <paramref name="b"/>.</summary>
    private static void AddCutSegment(int a, int b, bool leftCapForward)
    {
        if (segCount == segFrom.Length)
        {
            Array.Resize(ref segFrom, segCount * 2 + 16);
            Array.Resize(ref segTo, segCount * 2 + 16);
        }
        segFrom[segCount] = leftCapForward ? a : b;
        segTo[segCount] = leftCapForward ? b : a;
        segCount++;
    }

    // ---- joining segments into loops ----

    private struct Loop
    {
        public int Start, Length; // in loopIds
        public int FirstSegment;  // the segment the loop was traced from
        public bool Closed;
        public double Area;       // twice the signed area in the plane's frame: outlines > 0, holes < 0
        public int Outline;       // for a hole, the outline it lies in; -1 for none
    }

    private static int[] outHead = [];
    private static int[] edgeNext = [];
    private static byte[] edgeState = []; // 0 free, 1 cancelled, 2 in a loop
    private static double[] planeX = [];
    private static double[] planeY = [];
    private static int[] loopStamp = [];
    private static int stampCounter;
    private static Vector3 frameOrigin, frameE1, frameE2;
    private static readonly List<int> loopIds = new();
    private static readonly List<Loop> loops = new();
    private static readonly List<int> holeList = new();
    private static readonly List<int> capTriangles = new();

    /// <summary>
    /// Fills the cross-section of the cut: joins the cut segments into loops, and caps every
    /// outline (with its holes) once on each side, in sub-mesh <see cref="_capMatSub"/>.
    /// </summary>
    private static void Capping()
    {
        capVertTracker.Clear();
        ClippedOutlines = 0;
        if (segCount == 0) return;
        ProjectWeldedPoints();
        JoinSegments();

        // Holes go into the smallest outline around them.
        var span = CollectionsMarshal.AsSpan(loops);
        for (int h = 0; h < span.Length; h++)
        {
            if (!span[h].Closed || span[h].Area >= 0) continue;
            int id = loopIds[span[h].Start];
            double best = double.MaxValue;
            for (int o = 0; o < span.Length; o++)
            {
                if (!span[o].Closed || span[o].Area <= 0 || span[o].Area >= best) continue;
                if (Inside(span[o], planeX[id], planeY[id])) { best = span[o].Area; span[h].Outline = o; }
            }
        }

        for (int o = 0; o < span.Length; o++)
        {
            ref var loop = ref span[o];
            if (!loop.Closed)
            {
                // An opening in the mesh: no region to fill, so the plain fan closes what it can.
                LoadOutline(loop, walkOrder: false);
                capVertTracker.AddRange(capVertpolygon);
                FillCap(capVertpolygon);
                continue;
            }
            if (loop.Area <= 0) continue; // holes are filled with their outline; flat loops have nothing to fill
            holeList.Clear();
            for (int h = 0; h < span.Length; h++)
                if (span[h].Outline == o) holeList.Add(h);
            if (holeList.Count == 0 && FanCovers(loop))
            {
                capVertTracker.AddRange(capVertpolygon);
                FillCap(capVertpolygon);
            }
            else FillEarClipped(o);
        }
    }

    /// <summary>Each welded point in the cap's plane frame, whose axes turn the left cap's way (−n).</summary>
    private static void ProjectWeldedPoints()
    {
        if (planeX.Length < weldCount)
        {
            planeX = new double[weldPoints.Length];
            planeY = new double[weldPoints.Length];
        }
        var n = bladePlane.Normal;
        var axis = MathF.Abs(n.X) < 0.6f ? Vector3.UnitX : MathF.Abs(n.Y) < 0.6f ? Vector3.UnitY : Vector3.UnitZ;
        var e1 = Vector3.Cross(n, axis);
        frameE1 = e1.LengthSquared() > 0 ? Vector3.Normalize(e1) : Vector3.UnitX;
        frameE2 = Vector3.Cross(-n, frameE1); // e1 × e2 = −n
        // Relative to the first point, so that large coordinates keep their precision.
        frameOrigin = weldPoints[0];
        for (int i = 0; i < weldCount; i++) (planeX[i], planeY[i]) = ToFrame(weldPoints[i]);
    }

    private static (double x, double y) ToFrame(Vector3 p)
    {
        double dx = (double)p.X - frameOrigin.X, dy = (double)p.Y - frameOrigin.Y, dz = (double)p.Z - frameOrigin.Z;
        return (dx * frameE1.X + dy * frameE1.Y + dz * frameE1.Z, dx * frameE2.X + dy * frameE2.Y + dz * frameE2.Z);
    }

    /// <summary>
    /// Directed loops from the segments: a segment matched by one running the other way cancels
    /// with it; every other one is followed from end to start until the loop closes or runs out.
    /// Where several segments go on from a point, the one turning furthest left is taken, so loops
    /// that touch at a point stay apart and a hole touching its outline joins it there.
    /// </summary>
    private static void JoinSegments()
    {
        loopIds.Clear();
        loops.Clear();
        if (outHead.Length < weldCount) outHead = new int[weldPoints.Length];
        if (edgeNext.Length < segCount)
        {
            edgeNext = new int[segFrom.Length];
            edgeState = new byte[segFrom.Length];
        }
        Array.Fill(outHead, -1, 0, weldCount);
        for (int k = segCount - 1; k >= 0; k--)
        {
            edgeNext[k] = outHead[segFrom[k]];
            outHead[segFrom[k]] = k;
            edgeState[k] = 0;
        }
        for (int k = 0; k < segCount; k++)
        {
            if (edgeState[k] != 0) continue;
            for (int e = outHead[segTo[k]]; e >= 0; e = edgeNext[e])
                if (edgeState[e] == 0 && segTo[e] == segFrom[k])
                {
                    edgeState[e] = edgeState[k] = 1;
                    break;
                }
        }

        for (int k0 = 0; k0 < segCount; k0++)
        {
            if (edgeState[k0] != 0) continue;
            int start = segFrom[k0];
            var loop = new Loop { Start = loopIds.Count, FirstSegment = k0, Outline = -1 };
            int cur = k0;
            while (true)
            {
                edgeState[cur] = 2;
                loopIds.Add(segFrom[cur]);
                int v = segTo[cur];
                // Back at the start, the loop closes unless it touches itself there and another
                // segment turns further left than the one it began with.
                int next = NextSegment(cur, v, v == start ? k0 : -1);
                if (next == k0) { loop.Closed = true; break; }
                if (next < 0)
                {
                    loopIds.Add(v);
                    break;
                }
                cur = next;
            }
            loop.Length = loopIds.Count - loop.Start;
            if (loop.Closed)
            {
                double area = 0;
                int last = loopIds[loop.Start + loop.Length - 1];
                for (int i = 0; i < loop.Length; i++)
                {
                    int id = loopIds[loop.Start + i];
                    area += planeX[last] * planeY[id] - planeX[id] * planeY[last];
                    last = id;
                }
                loop.Area = area;
            }
            loops.Add(loop);
        }
    }

    /// <summary>
    /// The free segment that goes on from point <paramref name="v"/> after segment
    /// <paramref name="cur"/>, or -1; <paramref name="first"/>, when not -1, is one more candidate
    /// (the used segment that began the loop).
    /// </summary>
    private static int NextSegment(int cur, int v, int first)
    {
        int found = first, count = first >= 0 ? 1 : 0;
        for (int e = outHead[v]; e >= 0; e = edgeNext[e])
            if (edgeState[e] == 0) { found = e; count++; }
        if (count <= 1) return found;
        int from = segFrom[cur];
        double ix = planeX[v] - planeX[from], iy = planeY[v] - planeY[from];
        double bestTurn = double.NegativeInfinity;
        for (int e = outHead[v]; e >= 0; e = edgeNext[e])
        {
            if (edgeState[e] != 0 && e != first) continue;
            int w = segTo[e];
            double ox = planeX[w] - planeX[v], oy = planeY[w] - planeY[v];
            double turn = Math.Atan2(ix * oy - iy * ox, ix * ox + iy * oy);
            if (turn > bestTurn) { bestTurn = turn; found = e; }
        }
        return found;
    }

    /// <summary>Whether the point lies inside the closed loop (crossing count in the plane frame).</summary>
    private static bool Inside(in Loop loop, double x, double y)
    {
        bool inside = false;
        int last = loopIds[loop.Start + loop.Length - 1];
        for (int i = 0; i < loop.Length; i++)
        {
            int id = loopIds[loop.Start + i];
            double ax = planeX[last], ay = planeY[last], bx = planeX[id], by = planeY[id];
            if ((ay > y) != (by > y) && x < ax + (y - ay) * (bx - ax) / (by - ay)) inside = !inside;
            last = id;
        }
        return inside;
    }

    // ---- the fan ----

    /// <summary>
    /// Puts the loop's points into <see cref="capVertpolygon"/>: with <paramref name="walkOrder"/>,
    /// in the order a walk over the segments in storage order meets them (from the first entry of
    /// the loop's first segment toward its second), otherwise as traced.
    /// </summary>
    private static void LoadOutline(in Loop loop, bool walkOrder)
    {
        capVertpolygon.Clear();
        var ids = CollectionsMarshal.AsSpan(loopIds).Slice(loop.Start, loop.Length);
        var first = verticesNew[2 * loop.FirstSegment];
        bool traced = !walkOrder || weldPoints[ids[0]] == first;
        if (traced)
        {
            foreach (int id in ids) capVertpolygon.Add(weldPoints[id]);
        }
        else
        {
            // The walk starts at the trace's second point and runs the other way round.
            capVertpolygon.Add(weldPoints[ids[1]]);
            capVertpolygon.Add(weldPoints[ids[0]]);
            for (int i = ids.Length - 1; i >= 2; i--) capVertpolygon.Add(weldPoints[ids[i]]);
        }
    }

    /// <summary>
    /// Whether the fan around the outline's centre covers it exactly: its points are distinct and
    /// every fan triangle turns the outline's way (true for every convex outline). Leaves the
    /// outline in the walk's order in <see cref="capVertpolygon"/>.
    /// </summary>
    private static bool FanCovers(in Loop loop)
    {
        if (loopStamp.Length < weldCount || stampCounter == int.MaxValue)
        {
            loopStamp = new int[Math.Max(loopStamp.Length, weldPoints.Length)];
            stampCounter = 0;
        }
        var ids = CollectionsMarshal.AsSpan(loopIds).Slice(loop.Start, loop.Length);
        int stamp = ++stampCounter;
        foreach (int id in ids)
        {
            if (loopStamp[id] == stamp) return false;
            loopStamp[id] = stamp;
        }
        if (ids.Length < 3) return false;
        // The fan's own test, on its own points and centre: no triangle may need turning over,
        // and none may be flat.
        LoadOutline(loop, walkOrder: true);
        var c = Centre(capVertpolygon);
        var back = -bladePlane.Normal;
        int m = capVertpolygon.Count;
        float sign = 0;
        for (int i = 0; i < m; i++)
        {
            var p = capVertpolygon[i];
            var q = capVertpolygon[i + 1 == m ? 0 : i + 1];
            float turn = Vector3.Dot(Vector3.Cross(q - p, c - p), back);
            if (Flat(p, q, c, turn)) return false;
            if (sign == 0) sign = MathF.Sign(turn);
            else if (MathF.Sign(turn) != sign) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the fan triangle p, q, c, whose turn about the plane normal is <paramref name="turn"/>,
    /// is too flat for its turn to be trusted (the sine of its angle at p below 1e-5), or not finite.
    /// </summary>
    private static bool Flat(Vector3 p, Vector3 q, Vector3 c, float turn) =>
        !(MathF.Abs(turn) > 1e-5f * (q - p).Length() * (c - p).Length());

    private static Vector3 Centre(List<Vector3> vertices)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < vertices.Count; i++) sum += vertices[i];
        float count = vertices.Count;
        return new Vector3(sum.X / count, sum.Y / count, sum.Z / count);
    }

    // Corner arrays of the cap triangles, reused.
    private static readonly Vector3[] capP = new Vector3[3];
    private static readonly Vector3[] capNLeft = new Vector3[3];
    private static readonly Vector3[] capNRight = new Vector3[3];
    private static readonly Vector2[] capU = new Vector2[3];
    private static readonly Vector4[] capT = new Vector4[3];

    /// <summary>
    /// Fills an outline with a fan of triangles around its centre: for each point and the next
    /// (the last wrapping to the first) one triangle facing out of the left half (along −n) and
    /// one facing out of the right half (along n), in sub-mesh <see cref="_capMatSub"/>. Flat fan
    /// triangles (as an outline that does not close can give) are left out.
    /// </summary>
    private static void FillCap(List<Vector3> vertices)
    {
        int m = vertices.Count;
        if (m == 0) return;
        var centre = Centre(vertices);
        var (u, w) = CapAxes();
        var nrm = bladePlane.Normal;
        var back = -nrm;
        int kept = 0;
        for (int i = 0; i < m; i++)
        {
            var p = vertices[i];
            var q = vertices[i + 1 == m ? 0 : i + 1];
            if (!Flat(p, q, centre, Vector3.Dot(Vector3.Cross(q - p, centre - p), back))) kept++;
        }
        if (kept == 0) return;

        // Room for the whole fan on both sides at once; each kept triangle is written in place.
        leftSideMesher.AppendTriangles(kept, _capMatSub, out var lp, out var ln, out var lu, out var lt);
        rightSideMesher.AppendTriangles(kept, _capMatSub, out var rp, out var rn, out var ru, out var rt);
        lt.Clear();
        rt.Clear();
        ln.Fill(back);
        rn.Fill(nrm);

        int v = 0;
        for (int i = 0; i < m; i++)
        {
            var p = vertices[i];
            var q = vertices[i + 1 == m ? 0 : i + 1];
            if (Flat(p, q, centre, Vector3.Dot(Vector3.Cross(q - p, centre - p), back))) continue;
            capP[0] = p; capP[1] = q; capP[2] = centre;
            capU[0] = CapUv(p, centre, u, w);
            capU[1] = CapUv(q, centre, u, w);
            capU[2] = new Vector2(0.5f, 0.5f);
            capT[0] = capT[1] = capT[2] = Vector4.Zero;

            // The turn is judged once, from p: its edges to q and the centre keep their precision
            // there, where edges from the centre (after a flip) lose it on a sliver. The right
            // triangle is the left one turned over.
            capNLeft[0] = capNLeft[1] = capNLeft[2] = back;
            bool flipLeft = Vector3.Dot(Vector3.Cross(capP[1] - capP[0], capP[2] - capP[0]), back) < 0f;
            if (flipLeft) FlipFace(capP, capNLeft, capU, capT);
            lp[v] = capP[0]; lp[v + 1] = capP[1]; lp[v + 2] = capP[2];
            lu[v] = capU[0]; lu[v + 1] = capU[1]; lu[v + 2] = capU[2];

            capNRight[0] = capNRight[1] = capNRight[2] = nrm;
            FlipFace(capP, capNRight, capU, capT);
            rp[v] = capP[0]; rp[v + 1] = capP[1]; rp[v + 2] = capP[2];
            ru[v] = capU[0]; ru[v + 1] = capU[1]; ru[v + 2] = capU[2];
            v += 3;
        }
    }

    /// <summary>The cap's texture axes: W is perpendicular to n only when n.z is 0; U = n × W.</summary>
    private static (Vector3 u, Vector3 w) CapAxes()
    {
        var n = bladePlane.Normal;
        var w = new Vector3(n.Y, -n.X, n.Z);
        var u = new Vector3(n.Y * n.Z + n.Z * n.X, n.Z * n.Y - n.X * n.Z, -n.X * n.X - n.Y * n.Y);
        return (u, w);
    }

    private static Vector2 CapUv(Vector3 p, Vector3 centre, Vector3 u, Vector3 w) =>
        new(0.5f + Vector3.Dot(u, p - centre), 0.5f + Vector3.Dot(w, p - centre));

    // ---- ear clipping ----

    /// <summary>Triangulates outline <paramref name="outline"/> with the holes in <see cref="holeList"/>, and adds the triangles to both sides.</summary>
    private static void FillEarClipped(int outline)
    {
        var loop = loops[outline];
        LoadOutline(loop, walkOrder: false);
        capVertTracker.AddRange(capVertpolygon);
        var centre = Centre(capVertpolygon);
        foreach (int h in holeList)
        {
            var hole = loops[h];
            for (int i = 0; i < hole.Length; i++) capVertTracker.Add(weldPoints[loopIds[hole.Start + i]]);
        }

        capTriangles.Clear();
        EarClipper.Triangulate(loop, holeList, capTriangles);
        int count = capTriangles.Count / 3;
        if (count == 0) return;

        var (u, w) = CapAxes();
        var nrm = bladePlane.Normal;
        leftSideMesher.AppendTriangles(count, _capMatSub, out var lp, out var ln, out var lu, out var lt);
        rightSideMesher.AppendTriangles(count, _capMatSub, out var rp, out var rn, out var ru, out var rt);
        lt.Clear();
        rt.Clear();
        ln.Fill(-nrm);
        rn.Fill(nrm);
        var tris = CollectionsMarshal.AsSpan(capTriangles);
        for (int i = 0; i < tris.Length; i++)
        {
            // The clipper's triangles turn the left cap's way; the right cap is each one reversed.
            var p = weldPoints[tris[i]];
            var uv = CapUv(p, centre, u, w);
            int j = i - i % 3 + 2 - i % 3;
            lp[i] = p; lu[i] = uv;
            rp[j] = p; ru[j] = uv;
        }
    }

    /// <summary>
    /// Ear clipping of one outline with holes, in the plane frame: each hole is joined to the
    /// outline by a two-way bridge to a point it can see (rightmost hole first), and then ears
    /// (corners that turn the outline's way with no other corner in or on their triangle) are cut
    /// off until a triangle remains. Only corners that turn the other way can lie in an ear, so
    /// for large outlines they are kept in a grid. Corners in a straight line are never cut off
    /// as flat ears: every point of the outline stays a corner of some triangle, as the halves'
    /// rims need.
    /// </summary>
    private static partial class EarClipper
    {
        private static double[] x = [], y = [];
        private static int[] id = [], prev = [], next = [];
        private static bool[] reflex = [], gone = [];
        private static int nodes;
        private static int[] cellStart = [], cellItems = [], cellFill = [];
        private static int gridW, gridH;
        private static double gridX0, gridY0, cellW, cellH;
        private static bool gridOn;
        private static readonly List<(double maxX, int hole)> order = new();

        public static void Triangulate(Loop outline, List<int> holes, List<int> output)
        {
            int total = outline.Length;
            foreach (int h in holes) total += loops[h].Length + 2;
            if (x.Length < total)
            {
                int c = Math.Max(total, x.Length * 2);
                x = new double[c]; y = new double[c]; id = new int[c]; prev = new int[c]; next = new int[c];
                reflex = new bool[c]; gone = new bool[c];
            }
            nodes = 0;
            int start = AddRing(outline);
            foreach (int h in holes) AddRing(loops[h]);
            int ringNodes = nodes;
            double area = outline.Area;
            foreach (int h in holes) area += loops[h].Area;
            int kept = output.Count;
            if (sweepOn && MonotoneSweep.Triangulate(ringNodes, holes.Count, area, output)) return;
            output.RemoveRange(kept, output.Count - kept);
            ClippedOutlines++;

            // The sweep gave up (points that coincide, or an outline that crosses itself): the
            // clipper copes with those, at a higher cost.
            nodes = 0;
            start = AddRing(outline);
            order.Clear();
            foreach (int h in holes)
            {
                int first = AddRing(loops[h]);
                int right = first;
                for (int k = next[first]; k != first; k = next[k])
                    if (x[k] > x[right] || (x[k] == x[right] && y[k] < y[right])) right = k;
                order.Add((x[right], right));
            }
            order.Sort((a, b) => b.maxX.CompareTo(a.maxX));
            foreach (var (_, m) in order) Bridge(start, m);
            Clip(start, output);
        }

        private static int AddRing(Loop loop)
        {
            int first = nodes;
            for (int i = 0; i < loop.Length; i++)
            {
                int k = nodes++;
                int w = loopIds[loop.Start + i];
                id[k] = w; x[k] = planeX[w]; y[k] = planeY[w];
                prev[k] = i == 0 ? first + loop.Length - 1 : k - 1;
                next[k] = i == loop.Length - 1 ? first : k + 1;
                gone[k] = false;
            }
            return first;
        }

        private static int Copy(int k)
        {
            int c = nodes++;
            id[c] = id[k]; x[c] = x[k]; y[c] = y[k]; gone[c] = false;
            return c;
        }

        /// <summary>Joins the hole whose rightmost corner is <paramref name="m"/> to the ring through <paramref name="start"/>.</summary>
        private static void Bridge(int start, int m)
        {
            double mx = x[m], my = y[m];
            // The nearest crossing of the ray from m toward +x with an edge of the ring.
            int edge = -1;
            double hit = double.PositiveInfinity;
            int a = start;
            do
            {
                int b = next[a];
                if ((y[a] > my) != (y[b] > my))
                {
                    double ix = x[a] + (my - y[a]) * (x[b] - x[a]) / (y[b] - y[a]);
                    if (ix >= mx && ix < hit) { hit = ix; edge = a; }
                }
                a = b;
            } while (a != start);
            if (edge < 0) return; // not inside after all: the hole is left out
            int p = x[edge] > x[next[edge]] ? edge : next[edge];
            // A corner inside the triangle (m, hit, p) would block the view of p: take the one
            // nearest in angle to the ray instead.
            double bestCos = -2, bestDist = double.PositiveInfinity;
            int blocker = -1;
            a = start;
            do
            {
                if (a != p && x[a] >= mx && InTriangle(mx, my, hit, my, x[p], y[p], x[a], y[a]) && !(x[a] == mx && y[a] == my))
                {
                    double dx = x[a] - mx, dy = y[a] - my, d = Math.Sqrt(dx * dx + dy * dy);
                    double cos = d > 0 ? dx / d : -2;
                    if (cos > bestCos || (cos == bestCos && d < bestDist)) { bestCos = cos; bestDist = d; blocker = a; }
                }
                a = next[a];
            } while (a != start);
            if (blocker >= 0) p = blocker;

            int p2 = Copy(p), m2 = Copy(m);
            int pn = next[p], mp = prev[m];
            next[p] = m; prev[m] = p;
            next[p2] = pn; prev[pn] = p2;
            next[m2] = p2; prev[p2] = m2;
            next[mp] = m2; prev[m2] = mp;
        }

        private static void Clip(int start, List<int> output)
        {
            int count = 0;
            int k = start;
            do { count++; k = next[k]; } while (k != start);
            k = start;
            int reflexCount = 0;
            do
            {
                reflex[k] = Turn(prev[k], k, next[k]) < 0;
                if (reflex[k]) reflexCount++;
                k = next[k];
            } while (k != start);
            BuildGrid(start, reflexCount);

            // Ears waiting to be cut, the shortest new edge first: small ears go before large
            // ones, so the triangles (and the area each ear test searches) stay small instead of
            // a fan growing from one corner. Cutting an ear changes only its two neighbours'
            // triangles, so only they are tested again; a corner blocked by others is found by a
            // new round once no ear is waiting. An ear stays an ear until a neighbour is cut:
            // corners only go away or stop turning the other way.
            heapCount = 0;
            int last = start;
            while (count > 3)
            {
                if (heapCount == 0 && !QueueEars(last))
                {
                    // No ear at all: the outline is not simple (numerically or really). Cut the
                    // first corner that turns the right way, so the rest can go on.
                    int v = last;
                    do
                    {
                        if (Turn(prev[v], v, next[v]) > 0) break;
                        v = next[v];
                    } while (v != last);
                    if (Turn(prev[v], v, next[v]) <= 0) return; // nothing but straight lines left
                    last = next[v];
                    Cut(prev[v], v, next[v], output);
                    count--;
                    continue;
                }
                var (key, ear) = Pop();
                if (gone[ear] || NewEdge(ear) != key) continue; // cut already, or its triangle changed
                int a = prev[ear], c = next[ear];
                Cut(a, ear, c, output);
                count--;
                last = c;
                if (count > 3)
                {
                    Enqueue(a);
                    Enqueue(c);
                }
            }
            if (count == 3 && Turn(prev[last], last, next[last]) > 0) Emit(prev[last], last, next[last], output);
        }

        private static (double key, int node)[] heap = [];
        private static int heapCount;

        /// <summary>The squared length of the edge that cutting corner <paramref name="k"/> would add.</summary>
        private static double NewEdge(int k)
        {
            double dx = x[next[k]] - x[prev[k]], dy = y[next[k]] - y[prev[k]];
            return dx * dx + dy * dy;
        }

        private static void Enqueue(int k)
        {
            if (!IsEar(prev[k], k, next[k])) return;
            if (heapCount == heap.Length) Array.Resize(ref heap, Math.Max(64, heap.Length * 2));
            var item = (NewEdge(k), k);
            int i = heapCount++;
            while (i > 0)
            {
                int up = (i - 1) / 2;
                if (heap[up].key <= item.Item1) break;
                heap[i] = heap[up];
                i = up;
            }
            heap[i] = item;
        }

        private static (double key, int node) Pop()
        {
            var top = heap[0];
            var item = heap[--heapCount];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= heapCount) break;
                if (child + 1 < heapCount && heap[child + 1].key < heap[child].key) child++;
                if (heap[child].key >= item.key) break;
                heap[i] = heap[child];
                i = child;
            }
            if (heapCount > 0) heap[i] = item;
            return top;
        }

        /// <summary>Queues every ear of the ring through <paramref name="start"/>; false when there is none.</summary>
        private static bool QueueEars(int start)
        {
            int k = start;
            do
            {
                Enqueue(k);
                k = next[k];
            } while (k != start);
            return heapCount > 0;
        }

        private static void Cut(int a, int b, int c, List<int> output)
        {
            Emit(a, b, c, output);
            gone[b] = true;
            next[a] = c;
            prev[c] = a;
            if (reflex[a]) reflex[a] = Turn(prev[a], a, c) < 0;
            if (reflex[c]) reflex[c] = Turn(a, c, next[c]) < 0;
        }

        private static void Emit(int a, int b, int c, List<int> output)
        {
            output.Add(id[a]);
            output.Add(id[b]);
            output.Add(id[c]);
        }

        private static double Turn(int a, int b, int c) => (x[b] - x[a]) * (y[c] - y[a]) - (y[b] - y[a]) * (x[c] - x[a]);

        private static bool IsEar(int a, int b, int c)
        {
            if (!(Turn(a, b, c) > 0)) return false;
            double minX = Math.Min(x[a], Math.Min(x[b], x[c])), maxX = Math.Max(x[a], Math.Max(x[b], x[c]));
            double minY = Math.Min(y[a], Math.Min(y[b], y[c])), maxY = Math.Max(y[a], Math.Max(y[b], y[c]));
            if (!gridOn)
            {
                for (int r = next[c]; r != a; r = next[r])
                    if (reflex[r] && Blocks(r, a, b, c, minX, maxX, minY, maxY)) return false;
                return true;
            }
            int y0 = CellY(minY), y1 = CellY(maxY);
            for (int gy = y0; gy <= y1; gy++)
            {
                // Only the cells of this row that the triangle reaches: a thin slanted ear has a
                // large box but crosses few cells.
                double lo = Math.Max(minY, gridY0 + gy * cellH), hi = Math.Min(maxY, gridY0 + (gy + 1) * cellH);
                double rowMin = double.MaxValue, rowMax = double.MinValue;
                RowSpan(a, b, lo, hi, ref rowMin, ref rowMax);
                RowSpan(b, c, lo, hi, ref rowMin, ref rowMax);
                RowSpan(c, a, lo, hi, ref rowMin, ref rowMax);
                if (rowMin > rowMax) continue;
                int x0 = CellX(rowMin), x1 = CellX(rowMax);
                for (int gx = x0; gx <= x1; gx++)
                {
                    int cell = gy * gridW + gx;
                    for (int i = cellStart[cell]; i < cellStart[cell + 1]; i++)
                    {
                        int r = cellItems[i];
                        if (gone[r] || !reflex[r] || r == a || r == b || r == c) continue;
                        if (Blocks(r, a, b, c, minX, maxX, minY, maxY)) return false;
                    }
                }
            }
            return true;
        }

        /// <summary>Widens [min, max] by the x range of edge p–q within the rows lo to hi.</summary>
        private static void RowSpan(int p, int q, double lo, double hi, ref double min, ref double max)
        {
            double py = y[p], qy = y[q];
            if (Math.Max(py, qy) < lo || Math.Min(py, qy) > hi) return;
            double px = x[p], qx = x[q];
            double x0 = px, x1 = qx;
            if (py != qy)
            {
                double t0 = Math.Clamp((lo - py) / (qy - py), 0, 1), t1 = Math.Clamp((hi - py) / (qy - py), 0, 1);
                x0 = px + (qx - px) * t0;
                x1 = px + (qx - px) * t1;
            }
            min = Math.Min(min, Math.Min(x0, x1));
            max = Math.Max(max, Math.Max(x0, x1));
        }

        private static bool Blocks(int r, int a, int b, int c, double minX, double maxX, double minY, double maxY)
        {
            double px = x[r], py = y[r];
            if (px < minX || px > maxX || py < minY || py > maxY) return false;
            // A copy of a corner (a bridge's end, or a point where the outline touches itself) is that corner.
            if ((px == x[a] && py == y[a]) || (px == x[b] && py == y[b]) || (px == x[c] && py == y[c])) return false;
            return InTriangle(x[a], y[a], x[b], y[b], x[c], y[c], px, py);
        }

        /// <summary>Whether p lies in or on the triangle, whichever way it turns.</summary>
        private static bool InTriangle(double ax, double ay, double bx, double by, double cx, double cy, double px, double py)
        {
            double d1 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
            double d2 = (cx - bx) * (py - by) - (cy - by) * (px - bx);
            double d3 = (ax - cx) * (py - cy) - (ay - cy) * (px - cx);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            return !(neg && pos);
        }

        private static void BuildGrid(int start, int reflexCount)
        {
            gridOn = reflexCount > 32;
            if (!gridOn) return;
            double minX = double.MaxValue, maxX = double.MinValue, minY = double.MaxValue, maxY = double.MinValue;
            int k = start;
            do
            {
                minX = Math.Min(minX, x[k]); maxX = Math.Max(maxX, x[k]);
                minY = Math.Min(minY, y[k]); maxY = Math.Max(maxY, y[k]);
                k = next[k];
            } while (k != start);
            double w = Math.Max(maxX - minX, 1e-30), h = Math.Max(maxY - minY, 1e-30);
            // About one cell per two reflex corners, as square as the box allows: finer cells
            // make the long ears that cross a band walk more rows than they save in corners.
            double side = Math.Sqrt(w * h / (0.5 * reflexCount));
            gridW = (int)Math.Clamp(Math.Ceiling(w / side), 1, 2048);
            gridH = (int)Math.Clamp(Math.Ceiling(h / side), 1, 2048);
            gridX0 = minX; gridY0 = minY; cellW = w / gridW; cellH = h / gridH;
            int cells = gridW * gridH;
            if (cellStart.Length < cells + 1) cellStart = new int[cells + 1];
            if (cellItems.Length < reflexCount) cellItems = new int[Math.Max(reflexCount, cellItems.Length * 2)];
            Array.Clear(cellStart, 0, cells + 1);
            k = start;
            do
            {
                if (reflex[k]) cellStart[CellX(x[k]) + CellY(y[k]) * gridW + 1]++;
                k = next[k];
            } while (k != start);
            for (int i = 0; i < cells; i++) cellStart[i + 1] += cellStart[i];
            if (cellFill.Length < cells) cellFill = new int[Math.Max(cells, cellFill.Length * 2)];
            var fill = cellFill;
            Array.Copy(cellStart, fill, cells);
            k = start;
            do
            {
                if (reflex[k]) cellItems[fill[CellX(x[k]) + CellY(y[k]) * gridW]++] = k;
                k = next[k];
            } while (k != start);
        }

        private static int CellX(double v) => Math.Clamp((int)((v - gridX0) / cellW), 0, gridW - 1);
        private static int CellY(double v) => Math.Clamp((int)((v - gridY0) / cellH), 0, gridH - 1);
    }

    // ---- seams for tests and benchmarks ----

    /// <summary>The cut points of the last cut, two per cut segment, welded, in the target's local space.</summary>
    internal static IReadOnlyList<Vector3> LastCutPoints => verticesNew;

    // Off only for a capping run on its own, to compare with ear clipping everywhere.
    private static bool sweepOn = true;

    /// <summary>How many outlines of the last capping the sweep gave up on and ear clipping filled.</summary>
    internal static int ClippedOutlines { get; private set; }

    /// <summary>The cutting plane of the last cut, in the target's local space.</summary>
    internal static Plane LastBladePlane => bladePlane;

    /// <summary>
    /// Runs the capping alone on <paramref name="cutPoints"/> (two per segment; the left cap runs
    /// from the first to the second unless <paramref name="reversed"/> says otherwise for that
    /// segment) with a plane of unit normal <paramref name="unitNormal"/> (and, without
    /// <paramref name="sweep"/>, every non-fan outline ear clipped), into two fresh
    /// builders, and returns them. The builders are read until the next cut or capping, which
    /// reuses their lists.
    /// </summary>
    internal static (Mesher left, Mesher right) CapSegments(IReadOnlyList<Vector3> cutPoints, Vector3 unitNormal, int capSubMesh, IReadOnlyList<bool>? reversed = null, bool sweep = true)
    {
        sweepOn = sweep;
        verticesNew.Clear();
        bladePlane = new Plane(unitNormal, 0f);
        _capMatSub = capSubMesh;
        BeginCutPoints(cutPoints.Count);
        for (int i = 0; i + 1 < cutPoints.Count; i += 2)
        {
            var a = cutPoints[i];
            var b = cutPoints[i + 1];
            int ia = WeldCutPoint(ref a), ib = WeldCutPoint(ref b);
            if (ia == ib) continue;
            verticesNew.Add(a);
            verticesNew.Add(b);
            AddCutSegment(ia, ib, leftCapForward: reversed == null || !reversed[i / 2]);
        }
        leftSideMesher = new Mesher(leftSideMesher, cutPoints.Count * 3);
        rightSideMesher = new Mesher(rightSideMesher, cutPoints.Count * 3);
        try { Capping(); }
        finally { sweepOn = true; }
        return (leftSideMesher, rightSideMesher);
    }
}
