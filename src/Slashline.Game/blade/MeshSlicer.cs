// Cuts the mesh of a scene object in two along a plane: one pass over the triangles sorts each
// to a side or splits it, the capping closes both halves, and the halves become two objects.
// All state is class-wide and reused by every cut: one cut at a time, on the main thread.
using System.Numerics;

namespace Kestrivane;

/// <summary>
/// The mesh slicer. <see cref="CutIntoPieces"/> keeps the half on the positive side of the stored
/// plane (whose normal is the given normal reversed) on the target and gives the rest to a new object.
/// </summary>
/// <remarks>
/// <para><b>Capping.</b> The cut points are chained into outlines exactly as a plain walk does it:
/// scan the points in order; each one not yet placed opens an outline with its segment; the outline
/// grows at its end only, by passes over the segments in order, taking a segment when one of its
/// ends matches the outline's end (closer than 0.00001) and its other end is not yet placed
/// (no placed point exactly equal to it). The walk is the same, outline for outline and triangle
/// for triangle, but found through exact-equality groups and a spatial hash, so it costs about
/// linear time in the number of segments instead of cubic.</para>
/// <para>Cases a cut can produce that do not chain into clean loops:</para>
/// <list type="bullet">
/// <item>An open outline (the mesh has a hole where the plane crosses it): the outline grows
/// forward from where the scan met it; the part behind becomes later outlines of their own, each
/// filled with its own fan. A lone segment is a two-point outline: two flat triangles per side.</item>
/// <item>A branching outline (a point on more than two segments): the walk takes the continuation
/// its passes reach first; the other branches become later outlines.</item>
/// <item>Points that match without being identical (a mesh corner on the plane, where different
/// edges give nearly the same point): they continue an outline, but are not placed by it, so such
/// a point can later open a short extra outline whose fan is flat or tiny.</item>
/// <item>A point still free at an odd position (possible in the cases above) opens its outline with
/// its own segment, the point before it then itself, and the outline grows from it. It is never
/// paired with the first point of the next segment, which would join unrelated outlines, and the
/// walk never reads past the last cut point.</item>
/// <item>A cut point with a NaN coordinate matches nothing and is never placed.</item>
/// </list>
/// <para><b>Other choices.</b> An edge too short to have a direction (0.00001 or less), or one whose
/// fraction comes out as 0/0, is cut at its left end; a ray counts as parallel to the plane when
/// the cosine is below 1e-20. The two pieces get equal material lists as separate list objects, so
/// editing one renderer's list never edits the other's. Preconditions are checked before anything
/// in the scene changes, and a broken one throws (the engine logs it as a configuration error).
/// The builders of a cut take over the lists of the previous cut's builders, so repeated cuts
/// allocate only their meshes; the largest cut's lists stay allocated between cuts.</para>
/// </remarks>
public static partial class MeshSlicer
{
    // Squared distance below which two points are the same point (0.00001 squared, as a float).
    private const float SameSquared = 9.9999994e-11f;
    // A direction shorter than this has no direction (the zero vector).
    private const float MinLength = 9.99999975e-06f;
    // A ray this close to parallel to the plane does not meet it.
    private const float ParallelDot = 1e-20f;

    private static Mesher leftSideMesher = new();
    private static Mesher rightSideMesher = new();
    private static Plane bladePlane = new(Vector3.Zero, 0f);
    private static Mesh? targetMesh;
    private static readonly List<Vector3> verticesNew = new();
    private static int _capMatSub = 1;
    private static readonly List<Vector3> capVertTracker = new();
    private static readonly List<Vector3> capVertpolygon = new();

    // Side of each vertex of the mesh being cut, reused by every cut.
    private static bool[] vertexSide = [];

    // Corner arrays of the triangle being split and of its candidates, reused by every cut.
    private static readonly Vector3[] candP = new Vector3[3];
    private static readonly Vector3[] candN = new Vector3[3];
    private static readonly Vector2[] candU = new Vector2[3];
    private static readonly Vector4[] candT = new Vector4[3];
    private static readonly Vector3[] faceP = new Vector3[3];
    private static readonly Vector3[] faceN = new Vector3[3];
    private static readonly Vector2[] faceU = new Vector2[3];
    private static readonly Vector4[] faceT = new Vector4[3];

