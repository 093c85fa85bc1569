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
    private List<Vector3> openPoints = null!;
    private List<bool> openReversed = null!;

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
        // The same outline with one segment left out: an opening, which takes the plain fan.
        int gap = Array.IndexOf(order, Segments - 1);
        openPoints = cutPoints.Where((_, i) => i / 2 != gap).ToList();
        openReversed = reversed.Where((_, i) => i != gap).ToList();
    }

    [Benchmark(Baseline = true)]
    public int Fan()
    {
        var (left, _) = MeshSlicer.CapSegments(openPoints, Vector3.UnitY, 1, openReversed);
        if (MeshSlicer.TriangulatedOutlines != 0 || left.VertexCount == 0) throw new InvalidOperationException("the open outline was not fanned");
        return left.VertexCount;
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

/// <summary>
/// A whole cut of three shapes of 1,000 to 1,000,000 triangles, for the cost per triangle: a
/// sphere through its middle; a tube of many rings cut lengthwise through its axis (two long
/// outlines with a point at every ring); a star prism of many layers cut across (a concave
/// outline of thousands of segments). Target: flat cost per triangle from 1,000 to 1,000,000.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class SliceShapeBenchmark
{
    public enum Shape { Sphere, TubeLengthwise, StarPrismAcross }

    private Mesh mesh = null!;
    private Material body = null!;
    private Material cap = null!;
    private Vector3 anchor, normal;

    [Params(Shape.Sphere, Shape.TubeLengthwise, Shape.StarPrismAcross)]
    public Shape Kind { get; set; }

    [Params(1_000, 10_000, 100_000, 1_000_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        body = new Material("Lit", "Body");
        cap = new Material("Unlit", "Cap");
        switch (Kind)
        {
            case Shape.Sphere:
                {
                    var (segments, rings) = Triangles switch { 1_000 => (25, 21), 10_000 => (100, 51), 100_000 => (250, 201), _ => (1000, 501) };
                    mesh = Primitives.Sphere(1f, segments, rings);
                    (anchor, normal) = (new Vector3(0.01f, 0.02f, 0), new Vector3(1f, 0.3f, 0.2f));
                    break;
                }
            case Shape.TubeLengthwise:
                {
                    // 4 s L + 4 s triangles.
                    var (s, l) = Triangles switch { 1_000 => (25, 9), 10_000 => (50, 49), 100_000 => (100, 249), _ => (250, 999) };
                    mesh = ShapeMeshes.Tube(s, l, inner: 0.8f, outer: 1f, length: 20f);
                    (anchor, normal) = (new Vector3(0.0001f, 0, 0), new Vector3(1f, 0.0001f, 0.3f));
                    break;
                }
            default:
                {
                    // 4 k L + 4 k triangles.
                    var (k, l) = Triangles switch { 1_000 => (50, 4), 10_000 => (250, 9), 100_000 => (1000, 24), _ => (2500, 99) };
                    mesh = ShapeMeshes.StarPrism(k, l, inner: 0.5f, outer: 1f, length: 2f);
                    (anchor, normal) = (new Vector3(0, 0, 0.0123f), new Vector3(0.05f, 0.02f, 1f));
                    break;
                }
        }
        int triangles = mesh.GetTriangles(0).Length / 3;
        if (triangles != Triangles) throw new InvalidOperationException($"the benchmark mesh has {triangles} triangles");
    }

    [Benchmark]
    public SceneObject[] CutIntoPieces()
    {
        var target = new SceneObject("Target");
        target.AddComponent<MeshComponent>().SharedMesh = mesh;
        target.AddComponent<MeshRenderer>().SharedMaterials = [body];
        return MeshSlicer.CutIntoPieces(target, anchor, normal, cap);
    }

    /// <summary>What the slicer's checks say of this cut (null: all is well), with the cap triangles under 5 degrees.</summary>
    public string? Check()
    {
        var pieces = CutIntoPieces();
        var left = pieces[0].GetComponent<MeshComponent>()!.SharedMesh!;
        var right = pieces[1].GetComponent<MeshComponent>()!.SharedMesh!;
        var n = -Vector3.Normalize(normal);
        // A source with flat triangles at its poles (the UV sphere) is checked without the edge-for-edge test.
        bool strict = Slashline.Game.Tests.Blade.SliceCases.WhyNotStrictlyClosed(mesh) == null;
        var why = strict ? Slashline.Game.Tests.Blade.SliceCases.Check(mesh, left, right, n, 1, MeshSlicer.LastBladePlane)
            : Slashline.Game.Tests.Blade.SliceCases.Check(mesh, left, right, n, 1);
        // The left cap against the constrained Delaunay triangulation of the same rim.
        var t = left.GetTriangles(1);
        var capTriangles = Enumerable.Range(0, t.Length / 3).Select(k => (left.Positions[t[3 * k]], left.Positions[t[3 * k + 1]], left.Positions[t[3 * k + 2]])).ToList();
        var (reference, flips) = Slashline.Game.Tests.Blade.CapQuality.Reference(capTriangles, normal);
        int wrong = reference.Count(r => Vector3.Dot(Vector3.Cross(r.b - r.a, r.c - r.a), -n) <= 0);
        string caps = $"{capTriangles.Count} cap triangles, {Slashline.Game.Tests.Blade.CapQuality.Slivers(capTriangles)} under 5 degrees"
            + $" ({Slashline.Game.Tests.Blade.CapQuality.Slivers(reference)} in the rim's constrained Delaunay triangulation, {flips} flips from the cap, {wrong} of them flat or facing in),"
            + $" {Slashline.Game.Tests.Blade.CapQuality.NotDelaunay(capTriangles, normal)} inner edges not Delaunay, {MeshSlicer.FannedOutlines} fanned, {MeshSlicer.TriangulatedOutlines} triangulated";
        return $"{why ?? (strict ? "strictly closed, volumes kept, caps over the cross-section" : "closed, volumes kept")}; {caps}";
    }
}

/// <summary>Closed meshes with shared corners for the slicer's benchmarks.</summary>
public static class ShapeMeshes
{
    /// <summary>A tube along y of <paramref name="segments"/> sides and <paramref name="layers"/> rings of quads, with ring ends.</summary>
    public static Mesh Tube(int segments, int layers, float inner, float outer, float length)
    {
        var p = new List<Vector3>();
        var tri = new List<int>();
        int Ring(float r, float y) { int at = p.Count; for (int s = 0; s < segments; s++) { double a = 2 * Math.PI * s / segments; p.Add(new Vector3((float)(r * Math.Cos(a)), y, (float)(r * Math.Sin(a)))); } return at; }
        var outerRings = new int[layers + 1];
        var innerRings = new int[layers + 1];
        for (int l = 0; l <= layers; l++)
        {
            float y = -length / 2 + length * l / layers;
            outerRings[l] = Ring(outer, y);
            innerRings[l] = Ring(inner, y);
        }
        void Quad(int a, int b, int c, int d) { tri.AddRange([a, b, c, a, c, d]); }
        for (int l = 0; l < layers; l++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                Quad(outerRings[l] + s, outerRings[l + 1] + s, outerRings[l + 1] + s1, outerRings[l] + s1);
                Quad(innerRings[l] + s, innerRings[l] + s1, innerRings[l + 1] + s1, innerRings[l + 1] + s);
            }
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            Quad(outerRings[0] + s, outerRings[0] + s1, innerRings[0] + s1, innerRings[0] + s);
            Quad(outerRings[layers] + s, innerRings[layers] + s, innerRings[layers] + s1, outerRings[layers] + s1);
        }
        return Build("Tube", p, tri);
    }

    /// <summary>A prism along z over a star of <paramref name="points"/> points, <paramref name="layers"/> layers deep, its ends fans from a centre.</summary>
    public static Mesh StarPrism(int points, int layers, float inner, float outer, float length)
    {
        var p = new List<Vector3>();
        var tri = new List<int>();
        int n = 2 * points;
        var rings = new int[layers + 1];
        for (int l = 0; l <= layers; l++)
        {
            float z = -length / 2 + length * l / layers;
            rings[l] = p.Count;
            for (int i = 0; i < n; i++)
            {
                double a = Math.PI * i / points, r = i % 2 == 0 ? outer : inner;
                p.Add(new Vector3((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)), z));
            }
        }
        for (int l = 0; l < layers; l++)
            for (int i = 0; i < n; i++)
            {
                int i1 = (i + 1) % n;
                int a = rings[l] + i, b = rings[l] + i1, c = rings[l + 1] + i1, d = rings[l + 1] + i;
                tri.AddRange([a, b, c, a, c, d]);
            }
        int bottom = p.Count; p.Add(new Vector3(0, 0, -length / 2));
        int top = p.Count; p.Add(new Vector3(0, 0, length / 2));
        for (int i = 0; i < n; i++)
        {
            int i1 = (i + 1) % n;
            tri.AddRange([bottom, rings[0] + i1, rings[0] + i]);
            tri.AddRange([top, rings[layers] + i, rings[layers] + i1]);
        }
        return Build("Star prism", p, tri);
    }

    private static Mesh Build(string name, List<Vector3> p, List<int> tri)
    {
        var pos = p.ToArray();
        var normals = pos.Select(q => q.LengthSquared() > 0 ? Vector3.Normalize(q) : Vector3.UnitY).ToArray();
        var uv = pos.Select(q => new Vector2(q.X, q.Y)).ToArray();
        var tangents = pos.Select(_ => new Vector4(1, 0, 0, 1)).ToArray();
        var m = new Mesh(name) { Positions = pos, Normals = normals, Uv = uv, Uv2 = uv, Tangents = tangents };
        m.SetTriangles(tri.ToArray(), 0);
        return m;
    }
}
