using BenchmarkDotNet.Attributes;
using Slashline.Game.Host;
using Slashline.Game.Scenes;
using Slashline.Game.Settings;

namespace Slashline.Benchmarks;

/// <summary>
/// One headless frame (1/60 s) of a runnable scene, as the host's frame loop runs it: time per frame
/// and bytes allocated per frame (the loop should allocate nothing in steady state).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class FrameLoopBenchmark
{
    private Scene scene = null!;

    /// <summary>The default scene of the executable ("game" once it is registered) and the showcase.</summary>
    public static IEnumerable<string> Scenes() =>
        new[] { "game", SceneCatalog.DefaultScene }.Where(SceneCatalog.Exists).Distinct();

    [ParamsSource(nameof(Scenes))]
    public string SceneName { get; set; } = SceneCatalog.DefaultScene;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(SceneName, 1) { Log = new EngineLog() };
        SceneCatalog.Build(SceneName, new SceneContext(scene, new GameSettings()));
        // Past the first-frame steps and the lists that grow once.
        for (int i = 0; i < 120; i++) scene.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame()
    {
        scene.MakeCurrent();
        scene.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}
