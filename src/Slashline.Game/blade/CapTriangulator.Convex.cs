// A strictly convex outline with no hole, the common cap, is triangulated without the general
// machinery: its Delaunay triangulation is its constrained one, and taking its corners off in a
// random order and putting them back (each one an ear on the edge between its two neighbours,
// then legalised) costs expected constant work a corner: no point location, no enclosing
// triangle, no rim edge to force in.
namespace Kestrivane;

internal sealed partial class CapTriangulator
{
    private int[] prevOf = [], nextOf = [], earLeft = [], earRight = [];

    /// <summary>
    /// Triangulates the rim if it is one loop, its edges in order, turning left at every point in
    /// the grid and winding once; otherwise leaves nothing made and returns false.
    /// </summary>
    private bool TriangulateConvex(ReadOnlySpan<int> from, ReadOnlySpan<int> to, double[] x, double[] y, double minX, double minY, double scale)
    {
        int m = from.Length;
        for (int k = 0; k < m; k++)
            if (to[k] != from[k + 1 == m ? 0 : k + 1]) return false;
        for (int k = 0; k < m; k++)
            AddVertex((long)Math.Round((x[from[k]] - minX) * scale), (long)Math.Round((y[from[k]] - minY) * scale), from[k]);

        // Strictly convex: every turn left, and the edges' x and y directions each change sign at
        // most twice (a loop turning left all the way but winding twice changes them four times).
        int xChanges = 0, yChanges = 0, lastDx = 0, lastDy = 0, firstDx = 0, firstDy = 0;
        for (int k = 0; k < m; k++)
        {
            int a = k == 0 ? m - 1 : k - 1, b = k + 1 == m ? 0 : k + 1;
            if (Orient(a, k, b) <= 0) return Undo();
            int dx = Math.Sign(vx[b] - vx[k]), dy = Math.Sign(vy[b] - vy[k]);
            if (dx != 0)
            {
                if (lastDx != 0 && dx != lastDx) xChanges++;
                if (firstDx == 0) firstDx = dx;
                lastDx = dx;
            }
            if (dy != 0)
            {
                if (lastDy != 0 && dy != lastDy) yChanges++;
                if (firstDy == 0) firstDy = dy;
                lastDy = dy;
            }
        }
        if (lastDx != firstDx) xChanges++;
        if (lastDy != firstDy) yChanges++;
        if (xChanges > 2 || yChanges > 2) return Undo();

        if (prevOf.Length < m)
        {
            int c = Math.Max(m, prevOf.Length * 2);
            prevOf = new int[c]; nextOf = new int[c]; earLeft = new int[c]; earRight = new int[c];
        }
        for (int k = 0; k < m; k++)
        {
            prevOf[k] = k == 0 ? m - 1 : k - 1;
            nextOf[k] = k + 1 == m ? 0 : k + 1;
            order[k] = k;
        }
        // A fixed seed: the same outline gives the same cap every time.
        uint state = 0x9E3779B9u ^ (uint)m;
        for (int k = m - 1; k > 0; k--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(k + 1));
            (order[k], order[j]) = (order[j], order[k]);
        }
        // Off: each corner leaves its two neighbours joined (still a convex outline).
        for (int r = 0; r < m - 3; r++)
        {
            int p = order[r], q = prevOf[p], s = nextOf[p];
            earLeft[r] = q;
            earRight[r] = s;
            nextOf[q] = s;
            prevOf[s] = q;
        }
        int first = order[m - 1];
        NewTriangle(first, nextOf[first], nextOf[nextOf[first]], -1, -1, -1);
        // Back on, last off first: the corner's ear goes on the outside of the edge between its
        // neighbours, which then may need turning over, as after any point insertion.
        for (int r = m - 4; r >= 0; r--)
        {
            int p = order[r], q = earLeft[r], s = earRight[r];
            if (!FindEdge(q, s, out int t, out int e))
            {
                // Not expected; the general path then makes the cap from scratch.
                tcount = 0;
                return Undo();
            }
            int ear = tcount++;
            Set(ear, q, p, s, -1, -1, t, false, false, false);
            tn[3 * t + e] = ear;
            Legalize(ear, 2);
        }

        if (region.Length < tcount) region = new int[Math.Max(tcount, region.Length * 2)];
        Array.Fill(region, 1, 0, tcount);
        return true;

        bool Undo()
        {
            vcount = 0;
            return false;
        }
    }
}
