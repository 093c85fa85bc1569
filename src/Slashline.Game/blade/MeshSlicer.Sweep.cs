// The fast way to cap an outline the fan cannot cover: a sweep across the plane splits the
// outline and its holes into y-monotone pieces, and each piece is triangulated in one pass.
// O(n log n) for the sort and linear after it for outlines with few corners side by side, where
// ear clipping pays for every ear test it repeats.
namespace Kestrivane;

public static partial class MeshSlicer
{
    private static partial class EarClipper
    {
        /// <summary>
        /// Triangulates the rings already in the node arrays (an outline turning left and its
        /// holes turning right) by monotone pieces. Gives up, returning false and leaving partial
        /// output for the caller to drop, where the rings are not a clean plane region: two
        /// corners at one point, a ring that crosses itself or another, or triangles that do not
        /// add up to the region's area. Collinear corners stay corners of some triangle, and no
        /// triangle is flat.
        /// </summary>
        private static class MonotoneSweep
        {
            private static int[] order = [], rank = [], helper = [];
            private static double[] sortKey = [];
            private static bool[] merge = [], boundaryUsed = [];
            private static int[] diagHead = [], diagNext = [], diagTo = [];
            private static bool[] diagUsed = [];
            private static int diagCount;
            private static byte[] chain = [];
            private static int[] stack = [], sorted = [];
            private static readonly List<int> status = new();
            private static readonly List<int> face = new();
            private static double areaSum;
            private static int triangleCount;

            // Top to bottom, left to right on a row; the node number makes the order total.
            private static readonly Comparison<int> Above = (a, b) =>
            {
                int c = y[b].CompareTo(y[a]);
                if (c != 0) return c;
                c = x[a].CompareTo(x[b]);
                return c != 0 ? c : a.CompareTo(b);
            };

            public static bool Triangulate(int n, int holes, double area, List<int> output)
            {
                if (n < 3 || !(area > 0)) return false;
                Ensure(n);
                // By height on plain keys first (far cheaper than a comparison call each time),
                // then each run of equal heights by the full order.
                for (int i = 0; i < n; i++)
                {
                    order[i] = i;
                    sortKey[i] = -y[i];
                }
                Array.Sort(sortKey, order, 0, n);
                for (int i = 0, j; i < n; i = j)
                {
                    for (j = i + 1; j < n && sortKey[j] == sortKey[i]; j++) { }
                    if (j - i > 1) order.AsSpan(i, j - i).Sort(Above);
                }
                for (int i = 0; i < n; i++)
                {
                    int k = order[i];
                    rank[k] = i;
                    if (i > 0 && x[k] == x[order[i - 1]] && y[k] == y[order[i - 1]]) return false;
                    diagHead[k] = -1;
                    boundaryUsed[k] = false;
                    merge[k] = false;
                }
                diagCount = 0;
                status.Clear();
                if (!Decompose(n)) return false;

                areaSum = 0;
                triangleCount = 0;
                for (int v = 0; v < n; v++)
                {
                    if (boundaryUsed[v]) continue;
                    if (!TraceFace(v, n) || !TriangulateMonotone(output)) return false;
                }
                return triangleCount == n + 2 * holes - 2 && Math.Abs(areaSum - area) <= 1e-7 * area;
            }

            private static void Ensure(int n)
            {
                if (order.Length >= n) return;
                int c = Math.Max(n, order.Length * 2);
                order = new int[c]; sortKey = new double[c]; rank = new int[c]; helper = new int[c];
                merge = new bool[c]; boundaryUsed = new bool[c]; chain = new byte[c];
                diagHead = new int[c]; diagNext = new int[2 * c]; diagTo = new int[2 * c]; diagUsed = new bool[2 * c];
                stack = new int[c]; sorted = new int[c];
            }

