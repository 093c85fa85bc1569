// The cap's triangulation: a constrained Delaunay triangulation of the cut's rim points, with the
// rim's directed edges as constraints, keeping the triangles to the left of them. Coordinates are
// snapped to an integer grid over the rim's extent (2^26 steps) so that every orientation and
// in-circle test is exact: collinear and coincident rim points, holes, and outlines touching at a
// point need no special case, and nothing falls back to a method that can leave a hole.
namespace Kestrivane;

/// <summary>
/// Triangulates the region to the left of a set of directed edges in the plane (outlines turning
/// left, holes turning right, in any number and nesting). Reused from cut to cut: its buffers grow
/// to the largest rim seen and are kept.
/// </summary>
internal sealed partial class CapTriangulator
{
    private const long Grid = 1L << 26;

    // Vertices: snapped coordinates and the caller's point id; 0 to 2 are the enclosing triangle's.
    private long[] vx = [], vy = [];
    private int[] vid = [], vtri = [];
    private int vcount;

    // Triangles, counter-clockwise: corner k of triangle t is tv[3t + k]; edge k runs from corner k
    // to corner k + 1, tn[3t + k] is the triangle across it (-1 outside) and tc[3t + k] marks it a rim edge.
    private int[] tv = [], tn = [];
    private bool[] tc = [];
    private int tcount;

    // The local vertex of each caller point id, valid where stamp == current.
    private int[] localOf = [], localStamp = [];
    private int stampNow;

    private int[] order = [], inserted = [];
    private byte[] pointRound = [];
    private ulong[] keys = [];
    private readonly int[] roundSize = new int[33];
    private int[] region = [];
    private int[] rankOf = [], edgeStart = [], edgeAt = [];
    private int[] flips = new int[64];
    private readonly List<(int a, int b)> crossing = new();
    private readonly List<(int a, int b)> made = new();
    private readonly Queue<int> fill = new();
    private readonly List<int> members = new();
    private int lastFound;

    /// <summary>Rim edges that could not be forced in and were left out (none known to occur; counted so that tests see one).</summary>
    public int Conflicts { get; private set; }

    // Points added where two rim edges cross: point idCount + k lies on the caller's segment
    // from[k]–to[k] (either of which may be an added point) at the fraction s from from[k].
    private readonly List<(int from, int to, double s)> splits = new();
    private int idCountNow, splitBudget;

    /// <summary>
    /// The points the last triangulation added where rim edges crossed, in the order of their
    /// ids (from the caller's point count on): each lies on the segment between two earlier points.
    /// </summary>
    public IReadOnlyList<(int from, int to, double s)> Splits => splits;

