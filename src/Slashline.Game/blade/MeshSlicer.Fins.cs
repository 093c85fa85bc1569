// Fins: two triangles of one side with the same three corners turning opposite ways. Rounding
// makes them where a fan of thin triangles meets the plane (two cut points of one fan land on one
// place, and the rim runs out to a third point and back): they enclose nothing, but each edge they
// share with the rest of the piece would be used twice each way, so both are taken out.
using System.Numerics;

namespace Kestrivane;

public sealed partial class MeshSlicer
{
    private readonly struct Corners(Vector3 a, Vector3 b, Vector3 c, int side) : IEquatable<Corners>
    {
        private readonly Vector3 a = a, b = b, c = c;
        private readonly int side = side;

        /// <summary>The same triangle starting at its least corner, so that each of its turns has one key.</summary>
        public static Corners Of(Vector3 a, Vector3 b, Vector3 c, int side)
        {
            if (Less(b, a) && !Less(c, b)) return new Corners(b, c, a, side);
            if (Less(c, a) && Less(c, b)) return new Corners(c, a, b, side);
            return new Corners(a, b, c, side);
        }

        private static bool Less(Vector3 p, Vector3 q) => p.X != q.X ? p.X < q.X : p.Y != q.Y ? p.Y < q.Y : p.Z < q.Z;

        public bool Equals(Corners o) => a == o.a && b == o.b && c == o.c && side == o.side;
        public override bool Equals(object? obj) => obj is Corners o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(a, b, c, side);
    }

    // The triangles near the plane added in this cut (a side: +1 left, -1 right), with where each went.
    private readonly Dictionary<Corners, (int submesh, int at)> nearPlaneTriangles = new();

    /// <summary>Adds source triangle a, b, c to <paramref name="mesher"/>, noted as near the plane.</summary>
    private void AddNearPlane(Mesher mesher, Vector3[] p, Vector3[] n, Vector2[] uv, Vector4[] tan, int a, int b, int c, int submesh)
    {
        int at = mesher.NextTriangle(submesh);
        mesher.AddSourceTriangle(p, n, uv, tan, a, b, c, submesh);
        NoteNearPlane(mesher, p[a], p[b], p[c], submesh, at);
    }

    /// <summary>
    /// Notes the triangle just added to <paramref name="mesher"/> at <paramref name="at"/> of
    /// <paramref name="submesh"/>, with corners a, b, c; when the same side already has it turned
    /// the other way, both are taken out.
    /// </summary>
    private void NoteNearPlane(Mesher mesher, Vector3 a, Vector3 b, Vector3 c, int submesh, int at)
    {
        int side = ReferenceEquals(mesher, leftSideMesher) ? 1 : -1;
        var reversed = Corners.Of(a, c, b, side);
        if (nearPlaneTriangles.Remove(reversed, out var twin))
        {
            mesher.RemoveTriangle(twin.submesh, twin.at);
            mesher.RemoveTriangle(submesh, at);
            return;
        }
        nearPlaneTriangles[Corners.Of(a, b, c, side)] = (submesh, at);
    }
}
