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
}
