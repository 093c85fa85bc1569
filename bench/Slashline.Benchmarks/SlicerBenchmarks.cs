using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrivane;

namespace Slashline.Benchmarks;

/// <summary>
/// A whole cut of a closed sphere of 1,000 to 1,000,000 triangles through its middle, beside a
/// plain copy of the same data into two new meshes: every triangle's three corners (position,
/// normal, texture coordinate, tangent) written into one of two vertex sets, each made a mesh with
/// both texture channels, as the cut writes its halves but without any plane work. The target
/// shows the sphere as a shared mesh, as the game's objects do. Targets: the cut at most 5 times
/// the copy at 1,000 triangles and at most 3 times from 10,000 up.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class SliceCutBenchmark
{
    private Mesh mesh = null!;
    private Material body = null!;
    private Material cap = null!;

    [Params(1_000, 10_000, 100_000, 1_000_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // segments * (2 * rings - 2) triangles.
        var (segments, rings) = Triangles switch
        {
            1_000 => (25, 21),
            10_000 => (100, 51),
            100_000 => (250, 201),
            _ => (1000, 501),
        };
        mesh = Primitives.Sphere(1f, segments, rings);
        body = new Material("Lit", "Body");
        cap = new Material("Unlit", "Cap");
        int triangles = mesh.GetTriangles(0).Length / 3;
        if (triangles != Triangles) throw new InvalidOperationException($"the benchmark mesh has {triangles} triangles");
    }

    [Benchmark]
    public SceneObject[] CutIntoPieces()
    {
        var target = new SceneObject("Target");
        target.AddComponent<MeshComponent>().SharedMesh = mesh;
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
/// The capping alone on one closed outline of 10,000 cut segments: a circle or a C-shaped band
/// (concave), both by the constrained Delaunay triangulation (the circle's fan would be slivers),
/// stored in outline order or shuffled with each segment stored either way round (a cut stores them in
/// triangle order). Target: within twice the fan-only capping's 1.34-2.0 ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class SliceCappingBenchmark
{
    private const int Segments = 10_000;
    private List<Vector3> cutPoints = null!;
    private List<bool> reversed = null!;

    [Params(false, true)]
    public bool Concave { get; set; }

    [Params(false, true)]
    public bool Shuffled { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var ring = new Vector3[Segments];
        for (int i = 0; i < Segments; i++)
        {
            if (!Concave)
            {
                double a = 2 * Math.PI * i / Segments;
                ring[i] = new Vector3((float)Math.Cos(a), 0.25f, (float)Math.Sin(a));
                continue;
            }
            // A C: out along the outer arc of 300 degrees, back along the inner one. Its centre
            // lies in the gap, so the fan cannot cover it.
            int half = Segments / 2;
            bool outer = i < half;
            double f = outer ? i / (double)(half - 1) : (Segments - 1 - i) / (double)(half - 1);
            double angle = f * 2 * Math.PI * 300 / 360;
            float r = outer ? 1f : 0.6f;
            ring[i] = new Vector3((float)Math.Cos(angle) * r, 0.25f, (float)Math.Sin(angle) * r);
        }
        var order = Enumerable.Range(0, Segments).ToArray();
        ulong s = 12345;
        ulong Next() { s ^= s << 13; s ^= s >> 7; s ^= s << 17; return s; }
        if (Shuffled)
            for (int i = Segments - 1; i > 0; i--)
            {
                int j = (int)(Next() % (ulong)(i + 1));
                (order[i], order[j]) = (order[j], order[i]);
            }
        cutPoints = new List<Vector3>(Segments * 2);
        reversed = new List<bool>(Segments);
        foreach (int k in order)
        {
            // With the plane normal along +y the left cap faces -y: it runs from point k to k + 1.
            var (a, b) = (ring[k], ring[(k + 1) % Segments]);
            bool flip = Shuffled && (Next() & 1) == 0;
            if (flip) (a, b) = (b, a);
            cutPoints.Add(a);
            cutPoints.Add(b);
            reversed.Add(flip);
        }
    }

    [Benchmark]
    public int Capping()
    {
        var (left, _) = MeshSlicer.CapSegments(cutPoints, Vector3.UnitY, 1, reversed);
        // Both are triangulated (the circle's fan would be 10,000 slivers): two triangles fewer than segments.
        int expected = Segments - 2;
        if (left.VertexCount != expected * 3) throw new InvalidOperationException($"{left.VertexCount / 3} cap triangles, not {expected}");
        if (MeshSlicer.TriangulatedOutlines != 1) throw new InvalidOperationException("the outline was not triangulated");
        return left.VertexCount;
    }
}
