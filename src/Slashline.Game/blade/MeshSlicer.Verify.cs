// The check of a cut's rim before it is handed out: along the cut, every edge of both pieces is
// used once each way, and no triangle there is flat or turns against its piece. Where the floats
// cannot give that (the plane passes within a rounding error of a cluster of the mesh's features,
// as at the end of a chain of cuts far from the origin), the cut is made again on the plane moved
// by one to eight match distances (a few float steps), nearest first.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrivane;

public sealed partial class MeshSlicer
{
    // Moves of the plane tried, in match distances along its normal, when a cut's rim is not closed.
    private static readonly int[] PlaneMoves = [1, -1, 2, -2, 3, -3, 4, -4, 6, -6, 8, -8];

    private int planeMove;          // the move of the cut being made
    private bool probing;           // a try: stop after the check and report it in probeClosed
    private bool probeClosed;
    private bool checkRim = true;   // off for the cut that is handed out after the tries

    private readonly HashSet<Vector3> rimPoints = new();
    private readonly Dictionary<(Vector3, Vector3), int> rimEdges = new();
    private int leftCapStart, rightCapStart;

    // What one use of an edge with one end at a rim point counts in rimEdges.
    private const int Alone = 1 << 16;
    private int triedMoves;

    /// <summary>How many cuts of the shared workspace have had their plane moved (or tried to) since it was made.</summary>
    internal static int TriedMoves => Shared.triedMoves;

    /// <summary>Notes where the cap triangles begin in both builders, before the capping adds them.</summary>
    private void NoteCapStart()
    {
        leftCapStart = leftSideMesher.NextTriangle(_capMatSub);
        rightCapStart = rightSideMesher.NextTriangle(_capMatSub);
    }

    /// <summary>
    /// Whether both pieces are closed edge for edge along the cut: every directed edge with an end
    /// at a cut point, among the triangles near the plane and the caps, is used exactly once and
    /// its reverse exactly once, and none of those triangles is flat; no cap triangle faces into
    /// its piece. Edges away from the cut are the source's own.
    /// </summary>
    private bool RimClosed()
    {
        rimPoints.Clear();
        for (int i = 0; i < weldCount; i++) rimPoints.Add(weldPoints[i]);
        if (rimPoints.Count == 0) return true;
        return SideClosed(leftSideMesher, 1, leftCapStart) && SideClosed(rightSideMesher, -1, rightCapStart);
    }

    private bool SideClosed(Mesher mesher, int side, int capStart)
    {
        rimEdges.Clear();
        foreach (var (s, submesh, at) in nearPlaneSpots)
        {
            if (s != side || !mesher.TryCorners(submesh, at, out var a, out var b, out var c)) continue;
            if (!Count(a, b, c)) return false;
        }
        var n = side > 0 ? -bladePlane.Normal : bladePlane.Normal;
        for (int at = capStart; at < mesher.NextTriangle(_capMatSub); at += 3)
        {
            if (!mesher.TryCorners(_capMatSub, at, out var a, out var b, out var c)) continue;
            if (!Count(a, b, c) || !(Facing(a, b, c, n) > 0)) return false;
        }
        foreach (var ((a, b), uses) in rimEdges)
        {
            if (uses >= Alone)
            {
                if (uses > Alone) return false; // used twice one way: a fold
                continue;
            }
            if (uses != 1 || !rimEdges.TryGetValue((b, a), out int back) || back != 1) return false;
        }
        return true;
    }

    private bool Count(Vector3 a, Vector3 b, Vector3 c)
    {
        double x = ((double)b.Y - a.Y) * ((double)c.Z - a.Z) - ((double)b.Z - a.Z) * ((double)c.Y - a.Y);
        double y = ((double)b.Z - a.Z) * ((double)c.X - a.X) - ((double)b.X - a.X) * ((double)c.Z - a.Z);
        double z = ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);
        if (x == 0 && y == 0 && z == 0) return false;
        Use(a, b);
        Use(b, c);
        Use(c, a);
        return true;

        void Use(Vector3 p, Vector3 q)
        {
            bool atP = rimPoints.Contains(p), atQ = rimPoints.Contains(q);
            if (!atP && !atQ) return;
            // Between two rim points an edge is the cut's own and must be matched; from a rim
            // point to the mesh it pairs with the source's edge beside it, which may itself be
            // unmatched (seam copies a float step apart), so it is only held to one use each way.
            ref int uses = ref CollectionsMarshal.GetValueRefOrAddDefault(rimEdges, (p, q), out _);
            uses += atP && atQ ? 1 : Alone;
        }
    }

    private static double Facing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        double ux = (double)b.X - a.X, uy = (double)b.Y - a.Y, uz = (double)b.Z - a.Z;
        double vx = (double)c.X - a.X, vy = (double)c.Y - a.Y, vz = (double)c.Z - a.Z;
        return (uy * vz - uz * vy) * outward.X + (uz * vx - ux * vz) * outward.Y + (ux * vy - uy * vx) * outward.Z;
    }

    /// <summary>
    /// After a cut whose rim is not closed: the first move of the plane whose cut is, made for
    /// real; or, when none is, the cut on the plane as given.
    /// </summary>
    private SceneObject[] CutMoved(SceneObject target, Vector3 anchorPoint, Vector3 normalDirection, Material capMaterial)
    {
        int chosen = 0;
        triedMoves++;
        try
        {
            foreach (int move in PlaneMoves)
            {
                planeMove = move;
                probing = true;
                probeClosed = false;
                Cut(target, anchorPoint, normalDirection, capMaterial);
                probing = false;
                if (probeClosed) { chosen = move; break; }
            }
            planeMove = chosen;
            checkRim = false;
            return Cut(target, anchorPoint, normalDirection, capMaterial);
        }
        finally
        {
            planeMove = 0;
            probing = false;
            checkRim = true;
        }
    }
}
