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
/// <para><b>Tolerance.</b> One distance, 0.00001, decides everything that is "the same place": a
/// vertex closer than that to the plane lies on it (and counts as right, like a vertex exactly on
/// it); the cut point of an edge that ends on the plane is that end itself; and cut points closer
/// than that to an earlier one are welded to it as they are made, so a triangle and the cap always
/// agree on a point. A segment whose ends weld together, and a triangle with two corners in one
/// place, are dropped.</para>
/// <para><b>Winding.</b> The pieces of a split triangle keep its own turn (its face normal, from
/// its corners' order), worked out from the corners' order rather than measured, so a sliver cannot
/// come out reversed and a vertex normal that leans away from its face does not matter.</para>
/// <para><b>Caps.</b> Each cut segment knows which way the left half's rim runs along it, so the
/// segments make directed loops; a segment met in both directions (an edge of the mesh lying in the
/// plane between two faces of the left half) cancels out. A loop that turns one way is an outline,
/// one that turns the other way a hole, placed in the smallest outline around it. An outline
/// without holes whose fan around its centre covers it exactly (every fan triangle turns the
/// outline's way, as for any convex outline) keeps the plain fan, point for point as a walk over
/// the segments in storage order finds it; any other outline, with its holes, is split by a sweep
/// into monotone pieces that are filled one by one, and ear clipped (holes bridged in) only where
/// the sweep gives up on points that coincide. An outline that does not close (the mesh has an opening there)
/// gets the fan. Texture coordinates always come from the outline's centre.</para>
/// <para><b>Other choices.</b> An edge too short to have a direction (0.00001 or less), or one whose
/// fraction comes out as 0/0, is cut at its left end; a ray counts as parallel to the plane when
/// the cosine is below 1e-20. The cut reads the shown mesh as it is (it is replaced, never
/// changed). The two pieces get equal material lists as separate list objects, so editing one
/// renderer's list never edits the other's. Preconditions are checked before anything in the
/// scene changes, and a broken one throws (the engine logs it as a configuration error). The
/// builders and working tables of a cut are reused by the next, so repeated cuts allocate only
/// their meshes; the largest cut's buffers stay allocated between cuts.</para>
/// </remarks>
public sealed partial class MeshSlicer
{
    // Squared distance below which two points are the same point (0.00001 squared, as a float).
    private const float SameSquared = 9.9999994e-11f;
    // A direction shorter than this has no direction (the zero vector).
    private const float MinLength = 9.99999975e-06f;
    // A ray this close to parallel to the plane does not meet it.
    private const float ParallelDot = 1e-20f;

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