    /// <summary>
    /// Appends to <paramref name="output"/> the triangles (three point ids each, counter-clockwise
    /// in (x, y)) covering the region left of the edges <paramref name="from"/>[k] to
    /// <paramref name="to"/>[k], whose points have the coordinates <paramref name="x"/>, <paramref name="y"/>
    /// (indexed by id, <paramref name="idCount"/> of them). Rim points closer than the grid step
    /// are one vertex; three within <paramref name="resolution"/> of one line make no triangle.
    /// </summary>
    public void Triangulate(ReadOnlySpan<int> from, ReadOnlySpan<int> to, double[] x, double[] y, int idCount, double resolution, List<int> output,
        Func<int, int, bool>? avoid = null, Func<int, int, int, bool>? flatIn3D = null)
    {
        Conflicts = 0;
        splits.Clear();
        idCountNow = idCount;
        splitBudget = 4 * from.Length + 64;
        if (from.Length < 3) return;
        Begin(from.Length, idCount);

        // The rim's box, for the grid.
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        for (int k = 0; k < from.Length; k++)
            foreach (int id in (ReadOnlySpan<int>)[from[k], to[k]])
            {
                minX = Math.Min(minX, x[id]); maxX = Math.Max(maxX, x[id]);
                minY = Math.Min(minY, y[id]); maxY = Math.Max(maxY, y[id]);
            }
        double extent = Math.Max(maxX - minX, maxY - minY);
        if (!(extent > 0) || !double.IsFinite(extent)) return;
        double scale = (Grid - 1) / extent;

        if (!TriangulateConvex(from, to, x, y, minX, minY, scale)) TriangulateRegion(from, to, x, y, minX, minY, scale);

        // Edges the caller would rather not have (inside the region, between two rim points) are
        // turned over where their quadrilateral allows.
        if (avoid != null)
            for (int t = 0; t < tcount; t++)
            {
                if (region[t] <= 0) continue;
                for (int e = 0; e < 3; e++)
                {
                    int h = 3 * t + e;
                    int u = tn[h];
                    if (tc[h] || u < 0 || region[u] != region[t]) continue;
                    int p = tv[h], q = tv[3 * t + (e + 1) % 3];
                    if (!Known(p) || !Known(q) || !avoid(vid[p], vid[q])) continue;
                    int c = tv[3 * t + (e + 2) % 3];
                    int d = tv[3 * u + (EdgeTo(u, t) + 2) % 3];
                    long s1 = Orient(c, d, p), s2 = Orient(c, d, q);
                    if (!(s1 > 0 && s2 < 0 || s1 < 0 && s2 > 0)) continue;
                    Flip(t, e);
                    break;
                }
            }

        // Rim points on one line up to the coordinates' own rounding make flat triangles where
        // the grid still sees a hair of a turn: turn an edge over into the neighbour. A flip is
        // taken only when the pair comes out better (fewer triangles flat or turned in three
        // dimensions, then fewer thin in the grid): flipping a flat one into a thin neighbour and
        // back went round in circles on a mesh a few thousand float steps wide, and left one flat.
        flatness = Math.Max(16.0, resolution * scale);
        flatIn3DNow = flatIn3D;
        fill.Clear();
        // Only a triangle wrong in three dimensions starts it: a thin one that is right is left
        // as the Delaunay triangulation has it, since turning it over only moves the thinness on.
        for (int t = 0; t < tcount; t++)
            if (region[t] > 0 && Badness(tv[3 * t], tv[3 * t + 1], tv[3 * t + 2]) >= WrongIn3D) fill.Enqueue(t);
        while (fill.Count > 0)
        {
            int t = fill.Dequeue();
            int i = 3 * t;
            int bad = Badness(tv[i], tv[i + 1], tv[i + 2]);
            if (bad == 0) continue;
            int longest = LongestEdge(t, out _);
            // The long edge first (the middle point of three on a line lies across it); a
            // triangle that is wrong in three dimensions tries its other two as well.
            for (int k = 0; k < (bad >= WrongIn3D ? 3 : 1); k++)
            {
                int e = (longest + k) % 3;
                if (tc[i + e]) continue;
                int u = tn[i + e];
                if (u < 0 || region[u] != region[t]) continue;
                int p = tv[i + e], q = tv[i + (e + 1) % 3], c = tv[i + (e + 2) % 3];
                int ui = 3 * u, d = tv[ui + (EdgeTo(u, t) + 2) % 3];
                long s1 = Orient(c, d, p), s2 = Orient(c, d, q);
                if (!(s1 > 0 && s2 < 0 || s1 < 0 && s2 > 0)) continue;
                // Flipped, t is (p, d, c) and u is (d, q, c).
                int before = bad + Badness(tv[ui], tv[ui + 1], tv[ui + 2]);
                if (Badness(p, d, c) + Badness(d, q, c) >= before) continue;
                Flip(t, e);
                fill.Enqueue(t);
                fill.Enqueue(u);
                break;
            }
        }

        DelaunayInCallerCoordinates(x, y, avoid);

        for (int t = 0; t < tcount; t++)
        {
            if (region[t] <= 0) continue;
            output.Add(vid[tv[3 * t]]);
            output.Add(vid[tv[3 * t + 1]]);
            output.Add(vid[tv[3 * t + 2]]);
        }
    }

