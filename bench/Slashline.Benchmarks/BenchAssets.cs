using System.Runtime.CompilerServices;
using Slashline.Engine.Core;

namespace Slashline.Benchmarks;

internal static class BenchAssets
{
    // The benchmarks are the engine's host, in the process that starts them and in the ones
    // BenchmarkDotNet starts for each benchmark: the engine's files (the fonts) lie beside them.
    [ModuleInitializer]
    internal static void NameTheAssetRoot() => AssetRoot.Folder = AppContext.BaseDirectory;
}
