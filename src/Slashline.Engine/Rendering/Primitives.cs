/*
 * Builds simple meshes in code. Each shape method makes a fresh Builder, appends vertices, joins
 * them into triangles through the returned indices and ends with Build, which copies the lists
 * into a new Mesh. Builder.Triangle settles the winding from an outward vector, so shape code may
 * list corners in either order. The sphere, the capsule and the cylinder's wall repeat their first
 * column of vertices at the seam, because u must be 0 on one copy and 1 on the other.
 */
using System.Numerics;

namespace Slashline.Engine.Rendering;

/// <summary>
/// Procedural meshes: a one-unit cube (24 vertices, 12 triangles), a sphere, a cylinder, a capsule
/// and a plane, all centred on the origin, with normals, texture coordinates and tangents. Front
/// faces wind clockwise seen from outside (left-handed).
/// </summary>
public static class Primitives
{
    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<Vector4> Tan = new();
        public readonly List<int> I = new();

        /// <summary>
        /// Returns the index to pass to Triangle. Equal positions are not merged, which lets
        /// corners at one point keep different normals or texture coordinates.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Vector3 tangent)
        {
            P.Add(p); N.Add(n); T.Add(uv); Tan.Add(new Vector4(tangent, 1f));
            return P.Count - 1;
        }

