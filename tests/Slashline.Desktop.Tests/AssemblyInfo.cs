[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Slashline.TestHost
{
    internal static class TestAssets
    {
        // The tests are the engine's host here: its files (fonts, shaders where they are copied) lie
        // beside the test assembly, as they lie beside the executable.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void NameTheAssetRoot() => Slashline.Engine.Core.AssetRoot.Folder = AppContext.BaseDirectory;
    }
}
