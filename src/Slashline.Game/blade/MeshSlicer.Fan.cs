// The plain fan around an outline's centre, kept for convex outlines it covers with well-shaped
// triangles, and the cap's texture mapping and tangents.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrivane;

public sealed partial class MeshSlicer
{
    // ---- the fan ----

    /// <summary>
    /// Puts the loop's points into <see cref="capVertpolygon"/>: with <paramref name="walkOrder"/>,
    /// in the order a walk over the segments in storage order meets them (from the first entry of
    /// the loop's first segment toward its second), otherwise as traced.
    /// </summary>
    private void LoadOutline(in Loop loop, bool walkOrder)
    {
        capVertpolygon.Clear();
        var ids = CollectionsMarshal.AsSpan(loopIds).Slice(loop.Start, loop.Length);
        var first = verticesNew[2 * loop.FirstSegment];
        bool traced = !walkOrder || weldPoints[ids[0]] == first;
        if (traced)
        {
            foreach (int id in ids) capVertpolygon.Add(weldPoints[id]);
        }
        else
        {
            // The walk starts at the trace's second point and runs the other way round.
            capVertpolygon.Add(weldPoints[ids[1]]);
            capVertpolygon.Add(weldPoints[ids[0]]);
            for (int i = ids.Length - 1; i >= 2; i--) capVertpolygon.Add(weldPoints[ids[i]]);
        }
    }

    /// <summary>
    /// Whether the fan around the outline's centre covers it exactly: its points are distinct and
    /// every fan triangle turns the outline's way (true for every convex outline). Leaves the
    /// outline in the walk's order in <see cref="capVertpolygon"/>.
    /// </summary>
    private bool FanCovers(in Loop loop)
    {
        if (loopStamp.Length < weldCount || stampCounter == int.MaxValue)
        {
            loopStamp = new int[Math.Max(loopStamp.Length, weldPoints.Length)];
            stampCounter = 0;
        }
        var ids = CollectionsMarshal.AsSpan(loopIds).Slice(loop.Start, loop.Length);
        int stamp = ++stampCounter;
        foreach (int id in ids)
        {
            if (loopStamp[id] == stamp) return false;
            loopStamp[id] = stamp;
        }
        if (ids.Length < 3) return false;
        // The fan's own test, on its own points and centre: no triangle may need turning over,
        // and none may be flat.
        LoadOutline(loop, walkOrder: true);
        var c = Centre(capVertpolygon);
        var back = -bladePlane.Normal;
        int m = capVertpolygon.Count;
        float sign = 0;
        for (int i = 0; i < m; i++)
        {
            var p = capVertpolygon[i];
            var q = capVertpolygon[i + 1 == m ? 0 : i + 1];
            float turn = Vector3.Dot(Vector3.Cross(q - p, c - p), back);
            if (Flat(p, q, c, turn)) return false;
            if (sign == 0) sign = MathF.Sign(turn);
            else if (MathF.Sign(turn) != sign) return false;
            // A sliver in the fan (a long outline's far points, a fine round one's thin wedges)
            // makes the triangulation, which spreads the angles, the better cap.
            if (!WellShaped(p, q, c, MathF.Abs(turn))) return false;
        }
        return true;
    }

    // The sine of the smallest angle a fan triangle may have (5 degrees).
    private const float SinFanAngle = 0.0871557f;

    /// <summary>Whether the triangle with twice the area <paramref name="doubleArea"/> has no angle under 5 degrees.</summary>
    private static bool WellShaped(Vector3 p, Vector3 q, Vector3 c, float doubleArea)
    {
        float a = (q - p).Length(), b = (c - q).Length(), d = (p - c).Length();
        // The smallest angle faces the shortest side; its sine is twice the area over the other two.
        float longest = MathF.Max(a, MathF.Max(b, d)), shortest = MathF.Min(a, MathF.Min(b, d));
        float middle = a + b + d - longest - shortest;
        return doubleArea >= SinFanAngle * longest * middle;
    }

    /// <summary>
    /// Whether the fan triangle p, q, c, whose turn about the plane normal is <paramref name="turn"/>,
    /// is too flat for its turn to be trusted (the sine of its angle at p below 1e-5), or not finite.
    /// </summary>
    private static bool Flat(Vector3 p, Vector3 q, Vector3 c, float turn) =>
        !(MathF.Abs(turn) > 1e-5f * (q - p).Length() * (c - p).Length());

