using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrivane;

namespace Slashline.Benchmarks;

/// <summary>
/// A whole cut of a closed mesh of 100,000 triangles through its middle, beside a plain copy of
/// the same data into two new meshes: every triangle's three corners (position, normal, texture
/// coordinate, tangent) written into one of two vertex sets, each made a mesh with both texture
/// channels, as the cut writes its halves but without any plane work. Target: the cut at most
/// 15 ms and at most 4 times the copy.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class SliceCutBenchmark
{
    private Mesh mesh = null!;
    private Material body = null!;
    private Material cap = null!;

    [GlobalSetup]
    public void Setup()
    {
        // 250 segments and 201 rings: 250 * (2 * 201 - 2) = 100,000 triangles.
        mesh = Primitives.Sphere(1f, 250, 201);
        body = new Material("Lit", "Body");
        cap = new Material("Unlit", "Cap");
        int triangles = mesh.GetTriangles(0).Length / 3;
        if (triangles != 100_000) throw new InvalidOperationException($"the benchmark mesh has {triangles} triangles");
    }

    [Benchmark]
    public SceneObject[] CutIntoPieces()
    {
        var target = new SceneObject("Target");
        target.AddComponent<MeshComponent>().Mesh = mesh; // its own mesh: the cut reads it without a copy
        target.AddComponent<MeshRenderer>().SharedMaterials = [body];
        return MeshSlicer.CutIntoPieces(target, new Vector3(0.01f, 0.02f, 0), new Vector3(1f, 0.3f, 0.2f), cap);
    }

    [Benchmark(Baseline = true)]
    public (Mesh, Mesh) PlainCopyIntoTwoMeshes()
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var uv = mesh.Uv;
        var t = mesh.Tangents;
        var tri = mesh.GetTriangles(0);
        int half = tri.Length / 6 * 3;
        return (Copy(tri.AsSpan(0, half)), Copy(tri.AsSpan(half)));

        Mesh Copy(ReadOnlySpan<int> src)
        {
            int count = src.Length;
            var cp = new Vector3[count];
            var cn = new Vector3[count];
            var cu = new Vector2[count];
            var ct = new Vector4[count];
            var ci = new int[count];
            for (int i = 0; i < count; i++)
            {
                int v = src[i];
                cp[i] = p[v];
                cn[i] = n[v];
                cu[i] = uv[v];
                ct[i] = t[v];
                ci[i] = i;
            }
            var m = new Mesh("Copy") { Positions = cp, Normals = cn, Uv = cu, Uv2 = (Vector2[])cu.Clone(), Tangents = ct };
            m.SetTriangles(ci, 0);
            return m;
        }
    }
}

/// <summary>
/// The capping alone on one closed outline of 10,000 cut segments, stored in outline order or
/// shuffled with random directions (a cut stores them in triangle order). Target: at most 2 ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class SliceCappingBenchmark
{
    private List<Vector3> cutPoints = null!;

    [Params(false, true)]
    public bool Shuffled { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        const int segments = 10_000;
        var ring = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            double a = 2 * Math.PI * i / segments;
            ring[i] = new Vector3((float)Math.Cos(a), 0.25f, (float)Math.Sin(a));
        }
        var order = Enumerable.Range(0, segments).ToArray();
        ulong s = 12345;
        bool Coin() { s ^= s << 13; s ^= s >> 7; s ^= s << 17; return (s & 1) == 0; }
        if (Shuffled)
            for (int i = segments - 1; i > 0; i--)
            {
                s ^= s << 13; s ^= s >> 7; s ^= s << 17;
                int j = (int)(s % (ulong)(i + 1));
                (order[i], order[j]) = (order[j], order[i]);
            }
        cutPoints = new List<Vector3>(segments * 2);
        foreach (int k in order)
        {
            var (a, b) = (ring[k], ring[(k + 1) % segments]);
            if (Shuffled && Coin()) (a, b) = (b, a);
            cutPoints.Add(a);
            cutPoints.Add(b);
        }
    }

    [Benchmark]
    public int Capping()
    {
        var (left, _) = MeshSlicer.CapSegments(cutPoints, Vector3.UnitY, 1);
        if (left.VertexCount != 10_000 * 3) throw new InvalidOperationException($"{left.VertexCount / 3} cap triangles, not 10,000");
        return left.VertexCount;
    }
}
