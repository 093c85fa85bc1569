// Cuts the mesh of a scene object in two along a plane: one pass over the triangles sorts each
// to a side or splits it, the capping closes both halves, and the halves become two objects.
// The state of a cut lives in a workspace, an instance reused by every cut so that a cut allocates
// little but its meshes; the class-wide CutIntoPieces uses one shared workspace on the main thread.
using System.Numerics;

namespace Kestrivane;

/// <summary>
/// The mesh slicer. <see cref="CutIntoPieces"/> keeps the half on the positive side of the stored
/// plane (whose normal is the given normal reversed) on the target and gives the rest to a new object.
/// </summary>
/// <remarks>
/// <para><b>Sides.</b> Which side of the plane a vertex lies on is decided exactly (an error-free
/// sum of the exact products), so reversing the plane reverses every answer and a vertex exactly
/// on the plane is on neither side. A triangle with corners on one side and the plane goes whole
/// to that side; a face lying in the plane goes to the side whose solid it bounds (the left one
/// when it faces along −n), where its edges join the rim and cancel with its neighbours', so no
/// cap doubles it. A piece with no volume (under 1e-6 of the whole's) is not made: that side is
/// empty and the other keeps the whole mesh.</para>
/// <para><b>Tolerance.</b> One distance decides what is "the same place", relative to the mesh:
/// 0.00001 of its size, or one to two units in the last place of its largest coordinate when that
/// is more. Copies of a vertex (a seam) nearer the plane than three times that are judged by their
/// place's first copy. A cut point is made once per source edge (or is the vertex on the plane)
/// and shared by every triangle that has it, so a triangle and the cap always agree on it; one
/// that lands within two units in the last place of an earlier one (at most the match distance)
/// takes that one's position. Where two cut points on edges through one corner land so, and that
/// corner lies within four match distances of the plane, the cut is made again with that corner
/// on the plane (its fan is too small for the floats to keep its cut points apart). A cut whose
/// rim does not close edge for edge as its floats stand (the plane within a rounding error of a
/// cluster of features, as in the last pieces of a chain of cuts far from the origin) is made
/// again on the plane moved by one to eight match distances along its normal, the first that
/// closes; that moved plane is the cut's stored plane. Only a mesh whose float steps set its
/// match distance (far from its origin for its size) is checked so.
/// An edge is cut at the fraction of its corners' distances to the plane, which needs no edge
/// long enough to have a direction. A segment whose ends are one point, a triangle or cap
/// triangle with two corners in the very same place, and two triangles of one side with the same
/// corners turning opposite ways (a fin), are dropped.</para>
/// <para><b>Winding.</b> The pieces of a split triangle keep its own turn (its face normal, from
/// its corners' order), worked out from the corners' order rather than measured, so a sliver cannot
/// come out reversed and a vertex normal that leans away from its face does not matter.</para>
/// <para><b>Caps.</b> Each cut segment knows which way the left half's rim runs along it, so the
/// segments make directed loops; a segment met in both directions cancels out. A loop that turns
/// one way is an outline, one that turns the other way a hole, placed in the smallest outline
/// around it. A convex outline without holes whose fan around its centre has no triangle under 5
/// degrees keeps the plain fan, point for point as a walk over the segments in storage order finds
/// it; every other outline, with its holes, gets the constrained Delaunay triangulation of its rim
/// (<see cref="CapTriangulator"/>). An outline that does not close (the mesh has an opening there)
/// gets the fan. A mesh edge in the plane whose two faces stay on one side is never a cap edge:
/// the cap is turned or split to pass over it. Texture coordinates come from the outline's centre;
/// tangents run where u grows.</para>
/// <para><b>Refusals.</b> A vertex or a plane that is not finite, or a plane without direction,
/// is not cut: one warning in the log, an empty result, nothing changed. The cut reads the shown
/// mesh as it is (it is replaced, never changed). The two pieces get equal material lists as
/// separate list objects. Preconditions are checked before anything in the scene changes, and a
/// broken one throws (the engine logs it as a configuration error). The workspace's builders and
/// tables are reused by the next cut, so repeated cuts allocate little but their meshes.</para>
/// </remarks>
public sealed partial class MeshSlicer
{
    // Squared distance below which two points are the same point (0.00001 squared, as a float).
    private const float SameSquared = 9.9999994e-11f;
    // A direction shorter than this has no direction (the zero vector).
    private const float MinLength = 9.99999975e-06f;