    /// <summary>
    /// The general case: the Delaunay triangulation of the rim points, the rim edges forced into
    /// it, and each region marked (<see cref="region"/> above 0) or left out (-1: outside).
    /// </summary>
    private void TriangulateRegion(ReadOnlySpan<int> from, ReadOnlySpan<int> to, double[] x, double[] y, double minX, double minY, double scale)
    {
        // The enclosing triangle, well clear of the grid.
        AddVertex(-2 * Grid, -2 * Grid, -1);
        AddVertex(5 * Grid, -2 * Grid, -1);
        AddVertex(-2 * Grid, 5 * Grid, -1);
        NewTriangle(0, 1, 2, -1, -1, -1);

        // Rim points, one vertex per grid point, inserted in rounds of doubling size (each point
        // drawn to one by a hash of its id), in the rim's order within a round: each point is
        // found a few steps from the last, and no order along the rim (points on a circle, taken
        // one after the other) makes every insertion turn over the edges of all before it.
        int n = 0;
        Array.Clear(roundSize);
        for (int k = 0; k < from.Length; k++)
            foreach (int id in (ReadOnlySpan<int>)[from[k], to[k]])
            {
                if (localStamp[id] == stampNow) continue;
                localStamp[id] = stampNow;
                localOf[id] = -1;
                long gx = (long)Math.Round((x[id] - minX) * scale), gy = (long)Math.Round((y[id] - minY) * scale);
                order[n] = id;
                keys[n] = (ulong)gx << 32 | (ulong)gy;
                uint h = (uint)id * 0x9E3779B1u;
                h ^= h >> 15;
                h *= 0x85EBCA77u;
                h ^= h >> 13;
                int round = 31 - Math.Min(31, System.Numerics.BitOperations.LeadingZeroCount(h | 1));
                pointRound[n] = (byte)round;
                roundSize[round + 1]++;
                n++;
            }
        // A counting sort by round keeps the rim's own order within each round.
        for (int r = 1; r < roundSize.Length; r++) roundSize[r] += roundSize[r - 1];
        for (int i = 0; i < n; i++) inserted[roundSize[pointRound[i]]++] = i;
        // Each rim edge is forced in as soon as both its ends are: it then crosses only edges
        // between points whose rim edges are not in yet. Forced into the triangulation of all the
        // points, a thin spike's sides crossed every edge over it between its neighbours, ever
        // more of them as the spikes get thinner.
        if (rankOf.Length < localOf.Length) rankOf = new int[localOf.Length];
        for (int i = 0; i < n; i++) rankOf[order[inserted[i]]] = i;
        if (edgeStart.Length < n + 1) edgeStart = new int[Math.Max(n + 1, 2 * edgeStart.Length)];
        if (edgeAt.Length < from.Length) edgeAt = new int[Math.Max(from.Length, 2 * edgeAt.Length)];
        Array.Clear(edgeStart, 0, n + 1);
        for (int k = 0; k < from.Length; k++) edgeStart[Math.Max(rankOf[from[k]], rankOf[to[k]]) + 1]++;
        for (int i = 0; i < n; i++) edgeStart[i + 1] += edgeStart[i];
        for (int k = 0; k < from.Length; k++) edgeAt[edgeStart[Math.Max(rankOf[from[k]], rankOf[to[k]])]++] = k;
        // The fill moved each start to the next one's: back by one.
        for (int i = n; i > 0; i--) edgeStart[i] = edgeStart[i - 1];
        edgeStart[0] = 0;

        lastFound = 0;
        for (int i = 0; i < n; i++)
        {
            int k = inserted[i];
            localOf[order[k]] = Insert((long)(keys[k] >> 32), (long)(keys[k] & 0xFFFFFFFF), order[k]);
            for (int j = edgeStart[i]; j < edgeStart[i + 1]; j++)
            {
                int e = edgeAt[j];
                int a = localOf[from[e]], b = localOf[to[e]];
                if (a != b) Constrain(a, b, 0);
            }
        }

        // Flood each side of the rim from the triangle left of each edge, never across a rim edge;
        // a region that reaches the enclosing triangle is outside (a loop turning the wrong way).
        if (region.Length < tcount) region = new int[Math.Max(tcount, region.Length * 2)];
        Array.Fill(region, 0, 0, tcount);
        int regionCount = 0;
        for (int k = 0; k < from.Length; k++)
        {
            int a = localOf[from[k]], b = localOf[to[k]];
            if (a == b || !FindEdge(a, b, out int t, out _) || region[t] != 0) continue;
            regionCount++;
            bool outside = false;
            members.Clear();
            fill.Enqueue(t);
            region[t] = regionCount;
            while (fill.Count > 0)
            {
                int u = fill.Dequeue();
                members.Add(u);
                if (tv[3 * u] < 3 || tv[3 * u + 1] < 3 || tv[3 * u + 2] < 3) outside = true;
                for (int e = 0; e < 3; e++)
                {
                    int w = tn[3 * u + e];
                    if (w < 0 || tc[3 * u + e] || region[w] != 0) continue;
                    region[w] = regionCount;
                    fill.Enqueue(w);
                }
            }
            if (outside)
                foreach (int u in members) region[u] = -1;
        }
    }

    // What makes a triangle bad: flat or turned in the caller's three dimensions outweighs both
    // triangles of a pair being thin in the grid, so a flip never trades the one for the other.
    private const int WrongIn3D = 3;
    private double flatness;
    private Func<int, int, int, bool>? flatIn3DNow;

