// Creases: edges of the mesh lying in the plane whose two faces stay on one side. A cap that
// used one as an edge of its own would give that piece the edge twice each way (a fold touching
// the plane), so the cap is made to pass over it instead.
using System.Numerics;

namespace Kestrivane;

public sealed partial class MeshSlicer
{
    // The creases of the current cut, by the places of their ends.
    private readonly HashSet<long> creases = new();

    private void AddCrease(int a, int b)
    {
        int ca = canonicalId[a], cb = canonicalId[b];
        creases.Add(ca < cb ? EdgeKey(ca, cb) : EdgeKey(cb, ca));
    }

    /// <summary>Whether the cut points <paramref name="a"/> and <paramref name="b"/> are the two ends of an edge of the mesh lying in the plane.</summary>
    private bool IsCrease(int a, int b)
    {
        if (creases.Count == 0) return false;
        int va = a < cutVertex.Count ? cutVertex[a] : -1, vb = b < cutVertex.Count ? cutVertex[b] : -1;
        if (va < 0 || vb < 0) return false;
        return creases.Contains(va < vb ? EdgeKey(va, vb) : EdgeKey(vb, va));
    }

    // The cap's directed edges (from, to) and the triangle that has each, and the triangles to look at.
    private readonly Dictionary<long, int> capEdges = new();
    private readonly Queue<int> creaseWork = new();

    /// <summary>
    /// Takes every crease out of the triangles in <see cref="capTriangles"/>: where the cap has
    /// triangles on both sides of one, the pair is turned over onto its other diagonal, or, where
    /// their outline is not convex (the crease is the only way across, as at a saddle of the
    /// mesh), split at the crease's middle into four. The cap then crosses the crease through a
    /// point on it, and each of its edges is used once each way.
    /// </summary>
    private void KeepCreasesOffCap()
    {
        var tris = capTriangles;
        capEdges.Clear();
        creaseWork.Clear();
        for (int t = 0; t < tris.Count / 3; t++)
        {
            AddCapEdges(t, add: true);
            creaseWork.Enqueue(t);
        }
        while (creaseWork.Count > 0)
        {
            int t = creaseWork.Dequeue();
            for (int e = 0; e < 3; e++)
            {
                int a = tris[3 * t + e], b = tris[3 * t + (e + 1) % 3], c = tris[3 * t + (e + 2) % 3];
                if (!IsCrease(a, b) || !capEdges.TryGetValue(EdgeKey(b, a), out int u)) continue;
                int d = tris[3 * u] != a && tris[3 * u] != b ? tris[3 * u] : tris[3 * u + 1] != a && tris[3 * u + 1] != b ? tris[3 * u + 1] : tris[3 * u + 2];
                AddCapEdges(t, add: false);
                AddCapEdges(u, add: false);
                if (!IsCrease(c, d) && !TurnsWrong(a, d, c) && !TurnsWrong(d, b, c))
                {
                    SetCapTriangle(t, a, d, c);
                    SetCapTriangle(u, d, b, c);
                }
                else
                {
                    var mid = (weldPoints[a] + weldPoints[b]) * 0.5f;
                    if (mid == weldPoints[a] || mid == weldPoints[b])
                    {
                        // The crease's ends are neighbouring floats: no point between them.
                        AddCapEdges(t, add: true);
                        AddCapEdges(u, add: true);
                        continue;
                    }
                    int m = cutWelder.Append(mid);
                    SetCapTriangle(t, a, m, c);
                    SetCapTriangle(u, m, b, c);
                    int v = tris.Count / 3, w = v + 1;
                    tris.AddRange((ReadOnlySpan<int>)[b, m, d, m, a, d]);
                    AddCapEdges(v, add: true);
                    AddCapEdges(w, add: true);
                    creaseWork.Enqueue(v);
                    creaseWork.Enqueue(w);
                }
                AddCapEdges(t, add: true);
                AddCapEdges(u, add: true);
                creaseWork.Enqueue(t);
                creaseWork.Enqueue(u);
                break;
            }
        }
    }

    /// <summary>
    /// Turns over, onto its neighbour across its longest edge, each cap triangle that is flat or
    /// faces into its piece as its float corners stand (three rim points a rounding error from one
    /// line), where both triangles come out turning the cap's way.
    /// </summary>
    private void TurnFlatCapTriangles()
    {
        var tris = capTriangles;
        int count = tris.Count / 3, first = -1;
        for (int t = 0; t < count && first < 0; t++)
            if (TurnsWrong(tris[3 * t], tris[3 * t + 1], tris[3 * t + 2])) first = t;
        if (first < 0) return;
        capEdges.Clear();
        for (int t = 0; t < count; t++) AddCapEdges(t, add: true);
        for (int t = first; t < count; t++)
        {
            if (!TurnsWrong(tris[3 * t], tris[3 * t + 1], tris[3 * t + 2])) continue;
            // The longest edge first (the middle one of three points on a line lies across it), then the others.
            int longest = LongestCapEdge(t);
            for (int k = 0; k < 3; k++)
            {
                int e = (longest + k) % 3;
                int a = tris[3 * t + e], b = tris[3 * t + (e + 1) % 3], c = tris[3 * t + (e + 2) % 3];
                if (!capEdges.TryGetValue(EdgeKey(b, a), out int u)) continue;
                int d = tris[3 * u] != a && tris[3 * u] != b ? tris[3 * u] : tris[3 * u + 1] != a && tris[3 * u + 1] != b ? tris[3 * u + 1] : tris[3 * u + 2];
                if (IsCrease(c, d) || TurnsWrong(a, d, c) || TurnsWrong(d, b, c)) continue;
                AddCapEdges(t, add: false);
                AddCapEdges(u, add: false);
                SetCapTriangle(t, a, d, c);
                SetCapTriangle(u, d, b, c);
                AddCapEdges(t, add: true);
                AddCapEdges(u, add: true);
                break;
            }
        }
        MendWrongCapTriangles();
    }

    private int LongestCapEdge(int t)
    {
        int best = 0;
        float longest = -1;
        for (int e = 0; e < 3; e++)
        {
            float l = Vector3.DistanceSquared(weldPoints[capTriangles[3 * t + e]], weldPoints[capTriangles[3 * t + (e + 1) % 3]]);
            if (l > longest) { longest = l; best = e; }
        }
        return best;
    }

    private void SetCapTriangle(int t, int a, int b, int c)
    {
        capTriangles[3 * t] = a;
        capTriangles[3 * t + 1] = b;
        capTriangles[3 * t + 2] = c;
    }

    private void AddCapEdges(int t, bool add)
    {
        for (int e = 0; e < 3; e++)
        {
            long key = EdgeKey(capTriangles[3 * t + e], capTriangles[3 * t + (e + 1) % 3]);
            if (add) capEdges[key] = t;
            else capEdges.Remove(key);
        }
    }
}
