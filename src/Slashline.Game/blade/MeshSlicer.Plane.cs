// The plane's side of each vertex, faces lying in the plane, the tolerance a cut of a mesh uses,
// the pieces with no volume, and the checks that refuse bad input.
using System.Numerics;

namespace Kestrivane;

public sealed partial class MeshSlicer
{
    // Set while a cut is redone with every vertex on one side (+1 left, -1 right).
    private int forcedSide;

    // Distances relative to the mesh being cut: two points closer than matchDistance are one, a
    // vertex nearer the plane than nearPlane is judged by its place's first copy, and a cut point
    // closer than snapDistance to an earlier one takes its position.
    private float matchDistance = 1e-5f, nearPlane = NearPlane, snapDistance = 1e-5f;

    /// <summary>
    /// The match distance for <paramref name="mesh"/>: 0.00001 of its size, or one to two units in
    /// the last place of its largest coordinate when that is more (a mesh far from its origin), so
    /// a mesh at scale 1e-4 or offset 1e4 is cut as one at scale 1 would be.
    /// </summary>
    private void BeginTolerance(Mesh mesh)
    {
        matchDistance = MatchDistanceFor(mesh);
        nearPlane = 3f * matchDistance;
        // Cut points are snapped together only when a rounding error apart: two units in the last
        // place of the largest coordinate, or the match distance when that is less (a mesh far
        // from its origin). Snapping them as far apart as the match distance folded pieces of
        // meshes near their origin.
        var far = Vector3.Max(Vector3.Abs(mesh.Bounds.Min), Vector3.Abs(mesh.Bounds.Max));
        float largest = MathF.Max(far.X, MathF.Max(far.Y, far.Z));
        snapDistance = largest * (2f / (1 << 23));
        // Where the float steps, not the mesh's size, set the match distance (a mesh far from its
        // origin against its size), the floats may leave a rim no arithmetic can close: those
        // cuts check their rim before handing it out.
        var size = mesh.Bounds.Max - mesh.Bounds.Min;
        atFloatLimit = largest * (1f / (1 << 23)) >= 1e-5f * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    private bool atFloatLimit;

    /// <summary>The match distance a cut of <paramref name="mesh"/> uses: within it two points are one, and a vertex is on the plane.</summary>
    internal static float MatchDistanceFor(Mesh mesh)
    {
        var box = mesh.Bounds;
        var size = box.Max - box.Min;
        float extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var far = Vector3.Max(Vector3.Abs(box.Min), Vector3.Abs(box.Max));
        float largest = MathF.Max(far.X, MathF.Max(far.Y, far.Z));
        // Far from the origin one unit in the last place, not several: a vertex judged on the
        // plane stands for the rim where it is, and in a piece a few dozen float steps across, a
        // vertex moved onto the rim from four steps off made spikes and folds in the rim.
        float match = MathF.Max(1e-5f * extent, largest * (1f / (1 << 23)));
        if (!(match > 0) || !float.IsFinite(match)) match = 1e-30f; // a mesh with no extent: only the very same point
        return match;
    }

    /// <summary>
    /// The side of <paramref name="q"/>: +1 on the positive side of the plane, -1 on the negative,
    /// 0 on it, which is within <paramref name="onPlane"/> of it. A vertex a rounding error off
    /// the plane would only give cut points a rounding error from it, whose order along the rim no
    /// arithmetic can trust; on the plane it is a corner of the rim itself. The distance is taken
    /// from the exact products of floats in double, with an error-free expansion of their sum
    /// where rounding could change its sign, so reversing the plane reverses every answer.
    /// </summary>
    private static int SideOf(Plane plane, Vector3 q, double onPlane)
    {
        double a = (double)plane.Normal.X * q.X, b = (double)plane.Normal.Y * q.Y, c = (double)plane.Normal.Z * q.Z, d = plane.D;
        double sum = a + b + c + d;
        if (Math.Abs(sum) <= onPlane) return 0;
        double bound = 4.5e-16 * (Math.Abs(a) + Math.Abs(b) + Math.Abs(c) + Math.Abs(d));
        if (sum > bound) return 1;
        if (sum < -bound) return -1;
        return ExactSign(a, b, c, d);
    }

    /// <summary>The sign of a + b + c + d, exactly: the sum as an expansion of non-overlapping parts, whose largest gives the sign.</summary>
    private static int ExactSign(double a, double b, double c, double d)
    {
        Span<double> e = stackalloc double[4];
        int m = 1;
        e[0] = a;
        foreach (double x in (ReadOnlySpan<double>)[b, c, d])
        {
            double q = x;
            for (int i = 0; i < m; i++)
            {
                double sum = q + e[i];
                double bv = sum - q, av = sum - bv;
                e[i] = (q - av) + (e[i] - bv);
                q = sum;
            }
            e[m++] = q;
        }
        for (int i = m - 1; i >= 0; i--)
            if (e[i] != 0) return e[i] > 0 ? 1 : -1;
        return 0;
    }

    /// <summary>
    /// A face lying in the plane goes to the side whose solid it bounds: the left one when it
    /// faces along −n. There it is part of the left half's rim, so its edges are cut segments
    /// (each run against the face, as a cap beside it would run), which cancel with the
    /// neighbours' and leave no cap over the face.
    /// </summary>
    private void AddFaceInPlane(Vector3[] p, Vector3[] n, Vector2[] uv, Vector4[] tan, int a, int b, int c, int submesh)
    {
        Vector3 pa = Canonical(p, a), pb = Canonical(p, b), pc = Canonical(p, c);
        double fx = ((double)pb.Y - pa.Y) * ((double)pc.Z - pa.Z) - ((double)pb.Z - pa.Z) * ((double)pc.Y - pa.Y);
        double fy = ((double)pb.Z - pa.Z) * ((double)pc.X - pa.X) - ((double)pb.X - pa.X) * ((double)pc.Z - pa.Z);
        double fz = ((double)pb.X - pa.X) * ((double)pc.Y - pa.Y) - ((double)pb.Y - pa.Y) * ((double)pc.X - pa.X);
        var nrm = bladePlane.Normal;
        double facing = fx * nrm.X + fy * nrm.Y + fz * nrm.Z;
        if (!(facing < 0))
        {
            AddNearPlane(rightSideMesher, p, n, uv, tan, a, b, c, submesh);
            return;
        }
        AddNearPlane(leftSideMesher, p, n, uv, tan, a, b, c, submesh);
        int ia = VertexCutPoint(canonicalId[a], ref pa), ib = VertexCutPoint(canonicalId[b], ref pb), ic = VertexCutPoint(canonicalId[c], ref pc);
        AddRimEdge(ib, ia, pb, pa);
        AddRimEdge(ic, ib, pc, pb);
        AddRimEdge(ia, ic, pa, pc);
    }

    private void AddRimEdge(int from, int to, Vector3 pFrom, Vector3 pTo)
    {
        if (from == to) return;
        verticesNew.Add(pFrom);
        verticesNew.Add(pTo);
        AddCutSegment(from, to, leftCapForward: true);
    }

    /// <summary>
    /// Whether a side has triangles but no volume worth the name (under 1e-6 of the whole's
    /// <paramref name="total"/>, both taken about <paramref name="centre"/>, the mesh's centre, so
    /// that a mesh far from its origin keeps its precision). An open sheet (no total) has no volume
    /// to judge by.
    /// </summary>
    private static bool NoVolume(Mesher side, double total, Vector3 centre) =>
        side.VertexCount > 0 && total > 0 && Math.Abs(side.SignedVolume(centre)) <= 1e-6 * total;

    private static double SignedVolume(Mesh mesh, Vector3 about)
    {
        var p = mesh.Positions;
        double v = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int k = 0; k + 2 < t.Length; k += 3) v += Mesher.Tetrahedron(p[t[k]] - about, p[t[k + 1]] - about, p[t[k + 2]] - about);
        }
        return v / 6.0;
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