    /// <summary>How bad the triangle a, b, c (turning left in the grid) is: 0, thin in the grid (1), or wrong in three dimensions.</summary>
    private int Badness(int a, int b, int c)
    {
        long twice = Orient(a, b, c);
        long longest2 = 0;
        foreach (var (f, g) in (ReadOnlySpan<(int, int)>)[(a, b), (b, c), (c, a)])
        {
            long dx = vx[g] - vx[f], dy = vy[g] - vy[f];
            longest2 = Math.Max(longest2, dx * dx + dy * dy);
        }
        // The height over the long edge is twice the area over its length. Only a triangle that
        // thin can be wrong in three dimensions (the grid's rounding is a sixteenth of it), so
        // the caller's test is asked of those alone.
        if ((double)twice * twice >= flatness * flatness * longest2) return 0;
        return flatIn3DNow != null && Known(a) && Known(b) && Known(c) && flatIn3DNow(vid[a], vid[b], vid[c]) ? WrongIn3D : 1;
    }

    /// <summary>Whether vertex v is one of the caller's points (not the enclosing triangle's nor an added crossing).</summary>
    private bool Known(int v) => vid[v] >= 0 && vid[v] < idCountNow;

    /// <summary>Room for one more point and its triangles beyond what <see cref="Begin"/> sized.</summary>
    private void Grow()
    {
        if (vcount + 1 >= vx.Length)
        {
            int c = vx.Length * 2;
            Array.Resize(ref vx, c); Array.Resize(ref vy, c); Array.Resize(ref vid, c); Array.Resize(ref vtri, c);
        }
        if (3 * (tcount + 2) >= tv.Length)
        {
            int c = tv.Length * 2;
            Array.Resize(ref tv, c); Array.Resize(ref tn, c); Array.Resize(ref tc, c);
        }
    }

    /// <summary>The longest edge of <paramref name="t"/> and its squared length.</summary>
    private int LongestEdge(int t, out long length2)
    {
        int best = 0;
        length2 = -1;
        for (int e = 0; e < 3; e++)
        {
            int a = tv[3 * t + e], b = tv[3 * t + (e + 1) % 3];
            long dx = vx[b] - vx[a], dy = vy[b] - vy[a];
            long l2 = dx * dx + dy * dy;
            if (l2 > length2) { length2 = l2; best = e; }
        }
        return best;
    }

    private void Begin(int edges, int idCount)
    {
        int points = 2 * edges + 3;
        if (vx.Length < points)
        {
            int c = Math.Max(points, vx.Length * 2);
            vx = new long[c]; vy = new long[c]; vid = new int[c]; vtri = new int[c];
            order = new int[c]; keys = new ulong[c]; inserted = new int[c]; pointRound = new byte[c];
        }
        // Each point adds two triangles, each rim edge's flips none.
        int tris = 2 * points + 1;
        if (tv.Length < 3 * tris)
        {
            int c = Math.Max(3 * tris, tv.Length * 2);
            tv = new int[c]; tn = new int[c]; tc = new bool[c];
        }
        if (localOf.Length < idCount || stampNow == int.MaxValue)
        {
            localOf = new int[Math.Max(idCount, localOf.Length * 2)];
            localStamp = new int[localOf.Length];
            stampNow = 0;
        }
        stampNow++;
        vcount = 0;
        tcount = 0;
    }

    private int AddVertex(long x, long y, int id)
    {
        vx[vcount] = x; vy[vcount] = y; vid[vcount] = id;
        return vcount++;
    }

    private int NewTriangle(int a, int b, int c, int na, int nb, int nc)
    {
        int t = tcount++;
        Set(t, a, b, c, na, nb, nc, false, false, false);
        return t;
    }

    private void Set(int t, int a, int b, int c, int na, int nb, int nc, bool ca, bool cb, bool cc)
    {
        int i = 3 * t;
        tv[i] = a; tv[i + 1] = b; tv[i + 2] = c;
        tn[i] = na; tn[i + 1] = nb; tn[i + 2] = nc;
        tc[i] = ca; tc[i + 1] = cb; tc[i + 2] = cc;
        vtri[a] = t; vtri[b] = t; vtri[c] = t;
    }

    /// <summary>In triangle <paramref name="w"/>, points the edge that led to <paramref name="old"/> at <paramref name="now"/>.</summary>
    private void Relink(int w, int old, int now)
    {
        if (w < 0) return;
        int i = 3 * w;
        if (tn[i] == old) tn[i] = now;
        else if (tn[i + 1] == old) tn[i + 1] = now;
        else if (tn[i + 2] == old) tn[i + 2] = now;
    }

