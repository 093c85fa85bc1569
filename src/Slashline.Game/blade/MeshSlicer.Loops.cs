// Joining the directed cut segments into loops: outlines turn the left cap's way, holes the
// other; each loop in the plane's own frame.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrivane;

public sealed partial class MeshSlicer
{
    // ---- joining segments into loops ----

    private struct Loop
    {
        public int Start, Length; // in loopIds
        public int FirstSegment;  // the segment the loop was traced from
        public bool Closed;
        public double Area;       // twice the signed area in the plane's frame: outlines > 0, holes < 0
        public int Outline;       // for a hole, the outline it lies in; -1 for none
    }

    private int[] outHead = [];
    private int[] edgeNext = [];
    private byte[] edgeState = []; // 0 free, 1 cancelled, 2 in a loop
    private double[] planeX = [];
    private double[] planeY = [];
    private int[] loopStamp = [];
    private int stampCounter;
    private Vector3 frameOrigin, frameE1, frameE2;
    private double pointResolution;
    private readonly List<int> loopIds = new();
    private readonly List<Loop> loops = new();
    private readonly List<int> holeList = new();
    private void ProjectWeldedPoints()
    {
        if (planeX.Length < weldCount)
        {
            planeX = new double[weldPoints.Length];
            planeY = new double[weldPoints.Length];
        }
        var n = bladePlane.Normal;
        var axis = MathF.Abs(n.X) < 0.6f ? Vector3.UnitX : MathF.Abs(n.Y) < 0.6f ? Vector3.UnitY : Vector3.UnitZ;
        var e1 = Vector3.Cross(n, axis);
        frameE1 = e1.LengthSquared() > 0 ? Vector3.Normalize(e1) : Vector3.UnitX;
        frameE2 = Vector3.Cross(-n, frameE1); // e1 × e2 = −n
        // Relative to the first point, so that large coordinates keep their precision.
        frameOrigin = weldPoints[0];
        float largest = 0;
        for (int i = 0; i < weldCount; i++)
        {
            var p = weldPoints[i];
            (planeX[i], planeY[i]) = ToFrame(p);
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
        }
        // A few units in the last place of the largest coordinate: what a cut point's rounding can move it.
        pointResolution = 4.0 * largest * (1.0 / (1 << 23));
    }

    private (double x, double y) ToFrame(Vector3 p)
    {
        double dx = (double)p.X - frameOrigin.X, dy = (double)p.Y - frameOrigin.Y, dz = (double)p.Z - frameOrigin.Z;
        return (dx * frameE1.X + dy * frameE1.Y + dz * frameE1.Z, dx * frameE2.X + dy * frameE2.Y + dz * frameE2.Z);
    }

    /// <summary>
    /// Directed loops from the segments: a segment matched by one running the other way cancels
    /// with it; every other one is followed from end to start until the loop closes or runs out.
    /// Where several segments go on from a point, the one turning furthest left is taken, so loops
    /// that touch at a point stay apart and a hole touching its outline joins it there.
    /// </summary>
    private void JoinSegments()
    {
        loopIds.Clear();
        loops.Clear();
        if (outHead.Length < weldCount) outHead = new int[weldPoints.Length];
        if (edgeNext.Length < segCount)
        {
            edgeNext = new int[segFrom.Length];
            edgeState = new byte[segFrom.Length];
        }
        Array.Fill(outHead, -1, 0, weldCount);
        for (int k = segCount - 1; k >= 0; k--)
        {
            edgeNext[k] = outHead[segFrom[k]];
            outHead[segFrom[k]] = k;
            edgeState[k] = 0;
        }
        for (int k = 0; k < segCount; k++)
        {
            if (edgeState[k] != 0) continue;
            for (int e = outHead[segTo[k]]; e >= 0; e = edgeNext[e])
                if (edgeState[e] == 0 && segTo[e] == segFrom[k])
                {
                    edgeState[e] = edgeState[k] = 1;
                    break;
                }
        }

        for (int k0 = 0; k0 < segCount; k0++)
        {
            if (edgeState[k0] != 0) continue;
            int start = segFrom[k0];
            var loop = new Loop { Start = loopIds.Count, FirstSegment = k0, Outline = -1 };
            int cur = k0;
            while (true)
            {
                edgeState[cur] = 2;
                loopIds.Add(segFrom[cur]);
                int v = segTo[cur];
                // Back at the start, the loop closes unless it touches itself there and another
                // segment turns further left than the one it began with.
                int next = NextSegment(cur, v, v == start ? k0 : -1);
                if (next == k0) { loop.Closed = true; break; }
                if (next < 0)
                {
                    loopIds.Add(v);
                    break;
                }
                cur = next;
            }
            loop.Length = loopIds.Count - loop.Start;
            if (loop.Closed)
            {
                double area = 0;
                int last = loopIds[loop.Start + loop.Length - 1];
                for (int i = 0; i < loop.Length; i++)
                {
                    int id = loopIds[loop.Start + i];
                    area += planeX[last] * planeY[id] - planeX[id] * planeY[last];
                    last = id;
                }
                loop.Area = area;
            }
            loops.Add(loop);
        }
    }

    /// <summary>
    /// The free segment that goes on from point <paramref name="v"/> after segment
    /// <paramref name="cur"/>, or -1; <paramref name="first"/>, when not -1, is one more candidate
    /// (the used segment that began the loop).
    /// </summary>
    private int NextSegment(int cur, int v, int first)
    {
        int found = first, count = first >= 0 ? 1 : 0;
        for (int e = outHead[v]; e >= 0; e = edgeNext[e])
            if (edgeState[e] == 0) { found = e; count++; }
        if (count <= 1) return found;
        int from = segFrom[cur];
        double ix = planeX[v] - planeX[from], iy = planeY[v] - planeY[from];
        double bestTurn = double.NegativeInfinity;
        for (int e = outHead[v]; e >= 0; e = edgeNext[e])
        {
            if (edgeState[e] != 0 && e != first) continue;
            int w = segTo[e];
            double ox = planeX[w] - planeX[v], oy = planeY[w] - planeY[v];
            double turn = Math.Atan2(ix * oy - iy * ox, ix * ox + iy * oy);
            if (turn > bestTurn) { bestTurn = turn; found = e; }
        }
        return found;
    }

    /// <summary>Whether the point lies inside the closed loop (crossing count in the plane frame).</summary>
    private bool Inside(in Loop loop, double x, double y)
    {
        bool inside = false;
        int last = loopIds[loop.Start + loop.Length - 1];
        for (int i = 0; i < loop.Length; i++)
        {
            int id = loopIds[loop.Start + i];
            double ax = planeX[last], ay = planeY[last], bx = planeX[id], by = planeY[id];
            if ((ay > y) != (by > y) && x < ax + (y - ay) * (bx - ax) / (by - ay)) inside = !inside;
            last = id;
        }
        return inside;
    }
}