    private Mesher leftSideMesher = new();
    private Mesher rightSideMesher = new();
    private Plane bladePlane = new(Vector3.Zero, 0f);
    private Mesh? targetMesh;
    private readonly List<Vector3> verticesNew = new();
    private int _capMatSub = 1;
    private readonly List<Vector3> capVertTracker = new();
    private readonly List<Vector3> capVertpolygon = new();

    // Side of each vertex of the mesh being cut: +1 left, 0 on the plane, -1 right; reused by every cut.
    private sbyte[] vertexSide = [];
    private readonly List<int> onPlane = new();

    // Corner arrays of the triangle being split and of its candidates, reused by every cut.
    private readonly Vector3[] candP = new Vector3[3];
    private readonly Vector3[] candN = new Vector3[3];
    private readonly Vector2[] candU = new Vector2[3];
    private readonly Vector4[] candT = new Vector4[3];
    private readonly Vector3[] faceP = new Vector3[3];
    private readonly Vector3[] faceN = new Vector3[3];
    private readonly Vector2[] faceU = new Vector2[3];
    private readonly Vector4[] faceT = new Vector4[3];
    private readonly sbyte[] faceSide = new sbyte[3];
    private readonly Vector3[] faceC = new Vector3[3];
    private readonly int[] faceId = new int[3];

    // Vertices nearer the plane than this (for a unit mesh) are judged by their place's first copy.
    private const float NearPlane = 3e-5f;

    // The first copy of each place among the vertices looked up in this cut (seams repeat places).
    private readonly PointWelder vertexWelder = new();
    private int[] canonicalStamp = [];
    private int[] canonicalId = [];
    private int canonicalCut;

    private void BeginCanonical(int vertices)
    {
        if (canonicalStamp.Length < vertices || canonicalCut == int.MaxValue)
        {
            int capacity = Math.Max(vertices, canonicalStamp.Length * 2);
            canonicalStamp = new int[capacity];
            canonicalId = new int[capacity];
            canonicalCut = 0;
        }
        canonicalCut++;
        vertexWelder.Begin(64, matchDistance);
    }

    // How far from a corner taken as on the plane its fan's cut points may lie, in match distances.
    private const float FanReach = 128f;

    // How many times this cut has been tried again with more corners on the plane.
    private int tries;
    private const int MaxTries = 4;

    /// <summary>The position of vertex <paramref name="i"/>'s place: the first vertex looked up in this cut closer than the match distance.</summary>
    private Vector3 Canonical(Vector3[] p, int i)
    {
        if (canonicalStamp[i] != canonicalCut)
        {
            var q = p[i];
            canonicalId[i] = vertexWelder.Weld(ref q);
            canonicalStamp[i] = canonicalCut;
        }
        return vertexWelder.Points[canonicalId[i]];
    }

    /// <summary>
    /// Cuts <paramref name="target"/>'s mesh along the plane through <paramref name="anchorPoint"/>
    /// with normal <paramref name="normalDirection"/> (world space, any length, zero allowed).
    /// Returns [target, new object]: the target now shows the half opposite to the normal and is
    /// named "left side"; the new root object "right side" shows the other half at the same pose.
    /// Both draw with the target's materials plus <paramref name="capMaterial"/> (unless the last
    /// material already has its name), the cap faces in the sub-mesh of the last material.
    /// Throws, leaving the scene untouched, when the target has no mesh, no renderer, no last
    /// material, or a vertex used by a triangle lacks a normal, texture coordinate or tangent.
    /// Returns an empty array, with one warning in the log and the scene untouched, when a vertex
    /// is not finite or the plane is not finite or has no direction.
    /// </summary>
    public static SceneObject[] CutIntoPieces(SceneObject target, Vector3 anchorPoint, Vector3 normalDirection, Material capMaterial) =>
        Shared.Cut(target, anchorPoint, normalDirection, capMaterial);