    private static Vector3 Centre(List<Vector3> vertices)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < vertices.Count; i++) sum += vertices[i];
        float count = vertices.Count;
        return new Vector3(sum.X / count, sum.Y / count, sum.Z / count);
    }

    // Corner arrays of the cap triangles, reused.
    private readonly Vector3[] capP = new Vector3[3];
    private readonly Vector3[] capNLeft = new Vector3[3];
    private readonly Vector3[] capNRight = new Vector3[3];
    private readonly Vector2[] capU = new Vector2[3];
    private readonly Vector4[] capT = new Vector4[3];

    /// <summary>
    /// Fills an outline with a fan of triangles around its centre: for each point and the next
    /// (the last wrapping to the first) one triangle facing out of the left half (along −n) and
    /// one facing out of the right half (along n), in sub-mesh <see cref="_capMatSub"/>. Flat fan
    /// triangles (as an outline that does not close can give) are left out.
    /// </summary>
    private void FillCap(List<Vector3> vertices)
    {
        int m = vertices.Count;
        if (m == 0) return;
        var centre = Centre(vertices);
        var (u, w) = (mapU, mapW);
        var nrm = bladePlane.Normal;
        var back = -nrm;
        int kept = 0;
        for (int i = 0; i < m; i++)
        {
            var p = vertices[i];
            var q = vertices[i + 1 == m ? 0 : i + 1];
            if (!Flat(p, q, centre, Vector3.Dot(Vector3.Cross(q - p, centre - p), back))) kept++;
        }
        if (kept == 0) return;

        // Room for the whole fan on both sides at once; each kept triangle is written in place.
        leftSideMesher.AppendTriangles(kept, _capMatSub, out var lp, out var ln, out var lu, out var lt);
        rightSideMesher.AppendTriangles(kept, _capMatSub, out var rp, out var rn, out var ru, out var rt);
        lt.Fill(capTangentLeft);
        rt.Fill(capTangentRight);
        ln.Fill(back);
        rn.Fill(nrm);

        int v = 0;
        for (int i = 0; i < m; i++)
        {
            var p = vertices[i];
            var q = vertices[i + 1 == m ? 0 : i + 1];
            if (Flat(p, q, centre, Vector3.Dot(Vector3.Cross(q - p, centre - p), back))) continue;
            capP[0] = p; capP[1] = q; capP[2] = centre;
            capU[0] = CapUv(p, centre, u, w);
            capU[1] = CapUv(q, centre, u, w);
            capU[2] = new Vector2(0.5f, 0.5f);
            capT[0] = capT[1] = capT[2] = Vector4.Zero;

            // The turn is judged once, from p: its edges to q and the centre keep their precision
            // there, where edges from the centre (after a flip) lose it on a sliver. The right
            // triangle is the left one turned over.
            capNLeft[0] = capNLeft[1] = capNLeft[2] = back;
            bool flipLeft = Vector3.Dot(Vector3.Cross(capP[1] - capP[0], capP[2] - capP[0]), back) < 0f;
            if (flipLeft) FlipFace(capP, capNLeft, capU, capT);
            lp[v] = capP[0]; lp[v + 1] = capP[1]; lp[v + 2] = capP[2];
            lu[v] = capU[0]; lu[v + 1] = capU[1]; lu[v + 2] = capU[2];

            capNRight[0] = capNRight[1] = capNRight[2] = nrm;
            FlipFace(capP, capNRight, capU, capT);
            rp[v] = capP[0]; rp[v + 1] = capP[1]; rp[v + 2] = capP[2];
            ru[v] = capU[0]; ru[v + 1] = capU[1]; ru[v + 2] = capU[2];
            v += 3;
        }
    }

    // The cap's texture axes and the tangents of its two sides, for the current cut.
    private Vector3 mapU, mapW;
    private Vector4 capTangentLeft, capTangentRight;

    // Below this 1 − n.z² (the plane within 30 degrees of facing ±z) the texture axes below
    // squeeze one texture direction to under half (and to nothing at ±z exactly: U = 0, W = n).
    private const float NearZ = 0.25f;

    /// <summary>
    /// The cap's texture mapping: u = U · (p − c), v = W · (p − c) around the outline's centre c,
    /// with W = (n.y, −n.x, n.z) and U = n × W (perpendicular to each other and to n along the
    /// plane); near ±z, where they shrink to nothing, the plane frame's orthonormal axes instead.
    /// The tangent runs where u grows, unit, with the handedness of each side's normal.
    /// </summary>
    private void BeginCapMapping()
    {
        var n = bladePlane.Normal;
        var w = new Vector3(n.Y, -n.X, n.Z);
        var u = new Vector3(n.Y * n.Z + n.Z * n.X, n.Z * n.Y - n.X * n.Z, -n.X * n.X - n.Y * n.Y);
        if (1f - n.Z * n.Z < NearZ)
        {
            u = frameE1;
            w = frameE2;
        }
        mapU = u;
        mapW = w;
        var tangent = Vector3.Normalize(u);
        var bitangent = w - Vector3.Dot(w, n) * n;
        capTangentLeft = new Vector4(tangent, Vector3.Dot(Vector3.Cross(-n, tangent), bitangent) < 0 ? -1f : 1f);
        capTangentRight = new Vector4(tangent, Vector3.Dot(Vector3.Cross(n, tangent), bitangent) < 0 ? -1f : 1f);
    }

    private static Vector2 CapUv(Vector3 p, Vector3 centre, Vector3 u, Vector3 w) =>
        new(0.5f + Vector3.Dot(u, p - centre), 0.5f + Vector3.Dot(w, p - centre));
}
