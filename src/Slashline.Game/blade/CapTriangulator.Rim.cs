// The rim edges of the cap's triangulation: each forced in as an edge by turning over the edges it
// crosses, split where it runs through a rim point, and marked so the fill never crosses it.
namespace Kestrivane;

internal sealed partial class CapTriangulator
{
    // ---- rim edges ----

    /// <summary>The triangle <paramref name="t"/> whose edge <paramref name="e"/> runs from a to b, found by turning round a.</summary>
    private bool FindEdge(int a, int b, out int t, out int e)
    {
        if (halfEdges.TryGetValue(EdgeKey(a, b), out t))
        {
            int i = 3 * t;
            for (e = 0; e < 3; e++)
                if (tv[i + e] == a && tv[i + (e + 1) % 3] == b) return true;
        }
        t = -1;
        e = -1;
        return false;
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
            if (tc[3 * ct + ce]) { Conflicts++; return; } // it crosses another rim edge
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

        // The new edges, but the rim edge, back to Delaunay.
        bool changed = true;
        int rounds = 0;
        while (changed && rounds++ < made.Count + 2)
        {
            changed = false;
            for (int k = 0; k < made.Count; k++)
            {
                var (p, q) = made[k];
                if ((p == a && q == b) || (p == b && q == a)) continue;
                if (!FindEdge(p, q, out int ft, out int fe) || tc[3 * ft + fe]) continue;
                int u = tn[3 * ft + fe];
                if (u < 0) continue;
                int i = 3 * ft;
                int c = tv[i + (fe + 2) % 3];
                int d = tv[3 * u + (EdgeTo(u, ft) + 2) % 3];
                if (!InCircle(p, q, c, d)) continue;
                Flip(ft, fe);
                made[k] = (c, d);
                changed = true;
            }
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
