// Closes the two open halves of a cut: the welded cut segments are joined into loops, holes are
// placed in their outlines, and each outline is filled once facing out of each half.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrivane;

public sealed partial class MeshSlicer
{

    // The rim edges of the outline being triangulated, and the triangles made of them.
    private readonly List<int> rimFrom = new();
    private readonly List<int> rimTo = new();
    private readonly List<int> capTriangles = new();
    private readonly CapTriangulator triangulator = new();
    private int fannedOutlines, triangulatedOutlines;
    private Func<int, int, bool>? isCrease;
    private Func<int, int, int, bool>? turnsWrong;

    /// <summary>Whether the cut points a, b, c, as they are in three dimensions, make no left-cap triangle: flat, or turning against −n.</summary>
    private bool TurnsWrong(int a, int b, int c)
    {
        Vector3 p = weldPoints[a], q = weldPoints[b], r = weldPoints[c];
        double ux = (double)q.X - p.X, uy = (double)q.Y - p.Y, uz = (double)q.Z - p.Z;
        double vx = (double)r.X - p.X, vy = (double)r.Y - p.Y, vz = (double)r.Z - p.Z;
        var n = bladePlane.Normal;
        double turn = -((uy * vz - uz * vy) * n.X + (uz * vx - ux * vz) * n.Y + (ux * vy - uy * vx) * n.Z);
        return !(turn > 0);
    }

