// Mending a cap where rim points lie on one line up to the floats' rounding: the triangulation
// decides on its own grid, and a sliver among such points can come out flat or facing into its
// piece as the floats stand, with no single flip that puts it right (its neighbour lies on the
// same line). The triangles around it are taken out and their outline clipped again into ears,
// each tested as its float corners stand.
using System.Numerics;

namespace Kestrivane;

public sealed partial class MeshSlicer
{
    // The region being mended: its triangles, its outline in order, and the new triangles.
    private readonly List<int> mendRegion = new();
    private readonly List<int> mendOutline = new();
    private readonly List<int> mendMade = new();
    private readonly Dictionary<int, int> mendNext = new();

    // A region larger than this is left as it is (the clipping below is quadratic or worse).
    private const int MendLimit = 48;

    /// <summary>
    /// Twice the area of the left-cap triangle a, b, c along −n as its float corners stand: above
    /// 0 when it turns the left cap's way.
    /// </summary>
    private double Turn(int a, int b, int c) => -Facing(weldPoints[a], weldPoints[b], weldPoints[c], bladePlane.Normal);

    /// <summary>
    /// Mends every cap triangle still flat or facing in: the triangles within two steps of it
    /// across inner edges (<see cref="capEdges"/> holds every cap triangle's directed edges) are
    /// re-triangulated as ears of their outline. Left as it was where that outline is not one
    /// simple loop, holds a point of its own inside, or no ear can be cut.
    /// </summary>
    private void MendWrongCapTriangles()
    {
        var tris = capTriangles;
        for (int t = 0; t < tris.Count / 3; t++)
            if (TurnsWrong(tris[3 * t], tris[3 * t + 1], tris[3 * t + 2])) Mend(t);
    }

    private void Mend(int wrong)
    {
        var tris = capTriangles;
        mendRegion.Clear();
        mendRegion.Add(wrong);
        for (int depth = 0, from = 0; depth < 2; depth++)
        {
            int to = mendRegion.Count;
            for (int i = from; i < to; i++)
            {
                int t = mendRegion[i];
                for (int e = 0; e < 3; e++)
                {
                    int a = tris[3 * t + e], b = tris[3 * t + (e + 1) % 3];
                    if (capEdges.TryGetValue(EdgeKey(b, a), out int u) && !mendRegion.Contains(u)) mendRegion.Add(u);
                }
            }
            from = to;
            if (mendRegion.Count > MendLimit) return;
        }

        // The region's outline: the edges of its triangles whose reverse is not in it, one loop.
        mendNext.Clear();
        foreach (int t in mendRegion)
            for (int e = 0; e < 3; e++)
            {
                int a = tris[3 * t + e], b = tris[3 * t + (e + 1) % 3];
                if (capEdges.TryGetValue(EdgeKey(b, a), out int u) && mendRegion.Contains(u)) continue;
                if (!mendNext.TryAdd(a, b)) return; // the outline touches itself
            }
        // A disc with no point inside has two triangles fewer than its outline has corners.
        if (mendNext.Count != mendRegion.Count + 2) return;
        mendOutline.Clear();
        int start = tris[3 * wrong], at = start;
        do
        {
            mendOutline.Add(at);
            if (!mendNext.TryGetValue(at, out at) || mendOutline.Count > mendNext.Count) return;
        }
        while (at != start);
        if (mendOutline.Count != mendNext.Count) return;

        // Ears as the floats stand: turning the cap's way, with no other corner of the outline in
        // or on them, and no crease of the mesh as their new edge.
        mendMade.Clear();
        while (mendOutline.Count > 3)
        {
            int m = mendOutline.Count, ear = -1;
            for (int i = 0; i < m && ear < 0; i++)
            {
                int a = mendOutline[(i + m - 1) % m], b = mendOutline[i], c = mendOutline[(i + 1) % m];
                if (!(Turn(a, b, c) > 0) || IsCrease(c, a)) continue;
                bool empty = true;
                for (int j = 0; j < m && empty; j++)
                {
                    int p = mendOutline[j];
                    if (p == a || p == b || p == c) continue;
                    empty = !(Turn(a, b, p) >= 0 && Turn(b, c, p) >= 0 && Turn(c, a, p) >= 0);
                }
                if (empty) ear = i;
            }
            if (ear < 0) return;
            mendMade.Add(mendOutline[(ear + m - 1) % m]);
            mendMade.Add(mendOutline[ear]);
            mendMade.Add(mendOutline[(ear + 1) % m]);
            mendOutline.RemoveAt(ear);
        }
        if (!(Turn(mendOutline[0], mendOutline[1], mendOutline[2]) > 0)) return;
        mendMade.AddRange(mendOutline);

        // As many triangles as before: they take the region's places.
        foreach (int t in mendRegion) AddCapEdges(t, add: false);
        for (int k = 0; k < mendRegion.Count; k++)
        {
            int t = mendRegion[k];
            SetCapTriangle(t, mendMade[3 * k], mendMade[3 * k + 1], mendMade[3 * k + 2]);
            AddCapEdges(t, add: true);
        }
    }
}
