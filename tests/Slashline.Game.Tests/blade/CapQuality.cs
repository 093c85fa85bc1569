using System.Numerics;

namespace Slashline.Game.Tests.Blade;

/// <summary>
/// How good a cap's triangles are, measured from the triangles alone: whether each inner edge is
/// locally Delaunay, the triangles under 5 degrees, and the same rim's constrained Delaunay
/// triangulation reached from them by Lawson's flips, as the reference to hold them against.
/// </summary>
public static class CapQuality
{
    // What the projection of the cap's float points into this frame can move an angle by.
    private const double AngleSlack = 1e-7;

    /// <summary>
    /// The inner edges of a cap (shared by two of its triangles, so not rim edges) that are not
    /// locally Delaunay: the two angles facing the edge add up to more than a half turn. None
    /// means the cap is the constrained Delaunay triangulation of its rim.
    /// </summary>
    public static int NotDelaunay(IReadOnlyList<(Vector3 a, Vector3 b, Vector3 c)> cap, Vector3 normal) =>
        new Flipper(cap, normal).Violations(AngleSlack);

    /// <summary>The triangles with an angle under 5 degrees.</summary>
    public static int Slivers(IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> cap) =>
        cap.Count(t =>
        {
            double la = (t.b - t.c).Length(), lb = (t.c - t.a).Length(), lc = (t.a - t.b).Length();
            double area2 = Vector3.Cross(t.b - t.a, t.c - t.a).Length();
            double shortest = Math.Min(la, Math.Min(lb, lc)), longest = Math.Max(la, Math.Max(lb, lc)), middle = la + lb + lc - shortest - longest;
            // The smallest angle faces the shortest side; its sine is twice the area over the other two.
            return area2 < Math.Sin(5 * Math.PI / 180) * longest * middle;
        });

    /// <summary>
    /// The constrained Delaunay triangulation of the cap's rim, from the cap by turning over every
    /// inner edge that is not locally Delaunay until none is left, and how many flips that took.
    /// </summary>
    public static (List<(Vector3 a, Vector3 b, Vector3 c)> triangles, int flips) Reference(IReadOnlyList<(Vector3 a, Vector3 b, Vector3 c)> cap, Vector3 normal)
    {
        var f = new Flipper(cap, normal);
        int flips = f.FlipAll();
        return (f.Triangles(), flips);
    }

    private sealed class Flipper
    {
        private readonly List<Vector3> points = new();
        private readonly List<(double x, double y)> flat = new();
        private readonly List<int[]> tris = new();
        // The triangle left of each directed edge.
        private readonly Dictionary<(int, int), int> left = new();

        public Flipper(IReadOnlyList<(Vector3 a, Vector3 b, Vector3 c)> cap, Vector3 normal)
        {
            var n = Vector3.Normalize(normal);
            var e1 = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var e2 = Vector3.Cross(n, e1);
            var index = new Dictionary<Vector3, int>();
            int Id(Vector3 p)
            {
                if (index.TryGetValue(p, out int i)) return i;
                index[p] = points.Count;
                points.Add(p);
                flat.Add(((double)p.X * e1.X + (double)p.Y * e1.Y + (double)p.Z * e1.Z, (double)p.X * e2.X + (double)p.Y * e2.Y + (double)p.Z * e2.Z));
                return points.Count - 1;
            }
            foreach (var (a, b, c) in cap) Add([Id(a), Id(b), Id(c)]);
        }

        private void Add(int[] t)
        {
            int k = tris.Count;
            tris.Add(t);
            for (int e = 0; e < 3; e++) left[(t[e], t[(e + 1) % 3])] = k;
        }

        private double Facing(int p, int q, int c)
        {
            double ux = flat[p].x - flat[c].x, uy = flat[p].y - flat[c].y, vx = flat[q].x - flat[c].x, vy = flat[q].y - flat[c].y;
            return Math.Atan2(Math.Abs(ux * vy - uy * vx), ux * vx + uy * vy);
        }

        private int Opposite(int t, int p, int q) => tris[t].First(v => v != p && v != q);

        private bool Bad(int p, int q, double slack, out int t, out int u) =>
            left.TryGetValue((p, q), out t) & left.TryGetValue((q, p), out u)
            && Facing(p, q, Opposite(t, p, q)) + Facing(q, p, Opposite(u, q, p)) > Math.PI + slack;

        public int Violations(double slack) => left.Keys.Count(k => k.Item1 < k.Item2 && Bad(k.Item1, k.Item2, slack, out _, out _));

        public int FlipAll()
        {
            var todo = new Stack<(int, int)>(left.Keys);
            int flips = 0;
            while (todo.Count > 0 && flips < 100 * tris.Count)
            {
                var (p, q) = todo.Pop();
                if (!Bad(p, q, 1e-9, out int t, out int u)) continue;
                int c = Opposite(t, p, q), d = Opposite(u, q, p);
                foreach (var (a, b) in new[] { (p, q), (q, c), (c, p), (q, p), (p, d), (d, q) }) left.Remove((a, b));
                // (p, q, c) and (q, p, d) become (p, d, c) and (d, q, c).
                tris[t] = [p, d, c];
                tris[u] = [d, q, c];
                foreach (int k in new[] { t, u })
                    for (int e = 0; e < 3; e++) left[(tris[k][e], tris[k][(e + 1) % 3])] = k;
                flips++;
                foreach (var edge in new[] { (p, d), (d, q), (q, c), (c, p) }) todo.Push(edge);
            }
            return flips;
        }

        public List<(Vector3 a, Vector3 b, Vector3 c)> Triangles() => tris.Select(t => (points[t[0]], points[t[1]], points[t[2]])).ToList();
    }
}
