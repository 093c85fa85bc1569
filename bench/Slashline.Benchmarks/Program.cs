using BenchmarkDotNet.Running;
using Slashline.Benchmarks;

// "play [levels] [seeds]" prints the tuning report; "frame-rates [levels] [seeds]" the bot's hits at 15, 30 and 60 fps; "game-phases [counts] [frames]" times the
// headless game frame's physics phases per crowd size; "physics-steps [engine|raw|glide] [steps]" runs
// the physics benchmark's steps alone (for callgrind); "closed-pieces [cuts] [--verbose]" counts the
// slicer's good cuts; "cuts [copies] [seeds]" what the cut along the swing costs; "soak [levels] [seed,seed,...] [Slashline.dll]" runs the soak; "reload-soak [reloads] [Slashline.dll]" the
// windowed reload soak; "worst-frame [seconds]" the longest frame at the schema's edges; otherwise run
// all benchmarks, or pick with --filter '*Physics*'.
if (args.Length > 0 && args[0] == "play")
{
    PlayReport.Print(Console.Out, args.Length > 1 ? int.Parse(args[1]) : 5, args.Length > 2 ? int.Parse(args[2]) : 5);
    return 0;
}
if (args.Length > 0 && args[0] == "frame-rates")
{
    PlayReport.PrintFrameRates(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 6);
    return 0;
}
if (args.Length > 0 && args[0] == "soak")
{
    int levels = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000;
    int[] seeds = args.Length > 2 ? args[2].Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : [1, 2, 3];
    return Soak.Run(Console.Out, levels, seeds, args.Length > 3 ? args[3] : null);
}
if (args.Length > 0 && args[0] == "reload-soak")
{
    var dll = args.Length > 2 ? args[2] : Path.Combine(Path.GetDirectoryName(typeof(Program).Assembly.Location)!, "..", "..", "..", "..", "..", "src", "Slashline.Desktop", "bin", "Release", "net10.0", "Slashline.dll");
    return ReloadSoak.Run(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300, Path.GetFullPath(dll));
}
if (args.Length > 0 && args[0] == "worst-frame")
    return WorstFrame.Run(Console.Out, args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 120);
if (args.Length > 0 && args[0] == "cuts")
{
    CutCost.Run(Console.Out, args.Length > 1 ? int.Parse(args[1]) : 400, args.Length > 2 ? int.Parse(args[2]) : 3);
    return 0;
}
if (args.Length > 0 && args[0] == "game-phases")
{
    int[] counts = args.Length > 1 ? args[1].Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : [100, 300, 1000, 2000, 3000];
    GamePhases.Run(Console.Out, counts, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 300);
    return 0;
}
if (args.Length > 0 && args[0] == "physics-steps")
{
    PhysicsStepBenchmark.RunSteps(args.Length > 1 ? args[1] : "engine", args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 100);
    return 0;
}
if (args.Length > 0 && args[0] == "closed-pieces")
{
    SlicerClosedPieces.Run(args.Length > 1 ? int.Parse(args[1]) : 1000, verbose: args.Contains("--verbose"), strict: args.Contains("--strict"));
    return 0;
}
if (args.Length > 0 && args[0] == "cuts-of-cuts")
{
    SlicerClosedPieces.RunChains(args.Length > 1 ? int.Parse(args[1]) : 500, verbose: args.Contains("--verbose"));
    return 0;
}
if (args.Length > 0 && args[0] == "slice-shapes")
{
    // The benchmark's shapes and cuts, checked as the property tests check every cut.
    foreach (var kind in Enum.GetValues<SliceShapeBenchmark.Shape>())
        foreach (int triangles in new[] { 1_000, 10_000, 100_000, 1_000_000 })
        {
            var b = new SliceShapeBenchmark { Kind = kind, Triangles = triangles };
            b.Setup();
            int moved = Kestrivane.MeshSlicer.TriedMoves;
            Console.WriteLine($"{kind} {triangles}: {b.Check()}{(Kestrivane.MeshSlicer.TriedMoves > moved ? " (plane moved: the rim did not close)" : "")}");
        }
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
