using BenchmarkDotNet.Running;
using Slashline.Benchmarks;

// "play [levels] [seeds]" prints the tuning report; "closed-pieces [cuts] [--verbose]" counts the
// slicer's good cuts; otherwise run all benchmarks, or pick with --filter '*Physics*'.
if (args.Length > 0 && args[0] == "play")
{
    PlayReport.Print(Console.Out, args.Length > 1 ? int.Parse(args[1]) : 5, args.Length > 2 ? int.Parse(args[2]) : 5);
    return;
}
if (args.Length > 0 && args[0] == "closed-pieces")
{
    SlicerClosedPieces.Run(args.Length > 1 ? int.Parse(args[1]) : 1000, verbose: args.Contains("--verbose"));
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