            /// <summary>
            /// The sweep from the top: edges whose inside lies to their right are kept in
            /// <see cref="status"/>, each with the lowest corner seen so far between it and the
            /// next edge to its right; a diagonal to that corner is added wherever a corner opens
            /// (split) or closes (merge) the region from the other side.
            /// </summary>
            private static bool Decompose(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    int v = order[i], p = prev[v], q = next[v];
                    bool pBelow = rank[p] > i, qBelow = rank[q] > i;
                    double t = Turn(p, v, q);
                    if (pBelow && qBelow)
                    {
                        if (t == 0) return false; // a spike: its two edges overlap
                        if (t > 0)
                        {
                            // Start: a piece begins here.
                            status.Add(v);
                            helper[v] = v;
                        }
                        else
                        {
                            // Split: joined to the corner above it between its neighbours.
                            int left = LeftOf(v);
                            if (left < 0) return false;
                            AddDiagonal(v, helper[left]);
                            helper[left] = v;
                            status.Add(v);
                            helper[v] = v;
                        }
                    }
                    else if (!pBelow && !qBelow)
                    {
                        if (t == 0) return false;
                        if (!CloseEdge(v, p)) return false;
                        if (t < 0)
                        {
                            // Merge: the piece to its left is joined to it once a corner below shows up.
                            merge[v] = true;
                            int left = LeftOf(v);
                            if (left < 0) return false;
                            if (merge[helper[left]]) AddDiagonal(v, helper[left]);
                            helper[left] = v;
                        }
                    }
                    else if (!pBelow)
                    {
                        // On a left boundary going down: the inside lies to its right.
                        if (!CloseEdge(v, p)) return false;
                        status.Add(v);
                        helper[v] = v;
                    }
                    else
                    {
                        int left = LeftOf(v);
                        if (left < 0) return false;
                        if (merge[helper[left]]) AddDiagonal(v, helper[left]);
                        helper[left] = v;
                    }
                }
                return status.Count == 0;
            }

            /// <summary>Ends edge <paramref name="p"/>–<paramref name="v"/> at its lower corner <paramref name="v"/>.</summary>
            private static bool CloseEdge(int v, int p)
            {
                int at = status.IndexOf(p);
                if (at < 0) return false;
                if (merge[helper[p]]) AddDiagonal(v, helper[p]);
                status.RemoveAt(at);
                return true;
            }

            /// <summary>The edge in the status nearest to the left of corner <paramref name="v"/>, or -1.</summary>
            private static int LeftOf(int v)
            {
                double vx = x[v], vy = y[v];
                int best = -1;
                double bestX = double.NegativeInfinity;
                foreach (int e in status)
                {
                    int b = next[e];
                    double ex = y[e] == y[b] ? Math.Max(x[e], x[b]) : x[e] + (vy - y[e]) * (x[b] - x[e]) / (y[b] - y[e]);
                    if (ex < vx && ex > bestX) { bestX = ex; best = e; }
                }
                return best;
            }

            private static void AddDiagonal(int a, int b)
            {
                Link(a, b);
                Link(b, a);
            }

            private static void Link(int from, int to)
            {
                int k = diagCount++;
                diagTo[k] = to;
                diagUsed[k] = false;
                diagNext[k] = diagHead[from];
                diagHead[from] = k;
            }

            /// <summary>
            /// Collects in <see cref="face"/> the piece whose boundary starts with the edge out of
            /// <paramref name="v"/>: at every corner the walk takes the way out nearest clockwise
            /// to the way back, which keeps the piece on its left.
            /// </summary>
            private static bool TraceFace(int v, int n)
            {
                face.Clear();
                int from = v, to = next[v];
                boundaryUsed[v] = true;
                face.Add(v);
                int limit = n + diagCount;
                while (true)
                {
                    int diag = -1, w = next[to];
                    if (diagHead[to] >= 0)
                    {
                        double bx = x[from] - x[to], by = y[from] - y[to];
                        double best = Clockwise(bx, by, x[w] - x[to], y[w] - y[to]);
                        for (int k = diagHead[to]; k >= 0; k = diagNext[k])
                        {
                            int c = diagTo[k];
                            double a = Clockwise(bx, by, x[c] - x[to], y[c] - y[to]);
                            if (a < best) { best = a; diag = k; }
                        }
                        if (diag >= 0) w = diagTo[diag];
                    }
                    if (diag < 0)
                    {
                        if (to == v) return face.Count >= 3;
                        if (boundaryUsed[to]) return false;
                        boundaryUsed[to] = true;
                    }
                    else
                    {
                        if (diagUsed[diag]) return false;
                        diagUsed[diag] = true;
                    }
                    face.Add(to);
                    if (face.Count > limit) return false;
                    from = to;
                    to = w;
                }
            }

