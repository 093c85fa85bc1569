// The rim edges of the cap's triangulation: each forced in as an edge by turning over the edges it
// crosses, split where it runs through a rim point, and marked so the fill never crosses it.
namespace Kestrivane;

internal sealed partial class CapTriangulator
{
    // ---- rim edges ----

    /// <summary>
    /// The triangle <paramref name="t"/> whose edge <paramref name="e"/> runs from a to b, found by
    /// turning round a and round b a step at a time each, so that the cost is that of the one
    /// with fewer edges (the enclosing triangle's corners, or a rim point that a thin spike's
    /// Delaunay triangles all meet, can have thousands).
    /// </summary>
    private bool FindEdge(int a, int b, out int t, out int e)
    {
        var ra = new Turn(a, vtri[a]);
        var rb = new Turn(b, vtri[b]);
        int guard = 2 * tcount + 4;
        while (!(ra.Done && rb.Done) && --guard > 0)
        {
            if (!ra.Done)
            {
                int i = 3 * ra.Current;
                int k = tv[i] == a ? 0 : tv[i + 1] == a ? 1 : 2;
                if (tv[i + (k + 1) % 3] == b) { t = ra.Current; e = k; return true; }
                Step(ref ra, i, k);
            }
            if (!rb.Done)
            {
                int i = 3 * rb.Current;
                int k = tv[i] == b ? 0 : tv[i + 1] == b ? 1 : 2;
                if (tv[i + (k + 2) % 3] == a) { t = rb.Current; e = (k + 2) % 3; return true; }
                Step(ref rb, i, k);
            }
        }
        t = -1;
        e = -1;
        return false;
    }

    /// <summary>A walk round one vertex: counter-clockwise from a start, then clockwise from it if a border stops the first way.</summary>
    private struct Turn(int pivot, int start)
    {
        public readonly int Pivot = pivot, Start = start;
        public int Current = start;
        public bool Backward, Done;
    }

    private void Step(ref Turn r, int i, int k)
    {
        int next = r.Backward ? tn[i + k] : tn[i + (k + 2) % 3];
        if (next < 0)
        {
            if (r.Backward) { r.Done = true; return; }
            r.Backward = true;
            // The start was looked at already: go on clockwise from it.
            int si = 3 * r.Start;
            int sk = tv[si] == r.Pivot ? 0 : tv[si + 1] == r.Pivot ? 1 : 2;
            next = tn[si + sk];
            if (next < 0) { r.Done = true; return; }
        }
        else if (!r.Backward && next == r.Start)
        {
            r.Done = true;
            return;
        }
        r.Current = next;
    }

