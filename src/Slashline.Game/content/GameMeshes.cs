using System.Numerics;

namespace Slashline.Game.Content;

/// <summary>Procedural meshes of the game scene that the engine's primitives do not cover.</summary>
public static class GameMeshes
{
    /// <summary>A unit cube whose six faces map to the six cells of the dice atlas (3 columns, 2 rows), pips 1 to 6.</summary>
    public static Mesh Dice(float size = 1f)
    {
        var m = Primitives.Cube(size);
        // Primitives.Cube faces in order: +z, -z, +x, -x, +y, -y, four vertices each. Opposite faces add up to 7.
        int[] pips = [6, 1, 3, 4, 2, 5];
        var uv = m.Uv;
        var remapped = new Vector2[uv.Length];
        for (int f = 0; f < 6; f++)
        {
            int cell = pips[f] - 1;
            float cx = cell % 3 / 3f, cy = cell / 3 / 2f;
            for (int k = 0; k < 4; k++)
            {
                var t = uv[f * 4 + k];
                remapped[f * 4 + k] = new Vector2(cx + t.X / 3f, cy + t.Y / 2f);
            }
        }
        m.Uv = remapped;
        m.Uv2 = remapped;
        m.Name = "Dice";
        return m;
    }

    /// <summary>A ring in the xz plane: <paramref name="radius"/> to the tube's centre, <paramref name="tube"/> the tube's radius.</summary>
    public static Mesh Torus(float radius = 0.5f, float tube = 0.05f, int segments = 32, int sides = 8)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var centre = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float b = j / (float)sides * MathF.Tau;
                var dir = outward * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                p.Add(centre + dir * tube);
                n.Add(dir);
                uv.Add(new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j, b = a + row, c = b + 1, d = a + 1;
                AddQuad(p, idx, a, b, c, d, n[a]);
            }
        return Build("Torus", p, n, uv, idx);
    }

    /// <summary>A cone along +y from a base of <paramref name="radius"/> at y 0 to a tip at <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius = 0.1f, float height = 0.3f, int segments = 12)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        var tip = new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i / (float)segments * MathF.Tau, a1 = (i + 1) / (float)segments * MathF.Tau;
            var b0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var b1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var face = Vector3.Normalize(Vector3.Cross(b1 - b0, tip - b0));
            var mid = (b0 + b1) * 0.5f;
            if (Vector3.Dot(face, mid) < 0) face = -face;
            int s = p.Count;
            p.Add(b0); p.Add(b1); p.Add(tip);
            n.Add(face); n.Add(face); n.Add(face);
            uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(0.5f, 1));
            AddTriangle(p, idx, s, s + 1, s + 2, face);
            int c = p.Count;
            p.Add(Vector3.Zero); p.Add(b0); p.Add(b1);
            n.Add(-Vector3.UnitY); n.Add(-Vector3.UnitY); n.Add(-Vector3.UnitY);
            uv.Add(new Vector2(0.5f, 0.5f)); uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0));
            AddTriangle(p, idx, c, c + 1, c + 2, -Vector3.UnitY);
        }
        return Build("Cone", p, n, uv, idx);
    }

    private static void AddQuad(List<Vector3> p, List<int> idx, int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangle(p, idx, a, b, c, outward);
        AddTriangle(p, idx, a, c, d, outward);
    }

    // Front faces wind clockwise seen from outside: (b - a) x (c - a) points outward.
    private static void AddTriangle(List<Vector3> p, List<int> idx, int a, int b, int c, Vector3 outward)
    {
        var f = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (Vector3.Dot(f, outward) < 0) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    private static Mesh Build(string name, List<Vector3> p, List<Vector3> n, List<Vector2> uv, List<int> idx)
    {
        var tangents = new Vector4[p.Count];
        Array.Fill(tangents, new Vector4(1, 0, 0, 1));
        var m = new Mesh(name) { Positions = p.ToArray(), Normals = n.ToArray(), Uv = uv.ToArray(), Uv2 = uv.ToArray(), Tangents = tangents };
        m.SetTriangles(idx.ToArray(), 0);
        return m;
    }
}