    /// <summary>
    /// Fills the cross-section of the cut: joins the cut segments into loops, and caps every
    /// outline (with its holes) once on each side, in sub-mesh <see cref="_capMatSub"/>: with the
    /// plain fan where the outline is convex, has no hole and the fan's triangles are well shaped,
    /// and by a constrained Delaunay triangulation of its rim everywhere else.
    /// </summary>
    private void Capping()
    {
        capVertTracker.Clear();
        fannedOutlines = triangulatedOutlines = 0;
        if (segCount == 0) return;
        ProjectWeldedPoints();
        BeginCapMapping();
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
                fannedOutlines++;
                capVertTracker.AddRange(capVertpolygon);
                FillCap(capVertpolygon);
            }
            else FillTriangulated(o);
        }
    }

    /// <summary>Triangulates outline <paramref name="outline"/> with the holes in <see cref="holeList"/>, and adds the triangles to both sides.</summary>
    private void FillTriangulated(int outline)
    {
        triangulatedOutlines++;
        var loop = loops[outline];
        LoadOutline(loop, walkOrder: false);
        capVertTracker.AddRange(capVertpolygon);
        var centre = Centre(capVertpolygon);
        rimFrom.Clear();
        rimTo.Clear();
        AddRim(loop);
        foreach (int h in holeList)
        {
            var hole = loops[h];
            AddRim(hole);
            for (int i = 0; i < hole.Length; i++) capVertTracker.Add(weldPoints[loopIds[hole.Start + i]]);
        }

        capTriangles.Clear();
        isCrease ??= IsCrease;
        turnsWrong ??= TurnsWrong;
        triangulator.Triangulate(CollectionsMarshal.AsSpan(rimFrom), CollectionsMarshal.AsSpan(rimTo), planeX, planeY, weldCount, pointResolution, capTriangles,
            creases.Count > 0 ? isCrease : null, turnsWrong);
        // Points the triangulation added where rim edges crossed become cut points, on the
        // segment between their two points, with the ids it gave them.
        int added = weldCount;
        foreach (var (f, t, s) in triangulator.Splits)
        {
            Vector3 a = weldPoints[f], b = weldPoints[t];
            if (cutWelder.Append(a + (float)s * (b - a)) != added++) throw new InvalidOperationException("cap points out of step with the cut points");
        }
        if (creases.Count > 0) KeepCreasesOffCap();
        DropCollapsed(capTriangles);
        TurnFlatCapTriangles();
        int count = capTriangles.Count / 3;
        if (count == 0) return;

        var nrm = bladePlane.Normal;
        leftSideMesher.AppendTriangles(count, _capMatSub, out var lp, out var ln, out var lu, out var lt);
        rightSideMesher.AppendTriangles(count, _capMatSub, out var rp, out var rn, out var ru, out var rt);
        lt.Fill(capTangentLeft);
        rt.Fill(capTangentRight);
        ln.Fill(-nrm);
        rn.Fill(nrm);
        var tris = CollectionsMarshal.AsSpan(capTriangles);
        for (int i = 0; i < tris.Length; i++)
        {
            // The triangles turn the left cap's way in the plane frame; the right cap is each one reversed.
            var p = weldPoints[tris[i]];
            var uv = CapUv(p, centre, mapU, mapW);
            int j = i - i % 3 + 2 - i % 3;
            lp[i] = p; lu[i] = uv;
            rp[j] = p; ru[j] = uv;
        }
    }

    /// <summary>
    /// Leaves out the triangles with two corners in one place (cut points snapped together), as
    /// the split triangles beside them are: the two edges left are one edge each way.
    /// </summary>
    private void DropCollapsed(List<int> tris)
    {
        int kept = 0;
        for (int k = 0; k + 2 < tris.Count; k += 3)
        {
            Vector3 a = weldPoints[tris[k]], b = weldPoints[tris[k + 1]], c = weldPoints[tris[k + 2]];
            if (a == b || b == c || c == a) continue;
            tris[kept] = tris[k];
            tris[kept + 1] = tris[k + 1];
            tris[kept + 2] = tris[k + 2];
            kept += 3;
        }
        tris.RemoveRange(kept, tris.Count - kept);
    }

    /// <summary>The loop's edges, in its own direction, as rim edges of the triangulation.</summary>
    private void AddRim(in Loop loop)
    {
        int last = loopIds[loop.Start + loop.Length - 1];
        for (int i = 0; i < loop.Length; i++)
        {
            int id = loopIds[loop.Start + i];
            rimFrom.Add(last);
            rimTo.Add(id);
            last = id;
        }
    }

    // ---- seams for tests and benchmarks (the shared workspace's last cut) ----

    /// <summary>The cut points of the last cut, two per cut segment, welded, in the target's local space.</summary>
    internal static IReadOnlyList<Vector3> LastCutPoints => Shared.verticesNew;

    /// <summary>The cutting plane of the last cut, in the target's local space.</summary>
    internal static Plane LastBladePlane => Shared.bladePlane;

    /// <summary>How many outlines of the last capping kept the plain fan.</summary>
    internal static int FannedOutlines => Shared.fannedOutlines;

    /// <summary>Rim edges the last triangulation left out because they crossed another.</summary>
    internal static int LastConflicts => Shared.triangulator.Conflicts;

    /// <summary>How many outlines of the last capping were triangulated (constrained Delaunay).</summary>
    internal static int TriangulatedOutlines => Shared.triangulatedOutlines;

    /// <summary>
    /// Runs the capping alone on <paramref name="cutPoints"/> (two per segment; the left cap runs
    /// from the first to the second unless <paramref name="reversed"/> says otherwise for that
    /// segment) with a plane of unit normal <paramref name="unitNormal"/>, into two fresh builders
    /// of the shared workspace, and returns them. The builders are read until the next cut or
    /// capping, which reuses their lists.
    /// </summary>
    internal static (Mesher left, Mesher right) CapSegments(IReadOnlyList<Vector3> cutPoints, Vector3 unitNormal, int capSubMesh, IReadOnlyList<bool>? reversed = null) =>
        Shared.CapSegmentsHere(cutPoints, unitNormal, capSubMesh, reversed);

    private (Mesher left, Mesher right) CapSegmentsHere(IReadOnlyList<Vector3> cutPoints, Vector3 unitNormal, int capSubMesh, IReadOnlyList<bool>? reversed)
    {
        verticesNew.Clear();
        bladePlane = new Plane(unitNormal, 0f);
        _capMatSub = capSubMesh;
        matchDistance = 1e-5f;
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
        Capping();
        return (leftSideMesher, rightSideMesher);
    }
}