            /// <summary>The clockwise angle from direction b to direction d, in (0, 2π].</summary>
            private static double Clockwise(double bx, double by, double dx, double dy)
            {
                double a = -Math.Atan2(bx * dy - by * dx, bx * dx + by * dy);
                return a <= 0 ? a + 2 * Math.PI : a;
            }

            /// <summary>
            /// Triangulates the y-monotone piece in <see cref="face"/> (turning left): its two
            /// chains from the top corner are merged into one top-to-bottom order, and a stack of
            /// corners not yet cut off is kept, which always bends away from the inside.
            /// </summary>
            private static bool TriangulateMonotone(List<int> output)
            {
                int m = face.Count;
                int top = 0, bottom = 0;
                for (int i = 1; i < m; i++)
                {
                    if (rank[face[i]] < rank[face[top]]) top = i;
                    if (rank[face[i]] > rank[face[bottom]]) bottom = i;
                }
                // Forward from the top runs down the left chain, backward down the right one;
                // each must only go down, or the piece is not monotone.
                int l = (top + 1) % m, r = (top + m - 1) % m, count = 0;
                sorted[count++] = face[top];
                chain[face[top]] = 0;
                while (l != bottom || r != bottom)
                {
                    bool takeLeft = r == bottom || (l != bottom && rank[face[l]] < rank[face[r]]);
                    int k = takeLeft ? l : r;
                    int node = face[k];
                    if (rank[node] < rank[sorted[count - 1]]) return false;
                    chain[node] = takeLeft ? (byte)1 : (byte)2;
                    sorted[count++] = node;
                    if (takeLeft) l = (l + 1) % m; else r = (r + m - 1) % m;
                }
                int last = face[bottom];
                if (rank[last] < rank[sorted[count - 1]]) return false;
                chain[last] = 0;
                sorted[count++] = last;
                if (count != m) return false;

                int sp = 0;
                stack[sp++] = sorted[0];
                stack[sp++] = sorted[1];
                for (int j = 2; j < m - 1; j++)
                {
                    int u = sorted[j];
                    if (chain[u] != chain[stack[sp - 1]])
                    {
                        // Across from the stack: every corner on it can be joined to u.
                        for (int s = 0; s + 1 < sp; s++)
                            if (!Emit(u, stack[s], stack[s + 1], output)) return false;
                        int before = stack[sp - 1];
                        sp = 0;
                        stack[sp++] = before;
                        stack[sp++] = u;
                    }
                    else
                    {
                        // On the stack's side: cut off corners while they bulge into the piece.
                        int popped = stack[--sp];
                        while (sp > 0)
                        {
                            int s = stack[sp - 1];
                            double t = chain[u] == 1 ? Turn(s, popped, u) : Turn(u, popped, s);
                            if (Flat(t, s, popped, u) || t < 0) break;
                            if (!Emit(u, popped, s, output)) return false;
                            popped = s;
                            sp--;
                        }
                        stack[sp++] = popped;
                        stack[sp++] = u;
                    }
                }
                int end = sorted[m - 1];
                for (int s = 0; s + 1 < sp; s++)
                    if (!Emit(end, stack[s], stack[s + 1], output)) return false;
                return true;
            }

            /// <summary>
            /// Whether a turn of <paramref name="t"/> at <paramref name="b"/> is none at all: corners
            /// on one line (cut points along one flat face) turn by a rounding error either way, so a
            /// turn within a hair of the squared side lengths counts as a straight line.
            /// </summary>
            private static bool Flat(double t, int a, int b, int c)
            {
                double abx = x[b] - x[a], aby = y[b] - y[a], acx = x[c] - x[a], acy = y[c] - y[a];
                return !(Math.Abs(t) > 1e-12 * (abx * abx + aby * aby + acx * acx + acy * acy));
            }

            /// <summary>Adds the triangle turning left; false for a flat one.</summary>
            private static bool Emit(int a, int b, int c, List<int> output)
            {
                double t = Turn(a, b, c);
                if (Flat(t, a, b, c) || !double.IsFinite(t)) return false;
                if (t < 0) (b, c) = (c, b);
                output.Add(id[a]);
                output.Add(id[b]);
                output.Add(id[c]);
                areaSum += Math.Abs(t);
                triangleCount++;
                return true;
            }
        }
    }
}