    /// <summary>
    /// Cuts <paramref name="target"/>'s mesh along the plane through <paramref name="anchorPoint"/>
    /// with normal <paramref name="normalDirection"/> (world space, any length, zero allowed).
    /// Returns [target, new object]: the target now shows the half opposite to the normal and is
    /// named "left side"; the new root object "right side" shows the other half at the same pose.
    /// Both draw with the target's materials plus <paramref name="capMaterial"/> (unless the last
    /// material already has its name), the cap faces in the sub-mesh of the last material.
    /// Throws, leaving the scene untouched, when the target has no mesh, no renderer, no last
    /// material, or a vertex used by a triangle lacks a normal, texture coordinate or tangent.
    /// </summary>
    public static SceneObject[] CutIntoPieces(SceneObject target, Vector3 anchorPoint, Vector3 normalDirection, Material capMaterial)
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

        // 1. The plane in the target's local space; its positive side is the left side.
        var t = target.Transform;
        var localNormal = t.InverseTransformDirection(-normalDirection);
        var localPoint = t.InverseTransformPoint(anchorPoint);
        bladePlane = MakePlane(localNormal, localPoint);

        // 2, 3.
        targetMesh = meshComponent.Mesh!;
        var mesh = targetMesh;
        verticesNew.Clear();
        var p = mesh.Positions;
        var n = mesh.Normals;
        var uv = mesh.Uv;
        var tan = mesh.Tangents;
        // The side of every vertex, tested once per vertex rather than once per corner; the test
        // is exact, so this is the same as testing each triangle's corners in turn.
        var plane = bladePlane;
        if (vertexSide.Length < p.Length) vertexSide = new bool[Math.Max(p.Length, vertexSide.Length * 2)];
        var side = vertexSide;
        for (int i = 0; i < p.Length; i++) side[i] = GetSide(plane, p[i]);