    // ---- exact predicates on the grid ----

    /// <summary>Twice the signed area of a, b, c: positive when they turn left.</summary>
    private long Orient(int a, int b, int c) =>
        (vx[b] - vx[a]) * (vy[c] - vy[a]) - (vy[b] - vy[a]) * (vx[c] - vx[a]);

    private long Orient(int a, int b, long px, long py) =>
        (vx[b] - vx[a]) * (py - vy[a]) - (vy[b] - vy[a]) * (px - vx[a]);

    /// <summary>Whether d lies strictly inside the circle through the left-turning a, b, c.</summary>
    private bool InCircle(int a, int b, int c, int d)
    {
        long adx = vx[a] - vx[d], ady = vy[a] - vy[d];
        long bdx = vx[b] - vx[d], bdy = vy[b] - vy[d];
        long cdx = vx[c] - vx[d], cdy = vy[c] - vy[d];
        // In double first, exact (the coordinates are integers below 2^31) but for the rounding
        // of the products, which the bound covers; only a near-circular case goes to Int128.
        double fadx = adx, fady = ady, fbdx = bdx, fbdy = bdy, fcdx = cdx, fcdy = cdy;
        double alift = fadx * fadx + fady * fady, blift = fbdx * fbdx + fbdy * fbdy, clift = fcdx * fcdx + fcdy * fcdy;
        double bc = fbdx * fcdy - fcdx * fbdy, ca = fcdx * fady - fadx * fcdy, ab = fadx * fbdy - fbdx * fady;
        double fast = alift * bc + blift * ca + clift * ab;
        double permanent = alift * (Math.Abs(fbdx * fcdy) + Math.Abs(fcdx * fbdy))
                         + blift * (Math.Abs(fcdx * fady) + Math.Abs(fadx * fcdy))
                         + clift * (Math.Abs(fadx * fbdy) + Math.Abs(fbdx * fady));
        double bound = 1.2e-15 * permanent;
        if (fast > bound) return true;
        if (fast < -bound) return false;
        Int128 det = (Int128)(adx * adx + ady * ady) * (bdx * cdy - cdx * bdy)
                   + (Int128)(bdx * bdx + bdy * bdy) * (cdx * ady - adx * cdy)
                   + (Int128)(cdx * cdx + cdy * cdy) * (adx * bdy - bdx * ady);
        return det > 0;
    }

    // ---- points ----

    /// <summary>Adds the point (x, y) and returns its vertex, or the vertex already at that grid point.</summary>
    private int Insert(long x, long y, int id)
    {
        // Walk toward the point from the last triangle found.
        int t = lastFound;
        int guard = 4 * tcount + 16;
        while (true)
        {
            int i = 3 * t;
            int next = -1;
            for (int e = 0; e < 3; e++)
            {
                int a = tv[i + e], b = tv[i + (e + 1) % 3];
                if (Orient(a, b, x, y) < 0) { next = tn[i + e]; break; }
            }
            if (next < 0 || --guard < 0) break;
            t = next;
        }
        lastFound = t;
        int ti = 3 * t;
        for (int e = 0; e < 3; e++)
            if (vx[tv[ti + e]] == x && vy[tv[ti + e]] == y) return tv[ti + e];

        int p = AddVertex(x, y, id);
        for (int e = 0; e < 3; e++)
        {
            int a = tv[ti + e], b = tv[ti + (e + 1) % 3];
            if (Orient(a, b, x, y) == 0)
            {
                SplitEdge(t, e, p);
                return p;
            }
        }
        SplitTriangle(t, p);
        return p;
    }

    private void SplitTriangle(int t, int p)
    {
        int i = 3 * t;
        int a = tv[i], b = tv[i + 1], c = tv[i + 2];
        int na = tn[i], nb = tn[i + 1], nc = tn[i + 2];
        bool ca = tc[i], cb = tc[i + 1], cc = tc[i + 2];
        int t1 = tcount++, t2 = tcount++;
        Set(t, a, b, p, na, t1, t2, ca, false, false);
        Set(t1, b, c, p, nb, t2, t, cb, false, false);
        Set(t2, c, a, p, nc, t, t1, cc, false, false);
        Relink(nb, t, t1);
        Relink(nc, t, t2);
        Legalize(t, 0);
        Legalize(t1, 0);
        Legalize(t2, 0);
    }

