/*
 * Chains cut segments into outlines and fills each outline with a fan for both halves. Run reads
 * the points in pairs, so their count must be even, and starts an outline at each entry whose
 * position is still free. It extends the outline at its end only, until a whole pass adds nothing,
 * and then FillCap appends the triangles to the shared Result. The tracker lives through the whole
 * run, so a point used by one outline is not appended to a later one.
 */
using System.Numerics;

namespace Slashline.Game.Tests.Blade;

/// <summary>
/// The capping walk written plainly, with linear searches and whole passes over the segments,
/// as the reference the slicer's hashed capping must reproduce triangle for triangle. It carries
/// the one rule the walk leaves open: a free entry at an odd position starts its outline with its
/// own segment (the entry before it, then it) instead of reaching into the next segment.
/// </summary>
internal static class CappingOracle
{
    public readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, Vector4 Tangent);

    public sealed class Result
    {
        public readonly List<List<Vector3>> Outlines = new();
        public readonly List<Corner> Left = new();
        /// <summary>
        /// Three corners in a row make a triangle, and the triangle at a given index in Left and in
        /// Right covers the same ground.
        /// </summary>
        public readonly List<Corner> Right = new();
    }

    public static Result Run(IReadOnlyList<Vector3> cutPoints, Vector3 n)
    {
        var result = new Result();
        var tracker = new List<Vector3>();
        for (int i = 0; i < cutPoints.Count; i++)
        {
            if (Tracked(tracker, cutPoints[i])) continue;
            var outline = new List<Vector3>();
            // Segments p q and p r show the odd case: the first outline is p q, then r at index 3
            // is free and gives p r from indices 2 and 3.
            int first = i % 2 == 0 ? i : i - 1;
            outline.Add(cutPoints[first]);
            outline.Add(cutPoints[first + 1]);
            tracker.Add(cutPoints[first]);
            tracker.Add(cutPoints[first + 1]);
            bool appended;
            do
            {
                appended = false;
                for (int k = 0; k < cutPoints.Count; k += 2)
                {
                    // Read afresh for each segment, so one pass can append a whole run of segments
                    // that lie in order.
                    var e = outline[^1];
                    if (Match(cutPoints[k], e) && !Tracked(tracker, cutPoints[k + 1]))
                    {
                        outline.Add(cutPoints[k + 1]);
                        tracker.Add(cutPoints[k + 1]);
                        appended = true;
                    }
                    else if (Match(cutPoints[k + 1], e) && !Tracked(tracker, cutPoints[k]))
                    {
                        outline.Add(cutPoints[k]);
                        tracker.Add(cutPoints[k]);
                        appended = true;
                    }
                }
            } while (appended);
            result.Outlines.Add(outline);
            FillCap(outline, n, result);
        }
        return result;
    }

    private static bool Match(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        // Squared distance: ends closer than about 1e-5 meet, while Tracked compares exactly, so a
        // near twin of a used point still counts as free.
        return dx * dx + dy * dy + dz * dz < 9.9999994e-11f;
    }

    private static bool Tracked(List<Vector3> tracker, Vector3 p)
    {
        foreach (var q in tracker)
            if (q.X == p.X && q.Y == p.Y && q.Z == p.Z) return true;
        return false;
    }

    private static void FillCap(List<Vector3> v, Vector3 n, Result into)
    {
        int m = v.Count;
        if (m == 0) return;
        var sum = Vector3.Zero;
        foreach (var p in v) sum = new Vector3(sum.X + p.X, sum.Y + p.Y, sum.Z + p.Z);
        var c = new Vector3(sum.X / m, sum.Y / m, sum.Z / m);
        var w = new Vector3(n.Y, -n.X, n.Z);
        // This is n × w written out; n = (1, 0, 0) gives w = (0, -1, 0) and u = (0, 0, -1).
        var u = new Vector3(n.Y * n.Z + n.Z * n.X, n.Z * n.Y - n.X * n.Z, -n.X * n.X - n.Y * n.Y);
        for (int i = 0; i < m; i++)
        {
            var p = v[i];
            var q = v[(i + 1) % m];
            var pos = new[] { p, q, c };
            var uv = new[]
            {
                new Vector2(0.5f + Vector3.Dot(u, p - c), 0.5f + Vector3.Dot(w, p - c)),
                new Vector2(0.5f + Vector3.Dot(u, q - c), 0.5f + Vector3.Dot(w, q - c)),
                new Vector2(0.5f, 0.5f),
            };
            // Swapping the first and last corner turns the winding over, and the texture
            // coordinates must move with them.
            if (Vector3.Dot(Vector3.Cross(pos[1] - pos[0], pos[2] - pos[0]), -n) < 0)
            {
                (pos[0], pos[2]) = (pos[2], pos[0]);
                (uv[0], uv[2]) = (uv[2], uv[0]);
            }
            for (int k = 0; k < 3; k++) into.Left.Add(new Corner(pos[k], -n, uv[k], Vector4.Zero));
            if (Vector3.Dot(Vector3.Cross(pos[1] - pos[0], pos[2] - pos[0]), n) < 0)
            {
                (pos[0], pos[2]) = (pos[2], pos[0]);
                (uv[0], uv[2]) = (uv[2], uv[0]);
            }
            for (int k = 0; k < 3; k++) into.Right.Add(new Corner(pos[k], n, uv[k], Vector4.Zero));
        }
    }
}