    /// <summary>Makes a–b an edge of the triangulation and marks it a rim edge.</summary>
    private void Constrain(int a, int b, int depth)
    {
        if (FindEdge(a, b, out int t, out int e))
        {
            Mark(t, e);
            return;
        }
        // The triangle round a whose far edge the segment crosses, or a vertex on the segment.
        int start = vtri[a];
        int cur = start, guard = tcount + 1;
        int right = -1, left = -1;
        do
        {
            int i = 3 * cur;
            int k = tv[i] == a ? 0 : tv[i + 1] == a ? 1 : 2;
            int v1 = tv[i + (k + 1) % 3], v2 = tv[i + (k + 2) % 3];
            long o1 = Orient(a, v1, b), o2 = Orient(a, v2, b);
            if (o1 == 0 && Ahead(a, b, v1)) { SplitAt(a, v1, b, depth); return; }
            if (o2 == 0 && Ahead(a, b, v2)) { SplitAt(a, v2, b, depth); return; }
            if (o1 > 0 && o2 < 0) { right = v1; left = v2; break; }
            int nxt = tn[i + (k + 2) % 3];
            if (nxt < 0) break;
            cur = nxt;
        } while (cur != start && --guard > 0);
        if (right < 0) { Conflicts++; return; }

        // Walk along the segment, listing the edges it crosses.
        crossing.Clear();
        while (true)
        {
            if (!FindEdge(right, left, out int ct, out int ce)) { Conflicts++; return; }
            if (tc[3 * ct + ce])
            {
                // It crosses another rim edge: on the grid only (the float rim touches or nearly
                // does), or in the rim itself. Either way both are split at a point they share.
                SplitCrossing(a, b, right, left, depth);
                return;
            }
            crossing.Add((right, left));
            int u = tn[3 * ct + ce];
            if (u < 0) { Conflicts++; return; }
            int f = EdgeTo(u, ct);
            int w = tv[3 * u + (f + 2) % 3];
            if (w == b) break;
            long ow = Orient(a, b, w);
            if (ow == 0) { SplitAt(a, w, b, depth); return; }
            if (ow > 0) left = w; else right = w;
        }

        // Flip the crossed edges away (each flip of a convex quadrilateral removes a crossing or moves it on).
        made.Clear();
        int queued = crossing.Count;
        int spins = 0;
        int head = 0;
        while (head < crossing.Count)
        {
            var (p, q) = crossing[head++];
            if (!FindEdge(p, q, out int ft, out int fe)) continue;
            int i = 3 * ft;
            int c = tv[i + (fe + 2) % 3];
            int u = tn[i + fe];
            int d = tv[3 * u + (EdgeTo(u, ft) + 2) % 3];
            long s1 = Orient(c, d, p), s2 = Orient(c, d, q);
            if (!(s1 > 0 && s2 < 0 || s1 < 0 && s2 > 0))
            {
                crossing.Add((p, q)); // not convex yet: later
                if (++spins > 64 * queued + 64) { Conflicts++; return; }
                continue;
            }
            Flip(ft, fe);
            bool stillCrosses = c != a && c != b && d != a && d != b
                && Math.Sign(Orient(a, b, c)) * Math.Sign(Orient(a, b, d)) < 0;
            if (stillCrosses) crossing.Add((c, d));
            else made.Add((c, d));
        }
        if (!FindEdge(a, b, out t, out e)) { Conflicts++; return; }
        Mark(t, e);

        // The new edges, but the rim edge, back to Delaunay (Lawson's flips: after each, the four
        // edges round the flipped pair are looked at again).
        int guardFlips = 64 * made.Count + 1024;
        while (made.Count > 0 && --guardFlips > 0)
        {
            var (p, q) = made[^1];
            made.RemoveAt(made.Count - 1);
            if ((p == a && q == b) || (p == b && q == a)) continue;
            if (!FindEdge(p, q, out int ft, out int fe) || tc[3 * ft + fe]) continue;
            int u = tn[3 * ft + fe];
            if (u < 0) continue;
            int i = 3 * ft;
            int c = tv[i + (fe + 2) % 3];
            int d = tv[3 * u + (EdgeTo(u, ft) + 2) % 3];
            if (!InCircle(p, q, c, d)) continue;
            Flip(ft, fe);
            made.Add((p, d));
            made.Add((d, q));
            made.Add((q, c));
            made.Add((c, p));
        }
    }

    /// <summary>Whether v lies on the segment from a to b, beyond a (it is known to be on its line).</summary>
    private bool Ahead(int a, int b, int v)
    {
        long dx = vx[b] - vx[a], dy = vy[b] - vy[a];
        long ex = vx[v] - vx[a], ey = vy[v] - vy[a];
        long dot = dx * ex + dy * ey;
        return dot > 0 && dot < dx * dx + dy * dy;
    }

    /// <summary>
    /// Rim edge a–b crosses the rim edge r–l (r to its right, l to its left): adds their crossing
    /// as a new point (or takes the vertex already at that grid point) and makes the four parts
    /// rim edges, so that both outlines stay closed round it.
    /// </summary>
    private void SplitCrossing(int a, int b, int r, int l, int depth)
    {
        // Each split can lead to four more: the budget bounds the whole, not just the depth.
        if (depth > 64 || --splitBudget < 0) { Conflicts++; return; }
        long or = Orient(a, b, r), ol = Orient(a, b, l);
        double s = (double)or / (or - ol);
        long x = (long)Math.Round(vx[r] + s * (vx[l] - vx[r])), y = (long)Math.Round(vy[r] + s * (vy[l] - vy[r]));
        int id = idCountNow + splits.Count;
        Unmark(r, l);
        Grow();
        int v = Insert(x, y, id);
        if (vid[v] == id) splits.Add((vid[r], vid[l], s));
        foreach (var (p, q) in (ReadOnlySpan<(int, int)>)[(r, v), (v, l), (a, v), (v, b)])
            if (p != q) Constrain(p, q, depth + 1);
    }

    private void Unmark(int p, int q)
    {
        if (!FindEdge(p, q, out int t, out int e)) return;
        tc[3 * t + e] = false;
        int u = tn[3 * t + e];
        if (u >= 0) tc[3 * u + EdgeTo(u, t)] = false;
    }

    /// <summary>A rim edge through a vertex: its two parts are rim edges.</summary>
    private void SplitAt(int a, int v, int b, int depth)
    {
        if (depth > 64) { Conflicts++; return; }
        Constrain(a, v, depth + 1);
        Constrain(v, b, depth + 1);
    }

    private void Mark(int t, int e)
    {
        tc[3 * t + e] = true;
        int u = tn[3 * t + e];
        if (u >= 0) tc[3 * u + EdgeTo(u, t)] = true;
    }
}