        // Count first, so that each builder's lists are made once at their final size: a split
        // triangle gives a side at most two triangles and two cut points, each cut point at most
        // one fan triangle per side.
        int wholeLeft = 0, wholeRight = 0, split = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetTriangles(s);
            for (int k = 0; k + 2 < indices.Length; k += 3)
            {
                bool sa = side[indices[k]], sb = side[indices[k + 1]], sc = side[indices[k + 2]];
                if (sa != sb || sb != sc) split++;
                else if (sa) wholeLeft++;
                else wholeRight++;
            }
        }
        leftSideMesher = new Mesher(leftSideMesher, 3 * wholeLeft + 12 * split);
        rightSideMesher = new Mesher(rightSideMesher, 3 * wholeRight + 12 * split);

        // 4. Sort or split every triangle.
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetTriangles(s);
            for (int k = 0; k + 2 < indices.Length; k += 3)
            {
                int a = indices[k], b = indices[k + 1], c = indices[k + 2];
                bool sa = side[a], sb = side[b], sc = side[c];
                if (sa == sb && sb == sc)
                {
                    (sa ? leftSideMesher : rightSideMesher).AddSourceTriangle(p, n, uv, tan, a, b, c, s);
                    continue;
                }
                faceP[0] = p[a]; faceP[1] = p[b]; faceP[2] = p[c];
                faceN[0] = n[a]; faceN[1] = n[b]; faceN[2] = n[c];
                faceU[0] = uv[a]; faceU[1] = uv[b]; faceU[2] = uv[c];
                faceT[0] = tan[a]; faceT[1] = tan[b]; faceT[2] = tan[c];
                Cut_this_Face(faceP, faceN, faceU, faceT, s);
            }
        }

        // 5. Materials: the cap material is added unless the list already ends with one of its name.
        var mats = sharedMats;
        if (mats[^1].Name != capMaterial.Name)
        {
            mats = new List<Material>(mats.Count + 1);
            mats.AddRange(sharedMats);
            mats.Add(capMaterial);
        }
        _capMatSub = mats.Count - 1;

        // 6.
        Capping();

        // 7 to 11. Up to here nothing but the class-wide state has changed (the mesh component
        // may have taken its own copy of a shared mesh, which shows the same).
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
    /// with one corner and two on the side with two, recording the cut segment.
    /// </summary>
    private static void Cut_this_Face(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Vector4[] tangents, int submesh)
    {
        // Slots: a side's first corner fills both of its slots, a second corner overwrites slot 1.
        int l0 = -1, l1 = -1, r0 = -1, r1 = -1;
        for (int i = 0; i < 3; i++)
        {
            if (GetSide(bladePlane, vertices[i]))
            {
                if (l0 < 0) l0 = l1 = i; else l1 = i;
            }
            else
            {
                if (r0 < 0) r0 = r1 = i; else r1 = i;
            }
        }

        Vector3 lp0 = vertices[l0], lp1 = vertices[l1], rp0 = vertices[r0], rp1 = vertices[r1];
        Vector3 ln0 = normals[l0], ln1 = normals[l1], rn0 = normals[r0], rn1 = normals[r1];
        Vector2 lu0 = uvs[l0], lu1 = uvs[l1], ru0 = uvs[r0], ru1 = uvs[r1];
        Vector4 lt0 = tangents[l0], lt1 = tangents[l1], rt0 = tangents[r0], rt1 = tangents[r1];

        float t1 = EdgeCut(lp0, rp0);
        float t2 = EdgeCut(lp1, rp1);
        var p1 = lp0 + (rp0 - lp0) * t1;
        var p2 = lp1 + (rp1 - lp1) * t2;
        verticesNew.Add(p1);
        verticesNew.Add(p2);

        var n1 = ln0 + (rn0 - ln0) * t1;
        var n2 = ln1 + (rn1 - ln1) * t2;
        var u1 = lu0 + (ru0 - lu0) * t1;
        var u2 = lu1 + (ru1 - lu1) * t2;
        var tt1 = lt0 + (rt0 - lt0) * t1;
        var tt2 = lt1 + (rt1 - lt1) * t2;
        tt1.W = 0f;
        tt2.W = 0f;

        AddCandidate(leftSideMesher, lp0, p1, p2, ln0, n1, n2, lu0, u1, u2, lt0, tt1, tt2, submesh);
        AddCandidate(leftSideMesher, lp0, lp1, p2, ln0, ln1, n2, lu0, lu1, u2, lt0, lt1, tt2, submesh);
        AddCandidate(rightSideMesher, rp0, p1, p2, rn0, n1, n2, ru0, u1, u2, rt0, tt1, tt2, submesh);
        AddCandidate(rightSideMesher, rp0, rp1, p2, rn0, rn1, n2, ru0, ru1, u2, rt0, rt1, tt2, submesh);
    }

    /// <summary>The fraction along the edge from left corner <paramref name="l"/> to right corner <paramref name="r"/> at which it meets the plane, in [0, 1].</summary>
    private static float EdgeCut(Vector3 l, Vector3 r)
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

    private static void AddCandidate(Mesher side,
        Vector3 p0, Vector3 p1, Vector3 p2, Vector3 n0, Vector3 n1, Vector3 n2,
        Vector2 u0, Vector2 u1, Vector2 u2, Vector4 t0, Vector4 t1, Vector4 t2, int submesh)
    {
        // Only position 0 is compared with the others: a sliver with positions 1 and 2 equal stays.
        if (Same(p0, p1) || Same(p0, p2)) return;
        candP[0] = p0; candP[1] = p1; candP[2] = p2;
        candN[0] = n0; candN[1] = n1; candN[2] = n2;
        candU[0] = u0; candU[1] = u1; candU[2] = u2;
        candT[0] = t0; candT[1] = t1; candT[2] = t2;
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n0) < 0f) FlipFace(candP, candN, candU, candT);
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
        float len = normal.Length();
        var unit = len > MinLength ? normal / len : Vector3.Zero;
        return new Plane(unit, -Vector3.Dot(unit, point));
    }

    /// <summary>Strictly on the positive side: a point on the plane is not.</summary>
    private static bool GetSide(Plane plane, Vector3 p) => Vector3.Dot(plane.Normal, p) + plane.D > 0f;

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