        /// <summary>Adds a triangle, turned if needed so that it faces along <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            // The corners must already be in P. On the cube's +Z face, i0, i1, i2 give a cross
            // product along -Z, against the normal, so they are stored as i0, i2, i1. A dot
            // product of zero keeps the given order.
            var f = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (Vector3.Dot(f, outward) < 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        /// <summary>
        /// Uv and Uv2 receive equal values in separate arrays, so changing one later leaves the
        /// other alone.
        /// </summary>
        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Positions = P.ToArray(), Normals = N.ToArray(), Uv = T.ToArray(), Uv2 = T.ToArray(), Tangents = Tan.ToArray() };
            m.SetTriangles(I.ToArray(), 0);
            return m;
        }
    }

    /// <summary>A cube of side <paramref name="size"/>: 24 vertices (four per face) and 12 triangles.</summary>
    public static Mesh Cube(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        // Each row holds a face normal and two in-plane axes with u × v = n. Texture coordinates
        // grow along those axes, and u is also the tangent, so change all three together.
        Span<(Vector3 n, Vector3 u, Vector3 v)> faces =
        [
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * h;
            int i0 = b.Vertex(c - u * h - v * h, n, new Vector2(0, 0), u);
            int i1 = b.Vertex(c - u * h + v * h, n, new Vector2(0, 1), u);
            int i2 = b.Vertex(c + u * h + v * h, n, new Vector2(1, 1), u);
            int i3 = b.Vertex(c + u * h - v * h, n, new Vector2(1, 0), u);
            b.Triangle(i0, i1, i2, n);
            b.Triangle(i0, i2, i3, n);
        }
        return b.Build("Cube");
    }

    /// <summary>A UV sphere of the given radius.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            // Rows climb from the bottom pole (v = 0, phi = 0, y = -radius) to the top pole (v =
            // 1, phi = π). Both counts are divisors and must be positive.
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float th = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var tan = new Vector3(-MathF.Sin(th), 0, MathF.Cos(th));
                b.Vertex(n * radius, n, new Vector2(u, v), tan);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a is the lower corner of the cell and c the one directly above it, a full row of
                // segments + 1 vertices later.
                int a = r * row + s, c = a + row;
                // The cell's centre direction serves as outward. The tiny offset keeps the sum
                // from being exactly zero, as with radius 0, where Normalize would give NaN.
                var mid = Vector3.Normalize(b.P[a] + b.P[a + 1] + b.P[c] + b.P[c + 1] + new Vector3(1e-6f));
                // At the bottom pole a and a + 1 coincide, and at the top c and c + 1 do, so the
                // triangle with no area is left out there. The defaults give 24 * 2 * 15 = 720
                // triangles.
                if (r != 0) b.Triangle(a, c, a + 1, mid);
                if (r != rings - 1) b.Triangle(a + 1, c, c + 1, mid);
            }
        return b.Build("Sphere");
    }

    /// <summary>A cylinder along y of the given radius and height, with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        var b = new Builder();
        float h = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float u = s / (float)segments, th = u * MathF.PI * 2f;
            var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            var tan = new Vector3(-MathF.Sin(th), 0, MathF.Cos(th));
            // Bottom and top vertices alternate, so column s owns indices 2s and 2s + 1; the wall
            // loop below relies on that order.
            b.Vertex(n * radius + new Vector3(0, -h, 0), n, new Vector2(u, 0), tan);
            b.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2(u, 1), tan);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            var n = b.N[a];
            b.Triangle(a, a + 1, a + 2, n);
            b.Triangle(a + 2, a + 1, a + 3, n);
        }
        AddDisc(b, radius, h, Vector3.UnitY, segments);
        AddDisc(b, radius, -h, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    /// <summary>
    /// Adds a flat cap as a fan with its own vertices, since the wall's rim normals point sideways.
    /// The sign of n decides which way the fan is wound.
    /// </summary>
    private static void AddDisc(Builder b, float radius, float y, Vector3 n, int segments)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f), Vector3.UnitX);
        int first = b.P.Count;
        for (int s = 0; s <= segments; s++)
        {
            float th = s / (float)segments * MathF.PI * 2f;
            var p = new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius);
            b.Vertex(p, n, new Vector2(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f), Vector3.UnitX);
        }
        for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1, n);
    }

    /// <summary>A capsule along y: total height <paramref name="height"/>, hemispherical ends of <paramref name="radius"/>.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 8)
    {
        var b = new Builder();
        // Distance from the origin to each hemisphere's centre: 0.5 for the defaults. When height
        // is below twice the radius it is 0, and the shape becomes a sphere taller than height.
        float half = MathF.Max(0f, height * 0.5f - radius);
        int row = segments + 1;
        // Counts bands, not rows of vertices: 8 rings give 17 bands between 18 rows.
        int totalRings = rings * 2 + 1;
        for (int r = 0; r <= totalRings; r++)
        {
            // Rings 0..rings walk the lower hemisphere, rings+1..2*rings+1 the upper one.
            bool upper = r > rings;
            // Using r - 1 above the middle repeats the equator: with 8 rings, rows 8 and 9 both
            // have k = 0.5 but opposite yOff, and the band between them is the straight wall.
            float k = upper ? (r - 1) / (float)(rings * 2) : r / (float)(rings * 2);
            float phi = k * MathF.PI;
            float yOff = upper ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments, th = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var tan = new Vector3(-MathF.Sin(th), 0, MathF.Cos(th));
                var p = n * radius + new Vector3(0, yOff, 0);
                // v follows height rather than angle, so the texture runs evenly up the wall.
                b.Vertex(p, n, new Vector2(u, (p.Y + height * 0.5f) / MathF.Max(height, 1e-6f)), tan);
            }
        }
        for (int r = 0; r < totalRings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                var mid = b.N[a] + b.N[a + 1] + b.N[c] + b.N[c + 1];
                // Without a usable outward direction the winding cannot be chosen. With two
                // segments, for example, the wall's normals face opposite ways and cancel.
                if (mid.LengthSquared() < 1e-8f) continue;
                if (r != 0) b.Triangle(a, c, a + 1, mid);
                if (r != totalRings - 1) b.Triangle(a + 1, c, c + 1, mid);
            }
        return b.Build("Capsule");
    }

    /// <summary>A flat square in the xz plane facing +y, <paramref name="size"/> on a side, split into <paramref name="divisions"/> squared cells.</summary>
    public static Mesh Plane(float size = 10f, int divisions = 10)
    {
        var b = new Builder();
        int row = divisions + 1;
        for (int z = 0; z <= divisions; z++)
            for (int x = 0; x <= divisions; x++)
            {
                float u = x / (float)divisions, v = z / (float)divisions;
                b.Vertex(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v), Vector3.UnitX);
            }
        for (int z = 0; z < divisions; z++)
            for (int x = 0; x < divisions; x++)
            {
                // Cells share vertices. With 10 divisions a row has 11, so cell x = 3, z = 2 has a
                // = 25 and c = 36, giving triangles 25, 36, 37 and 25, 37, 26.
                int a = z * row + x, c = a + row;
                b.Triangle(a, c, c + 1, Vector3.UnitY);
                b.Triangle(a, c + 1, a + 1, Vector3.UnitY);
            }
        return b.Build("Plane");
    }

    /// <summary>A quad in the xy plane facing −z (toward a camera that looks along +z), <paramref name="size"/> on a side.</summary>
    public static Mesh Quad(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        // Unlike the cube's -Z face, u grows along +x here, which is rightward for the camera
        // described above.
        var n = -Vector3.UnitZ;
        int i0 = b.Vertex(new Vector3(-h, -h, 0), n, new Vector2(0, 0), Vector3.UnitX);
        int i1 = b.Vertex(new Vector3(-h, h, 0), n, new Vector2(0, 1), Vector3.UnitX);
        int i2 = b.Vertex(new Vector3(h, h, 0), n, new Vector2(1, 1), Vector3.UnitX);
        int i3 = b.Vertex(new Vector3(h, -h, 0), n, new Vector2(1, 0), Vector3.UnitX);
        b.Triangle(i0, i1, i2, n);
        b.Triangle(i0, i2, i3, n);
        return b.Build("Quad");
    }
}
