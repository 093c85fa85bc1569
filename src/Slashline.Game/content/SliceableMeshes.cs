using System.Numerics;

namespace Slashline.Game.Content;

/// <summary>
/// Closed prisms with concave and holed cross-sections, for shapes the blade cuts: an L-shaped
/// prism and a square frame (a box with a square hole through it). Every face has its own
/// vertices (hard edges), with flat normals, planar texture coordinates and tangents. Front faces
/// wind clockwise seen from outside: (b − a) × (c − a) points outward.
/// </summary>
public static class SliceableMeshes
{
    /// <summary>
    /// An L-shaped prism along z, centred on the origin: a square of side <paramref name="size"/>
    /// with its upper right quarter missing, <paramref name="depth"/> deep.
    /// </summary>
    public static Mesh LPrism(float size = 1f, float depth = 0.5f)
    {
        float h = size / 2f;
        Vector2[] outline = [new(-h, -h), new(h, -h), new(h, 0), new(0, 0), new(0, h), new(-h, h)];
        // A fan from the corner opposite the notch covers the L exactly.
        int[] face = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5];
        return Extrude("L Prism", [outline], face, depth);
    }

    /// <summary>
    /// A square frame along z, centred on the origin: outer side <paramref name="size"/>, a square
    /// hole of side <paramref name="hole"/> through its middle, <paramref name="depth"/> deep.
    /// </summary>
    public static Mesh Frame(float size = 1f, float hole = 0.5f, float depth = 0.4f)
    {
        float o = size / 2f, i = hole / 2f;
        Vector2[] outer = [new(-o, -o), new(o, -o), new(o, o), new(-o, o)];
        Vector2[] inner = [new(-i, -i), new(-i, i), new(i, i), new(i, -i)];
        // Outer corners 0..3, inner corners 4..7 (inner k sits inside outer k): four trapezoids.
        int[] face =
        [
            0, 1, 7, 0, 7, 4,
            1, 2, 6, 1, 6, 7,
            2, 3, 5, 2, 5, 6,
            3, 0, 4, 3, 4, 5,
        ];
        return Extrude("Frame", [outer, inner], face, depth);
    }

    /// <summary>
    /// Extrudes a flat shape along z: <paramref name="loops"/> are its outlines in the xy plane,
    /// the solid on their left (all of them one after another form the point list that
    /// <paramref name="face"/> indexes, three per triangle), walls along every outline edge, and a
    /// front and a back face.
    /// </summary>
    private static Mesh Extrude(string name, Vector2[][] loops, int[] face, float depth)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tan = new List<Vector4>();
        var idx = new List<int>();
        float hz = depth / 2f;
        var all = loops.SelectMany(l => l).ToArray();

        foreach (float z in (ReadOnlySpan<float>)[-hz, hz])
        {
            var normal = new Vector3(0, 0, MathF.Sign(z));
            int b = p.Count;
            foreach (var q in all) Vertex(new Vector3(q, z), normal, q, Vector3.UnitX);
            for (int k = 0; k < face.Length; k += 3) Triangle(b + face[k], b + face[k + 1], b + face[k + 2], normal);
        }

        foreach (var loop in loops)
        {
            // Loops keep the solid on their left (outer ones counter-clockwise, holes clockwise),
            // so every wall faces to the right of its edge.
            for (int k = 0; k < loop.Length; k++)
            {
                var a = loop[k];
                var c = loop[(k + 1) % loop.Length];
                var along = Vector2.Normalize(c - a);
                var normal = new Vector3(along.Y, -along.X, 0);
                var tangent = new Vector3(along, 0);
                float len = Vector2.Distance(a, c);
                int b = p.Count;
                Vertex(new Vector3(a, -hz), normal, new Vector2(0, 0), tangent);
                Vertex(new Vector3(c, -hz), normal, new Vector2(len, 0), tangent);
                Vertex(new Vector3(c, hz), normal, new Vector2(len, depth), tangent);
                Vertex(new Vector3(a, hz), normal, new Vector2(0, depth), tangent);
                Triangle(b, b + 1, b + 2, normal);
                Triangle(b, b + 2, b + 3, normal);
            }
        }

        var m = new Mesh(name) { Positions = p.ToArray(), Normals = n.ToArray(), Uv = uv.ToArray(), Uv2 = uv.ToArray(), Tangents = tan.ToArray() };
        m.SetTriangles(idx.ToArray(), 0);
        return m;

        void Vertex(Vector3 position, Vector3 normal, Vector2 texture, Vector3 tangent)
        {
            p.Add(position);
            n.Add(normal);
            uv.Add(texture);
            tan.Add(new Vector4(tangent, 1f));
        }

        void Triangle(int a, int b, int c, Vector3 outward)
        {
            if (Vector3.Dot(Vector3.Cross(p[b] - p[a], p[c] - p[a]), outward) < 0) (b, c) = (c, b);
            idx.Add(a);
            idx.Add(b);
            idx.Add(c);
        }
    }
}
