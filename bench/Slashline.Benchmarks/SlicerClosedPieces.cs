using System.Diagnostics;
using Slashline.Game.Tests.Blade;

namespace Slashline.Benchmarks;

/// <summary>
/// Not a timing: cuts many generated closed meshes along generated planes and counts, per mesh
/// family and kind of plane, the pieces that come out closed, and the cuts that pass every check
/// (closed, volumes adding up, caps facing out, no zero-area triangle, no NaN; with `--strict`
/// also every edge used exactly once each way, caps over the cross-section, each piece's volume
/// against the mesh clipped on its own). Run with `-- closed-pieces [cuts per cell] [--strict]`.
/// </summary>
public static class SlicerClosedPieces
{
    public static void Run(int cuts, bool verbose = false, bool strict = false)
    {
        var watch = Stopwatch.StartNew();
        var kinds = SliceCases.PlaneKinds;
        Console.WriteLine($"Closed pieces (of {2 * cuts} per cell), and in brackets the cuts that pass every check:");
        Console.WriteLine();
        Console.WriteLine($"| mesh family | {string.Join(" | ", kinds)} |");
        Console.WriteLine($"| --- |{string.Concat(Enumerable.Repeat(" --- |", kinds.Length))}");
        var closedTotal = new int[kinds.Length];
        var goodTotal = new int[kinds.Length];
        var reasons = new Dictionary<string, int>();
        foreach (var family in SliceCases.Families)
        {
            var row = new List<string>();
            for (int k = 0; k < kinds.Length; k++)
            {
                int closed = 0, good = 0;
                for (int i = 0; i < cuts; i++)
                {
                    var c = SliceCases.Make(family, kinds[k], (ulong)(i + 1) * 7919UL + (ulong)k);
                    string? why;
                    try
                    {
                        var (left, right, n) = SliceCases.Cut(c);
                        if (SliceCases.WhyNotClosed(left) == null) closed++;
                        if (SliceCases.WhyNotClosed(right) == null) closed++;
                        why = strict ? SliceCases.Check(c.Mesh, left, right, n, c.Mesh.SubMeshCount, Kestrivane.MeshSlicer.LastBladePlane)
                            : SliceCases.Check(c.Mesh, left, right, n, c.Mesh.SubMeshCount);
                    }
                    catch (Exception e)
                    {
                        why = "threw " + e.GetType().Name;
                    }
                    if (why == null) good++;
                    else
                    {
                        if (verbose) Console.WriteLine($"{c.Description}: {why}");
                        string key = why.Contains("zero-area") ? "zero-area triangle" : why.Contains("not strictly closed") ? "an edge used twice each way" : why.Contains("cap area") ? "cap area off the cross-section" : why.Contains("not closed") ? "not closed"
                            : why.Contains("faces into") ? "cap faces inward" : why.Contains("volumes") ? "volumes" : why;
                        reasons[key] = reasons.GetValueOrDefault(key) + 1;
                    }
                }
                closedTotal[k] += closed;
                goodTotal[k] += good;
                row.Add($"{100.0 * closed / (2 * cuts):0.0}% ({100.0 * good / cuts:0.0}%)");
            }
            Console.WriteLine($"| {family} | {string.Join(" | ", row)} |");
        }
        int all = cuts * SliceCases.Families.Length;
        Console.WriteLine($"| all | {string.Join(" | ", kinds.Select((_, k) => $"{100.0 * closedTotal[k] / (2 * all):0.0}% ({100.0 * goodTotal[k] / all:0.0}%)"))} |");
        Console.WriteLine();
        Console.WriteLine($"{cuts} cuts per cell; first failure of each bad cut: " + string.Join(", ", reasons.OrderByDescending(r => r.Value).Select(r => $"{r.Key} {r.Value}")));
        Console.WriteLine($"{watch.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>
    /// Chains of twenty cuts of cuts (each time the largest piece through a random inner point),
    /// <paramref name="seeds"/> per mesh family, at local offsets of 1 to 10,000: the chains in
    /// which every cut passes the strict check (edge for edge, caps over the cross-section,
    /// volumes), and how the others first failed.
    /// </summary>
    public static void RunChains(int seeds, bool verbose = false)
    {
        var watch = Stopwatch.StartNew();
        Console.WriteLine($"Chains of twenty cuts ({seeds} seeds a family, {seeds * SliceCases.Families.Length} chains an offset), strict:");
        Console.WriteLine();
        Console.WriteLine("| offset | chains that fail | open | folded (an edge twice each way) | cap facing in or flat | other |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- |");
        for (int offset = 0; offset <= 4; offset++)
        {
            int failed = 0, open = 0, folded = 0, cap = 0, other = 0;
            foreach (var family in SliceCases.Families)
                for (int i = 0; i < seeds; i++)
                {
                    ulong seed = (ulong)i * 7777 + 100013;
                    string? why = null;
                    try
                    {
                        foreach (var (c, left, right, n, plane, _) in SliceCases.CutsOfCuts(family, seed, offset))
                        {
                            why = SliceCases.Check(c.Mesh, left, right, n, c.Mesh.SubMeshCount, plane);
                            if (why != null) { why = $"{c.Description}: {why}"; break; }
                        }
                    }
                    catch (Exception e)
                    {
                        why = $"{family} at offset 1e{offset}, seed {seed}: threw {e.GetType().Name}";
                    }
                    if (why == null) continue;
                    failed++;
                    if (verbose) Console.WriteLine(why);
                    if (why.Contains("times one way and 0")) open++;
                    else if (why.Contains("not strictly closed")) folded++;
                    else if (why.Contains("faces into") || why.Contains("zero-area")) cap++;
                    else other++;
                }
            Console.WriteLine($"| 1e{offset} | {failed} | {open} | {folded} | {cap} | {other} |");
        }
        Console.WriteLine();
        Console.WriteLine($"{watch.Elapsed.TotalSeconds:0.0} s");
    }
}