    // Vertices nearer the plane than this are judged by their place's first copy.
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
        vertexWelder.Begin(64);
    }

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
        if (vertexSide.Length < p.Length) vertexSide = new sbyte[Math.Max(p.Length, vertexSide.Length * 2)];
        var side = vertexSide;
        BeginCanonical(p.Length);
        for (int i = 0; i < p.Length; i++)
        {
            float d = Vector3.Dot(plane.Normal, p[i]) + plane.D;
            // Copies of one corner (a seam) must not land on different sides: near the plane a
            // vertex is judged by the first copy of its place.
            if (MathF.Abs(d) < NearPlane) d = Vector3.Dot(plane.Normal, Canonical(p, i)) + plane.D;
            side[i] = d > MinLength ? (sbyte)1 : d < -MinLength ? (sbyte)-1 : (sbyte)0;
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
        BeginCutPoints(2 * split);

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
                if (sa <= 0 && sb <= 0 && sc <= 0)
                {
                    rightSideMesher.AddSourceTriangle(p, n, uv, tan, a, b, c, s);
                    continue;
                }
                faceP[0] = p[a]; faceP[1] = p[b]; faceP[2] = p[c];
                faceN[0] = n[a]; faceN[1] = n[b]; faceN[2] = n[c];
                faceU[0] = uv[a]; faceU[1] = uv[b]; faceU[2] = uv[c];
                faceT[0] = tan[a]; faceT[1] = tan[b]; faceT[2] = tan[c];
                faceSide[0] = sa; faceSide[1] = sb; faceSide[2] = sc;
                faceC[0] = Canonical(p, a); faceC[1] = Canonical(p, b); faceC[2] = Canonical(p, c);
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

        Capping();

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
        int id1 = WeldCutPoint(ref p1);
        int id2 = WeldCutPoint(ref p2);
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

    /// <summary>The fraction along the edge from left corner <paramref name="l"/> to right corner <paramref name="r"/> at which it meets the plane, in [0, 1].</summary>
    private float EdgeCut(Vector3 l, Vector3 r)
    {
        var e = r - l;
        float len = e.Length();
        var dir = len > MinLength ? e / len : Vector3.Zero;
        float h = Raycast(bladePlane, l, dir);
        float t = h / len;
        // An edge too short to have a direction cuts at its left end; !(t > 0) also catches 0 / 0.
        if (!(t > 0f)) t = 0f;
        else if (t > 1f) t = 1f;
        return t;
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

    // ---- the plane as the cut uses it ----

    /// <summary>The plane through <paramref name="point"/> with the direction <paramref name="normal"/> made unit; a direction of length 0.00001 or less gives the zero normal.</summary>
    private static Plane MakePlane(Vector3 normal, Vector3 point)
    {
        var unit = UnitOrZero(normal);
        return new Plane(unit, -Vector3.Dot(unit, point));
    }

    /// <summary>
    /// <paramref name="v"/> made unit, in double so that a long direction (1e30, 1e30, 0) does not
    /// overflow its length; zero when its length is 0.00001 or less or not finite.
    /// </summary>
    private static Vector3 UnitOrZero(Vector3 v)
    {
        double x = v.X, y = v.Y, z = v.Z;
        double len = Math.Sqrt(x * x + y * y + z * z);
        if (!(len > MinLength) || !double.IsFinite(len)) return Vector3.Zero;
        return new Vector3((float)(x / len), (float)(y / len), (float)(z / len));
    }

    /// <summary>Why the input cannot be cut (a vertex or the plane not finite, a plane without direction), or null.</summary>
    private string? WhyNoCut(Mesh mesh, Vector3 normalDirection, Vector3 anchorPoint, Vector3 localNormal, Vector3 localPoint)
    {
        if (!IsFinite(normalDirection)) return $"the plane's normal {Show(normalDirection)} is not finite";
        if (!IsFinite(anchorPoint)) return $"the plane's point {Show(anchorPoint)} is not finite";
        if (!IsFinite(localNormal) || !IsFinite(localPoint)) return "the plane is not finite in the object's space";
        var unit = UnitOrZero(localNormal);
        if (unit == Vector3.Zero) return $"the plane's normal {Show(normalDirection)} has no direction";
        if (!float.IsFinite(Vector3.Dot(unit, localPoint))) return "the plane is not finite in the object's space";
        var p = mesh.Positions;
        for (int i = 0; i < p.Length; i++)
            if (!IsFinite(p[i])) return $"vertex {i} is at {Show(p[i])}";
        return null;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static string Show(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})");

    /// <summary>Signed distance along the unit direction <paramref name="dir"/> from <paramref name="origin"/> to the plane; 0 for a ray parallel to it.</summary>
    private static float Raycast(Plane plane, Vector3 origin, Vector3 dir)
    {
        float along = Vector3.Dot(plane.Normal, dir);
        if (MathF.Abs(along) < ParallelDot) return 0f;
        return -(Vector3.Dot(plane.Normal, origin) + plane.D) / along;
    }

    // ---- equality with tolerance (closer than 0.00001) ----

    private static bool Same(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return dx * dx + dy * dy + dz * dz < SameSquared;
    }

    private static bool Same(Vector2 a, Vector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy < SameSquared;
    }

    // ---- preconditions ----

    /// <summary>Every vertex a triangle uses needs a normal, a texture coordinate and a tangent.</summary>
    private static void CheckAttributes(Mesh mesh, string objectName)
    {
        int have = Math.Min(mesh.Normals.Length, Math.Min(mesh.Uv.Length, mesh.Tangents.Length));
        if (have >= mesh.VertexCount) return;
        for (int s = 0; s < mesh.SubMeshCount; s++)
            foreach (var i in mesh.GetTriangles(s))
                if (i >= have)
                    throw new InvalidOperationException(
                        $"vertex {i} of the mesh of '{objectName}' has no normal, texture coordinate or tangent " +
                        $"({mesh.Normals.Length} normals, {mesh.Uv.Length} texture coordinates, {mesh.Tangents.Length} tangents for {mesh.VertexCount} vertices)");
    }
}
