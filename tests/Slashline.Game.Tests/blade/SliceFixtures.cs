using System.Numerics;

namespace Slashline.Game.Tests.Blade;

/// <summary>Meshes, objects and measurements shared by the slicer tests.</summary>
internal static class SliceFixtures
{
    public static readonly Material Body = new("Lit", "Body");
    public static readonly Material Cap = new("Unlit", "Cap");

    /// <summary>A detached object showing <paramref name="mesh"/> with the given materials (Body when none).</summary>
    public static SceneObject Sliceable(Mesh mesh, params Material[] materials)
    {
        var o = new SceneObject("Target");
        o.AddComponent<MeshComponent>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterials = materials.Length == 0 ? [Body] : materials.ToList();
        return o;
    }

    public static Mesh MeshOf(SceneObject o) => o.GetComponent<MeshComponent>()!.SharedMesh!;

    public static int TriangleCount(Mesh m)
    {
        int n = 0;
        for (int s = 0; s < m.SubMeshCount; s++) n += m.GetTriangles(s).Length / 3;
        return n;
    }

    /// <summary>Signed volume (divergence theorem); positive for a closed mesh whose triangles face outward.</summary>
    public static double Volume(Mesh m)
    {
        double v = 0;
        var p = m.Positions;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.GetTriangles(s);
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                var a = p[t[k]]; var b = p[t[k + 1]]; var c = p[t[k + 2]];
                v += (double)a.X * ((double)b.Y * c.Z - (double)b.Z * c.Y)
                   - (double)a.Y * ((double)b.X * c.Z - (double)b.Z * c.X)
                   + (double)a.Z * ((double)b.X * c.Y - (double)b.Y * c.X);
            }
        }
        return v / 6.0;
    }

    /// <summary>Builds a mesh from triangles given as corner positions, three vertices per triangle, facing as given.</summary>
    public sealed class TriangleSoup
    {
        private readonly List<Vector3> p = new();
        private readonly List<Vector3> n = new();
        private readonly List<Vector2> uv = new();
        private readonly List<Vector4> tan = new();
        private readonly List<int> idx = new();
        public float NormalLength = 1f;
        public float TangentW = 1f;

        public int Count => idx.Count / 3;

        /// <summary>Adds a triangle turned, if needed, so that (b − a) × (c − a) points along <paramref name="outward"/>; flat normals.</summary>
        public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var f = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(f, outward) < 0) (b, c) = (c, b);
            AddAsGiven(a, b, c);
        }

        /// <summary>Adds a triangle in the order given, with the normal of that winding.</summary>
        public void AddAsGiven(Vector3 a, Vector3 b, Vector3 c)
        {
            var f = Vector3.Cross(b - a, c - a);
            var normal = f.LengthSquared() > 0 ? Vector3.Normalize(f) * NormalLength : Vector3.UnitY;
            int i = p.Count;
            foreach (var q in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                p.Add(q);
                n.Add(normal);
                uv.Add(new Vector2(q.X + q.Z, q.Y));
                tan.Add(new Vector4(1, 0, 0, TangentW));
            }
            idx.Add(i); idx.Add(i + 1); idx.Add(i + 2);
        }

        public Mesh Build(string name = "Soup")
        {
            var m = new Mesh(name) { Positions = p.ToArray(), Normals = n.ToArray(), Uv = uv.ToArray(), Uv2 = uv.ToArray(), Tangents = tan.ToArray() };
            m.SetTriangles(idx.ToArray(), 0);
            return m;
        }
    }

    /// <summary>
    /// A closed lattice of <paramref name="segments"/> × <paramref name="rings"/> around the origin:
    /// poles and shared corners are the same point exactly, so every edge's cut point is shared
    /// exactly by its two triangles. <paramref name="radius"/> gives each lattice point its distance
    /// (constant for a convex polyhedron inscribed in a sphere), then <paramref name="shape"/> maps it
    /// (a linear map keeps it convex). <paramref name="keep"/> can drop triangles to open the mesh.
    /// </summary>
    public static Mesh Lattice(int segments, int rings, Func<int, int, float> radius, Matrix4x4 shape,
        Func<int, bool>? keep = null, float normalLength = 1f)
    {
        var pts = new Vector3[rings + 1, segments];
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s < segments; s++)
            {
                float phi = MathF.PI * r / rings, th = 2f * MathF.PI * s / segments;
                var dir = r == 0 ? -Vector3.UnitY : r == rings ? Vector3.UnitY
                    : new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                // One point per pole: every segment of a pole row uses column 0's radius.
                int col = r == 0 || r == rings ? 0 : s;
                pts[r, s] = Vector3.Transform(dir * radius(r, col), shape);
            }
        var centre = Vector3.Transform(Vector3.Zero, shape);
        var soup = new TriangleSoup { NormalLength = normalLength };
        int tri = 0;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                var a = pts[r, s]; var b = pts[r, s1]; var c = pts[r + 1, s]; var d = pts[r + 1, s1];
                if (r != 0 && (keep?.Invoke(tri++) ?? true)) soup.Add(a, b, c, (a + b + c) / 3f - centre);
                if (r != rings - 1 && (keep?.Invoke(tri++) ?? true)) soup.Add(b, d, c, (b + d + c) / 3f - centre);
            }
        return soup.Build("Lattice");
    }

    /// <summary>An axis-aligned box given by its corners, as 12 outward triangles.</summary>
    public static void AddBox(TriangleSoup soup, Vector3 min, Vector3 max)
    {
        var c = (min + max) / 2f;
        Vector3 V(int i) => new(i % 2 == 0 ? min.X : max.X, (i / 2) % 2 == 0 ? min.Y : max.Y, i / 4 == 0 ? min.Z : max.Z);
        int[][] faces = [[0, 1, 3, 2], [4, 5, 7, 6], [0, 1, 5, 4], [2, 3, 7, 6], [0, 2, 6, 4], [1, 3, 7, 5]];
        foreach (var f in faces)
        {
            var fc = (V(f[0]) + V(f[1]) + V(f[2]) + V(f[3])) / 4f;
            soup.Add(V(f[0]), V(f[1]), V(f[2]), fc - c);
            soup.Add(V(f[0]), V(f[2]), V(f[3]), fc - c);
        }
    }

    /// <summary>A closed tube along y: outer and inner walls of <paramref name="segments"/> sides and two ring ends.</summary>
    public static Mesh Tube(float inner, float outer, float height, int segments)
    {
        var soup = new TriangleSoup();
        float h = height / 2f;
        Vector3 P(float radius, int s, float y)
        {
            float th = 2f * MathF.PI * (s % segments) / segments;
            return new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius);
        }
        for (int s = 0; s < segments; s++)
        {
            Vector3 o0 = P(outer, s, -h), o1 = P(outer, s + 1, -h), o2 = P(outer, s, h), o3 = P(outer, s + 1, h);
            Vector3 i0 = P(inner, s, -h), i1 = P(inner, s + 1, -h), i2 = P(inner, s, h), i3 = P(inner, s + 1, h);
            var radial = P(1, s, 0) + P(1, s + 1, 0);
            soup.Add(o0, o1, o2, radial); soup.Add(o1, o3, o2, radial);
            soup.Add(i0, i1, i2, -radial); soup.Add(i1, i3, i2, -radial);
            soup.Add(o2, o3, i2, Vector3.UnitY); soup.Add(o3, i3, i2, Vector3.UnitY);
            soup.Add(o0, o1, i0, -Vector3.UnitY); soup.Add(o1, i1, i0, -Vector3.UnitY);
        }
        return soup.Build("Tube");
    }

    /// <summary>The triangles of sub-mesh <paramref name="sub"/>, as corner positions.</summary>
    public static List<(Vector3 a, Vector3 b, Vector3 c)> Triangles(Mesh m, int sub)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        if (sub >= m.SubMeshCount) return list;
        var t = m.GetTriangles(sub);
        for (int k = 0; k + 2 < t.Length; k += 3) list.Add((m.Positions[t[k]], m.Positions[t[k + 1]], m.Positions[t[k + 2]]));
        return list;
    }
}