    /// <summary>Puts <paramref name="p"/>, which lies on edge <paramref name="e"/> of <paramref name="t"/>, into both triangles of that edge.</summary>
    private void SplitEdge(int t, int e, int p)
    {
        int i = 3 * t;
        int a = tv[i + e], b = tv[i + (e + 1) % 3], c = tv[i + (e + 2) % 3];
        int nbc = tn[i + (e + 1) % 3], nca = tn[i + (e + 2) % 3];
        bool cbc = tc[i + (e + 1) % 3], cca = tc[i + (e + 2) % 3], cab = tc[i + e];
        int u = tn[i + e];
        int t1 = tcount++;
        // t: a, p, c and t1: p, b, c.
        if (u < 0)
        {
            Set(t, a, p, c, -1, t1, nca, cab, false, cca);
            Set(t1, p, b, c, -1, nbc, t, cab, cbc, false);
            Relink(nbc, t, t1);
            Legalize(t, 2);
            Legalize(t1, 1);
            return;
        }
        int j = 3 * u, f = EdgeTo(u, t);
        int d = tv[j + (f + 2) % 3];
        int nad = tn[j + (f + 1) % 3], ndb = tn[j + (f + 2) % 3];
        bool cad = tc[j + (f + 1) % 3], cdb = tc[j + (f + 2) % 3];
        int u1 = tcount++;
        // u: b, a, d becomes u: p, a, d and u1: b, p, d.
        Set(t, a, p, c, u, t1, nca, cab, false, cca);
        Set(t1, p, b, c, u1, nbc, t, cab, cbc, false);
        Set(u, p, a, d, t, nad, u1, cab, cad, false);
        Set(u1, b, p, d, t1, u, ndb, cab, false, cdb);
        Relink(nbc, t, t1);
        Relink(ndb, u, u1);
        Legalize(t, 2);
        Legalize(t1, 1);
        Legalize(u, 1);
        Legalize(u1, 2);
    }

    private static int Plus1(int e) => e == 2 ? 0 : e + 1;

    private static int Plus2(int e) => e == 0 ? 2 : e - 1;

    /// <summary>The edge of <paramref name="u"/> that leads to <paramref name="t"/>.</summary>
    private int EdgeTo(int u, int t) => tn[3 * u] == t ? 0 : tn[3 * u + 1] == t ? 1 : 2;

    /// <summary>Flips edge <paramref name="e"/> of <paramref name="t"/>, and the edges that then turn bad, until all are Delaunay.</summary>
    private void Legalize(int t, int e)
    {
        int top = 0;
        flips[top++] = 3 * t + e;
        while (top > 0)
        {
            int h = flips[--top];
            int tt = h / 3, ee = h - 3 * tt;
            int u = tn[h];
            if (u < 0 || tc[h]) continue;
            int i = 3 * tt;
            int a = tv[h], b = tv[i + Plus1(ee)], c = tv[i + Plus2(ee)];
            int f = EdgeTo(u, tt);
            int d = tv[3 * u + Plus2(f)];
            if (!InCircle(a, b, c, d)) continue;
            Flip(tt, ee);
            // After the flip tt is (a, d, c) and u is (d, b, c): their outer edges may now be bad.
            if (top + 2 > flips.Length) Array.Resize(ref flips, flips.Length * 2);
            flips[top++] = 3 * tt;
            flips[top++] = 3 * u;
        }
    }

    /// <summary>
    /// Turns the edge a–b (edge <paramref name="e"/> of <paramref name="t"/>, with c opposite) and
    /// its twin in u (with d opposite) into c–d: t becomes (a, d, c), u becomes (d, b, c).
    /// </summary>
    private void Flip(int t, int e)
    {
        int i = 3 * t;
        int a = tv[i + e], b = tv[i + Plus1(e)], c = tv[i + Plus2(e)];
        int nbc = tn[i + Plus1(e)], nca = tn[i + Plus2(e)];
        bool cbc = tc[i + Plus1(e)], cca = tc[i + Plus2(e)];
        int u = tn[i + e];
        int j = 3 * u, f = EdgeTo(u, t);
        int d = tv[j + Plus2(f)];
        int nad = tn[j + Plus1(f)], ndb = tn[j + Plus2(f)];
        bool cad = tc[j + Plus1(f)], cdb = tc[j + Plus2(f)];
        Set(t, a, d, c, nad, u, nca, cad, false, cca);
        Set(u, d, b, c, ndb, nbc, t, cdb, cbc, false);
        Relink(nad, u, t);
        Relink(nbc, t, u);
    }
}
