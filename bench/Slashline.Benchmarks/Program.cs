using BenchmarkDotNet.Running;

// Run all benchmarks, or pick with --filter '*Physics*'.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