    // The workspace of the class-wide cut: one cut at a time, on the main thread.
    private static readonly MeshSlicer Shared = new();

    /// <summary>A workspace of its own, for a caller that cuts apart from the shared one (another thread, a test).</summary>
    internal MeshSlicer()
    {
    }

    /// <summary>What <see cref="CutIntoPieces"/> does, in this workspace.</summary>
    internal SceneObject[] Cut(SceneObject target, Vector3 anchorPoint, Vector3 normalDirection, Material capMaterial)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(capMaterial);
        var meshComponent = target.GetComponent<MeshComponent>()
            ?? throw new InvalidOperationException($"'{target.Name}' has no mesh component to cut");
        var renderer = target.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"'{target.Name}' has no mesh renderer to cut");
        var sharedMats = renderer.SharedMaterials;
        if (sharedMats.Count == 0 || sharedMats[^1] == null)
            throw new InvalidOperationException($"'{target.Name}' has no material to cut with");
        var shownMesh = meshComponent.SharedMesh
            ?? throw new InvalidOperationException($"'{target.Name}' shows no mesh to cut");
        CheckAttributes(shownMesh, target.Name);

        // The plane in the target's local space; its positive side is the left side.
        var t = target.Transform;
        var localNormal = t.InverseTransformDirection(-normalDirection);
        var localPoint = t.InverseTransformPoint(anchorPoint);
        var refusal = WhyNoCut(shownMesh, normalDirection, anchorPoint, localNormal, localPoint);
        if (refusal != null)
        {
            // Bad input cuts nothing: emptying the target and handing everything to a new object
            // would look like a cut that went wrong somewhere else.
            (target.Scene?.Log ?? EngineLog.Fallback).Warning($"MeshSlicer: '{target.Name}' not cut: {refusal}");
            return [];
        }
        bladePlane = MakePlane(localNormal, localPoint);

        // The shown mesh is only read: the pieces get new meshes, so copying it first would be wasted.
        targetMesh = shownMesh;
        var mesh = targetMesh;
        verticesNew.Clear();
        var p = mesh.Positions;
        var n = mesh.Normals;
        var uv = mesh.Uv;
        var tan = mesh.Tangents;
        var plane = bladePlane;
        BeginTolerance(mesh);
        if (planeMove != 0)
        {
            bladePlane = new Plane(bladePlane.Normal, bladePlane.D + planeMove * matchDistance);
            plane = bladePlane;
        }
        if (vertexSide.Length < p.Length) vertexSide = new sbyte[Math.Max(p.Length, vertexSide.Length * 2)];
        var side = vertexSide;
        BeginCanonical(p.Length);
        onPlane.Clear();
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[i];
            // Copies of one corner (a seam) must not land on different sides: near the plane a
            // vertex is judged by the first copy of its place.
            if (MathF.Abs(Vector3.Dot(plane.Normal, q) + plane.D) < nearPlane) q = Canonical(p, i);
            side[i] = (sbyte)(forcedSide != 0 ? forcedSide : onPlaneThisTry.Count > 0 && onPlaneThisTry.Contains(p[i]) ? 0 : SideOf(plane, q, matchDistance));
            if (side[i] == 0) onPlane.Add(i);
        }
        // Count first, so that each builder's lists are made once at their final size: a split
        // triangle gives a side at most two triangles and two cut points, each cut point at most
        // one cap triangle per side.
        int wholeLeft = 0, wholeRight = 0, split = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetTriangles(s);
            for (int k = 0; k + 2 < indices.Length; k += 3)
            {
                int lefts = (side[indices[k]] > 0 ? 1 : 0) + (side[indices[k + 1]] > 0 ? 1 : 0) + (side[indices[k + 2]] > 0 ? 1 : 0);
                if (lefts == 3) wholeLeft++;
                else if (lefts == 0) wholeRight++;
                else split++;
            }
        }
        leftSideMesher = new Mesher(leftSideMesher, 3 * wholeLeft + 12 * split);
        rightSideMesher = new Mesher(rightSideMesher, 3 * wholeRight + 12 * split);
        BeginCutPoints(2 * split + onPlane.Count);
        foreach (int v in onPlane)
        {
            var at = Canonical(p, v);
            VertexCutPoint(canonicalId[v], ref at);
        }

        // Sort or split every triangle.
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetTriangles(s);
            for (int k = 0; k + 2 < indices.Length; k += 3)
            {
                int a = indices[k], b = indices[k + 1], c = indices[k + 2];
                sbyte sa = side[a], sb = side[b], sc = side[c];
                if (sa > 0 && sb > 0 && sc > 0)
                {
                    leftSideMesher.AddSourceTriangle(p, n, uv, tan, a, b, c, s);
                    continue;
                }
                if (sa == 0 && sb == 0 && sc == 0)
                {
                    AddFaceInPlane(p, n, uv, tan, a, b, c, s);
                    continue;
                }
                if (sa <= 0 && sb <= 0 && sc <= 0)
                {
                    if (sa < 0 && sb < 0 && sc < 0) rightSideMesher.AddSourceTriangle(p, n, uv, tan, a, b, c, s);
                    else AddNearPlane(rightSideMesher, p, n, uv, tan, a, b, c, s);
                    if (sa == 0 && sb == 0) AddCrease(a, b);
                    else if (sb == 0 && sc == 0) AddCrease(b, c);
                    else if (sc == 0 && sa == 0) AddCrease(c, a);
                    continue;
                }
                if (sa >= 0 && sb >= 0 && sc >= 0)
                {
                    if (sa == 0 && sb == 0) AddCrease(a, b);
                    else if (sb == 0 && sc == 0) AddCrease(b, c);
                    else if (sc == 0 && sa == 0) AddCrease(c, a);
                }
                faceP[0] = p[a]; faceP[1] = p[b]; faceP[2] = p[c];
                faceN[0] = n[a]; faceN[1] = n[b]; faceN[2] = n[c];
                faceU[0] = uv[a]; faceU[1] = uv[b]; faceU[2] = uv[c];
                faceT[0] = tan[a]; faceT[1] = tan[b]; faceT[2] = tan[c];
                faceSide[0] = sa; faceSide[1] = sb; faceSide[2] = sc;
                faceC[0] = Canonical(p, a); faceC[1] = Canonical(p, b); faceC[2] = Canonical(p, c);
                faceId[0] = canonicalId[a]; faceId[1] = canonicalId[b]; faceId[2] = canonicalId[c];
                Cut_this_Face(faceP, faceN, faceU, faceT, s);
            }
        }

        // Materials: the cap material is added unless the list already ends with one of its name.
        var mats = sharedMats;
        if (mats[^1].Name != capMaterial.Name)
        {
            mats = new List<Material>(mats.Count + 1);
            mats.AddRange(sharedMats);
            mats.Add(capMaterial);
        }
        _capMatSub = mats.Count - 1;

        if (onPlaneNextTry.Count > 0) KeepRimInReach(mesh, p, side);
        if (onPlaneNextTry.Count > 0 && forcedSide == 0 && tries < MaxTries && NextTry())
        {
            // Cut points of one corner's fan that ran into each other: again, with that corner on
            // the plane.
            tries++;
            try { return Cut(target, anchorPoint, normalDirection, capMaterial); }
            finally
            {
                tries--;
                if (tries == 0) onPlaneThisTry.Clear();
            }
        }
        onPlaneNextTry.Clear();

        DropFins();
        NoteCapStart();
        Capping();
        if (probing)
        {
            probeClosed = forcedSide != 0 || RimClosed();
            return [];
        }
        if (checkRim && atFloatLimit && forcedSide == 0 && !RimClosed()) return CutMoved(target, anchorPoint, normalDirection, capMaterial);
        if (forcedSide == 0)
        {
            // A piece with no volume (a face and its own cap, a sheet a rounding error thick) is
            // no piece: nothing is cut on that side, and the other keeps the whole mesh.
            var centre = mesh.Bounds.Center;
            double total = Math.Abs(SignedVolume(mesh, centre));
            bool leftEmpty = NoVolume(leftSideMesher, total, centre);
            if (leftEmpty || NoVolume(rightSideMesher, total, centre))
            {
                forcedSide = leftEmpty ? -1 : 1;
                try { return Cut(target, anchorPoint, normalDirection, capMaterial); }
                finally { forcedSide = 0; }
            }
        }

        // Up to here nothing but the class-wide state has changed; now the scene is.
        var leftMesh = leftSideMesher.GetMesh();
        leftMesh.Name = "Split Mesh Left";
        var rightMesh = rightSideMesher.GetMesh();
        rightMesh.Name = "Split Mesh Right";

        target.Name = "left side";
        meshComponent.Mesh = leftMesh;

        var right = new SceneObject("right side");
        var rightMeshComponent = right.AddComponent<MeshComponent>();
        var rightRenderer = right.AddComponent<MeshRenderer>();
        right.Transform.Position = t.Position;
        right.Transform.Rotation = t.Rotation;
        right.Transform.LocalScale = t.LocalScale;
        rightMeshComponent.Mesh = rightMesh;

        if (!ReferenceEquals(mats, renderer.SharedMaterials)) renderer.SharedMaterials = mats;
        // Its own list object, so that editing one renderer's list never edits the other's.
        rightRenderer.SharedMaterials = new List<Material>(mats);
        target.Scene?.Place(right);

        return [target, right];
    }

    /// <summary>
    /// Leaves on their sides the corners whose taking as on the plane would move the rim more
    /// than a few match distances: one with a crossing edge whose cut point lies further from it
    /// (a corner of a face nearly in the plane: the rim crosses that face far from the corner),
    /// and the corners that would put a whole face on the plane (a face a few float steps from it
    /// is crossed, as far as the match distance can tell, and lying in the plane it would go to
    /// one side instead of being capped across).
    /// </summary>
    private void KeepRimInReach(Mesh mesh, Vector3[] p, sbyte[] side)
    {
        double reach = FanReach * matchDistance;
        var n = bladePlane.Normal;
        double Distance(Vector3 q) => (double)n.X * q.X + (double)n.Y * q.Y + (double)n.Z * q.Z + bladePlane.D;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetTriangles(s);
            for (int k = 0; k + 2 < indices.Length; k += 3)
            {
                int a = indices[k], b = indices[k + 1], c = indices[k + 2];
                bool fa = onPlaneNextTry.Contains(p[a]), fb = onPlaneNextTry.Contains(p[b]), fc = onPlaneNextTry.Contains(p[c]);
                if (!(fa || fb || fc)) continue;
                if ((fa || side[a] == 0) && (fb || side[b] == 0) && (fc || side[c] == 0))
                {
                    onPlaneNextTry.Remove(p[a]);
                    onPlaneNextTry.Remove(p[b]);
                    onPlaneNextTry.Remove(p[c]);
                    continue;
                }
                foreach (var (v, w) in (ReadOnlySpan<(int, int)>)[(a, b), (b, a), (b, c), (c, b), (c, a), (a, c)])
                {
                    if (side[v] == side[w] || side[w] == 0 || !onPlaneNextTry.Contains(p[v])) continue;
                    double dv = Distance(p[v]), dw = Distance(p[w]);
                    // Where the edge from v to w meets the plane, measured from v.
                    double along = Math.Abs(dv) / Math.Abs(dv - dw) * Vector3.Distance(p[v], p[w]);
                    if (!(along <= reach)) onPlaneNextTry.Remove(p[v]);
                }
            }
        }
    }

    /// <summary>
    /// Splits a triangle with corners on both sides of the plane into one triangle on the side
    /// with one corner and two on the side with two, recording the cut segment. The sides of its
    /// corners are in <see cref="faceSide"/>.
    /// </summary>
    private void Cut_this_Face(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Vector4[] tangents, int submesh)
    {
        // Slots: a side's first corner fills both of its slots, a second corner overwrites slot 1.
        int l0 = -1, l1 = -1, r0 = -1, r1 = -1;
        for (int i = 0; i < 3; i++)
        {
            if (faceSide[i] > 0)
            {
                if (l0 < 0) l0 = l1 = i; else l1 = i;
            }
            else
            {
                if (r0 < 0) r0 = r1 = i; else r1 = i;
            }
        }
        bool oneLeft = l0 == l1;
        // Which way round the candidates are, from the corners' order alone: in the table order,
        // the triangle on the side with one corner turns the source's way unless that corner is
        // corner 1, and the other side's two triangles turn against it and with it in that order.
        bool loneIsMiddle = (oneLeft ? l0 : r0) == 1;

        Vector3 lp0 = vertices[l0], lp1 = vertices[l1], rp0 = vertices[r0], rp1 = vertices[r1];
        Vector3 ln0 = normals[l0], ln1 = normals[l1], rn0 = normals[r0], rn1 = normals[r1];
        Vector2 lu0 = uvs[l0], lu1 = uvs[l1], ru0 = uvs[r0], ru1 = uvs[r1];
        Vector4 lt0 = tangents[l0], lt1 = tangents[l1], rt0 = tangents[r0], rt1 = tangents[r1];

        // Cut points come from the corners' first copies, so that the triangles on both sides of
        // a seam find the same point; a right corner on the plane is its edge's cut point itself.
        Vector3 cl0 = faceC[l0], cl1 = faceC[l1], cr0 = faceC[r0], cr1 = faceC[r1];
        float t1 = faceSide[r0] == 0 ? 1f : EdgeCut(cl0, cr0);
        float t2 = faceSide[r1] == 0 ? 1f : EdgeCut(cl1, cr1);
        var p1 = t1 == 1f ? cr0 : cl0 + (cr0 - cl0) * t1;
        var p2 = t2 == 1f ? cr1 : cl1 + (cr1 - cl1) * t2;
        long key1 = CutKey(l0, r0), key2 = CutKey(l1, r1);
        int id1 = KeyedCutPoint(key1, ref p1, lp0, rp0, key2);
        int id2 = KeyedCutPoint(key2, ref p2, lp1, rp1, key1);
        if (id1 != id2)
        {
            verticesNew.Add(p1);
            verticesNew.Add(p2);
            // The left cap runs from P1 to P2 (against the left half's rim) when the lone corner
            // is on the left and is corner 1, or is on the right and is not.
            AddCutSegment(id1, id2, leftCapForward: oneLeft == loneIsMiddle);
        }

        var n1 = ln0 + (rn0 - ln0) * t1;
        var n2 = ln1 + (rn1 - ln1) * t2;
        var u1 = lu0 + (ru0 - lu0) * t1;
        var u2 = lu1 + (ru1 - lu1) * t2;
        var tt1 = lt0 + (rt0 - lt0) * t1;
        var tt2 = lt1 + (rt1 - lt1) * t2;
        tt1.W = 0f;
        tt2.W = 0f;

        bool loneFlip = loneIsMiddle;
        AddCandidate(leftSideMesher, lp0, p1, p2, ln0, n1, n2, lu0, u1, u2, lt0, tt1, tt2, submesh, oneLeft ? loneFlip : !loneFlip);
        AddCandidate(leftSideMesher, lp0, lp1, p2, ln0, ln1, n2, lu0, lu1, u2, lt0, lt1, tt2, submesh, loneFlip);
        AddCandidate(rightSideMesher, rp0, p1, p2, rn0, n1, n2, ru0, u1, u2, rt0, tt1, tt2, submesh, oneLeft ? !loneFlip : loneFlip);
        AddCandidate(rightSideMesher, rp0, rp1, p2, rn0, rn1, n2, ru0, ru1, u2, rt0, rt1, tt2, submesh, loneFlip);
    }

    /// <summary>
    /// The key of the cut point on the edge from corner <paramref name="l"/> to corner
    /// <paramref name="r"/> of the face being split: the corner's own when it lies on the plane, so
    /// that every edge through that corner shares it, else the edge's. A cut point that merely
    /// rounds onto a corner off the plane stays the edge's: that corner is not on the rim.
    /// </summary>
    private long CutKey(int l, int r) => faceSide[r] == 0 ? VertexKey(faceId[r]) : EdgeKey(faceId[l], faceId[r]);

    /// <summary>The cut point that is the mesh vertex of place <paramref name="place"/>; <paramref name="p"/> becomes its position.</summary>
    private int VertexCutPoint(int place, ref Vector3 p) => KeyedCutPoint(VertexKey(place), ref p, p, p);


    /// <summary>
    /// The fraction along the edge from left corner <paramref name="l"/> to right corner
    /// <paramref name="r"/> at which it meets the plane, in [0, 1]: the left corner's distance
    /// over the two distances' difference, in double. Unlike a ray of the edge's direction this
    /// needs no edge long enough to have a direction, so a mesh at scale 1e-4 is cut as one at 1.
    /// </summary>
    private float EdgeCut(Vector3 l, Vector3 r)
    {
        var n = bladePlane.Normal;
        double dl = (double)n.X * l.X + (double)n.Y * l.Y + (double)n.Z * l.Z + bladePlane.D;
        double dr = (double)n.X * r.X + (double)n.Y * r.Y + (double)n.Z * r.Z + bladePlane.D;
        double t = dl / (dl - dr);
        // !(t > 0) also catches 0 / 0, where the corners' distances round to one value.
        if (!(t > 0)) return 0f;
        return t >= 1 ? 1f : (float)t;
    }

    private void AddCandidate(Mesher side,
        Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n0, Vector3 n1, Vector3 n2,
        Vector2 u0, Vector2 u1, Vector2 u2, Vector4 t0, Vector4 t1, Vector4 t2, int submesh, bool flip)
    {
        // Two corners in one place: no area (the lone side's second candidate always is one). Only
        // the very same place: a corner merely near another (a cut point a hair from its corner)
        // still spans a long thin triangle, and leaving it out would open a crack along its far edge.
        if (p0 == p1 || p0 == p2 || p1 == p2) return;
        candP[0] = p0; candP[1] = p1; candP[2] = p2;
        candN[0] = n0; candN[1] = n1; candN[2] = n2;
        candU[0] = u0; candU[1] = u1; candU[2] = u2;
        candT[0] = t0; candT[1] = t1; candT[2] = t2;
        if (flip) FlipFace(candP, candN, candU, candT);
        NoteNearPlane(side, submesh);
        side.AddTriangle(candP, candN, candU, candT, submesh);
    }

    /// <summary>Reverses a triangle in place: entries 0 and 2 of every array swap, each corner keeping its attributes.</summary>
    private static void FlipFace(Vector3[] verts, Vector3[] norms, Vector2[] uvs, Vector4[] tangents)
    {
        (verts[0], verts[2]) = (verts[2], verts[0]);
        (norms[0], norms[2]) = (norms[2], norms[0]);
        (uvs[0], uvs[2]) = (uvs[2], uvs[0]);
        (tangents[0], tangents[2]) = (tangents[2], tangents[0]);
    }
}
